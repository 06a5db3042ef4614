/*
 * Runs emote bubbles inside a real game session in fixed steps of 1/60 s and checks when they
 * punch, hold, shrink and hide. The constructor brings the session to GameplayState and gives a
 * fresh animator its services; tests then open a bubble through that animator, through the UI
 * service or by an entity request. Durations are summed from the frames stepped and compared with
 * ranges, since a bubble can only be seen to change between frames. The duplicate config test
 * reads from in-memory assets instead of the session's content.
 */
using System.Numerics;
using Code.Gameplay.Emote;
using Code.Gameplay.Emote.Behaviours;
using Code.Gameplay.Emote.Configs;
using Code.Gameplay.Emote.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Widgets;
using Code.UI.Windows;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Game.Tests.Support;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.Audio;

/// <summary>
/// The emote bubble's life in the real game: it opens on the overlay's emote root at full size and punches, holds its
/// visible time after the punch, shrinks and hides once; a closed bubble shrinks from where its scale is, and a second
/// close during the shrink starts the shrink again; a bubble without a config hides after a zero hold.
/// </summary>
public sealed class EmoteBubbleTimingTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly DataFolder _data = new();
    private readonly GameSession _game;
    private readonly IUiService _ui;
    private readonly IEmoteConfigsService _configs;
    private readonly EmoteBubbleAnimator _animator;
    /// <summary>
    /// Counts calls of the hide callback that tests pass to Setup. xUnit builds a new instance for
    /// each test, so it starts at zero every time.
    /// </summary>
    private int _closed;

    /// <summary>
    /// The scene container is read only after GameplayState is reached, and Construct must run
    /// before the animator is asked to open anything.
    /// </summary>
    public EmoteBubbleTimingTests()
    {
        _game = new GameSession(_data.Path);
        _game.RunUntil<GameplayState>();
        _ui = _game.Game.SceneContainer!.Resolve<IUiService>();
        _configs = _game.Resolve<IEmoteConfigsService>();
        _animator = new SceneObject("Guest").AddComponent<EmoteBubbleAnimator>();
        _animator.Construct(_ui, _configs, _game.Game.SceneContainer!.Resolve<IEntityFactory>());
    }

    /// <summary>
    /// The session goes first, because it was started on the folder's path.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Open's task is discarded, so a failure shows here only as a widget still null after 30
    /// frames (0.5 s); the exception then carries the session's problems.
    /// </summary>
    private EmoteBubbleWidget OpenThroughTheAnimator(EmoteTypeId type)
    {
        _ = _animator.Open(type);
        for (var i = 0; i < 30 && _animator.Widget is null; i++)
            _game.Loop.Step(Frame);
        return _animator.Widget ?? throw new Xunit.Sdk.XunitException("the bubble did not open: " + string.Join(" | ", _game.Problems));
    }

    /// <summary>
    /// Reads X alone, so a scale that differs between axes would go unnoticed.
    /// </summary>
    private static float Scale(EmoteBubbleWidget bubble) => bubble.scaleTarget!.localScale.X;

    /// <summary>Steps frames until the bubble has hidden itself (or <paramref name="limit"/> seconds); returns the seconds run.</summary>
    private double UntilHidden(EmoteBubbleWidget bubble, double limit)
    {
        var seconds = 0.0;
        // IsClosing stays false during the shrink and turns true when the bubble hides, so the sum
        // includes the shrink. Reaching the limit does not throw; the caller's range check has to
        // catch it.
        while (!bubble.IsClosing && seconds < limit)
        {
            _game.Loop.Step(Frame);
            seconds += Frame;
        }
        return seconds;
    }

    [Fact]
    public void AFiniteBubbleOpensOnTheEmoteRootAtFullSizePunchesThenHoldsItsTimeAfterThePunchAndShrinksAway()
    {
        // Set before opening, so the hold lasts 2 s whatever the content says.
        _configs.GetEmoteConfig(EmoteTypeId.Happy)!.visibleDuration = 2f;
        var bubble = OpenThroughTheAnimator(EmoteTypeId.Happy);
        var overlay = _ui.GetWindow<WorldOverlayWindow>()!;
        Assert.Same(overlay.EmoteBubblesRoot!.Transform, bubble.Transform.Parent);
        Assert.NotNull(bubble.followRoot);
        Assert.Same(bubble.followRoot!.Pivot, _animator.Transform);
        Assert.Equal((0.2f, 0.3f, 0.2f), (bubble.appearPunchScale, bubble.appearDuration, bubble.hideDuration));

        // Full size from the first frame (a punch around 1, never a pop from 0), swinging within the punch.
        var low = float.MaxValue;
        var high = float.MinValue;
        for (var t = 0.0; t < 0.3; t += Frame)
        {
            // Sampled before the step, so the first reading belongs to the frame in which the
            // widget was found.
            low = Math.Min(low, Scale(bubble));
            high = Math.Max(high, Scale(bubble));
            _game.Loop.Step(Frame);
        }
        // The ceiling is full size plus the 0.2 punch, with a sliver for rounding.
        Assert.True(low > 0.75f && high > 1.02f && high <= 1.2001f, $"the scale swung {low}..{high}");

        // 0.3 s punch + 2 s hold + 0.2 s shrink: the bubble hides about 2.5 s after it opened.
        _game.Seconds(1.9);
        // About 2.2 s in, the hold still has 0.1 s to go, so the punch must have settled back to
        // 1.
        Assert.False(bubble.IsClosing);
        Assert.Equal(1f, Scale(bubble), 2);
        var left = UntilHidden(bubble, 1.0);
        // Around the nominal 2.5 s this allows three frames early and six late.
        Assert.InRange(0.3 + 1.9 + left, 2.45, 2.6);
        Assert.Null(_animator.Widget);
    }

    [Fact]
    public void ASecondCloseDuringTheShrinkStartsItAgainFromWhereTheScaleIsAndTheBubbleHidesOnce()
    {
        var bubble = OpenThroughTheAnimator(EmoteTypeId.Food); // infinite: it stays until closed
        // Calling Setup on the open bubble makes the test's counter its hide callback.
        bubble.Setup(EmoteTypeId.Food, () => _closed++, _animator.Transform);
        _game.Seconds(3);
        Assert.False(bubble.IsClosing);
        Assert.Equal(1f, Scale(bubble), 3);

        bubble.Close();
        _game.Seconds(0.1);
        var midway = Scale(bubble);
        // The absolute difference also accepts an easing that swells past 1 before it shrinks.
        Assert.True(Math.Abs(midway - 1f) > 0.01f, $"not shrinking: {midway}");
        bubble.Close();
        _game.Loop.Step(Frame);
        Assert.False(bubble.IsClosing);
        // A restarted 0.2 s shrink: still there 0.15 s after the second close (0.25 s after the first).
        _game.Seconds(0.15);
        Assert.False(bubble.IsClosing, "the second close did not start the shrink again");
        var left = UntilHidden(bubble, 0.5);
        Assert.True(bubble.IsClosing);
        // A restarted shrink ends near 0.1 + 0.2 = 0.3 s after the first close; one left running
        // would have ended near 0.2 s, below the range.
        Assert.InRange(0.1 + Frame + 0.15 + left, 0.28, 0.36);
        Assert.Equal(1, _closed);

        // Closing a bubble that has already hidden must not call back again; half a second
        // outlasts another shrink.
        bubble.Close();
        _game.Seconds(0.5);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void ABubbleWithoutAConfigPunchesInAndHidesAfterAZeroHold()
    {
        var config = _configs.GetEmoteConfig(EmoteTypeId.Happy)!;
        EmoteBubbleWidget? bubble = null;
        // Happy's widget is borrowed only to have something to open. Setup then names Unknown,
        // which has no config to give a hold time, and the callback hands the widget out because
        // opening may take some frames.
        _ = _ui.OpenWidget<EmoteBubbleWidget>(config.Widget!.Guid, _ui.GetWindow<WorldOverlayWindow>()!.EmoteBubblesRoot!.Transform, false,
            w =>
            {
                bubble = w;
                w.Setup(EmoteTypeId.Unknown, () => _closed++, _animator.Transform);
            });
        for (var i = 0; i < 30 && bubble is null; i++)
            _game.Loop.Step(Frame);
        Assert.NotNull(bubble);
        Assert.Contains(_game.Log, l => l.Text.Contains("Emote config with type Unknown not found."));

        var seconds = UntilHidden(bubble!, 2);
        // Punch 0.3 s, hold 0, shrink 0.2 s: nominally 0.5 s.
        Assert.InRange(seconds, 0.45, 0.6);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void AShowRequestWhoseBubbleFailsToOpenIsLoggedAsNonFatalAndTheCharacterCanShowTheNextOne()
    {
        var contexts = _game.Resolve<Contexts>();
        var character = contexts.game.CreateEntity();
        // Both show requests below carry this id, which ties them to this character and its
        // animator.
        character.AddId(987654);
        character.AddEmoteBubbleAnimator(_animator);
        var requests = _game.Game.SceneContainer!.Resolve<IEntityFactory>();
        // With the world overlay closed the bubble has nowhere to open.
        _ = _ui.CloseWindow<WorldOverlayWindow>(false);
        _game.Seconds(0.2);
        Assert.Null(_ui.GetWindow<WorldOverlayWindow>());

        requests.Request().AddShowEmoteRequest(987654, EmoteTypeId.Happy);
        _game.Seconds(0.3);
        Assert.Contains(_game.Log, l => l.Type == LogType.Error && l.Text.StartsWith("[Non-fatal async]", StringComparison.Ordinal)
            && l.Text.Contains("no world overlay window", StringComparison.Ordinal));
        // The failed open must leave neither a widget nor the opening flag behind, as the second
        // request uses the same animator.
        Assert.Null(_animator.Widget);
        Assert.False(_animator.IsOpening);

        _ = _ui.OpenWindow<WorldOverlayWindow>(null, false);
        _game.Seconds(0.2);
        requests.Request().AddShowEmoteRequest(987654, EmoteTypeId.Happy);
        _game.Seconds(0.3);
        Assert.NotNull(_animator.Widget);
        character.Destroy();
    }

    [Fact]
    public void TwoEmoteConfigsOfOneTypeFailTheLoad()
    {
        var assets = new InMemoryAssets();
        // The two Happy entries differ in duration, so the type alone makes them clash, and the
        // load throws instead of keeping one of them.
        assets.Label(EmoteConfigsService.EmoteConfigsLabel).AddRange([
            new EmoteConfig { emoteType = EmoteTypeId.Happy },
            new EmoteConfig { emoteType = EmoteTypeId.Tired },
            new EmoteConfig { emoteType = EmoteTypeId.Happy, visibleDuration = 3f },
        ]);

        Assert.Throws<ArgumentException>(() => new EmoteConfigsService(assets).LoadConfigs());
    }
}
