/*
 * Checks how the assets service caches loads by key, files them under categories and reports
 * failures. Each test starts its asynchronous loads, lets clock.Frame() complete them and only
 * then awaits the tasks. Two of the tests read the state of a category from the message that
 * CleanUpCategory logs, so the order of calls matters there: a clean-up empties the category it
 * has just counted.
 */
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;

namespace Marrowby.Game.Tests.Views;

public class AssetsServiceTests
{
    [Fact]
    public async Task Loads_of_one_key_share_one_handle_and_file_the_key_only_when_asynchronous()
    {
        using var f = new ViewFixture();
        using var clock = new TestFrameClock();
        var syncFirst = f.AssetsService.Load<SceneObject>(ViewFixture.CrateKey);
        var one = f.AssetsService.LoadAsync<SceneObject>(ViewFixture.CrateKey, "common");
        var two = f.AssetsService.LoadAsync<SceneObject>(ViewFixture.CrateKey, "common");
        clock.Frame();
        Assert.Same(syncFirst, await one);
        Assert.Same(syncFirst, await two);

        var messages = new List<string>();
        f.Loop.Log.logMessageReceived += (m, _, _) => messages.Add(m);
        // Two asynchronous loads filed the same key under "common", yet it holds one entry. The
        // first clean-up counts and removes it, which leaves 0 for the second.
        f.AssetsService.CleanUpCategory("common");
        f.AssetsService.CleanUpCategory("common");
        f.Loop.RunFrame();
        Assert.Equal(["Cleaned up 1 assets from category common", "Cleaned up 0 assets from category common"], messages);
    }

    [Fact]
    public async Task A_failed_load_stays_cached_under_its_key_is_said_once_and_is_not_filed()
    {
        using var f = new ViewFixture();
        using var clock = new TestFrameClock();
        var messages = new List<string>();
        f.Loop.Log.logMessageReceived += (m, _, _) => messages.Add(m);
        var first = f.AssetsService.LoadAsync<SceneObject>("late_view", "common");
        clock.Frame();
        var failure = await Assert.ThrowsAsync<ContentException>(() => first);

        // The file appears afterwards: the key keeps its failed load, for the asynchronous and the synchronous way.
        f.Write("templates/late.json", """{ "type": "template", "root": { "name": "Late" } }""");
        var retry = f.AssetsService.LoadAsync<SceneObject>("late_view", "common");
        clock.Frame();
        // Comparing the exception instance, not just its type, shows that the retry reused the
        // cached failure: a fresh read would have found the file written above. The synchronous
        // load reports the same failure as null instead of throwing.
        Assert.Same(failure, await Assert.ThrowsAsync<ContentException>(() => retry));
        Assert.Null(f.AssetsService.Load<SceneObject>("late_view"));
        Assert.False(f.AssetsService.IsLoaded("late_view", "common"));

        // The asset system said it once, when the load failed; the service adds nothing of its own.
        f.AssetsService.CleanUpCategory("common");
        f.Loop.RunFrame();
        Assert.Equal([$"Asset 'late_view' could not be loaded: {failure.Message}", "Cleaned up 0 assets from category common"], messages);
    }

    [Fact]
    public async Task Label_queries_and_component_loads()
    {
        using var f = new ViewFixture();
        using var clock = new TestFrameClock();
        Assert.Equal([ViewFixture.CrateGuid], f.AssetsService.GetAssetsListByLabel<SceneObject>("views"));
        Assert.Empty(f.AssetsService.GetAssetsListByLabel<TextAsset>("views"));
        Assert.Empty(f.AssetsService.GetAssetsByLabel<SceneObject>("nothing"));
        // The template itself loads under this key, but it carries no Camera, so the failure comes
        // from the component look-up and names the key.
        var missing = f.AssetsService.LoadAsyncForComponent<Camera>(ViewFixture.CrateKey, "common");
        clock.Frame();
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => missing);
        Assert.Equal("Failed to get component Camera from prefab crate_view", e.Message);
    }
}
