/*
 * Drives the on-screen joystick and the fade window directly, without a game session. The
 * constructor builds an engine loop on a test clock and a root canvas that both tests use. The
 * joystick test sends pointer events by hand and steps the loop so that the widget passes its
 * direction to a recording input service. The fade test advances its own frame clock and reads the
 * canvas group between frames.
 */
using System.Numerics;
using Code.Infrastructure.Input;
using Code.UI.Joystick;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;

namespace Marrowby.Game.Tests.UI;

public sealed class JoystickAndFadeTests
{
    private sealed class RecordingJoystickInput : IJoystickInputService
    {
        /// <summary>
        /// Null until the widget first reports, so a missing report can't pass for a zero
        /// direction.
        /// </summary>
        public Vector3? Last;
        public void SetJoystickDirection(Vector3 direction) => Last = direction;
        public float GetHorizontalAxis() => 0f;
        public float GetVerticalAxis() => 0f;
        public bool IsRestartInputStarted() => false;
    }

    private readonly EngineLoop loop;
    private readonly Canvas canvas;

    public JoystickAndFadeTests()
    {
        loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        canvas = UiNode.CreateRootCanvas("root");
    }

    /// <summary>
    /// Builds the joystick as a detached template, wires its parts, then instantiates it under the
    /// canvas. The returned parts are read from the live copy's own fields, since the template's
    /// parts would not move with the drag. Construct is called on the copy as well, with the same
    /// recorder, so its reports reach the test.
    /// </summary>
    private (JoystickWidget Widget, RecordingJoystickInput Input, Image Arrow, RectTransform Handle, RectTransform Indicator) MakeJoystick()
    {
        var root = SceneObject.CreateDetached("joystick");
        var input = root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().color = Color.Clear;
        var holder = UiNode.Create("holder", input.Transform).Place(new Vector2(0f, 0f), new Vector2(120f, 120f));
        holder.pivot = new Vector2(0.5f, 0.5f);
        var handle = UiNode.Create("handle", holder.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(50f, 50f));
        var indicator = UiNode.Create("indicator", holder.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(20f, 60f));
        var arrow = indicator.SceneObject.AddComponent<Image>();
        var widget = root.AddComponent<JoystickWidget>();
        widget.inputRect = input;
        widget.stickHolder = holder;
        widget.handle = handle;
        widget.directionIndicator = indicator;
        widget.arrowImage = arrow;
        var recorder = new RecordingJoystickInput();
        widget.Construct(recorder);
        var live = EngineObject.Instantiate(root, canvas.Transform).GetComponent<JoystickWidget>()!;
        live.Construct(recorder);
        return (live, recorder, live.arrowImage!, live.handle!, live.directionIndicator!);
    }

    /// <summary>
    /// The rows fit a reach of 50 units: direction is the drag divided by 50, cut to length 1, and
    /// the handle sits at direction times 50. A drag of (0, 10) gives 0.2 and leaves the handle at
    /// 10; (100, 100) is about 141 long, so it is cut to 0.7071 on each axis and the handle stops
    /// at 35.3553. The angle is 0 for up, -90 for right and 90 for left, and the arrow's alpha is
    /// the direction's length.
    /// </summary>
    [Theory]
    // drag from the press point (canvas units) → direction, handle offset, indicator angle, arrow alpha
    [InlineData(100f, 0f, 1f, 0f, 50f, 0f, -90f, 1f)]
    [InlineData(0f, 10f, 0f, 0.2f, 0f, 10f, 0f, 0.2f)]
    [InlineData(-25f, 0f, -0.5f, 0f, -25f, 0f, 90f, 0.5f)]
    [InlineData(0f, -200f, 0f, -1f, 0f, -50f, 180f, 1f)]
    [InlineData(100f, 100f, 0.7071f, 0.7071f, 35.3553f, 35.3553f, -45f, 1f)]
    public void DragsGiveDirectionHandleIndicatorAndArrow(float dx, float dy, float dirX, float dirY, float handleX, float handleY, float angle, float alpha)
    {
        var (widget, input, arrow, handle, indicator) = MakeJoystick();
        // Opening without animation has to finish at once, since no frame is run before the press.
        Assert.True(widget.Open(false, CancellationToken.None).IsCompletedSuccessfully);
        var press = new Vector2(400f, 300f);
        widget.OnPointerDown(new PointerEventData { position = press });
        Assert.True(widget.stickHolder!.SceneObject.activeSelf);
        widget.OnDrag(new PointerEventData { position = press + new Vector2(dx, dy) });

        Assert.Equal(dirX, widget.Direction.X, 3);
        Assert.Equal(dirY, widget.Direction.Y, 3);
        Assert.Equal(handleX, handle.anchoredPosition.X, 2);
        Assert.Equal(handleY, handle.anchoredPosition.Y, 2);
        // Compared as the shortest turn between the two angles, so 180 and -180 count as equal.
        Assert.Equal(0f, Mathf.DeltaAngle(angle, indicator.ZRotation), 2);
        Assert.Equal(alpha, arrow.color.A, 3);

        // The input service is checked only after a loop step, both for the drag and for the zero
        // that follows the release.
        loop.Step(1.0 / 60);
        Assert.Equal(new Vector3(widget.Direction, 0f), input.Last);

        widget.OnPointerUp(new PointerEventData { position = press });
        loop.Step(1.0 / 60);
        Assert.Equal(Vector3.Zero, input.Last);
        Assert.False(widget.stickHolder.SceneObject.activeSelf);
        Assert.Equal(Vector2.Zero, handle.anchoredPosition);
        // The release leaves the arrow as the drag left it (hidden with the base); only the next drag sets it.
        Assert.Equal(alpha, arrow.color.A, 3);
    }

    [Fact]
    public void FadesCoverAtOnceWithoutDurationAndLetThePointerThroughWhenClearing()
    {
        using var clock = new TestFrameClock();
        var so = UiNode.Create("fade", canvas.Transform).Stretch().SceneObject;
        var fade = so.AddComponent<FadeWindow>();
        var group = so.AddComponent<CanvasGroup>();
        fade.canvasGroup = group;
        group.alpha = 0f;

        Assert.True(fade.FadeIn(0f).IsCompletedSuccessfully);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.blocksRaycasts);

        var fadeOut = fade.FadeOut(0.5f);
        // Checked before any frame runs: the pointer gets through from the start of the fade, not
        // from its end.
        Assert.False(group.blocksRaycasts);
        clock.TimeScale = 0f; // the fade runs on unscaled time
        clock.Frame(0.25f);
        // Half of the 0.5 seconds has passed, so alpha has gone from 1 to 0.5 even with the time
        // scale at 0.
        Assert.Equal(0.5f, group.alpha, 3);
        var fadeIn = fade.FadeIn(0.5f); // from where it stands, for the full new duration
        clock.Frame(0.25f);
        // The replaced fade-out must not stay pending for whoever awaits it. IsCompleted is also
        // true for a cancelled task, so only the end of the wait is checked here, while the
        // fade-in below must succeed.
        Assert.True(fadeOut.IsCompleted);
        // Starting at 0.5 with 0.5 left to cover, half the duration adds 0.25. A fade at the full
        // 0 to 1 speed would already stand at 1 here.
        Assert.Equal(0.75f, group.alpha, 3);
        clock.Frame(0.25f);
        Assert.True(fadeIn.IsCompletedSuccessfully);
        Assert.Equal(1f, group.alpha, 3);
    }
}
