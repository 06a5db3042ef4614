/*
 * Exercises the view pool and the scene loader it listens to, using bare scene objects as views.
 * The pool tests put views in under keys, then read the answers of Has and Get and the state of
 * each object. The loading tests start a load, pump a frame by hand, and only then await the task.
 */
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using QuorrinKit.Essentials.ViewManagement;

namespace Marrowby.Game.Tests.Views;

public class ViewPoolTests
{
    /// <summary>
    /// The smallest view the pool accepts: it forwards to the behaviour's own properties, so no
    /// template or entity is needed.
    /// </summary>
    private sealed class PlainView : Behaviour, IView
    {
        public SceneObject gameObject => SceneObject;

        public Transform transform => Transform;
    }

    private static PlainView NewView(string name) => new SceneObject(name).AddComponent<PlainView>();

    [Fact]
    public void Views_come_back_first_in_first_out_per_key_and_active()
    {
        using var f = new ViewFixture();
        var a = NewView("A");
        var b = NewView("B");
        f.Pool.Put(a, "crate");
        f.Pool.Put(b, "crate");

        Assert.False(a.gameObject.activeSelf);
        Assert.Equal("View Pool", a.transform.Parent!.SceneObject.Name);
        Assert.False(f.Pool.Has("other"));
        Assert.Same(a, f.Pool.Get("crate"));
        Assert.True(a.gameObject.activeSelf);
        Assert.Same(f.ProjectRoot, a.transform.Parent);
        Assert.Same(b, f.Pool.Get("crate"));
        // A key whose queue has run empty gives null, while a null key throws.
        Assert.Null(f.Pool.Get("crate"));
        Assert.Throws<ArgumentNullException>(() => f.Pool.Has(null!));
    }

    [Fact]
    public void A_destroyed_view_is_not_queued()
    {
        using var f = new ViewFixture();
        var a = NewView("A");
        // Destroyed at once rather than at the end of a frame, so the object is already gone when
        // Put receives it.
        EngineObject.DestroyImmediate(a.gameObject);
        f.Pool.Put(a, "crate");
        Assert.False(f.Pool.Has("crate"));
    }

    [Fact]
    public async Task A_scene_load_start_destroys_every_pooled_view_and_forgets_the_keys()
    {
        using var f = new ViewFixture();
        using var clock = new TestFrameClock();
        var views = new[] { NewView("A"), NewView("B"), NewView("C") };
        string[] keys = ["one", "two", "three"];
        for (var i = 0; i < 3; i++)
            f.Pool.Put(views[i], keys[i]);
        // Sits under the project root, where Get leaves a view, but was never put in the pool; it
        // must outlive the sweep.
        var inUse = NewView("In use");
        inUse.transform.SetParent(f.ProjectRoot, false);

        var load = f.SceneLoads.LoadScene("empty");
        // Checked before any frame runs: the keys are forgotten as the load starts, not when it
        // completes.
        Assert.All(keys, k => Assert.False(f.Pool.Has(k)));
        clock.Frame();
        f.Loop.RunFrame();
        await load;

        Assert.All(views, v => Assert.True(v.gameObject.IsDestroyed));
        Assert.False(inUse.gameObject.IsDestroyed);
    }

    [Fact]
    public async Task An_unknown_scene_fails_and_never_calls_back()
    {
        using var f = new ViewFixture();
        using var clock = new TestFrameClock();
        var called = false;
        var load = f.SceneLoads.LoadScene("nowhere", onLoaded: _ => called = true);
        clock.Frame();
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => load);
        Assert.Equal("Scene nowhere loading failed", e.Message);
        Assert.False(called);
    }
}
