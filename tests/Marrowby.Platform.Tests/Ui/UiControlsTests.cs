/*
 * Checks interactive controls by building a small node tree under a root canvas and feeding window
 * coordinates or typed text into the shared UiSystem. The base constructor sets a 1280×720 screen
 * before the canvas exists, so the positions in these tests are plain pixels. Pointer state
 * carries over between ProcessPointer calls, so a press must be followed by a release to finish a
 * click or drag. The grid test uses no input and triggers layout through BuildBatches instead.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Marrowby.Platform.Tests.Ui;

/// <summary>The toggle, slider, text box and grid layout, driven through the real pointer routing.</summary>
public sealed class UiControlsTests : UiTestBase
{
    private readonly Canvas root;

    public UiControlsTests()
    {
        root = UiNode.CreateRootCanvas("root");
    }

    // Window positions (top-left origin); a box placed at the centre of a 1280×720 screen.
    private void Click(Vector2 window)
    {
        // Press and release are two separate calls at one position, since the flag is the button
        // state and not an event.
        Ui.ProcessPointer(window, true);
        Ui.ProcessPointer(window, false);
    }

    [Fact]
    public void AToggleFlipsOnEachClickAndSetWithoutNotifyRaisesNothing()
    {
        var box = Box("toggle", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 50f));
        var check = Box("check", box.Transform, new Vector2(0.5f, 0.5f), new Vector2(20f, 20f), target: false);
        check.SceneObject.AddComponent<Image>().raycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.checkmark = check.SceneObject.GetComponent<Image>();
        var seen = new List<bool>();
        toggle.OnValueChanged += seen.Add;

        // Subscribing comes first, so a notification from this call would show up as an extra
        // leading entry in seen.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.SceneObject.activeSelf);
        Click(new Vector2(640f, 360f));
        Click(new Vector2(640f, 360f));
        // This click lands outside the 200×50 box around the centre, so it must leave both the
        // value and the list alone.
        Click(new Vector2(10f, 10f));

        // Starting from on, the two hits give false and then true, and a third entry would mean
        // the silent set or the outside click had notified.
        Assert.Equal([false, true], seen);
        Assert.True(toggle.IsOn);
        Assert.True(check.SceneObject.activeSelf);
    }

    /// <summary>
    /// The value is min + (x − 540) / 200 × (max − min): x 593 gives 0.265 × 10 = 2.65, which
    /// rounds to 3 with whole numbers. With min 5 and max 1 the midpoint is still 3, so a reversed
    /// range is allowed.
    /// </summary>
    [Theory]
    // min, max, whole numbers, press x (window) → value; the track is 200 wide from x 540 to 740
    [InlineData(0f, 1f, false, 640f, 0.5f)]
    [InlineData(0f, 10f, true, 593f, 3f)]
    [InlineData(0f, 10f, false, 540f, 0f)]
    [InlineData(0f, 10f, false, 740f, 10f)]
    [InlineData(5f, 1f, false, 640f, 3f)]
    public void ASliderTakesTheValueUnderThePointerInsideItsRange(float min, float max, bool whole, float x, float expected)
    {
        var track = Box("track", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 20f));
        var fill = UiNode.Create("fill", track.Transform);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        slider.fillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged += seen.Add;

        Ui.ProcessPointer(new Vector2(x, 360f), true);
        Ui.ProcessPointer(new Vector2(x, 360f), false);

        Assert.Equal(expected, slider.Value, 3);
        // The fill shows the value through its right anchor, which has to equal the normalized
        // value.
        Assert.Equal(slider.NormalizedValue, fill.anchorMax.X, 3);
        // NaN must not get through as the value. The bounds are sorted before the check because
        // one case has min above max.
        slider.SetValueWithoutNotify(float.NaN);
        Assert.InRange(slider.Value, MathF.Min(min, max), MathF.Max(min, max));
        // Press and release share one x and the NaN set is silent, so there is at most one
        // notification; a press that leaves the value unchanged may raise none.
        Assert.True(seen.Count <= 1);
    }

    [Fact]
    public void ADraggedSliderFollowsThePointer()
    {
        var track = Box("track", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 20f));
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.maxValue = 100f;

        // The track starts at x 540, so the presses at 560, 600 and 700 stand for 10, 30 and 80.
        // The last one is at y 400, below the 20-high track, and must still move the slider.
        Ui.ProcessPointer(new Vector2(560f, 360f), true);
        Ui.ProcessPointer(new Vector2(600f, 362f), true);
        Ui.ProcessPointer(new Vector2(700f, 400f), true);
        Assert.Equal(80f, slider.Value, 3);
        // Past the end the value stays at the maximum.
        Ui.ProcessPointer(new Vector2(900f, 400f), true);
        Ui.ProcessPointer(new Vector2(900f, 400f), false);

        Assert.Equal(100f, slider.Value, 3);
    }

    [Fact]
    public void ATextBoxTakesTypingOnlyWhileFocusedAndKeepsItsLimit()
    {
        var box = Box("input", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 50f));
        var label = UiNode.Create("text", box.Transform).SceneObject.AddComponent<Text>();
        var input = box.SceneObject.AddComponent<InputField>();
        input.textComponent = label;
        input.characterLimit = 5;

        // The box has not been clicked yet, so this text must be dropped.
        Ui.ProcessText("ignored", 0);
        Assert.Equal(string.Empty, input.Text);
        Click(new Vector2(640f, 360f));
        // The tab is filtered out, leaving "abc"; the next call erases one character, and " xyz!"
        // is then cut at the fifth character to give "ab xy".
        Ui.ProcessText("ab\tc", 0);
        Ui.ProcessText(string.Empty, 1);
        Ui.ProcessText(" xyz!", 0);

        Assert.Equal("ab xy", input.Text);
        Assert.Equal("ab xy", label.text);
        // A click on an empty area takes the focus away, so the later text no longer arrives.
        Click(new Vector2(10f, 10f));
        Assert.False(input.IsFocused);
        Ui.ProcessText("more", 0);
        Assert.Equal("ab xy", input.Text);
    }

    [Fact]
    public void AGridLaysItsActiveChildrenOutInRowsAndFitsItsHeight()
    {
        var grid = UiNode.Create("grid", root.Transform);
        grid.anchorMin = new Vector2(0f, 1f);
        grid.anchorMax = new Vector2(0f, 1f);
        grid.pivot = new Vector2(0f, 1f);
        grid.sizeDelta = new Vector2(230f, 10f);
        var layout = grid.SceneObject.AddComponent<GridLayout>();
        layout.cellSize = new Vector2(100f, 40f);
        layout.spacing = new Vector2(10f, 5f);
        layout.padding = 10f;
        layout.fitHeight = true;
        var cells = Enumerable.Range(0, 4).Select(i => UiNode.Create("c" + i, grid.Transform)).ToList();
        // The second cell is switched off before layout runs, so the third one should move into
        // its slot at x 10 + 100 + 10 = 120.
        cells[1].SceneObject.SetActive(false);

        // Positions and height are read only after this call, which runs the layout.
        Ui.BuildBatches();

        // 230 wide less padding fits two cells a row; the inactive cell takes no place.
        Assert.Equal(new Vector2(10f, -10f), cells[0].anchoredPosition);
        Assert.Equal(new Vector2(120f, -10f), cells[2].anchoredPosition);
        // Two cells and a gap take 100 + 10 + 100 = 210, exactly the width left inside the
        // padding, so the last active cell starts row two at 10 + 40 + 5 = 55 down.
        Assert.Equal(new Vector2(10f, -55f), cells[3].anchoredPosition);
        Assert.Equal(10f + 40f + 5f + 40f + 10f, grid.rect.Height, 3);
    }
}
