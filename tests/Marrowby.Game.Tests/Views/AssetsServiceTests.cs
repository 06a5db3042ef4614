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
        f.AssetsService.CleanUpCategory("common");
        f.AssetsService.CleanUpCategory("common");
        f.Loop.RunFrame();
        Assert.Equal(["Cleaned up 1 assets from category common", "Cleaned up 0 assets from category common"], messages);
    }

    [Fact]
    public async Task A_failed_load_is_not_kept_so_a_retry_can_succeed()
    {
        using var f = new ViewFixture();
        using var clock = new TestFrameClock();
        var first = f.AssetsService.LoadAsync<SceneObject>("late_view", "common");
        clock.Frame();
        await Assert.ThrowsAsync<ContentException>(() => first);

        f.Write("templates/late.json", """{ "type": "template", "root": { "name": "Late" } }""");
        var retry = f.AssetsService.LoadAsync<SceneObject>("late_view", "common");
        clock.Frame();
        Assert.Equal("Late", (await retry)!.Name);
    }

    [Fact]
    public async Task Label_queries_and_component_loads()
    {
        using var f = new ViewFixture();
        using var clock = new TestFrameClock();
        Assert.Equal([ViewFixture.CrateGuid], f.AssetsService.GetAssetsListByLabel<SceneObject>("views"));
        Assert.Empty(f.AssetsService.GetAssetsListByLabel<TextAsset>("views"));
        Assert.Empty(f.AssetsService.GetAssetsByLabel<SceneObject>("nothing"));
        var missing = f.AssetsService.LoadAsyncForComponent<Camera>(ViewFixture.CrateKey, "common");
        clock.Frame();
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => missing);
        Assert.Equal("Failed to get component Camera from prefab crate_view", e.Message);
    }
}
