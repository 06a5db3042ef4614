/*
 * Tests the button's press and release scaling and the window fade, frame by frame, on a clock the
 * tests drive themselves. MakeButton builds a button whose events go into a list, so a test can
 * compare their order as well as their number. Time passes through clock.Frame, and its steps are
 * chosen to land just before or after the end of an animation. The constructor makes the canvas
 * that the tested objects are placed under.
 */
using System.Numerics;
using Code.UI.Animations;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;

namespace Marrowby.Game.Tests.UI;

public sealed class UiAnimationsTests : IDisposable
{
    private readonly EngineLoop loop;
    /// <summary>
    /// With a scale of zero, an animation that ran on scaled time would stand still and its test
    /// would fail.
    /// </summary>
    private readonly TestFrameClock clock = new() { TimeScale = 0f }; // both animations run on unscaled time
    private readonly Canvas canvas;

    public UiAnimationsTests()
    {
        loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        canvas = UiNode.CreateRootCanvas("root");
    }

    public void Dispose() => clock.Dispose();

    private (Button Button, ButtonScaleAnimation Animation, List<string> Events) MakeButton()
    {
        var so = UiNode.Create("button", canvas.Transform).Place(Vector2.Zero, new Vector2(100f, 40f)).SceneObject;
        so.AddComponent<Image>();
        var animation = so.AddComponent<ButtonScaleAnimation>();
        var button = so.AddComponent<Button>();
        var events = new List<string>();
        // The three handlers share one list, so its order is the order in which the events were
        // raised.
        button.OnPressed += () => events.Add("pressed");
        button.OnReleased += () => events.Add("released");
        button.OnClicked += () => events.Add("clicked");
        return (button, animation, events);
    }

    [Fact]
    public void AQuickTapClicksAtOnceDropsTheShrinkAndReleasesAtTheEndOfTheSpringBack()
    {
        var (button, animation, events) = MakeButton();
        button.OnPointerDown(new PointerEventData { position = new Vector2(10f, 10f) });
        clock.Frame(0.05f);
        // The finger lifts after 0.05 s, while the button is still shrinking. The click comes at
        // once, and "pressed" is never raised because the shrink did not finish.
        button.OnPointerUp(new PointerEventData { position = new Vector2(10f, 10f) });
        Assert.Equal(["clicked"], events);
        clock.Frame(0.05f);
        // Now 0.11 s have passed since the release, enough for the spring back to end and raise
        // "released".
        clock.Frame(0.06f);
        Assert.Equal(["clicked", "released"], events);
        Assert.Equal(animation.originalScale, animation.Transform.localScale);
    }

    [Fact]
    public void AReleaseOfAButtonThatNeverShrankOnlyClicksAndAPressDuringTheSpringBackCompletesItFirst()
    {
        var (button, animation, events) = MakeButton();
        // Called at full scale there is nothing to spring back from, so the click callback runs
        // and the release callback does not, even 0.2 s later.
        animation.PlayReleaseAnimation(() => events.Add("released"), () => events.Add("clicked"));
        clock.Frame(0.2f);
        Assert.Equal(["clicked"], events);

        events.Clear();
        button.OnPointerDown(new PointerEventData { position = Vector2.Zero });
        clock.Frame(0.2f);
        Assert.Equal(["pressed"], events);
        Assert.Equal(0.9f, animation.Transform.localScale.X, 3);
        button.OnPointerUp(new PointerEventData { position = Vector2.Zero });
        clock.Frame(0.05f);
        // The spring back is only 0.05 s old here. The new press ends it on the spot, so
        // "released" is in the list before any further frame, and "pressed" follows when the new
        // shrink is done.
        button.OnPointerDown(new PointerEventData { position = Vector2.Zero });
        Assert.Equal(["pressed", "clicked", "released"], events);
        clock.Frame(0.2f);
        Assert.Equal(["pressed", "clicked", "released", "pressed"], events);
    }

    [Fact]
    public void ANonInteractableButtonIsDimmedAndIgnoresRaycasts()
    {
        var (button, animation, _) = MakeButton();
        button.SetInteractable(false);
        var group = animation.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.6f, group.alpha, 3);
        Assert.False(group.blocksRaycasts);
        button.SetInteractable(true);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.blocksRaycasts);
    }

    [Theory]
    // starting alpha, target (1 open, 0 close), seconds after which the fade has ended
    [InlineData(0.5f, 1f, 0.05f)]
    [InlineData(1f, 0f, 0.1f)]
    [InlineData(0f, 1f, 0.1f)]
    public void AFadeTakesTheShareOfItsDurationThatMatchesTheAlphaLeft(float from, float to, float seconds)
    {
        var so = UiNode.Create("window", canvas.Transform).Stretch().SceneObject;
        var group = so.AddComponent<CanvasGroup>();
        var fade = so.AddComponent<WindowFadeAnimations>();
        fade.fadeCanvasGroup = group;
        fade.Initialize();
        Assert.Equal(0f, group.alpha);
        // Initialize has set the alpha to 0, so the starting value has to be written after it.
        group.alpha = from;
        var task = to > 0f ? fade.PlayOpenAnimation(null, CancellationToken.None) : fade.PlayCloseAnimation(null, CancellationToken.None);
        // A full fade takes 0.1 s, so going from 0.5 to 1 takes 0.05 s: after 0.04 s the task must
        // still run, and after 0.051 s plus one short frame it must be done.
        clock.Frame(seconds * 0.8f);
        Assert.False(task.IsCompleted);
        clock.Frame(seconds * 0.2f + 0.001f);
        clock.Frame(0.001f);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(to, group.alpha, 3);
    }
}
