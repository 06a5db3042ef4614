/*
 * Checks the build-timer bubble in two ways: the widget opened directly from its template, and the
 * structure animator that opens and closes it. Tests write a timer tuple (start, duration, ready,
 * near) into the fixture's scripted structures, run some UI frames and then read the widget. Start
 * times come from the real clock, so checks on elapsed time allow some slack. Opening through the
 * animator also needs the world overlay window to be open first.
 */
using Code.Infrastructure.Formatting.Services;
using Code.Gameplay.Structure.Behaviours;
using Code.Infrastructure.EntityComponentSystem.Views;
using Code.UI.Windows;
using Code.UI.World;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>The build-timer bubble on the shipped template, bound to a scripted structure's timer.</summary>
public sealed class BuildTimerBubbleTests : IDisposable
{
    private const string BubbleGuid = "3f3d7f61-67f8-4714-9ed9-d0063d5db671";
    /// <summary>
    /// Serves both as the key of the scripted timer and as the entity's id, which is how the two
    /// are matched.
    /// </summary>
    private const int Structure = 12;

    /// <summary>
    /// The test runner creates a new instance of this class for each test case, so timers and
    /// windows do not carry over.
    /// </summary>
    private readonly GameplayUiFixture _ui = new();

    /// <summary>
    /// Claim needs both ready and near. Skip needs near, not ready and enough time left: it shows
    /// with 60 s to go and is hidden with 20 s. An over-run timer shows a full bar but no claim
    /// until it is marked ready.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, float, bool, bool> States => new()
    {
        // name, seconds gone, duration, ready, near | progress, skip shown, claim shown
        { "just started, near", 0f, 120f, false, true, 0f, true, false },
        { "half way, away from it", 60f, 120f, false, false, 0.5f, false, false },
        { "half way, near", 60f, 120f, false, true, 0.5f, true, false },
        { "too little left to skip", 100f, 120f, false, true, 100f / 120f, false, false },
        { "over-run but not yet marked ready", 200f, 120f, false, true, 1f, false, false },
        { "ready, near", 120f, 120f, true, true, 1f, false, true },
        { "ready, away from it", 120f, 120f, true, false, 1f, false, false },
        { "structure gone (no timer)", 0f, 0f, false, true, 0f, false, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void TheBubbleShowsTheTimerOfItsStructure(string name, float gone, float duration, bool ready, bool near, float progress, bool skip, bool claim)
    {
        var start = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - (long)gone;
        // A duration of 0 stands for a structure without a timer and is scripted as all zeros and
        // not ready.
        _ui.Structures.Timers[Structure] = duration > 0f ? (start, duration, ready, near) : (0, 0f, false, near);
        var bubble = _ui.OpenWidget<StructureProgressTimerWidget>(BubbleGuid, b => b.Setup(Structure, null));
        _ui.Ui.Frames(2);

        // Real time moves on during the test; 0.02 of a 120 s timer allows about 2.4 s of drift.
        Assert.True(Math.Abs(progress - bubble.progressBar!.Value) < 0.02f, $"{name}: progress {bubble.progressBar.Value}");
        // With a zero duration, a plain elapsed/duration division would give NaN.
        Assert.False(float.IsNaN(bubble.progressBar.Value), name);
        Assert.Equal(skip, bubble.skipButton!.SceneObject.activeSelf);
        Assert.Equal(claim, bubble.claimButton!.SceneObject.activeSelf);
        Assert.Equal(!ready, bubble.timeText!.SceneObject.activeSelf);
        // A template with no ready indicator passes, because null falls back to the expected
        // value.
        Assert.Equal(ready, bubble.readyIndicator?.activeSelf ?? ready);
        if (!ready && duration > 0f)
        {
            // Clamped so that an over-run counts as none left: 200 s gone of 120 gives 0, not -80.
            var left = (long)Math.Max(0f, duration - gone);
            var formatter = _ui.Ui.Container.Resolve<IDurationFormatterService>();
            // A second may tick over between setting the start and drawing the text, so 60 s left
            // may also read as 59.
            Assert.True(bubble.TimeText == formatter.Format(left) || bubble.TimeText == formatter.Format(left - 1), $"{name}: '{bubble.TimeText}'");
        }
    }

    [Fact]
    public void TheBubbleTurnsToClaimWhenTheTimerIsUpWhileItIsOpen()
    {
        var start = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 60;
        _ui.Structures.Timers[Structure] = (start, 120f, false, true);
        var bubble = _ui.OpenWidget<StructureProgressTimerWidget>(BubbleGuid, b => b.Setup(Structure, null));
        _ui.Ui.Frames(2);
        Assert.False(bubble.claimButton!.SceneObject.activeSelf);

        // Only the ready flag changes. With about 60 of 120 s gone, the bar must still jump to
        // full, so readiness outweighs elapsed time.
        _ui.Structures.Timers[Structure] = (start, 120f, true, true);
        _ui.Ui.Frames(2);
        Assert.True(bubble.claimButton.SceneObject.activeSelf);
        Assert.False(bubble.skipButton!.SceneObject.activeSelf);
        Assert.Equal(1f, bubble.progressBar!.Value);
    }

    /// <summary>
    /// Builds a gate by hand: a host with an unbuilt and a built child, an entity view and the
    /// animator, joined to a structure entity.
    /// </summary>
    private (StructureAnimator View, SceneObject Unbuilt, SceneObject Built) Animator()
    {
        var host = new SceneObject("Gate");
        var unbuilt = new SceneObject("Gate fence");
        var built = new SceneObject("Gate stones");
        unbuilt.Transform.SetParent(host.Transform);
        built.Transform.SetParent(host.Transform);
        // A resting height other than zero lets a later check notice if the object is moved.
        built.Transform.localPosition = new System.Numerics.Vector3(0f, 0.5f, 0f);
        var entityView = host.AddComponent<EntityView>();
        var view = host.AddComponent<StructureAnimator>();
        view.SetEntityView(entityView);
        // These private fields are set by name, so renaming one in StructureAnimator makes
        // GetField return null and this helper throw.
        typeof(StructureAnimator).GetField("objectsToDisable", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(view, new List<SceneObject?> { unbuilt });
        typeof(StructureAnimator).GetField("objectsToEnable", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(view, new List<SceneObject?> { built });
        // Services are injected before the entity is attached, so the animator has them by then.
        _ui.Ui.Container.Inject(view);
        var entity = _ui.Contexts.game.CreateEntity().AddId(Structure).AddBubbleAnchorPoint(host.Transform);
        entity.isStructure = true;
        entityView.AttachEntity(entity);
        return (view, unbuilt, built);
    }

    [Fact]
    public void ABubbleOpenedWithNoOverlayWindowIsLoggedAndItsAnimatorMakesNoFurtherAttempt()
    {
        _ui.Structures.Timers[Structure] = (DateTimeOffset.UtcNow.ToUnixTimeSeconds(), 120f, false, true);
        var (view, _, _) = Animator();
        view.OpenTimerBubble();
        _ui.Ui.Frames(5);
        Assert.NotEmpty(_ui.Ui.Errors);
        // The failed attempt leaves this mark set, and it is what holds back the later calls.
        Assert.True(view.IsBubbleOpening);
        Assert.Null(view.Bubble);

        // The window is there now, but the mark stays set: the per-frame calls open nothing.
        _ui.Open<WorldOverlayWindow>();
        for (var i = 0; i < 10; i++)
        {
            view.OpenTimerBubble();
            _ui.Ui.Frames(3);
        }
        Assert.Null(view.Bubble);
    }

    [Fact]
    public void BuildingSwapsTheObjectsAtOnceWithNothingRisingAndOpensTheBubbleOnceWindowed()
    {
        _ui.Open<WorldOverlayWindow>();
        _ui.Structures.Timers[Structure] = (DateTimeOffset.UtcNow.ToUnixTimeSeconds(), 120f, false, true);
        var (view, unbuilt, built) = Animator();
        view.SetBuilt(false);
        view.OpenTimerBubble();
        // A second call before any frame has run mimics a caller that asks every frame while the
        // first opening is still pending.
        view.OpenTimerBubble();
        _ui.Ui.Frames(10);
        Assert.NotNull(view.Bubble);

        view.SetBuilt(true);
        view.CloseTimerBubble();
        Assert.False(unbuilt.activeSelf);
        Assert.True(built.activeSelf);
        _ui.Ui.Frames(3);
        // Still at the height set in Animator after three frames, so the built object did not rise
        // into place.
        Assert.Equal(0.5f, built.Transform.localPosition.Y, 3);
        Assert.Null(view.Bubble);
    }

    public void Dispose() => _ui.Dispose();
}
