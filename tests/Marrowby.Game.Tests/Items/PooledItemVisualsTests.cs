/*
 * Checks how item visuals are placed when their views load at a moment the test chooses.
 * ItemsStackVisual and ResourceBoxView are given a ControlledViews factory, which hands out
 * unfinished tasks, and a RecordingPool, which notes what comes back. A test asks for visuals,
 * ends the oldest load with FinishNext or FailNext, and then compares slots, heights and pooled
 * views. The order of those calls is the scenario, so moving one changes what is tested.
 */
using System.Numerics;
using Code.Gameplay.Items.Behaviours;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Configs;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.ResourceBox.Behaviours;
using Marrowby.Game.Tests.Support;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.ViewManagement;
using QuorrinKit.Essentials.ViewManagement.Services;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>Item visuals placed by the stack visual and by a box view, with loads that finish, fail or overlap.</summary>
public sealed class PooledItemVisualsTests : IDisposable
{
    private static readonly AssetReference Berry = new("berry-guid");
    private readonly EngineLoop _loop = new(new TestClock());
    private readonly ControlledViews _views = new();
    private readonly RecordingPool _pool = new();

    public PooledItemVisualsTests() => _loop.Log.ConsoleOutput = false;

    public void Dispose() => _loop.Shutdown();

    [Fact]
    public void PushesFillTheAnchorsInTurnAndAPoppedSlotIsTakenAgain()
    {
        var (stack, anchors) = Stack(2);
        for (var i = 0; i < 5; i++)
        {
            // The task is dropped because the load is ended on the next line, so these pushes
            // never overlap.
            _ = stack.Push(Berry);
            _views.FinishNext();
        }

        var placed = stack.Items.ToList();
        // Two anchors are filled in turn, so push i lands on anchor i % 2.
        Assert.Equal([0, 1, 0, 1, 0], placed.Select(v => anchors.IndexOf(v.Transform.Parent!)));
        // The height grows by 0.05 for each full round over the anchors: the fifth view, index 4,
        // is at 4 / 2 * 0.05 = 0.1. Rounding hides float noise.
        Assert.Equal([0f, 0f, 0.05f, 0.05f, 0.1f], placed.Select(v => MathF.Round(v.Transform.localPosition.Y, 3)));

        stack.Pop();
        Assert.Equal(4, stack.ReservedSlotCount);
        // The view pushed last is the one popped, and it goes to the pool.
        Assert.Same(placed[4], Assert.Single(_pool.Put));
        _ = stack.Push(Berry);
        _views.FinishNext();
        Assert.Equal(0.1f, MathF.Round(stack.Items.Last().Transform.localPosition.Y, 3));

        // Eight pops meet only five views, so the last three act on an empty stack and must not
        // take the counts below zero.
        for (var i = 0; i < 8; i++)
            stack.Pop();
        Assert.Equal(0, stack.ReservedSlotCount);
        Assert.Equal(0, stack.Count);
    }

    [Fact]
    public void AFailedPushGivesItsSlotBackAndTheViewsAboveMoveDown()
    {
        var (stack, _) = Stack(1);
        // Three pushes are open at once on a single anchor, so their slots are reserved before any
        // view exists.
        var first = stack.Push(Berry);
        var failing = stack.Push(Berry);
        var third = stack.Push(Berry);
        // Loads end oldest first: the first push succeeds, the second fails, the third succeeds.
        _views.FinishNext();
        _views.FailNext();
        _views.FinishNext();

        Assert.True(failing.IsFaulted);
        Assert.True(first.IsCompletedSuccessfully && third.IsCompletedSuccessfully);
        Assert.Equal(2, stack.ReservedSlotCount);
        // The third view was meant for 0.1 and must come down to 0.05, where the failed one would
        // have stood.
        Assert.Equal([0f, 0.05f], stack.Items.Select(v => MathF.Round(v.Transform.localPosition.Y, 3)));
        // One more push shows that the freed slot is really free: it lands at 0.1, with neither a
        // gap nor an overlap.
        _ = stack.Push(Berry);
        _views.FinishNext();
        Assert.Equal([0f, 0.05f, 0.1f], stack.Items.Select(v => MathF.Round(v.Transform.localPosition.Y, 3)));
    }

    [Fact]
    public void APopWhileAPushLoadsNeverLetsTwoViewsShareASlot()
    {
        var (stack, _) = Stack(1);
        _ = stack.Push(Berry);
        _views.FinishNext();
        _ = stack.Push(Berry); // still loading
        stack.Pop();           // takes the loading one
        _ = stack.Push(Berry);
        _views.FinishNext();   // the popped push arrives: back to the pool
        _views.FinishNext();

        // Distinct heights mean distinct slots here, because there is only one anchor.
        var heights = stack.Items.Select(v => MathF.Round(v.Transform.localPosition.Y, 3)).ToList();
        Assert.Equal(heights.Distinct().Count(), heights.Count);
        Assert.Equal(2, stack.Count);
        // Only the view of the popped push is pooled; the one pushed after it stays on the stack.
        Assert.Single(_pool.Put);
    }

    [Fact]
    public void ABoxViewWhoseVisualFailedToLoadFollowsItsAmountAgainAtTheNextChange()
    {
        var assets = new InMemoryAssets();
        // The berry needs a config with a box asset, because the box is told only a type and an
        // amount.
        assets.Label(ItemConfigsService.ItemConfigsLabel).Add(ItemConfig.Create(ItemTypeId.Berry, true, resourceBoxItemAsset: Berry));
        var configs = new ItemConfigsService(assets);
        configs.LoadConfigs();
        var box = new SceneObject("Box").AddComponent<ResourceBoxView>();
        SetPoints(box, 4);
        box.Construct(configs, _views, _pool);

        box.SetAmount(ItemTypeId.Berry, 3);
        // One view arrives and the next load fails, which leaves the box showing fewer than the 3
        // it was asked for.
        _views.FinishNext();
        _views.FailNext();
        Assert.Equal(1, box.ShownCount);

        box.SetAmount(ItemTypeId.Berry, 9); // more than its four points
        for (var i = 0; i < 3; i++)
            _views.FinishNext();
        // The amount is capped by the number of points: the one view shown before and three new
        // ones make 4, not 9.
        Assert.Equal(4, box.ShownCount);
        Assert.All(box.ItemViews, v => Assert.NotNull(v));

        box.SetAmount(ItemTypeId.Berry, 1);
        Assert.Equal(1, box.ShownCount);
        // Going from 4 shown to 1 returns 4 - 1 = 3 views to the pool.
        Assert.Equal(3, _pool.Put.Count);
    }

    [Fact]
    public void APushThatLandsAfterItsStackWentWithItsSceneGoesBackToThePool()
    {
        var (stack, _) = Stack(2);
        var push = stack.Push(Berry);
        // The scene is torn down (a reboot) while the view still loads.
        EngineObject.Destroy(stack.SceneObject);
        // A frame passes between the destroy and the view's arrival, so the push resumes after its
        // stack is gone.
        _loop.Step(0.02);
        _views.FinishNext();

        // The push must end without an exception; the inner message is passed along so that a
        // failure shows its cause.
        Assert.True(push.IsCompletedSuccessfully, push.Exception?.InnerException?.Message);
        Assert.Single(_pool.Put);
    }

    /// <summary>
    /// The anchors are a private field, so they are set by reflection before Construct is called.
    /// Renaming the field breaks this helper only when the tests run, not when they are compiled.
    /// </summary>
    private (ItemsStackVisual Stack, List<Transform> Anchors) Stack(int anchors)
    {
        var stack = new SceneObject("Stack").AddComponent<ItemsStackVisual>();
        var points = Enumerable.Range(0, anchors).Select(i => new SceneObject("Anchor " + i).Transform).ToList();
        foreach (var p in points)
            p.SetParent(stack.Transform, false);
        typeof(ItemsStackVisual).GetField("stackPoints", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(stack, points);
        stack.Construct(_views, _pool);
        return (stack, points);
    }

    /// <summary>
    /// Fills the private points field by its name, as Stack does; the number of points is the most
    /// views the box can show.
    /// </summary>
    private static void SetPoints(ResourceBoxView box, int count)
    {
        var points = Enumerable.Range(0, count).Select(i => new SceneObject("Point " + i).Transform).ToList();
        typeof(ResourceBoxView).GetField("itemPoints", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(box, points);
    }

    /// <summary>View loads that the test finishes or fails one by one, oldest first.</summary>
    private sealed class ControlledViews : IViewFactory
    {
        /// <summary>
        /// Dequeue throws on an empty queue, so FinishNext and FailNext also prove that a load had
        /// been asked for.
        /// </summary>
        private readonly Queue<TaskCompletionSource<IView>> _pending = new();

        public void FinishNext() => _pending.Dequeue().SetResult(new SceneObject("Visual").AddComponent<ItemVisual>());

        public void FailNext() => _pending.Dequeue().SetException(new InvalidOperationException("the template is broken"));

        public Task<IView> CreateViewFromAssetReference(AssetReference assetReference, Vector3 at, CancellationToken cancellationToken = default)
        {
            // Created without the option to run continuations asynchronously, so a waiting push
            // can go on inside FinishNext and the test can check it right afterwards.
            var load = new TaskCompletionSource<IView>();
            _pending.Enqueue(load);
            return load.Task;
        }

        /// <summary>
        /// The remaining ways to make a view throw, so a test fails if the code under test leaves
        /// the asset reference path.
        /// </summary>
        public IView CreateViewFromResourcesPath(string path, Vector3 at) => throw new NotSupportedException();
        public IView? CreateViewFromPrefab(IView prefab, Vector3 at) => throw new NotSupportedException();
        public Task<IView> CreateViewFromAddressableKey(string addressableKey, Vector3 at, CancellationToken cancellationToken = default) => throw new NotSupportedException();
    }

    private sealed class RecordingPool : IViewPool
    {
        public readonly List<IView> Put = new();
        /// <summary>
        /// The pool never has a view to give, so each visual has to come from ControlledViews and
        /// can be held back there.
        /// </summary>
        public IView? Get(string viewPath) => null;
        /// <summary>
        /// Implemented explicitly because the list already has the name Put.
        /// </summary>
        void IViewPool.Put(IView view, string viewPath) => Put.Add(view);
        public bool Has(string viewPath) => false;
    }
}
