/*
 * Holds the shared base for the interface tests and the tests of how nodes are placed, scaled,
 * sorted and measured. UiTestBase gets the UiSystem of the loop's scenes and fixes the screen
 * size, and its helpers build boxes and compare points. The layout tests set anchors, pivots and
 * sizes on nodes under a root canvas and read the result back in screen pixels, counted from the
 * bottom left. Draw order and text height are available only after BuildBatches has run.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tests.Engine;
using Marrowby.Platform.Ui;

namespace Marrowby.Platform.Tests.Ui;

/// <summary>
/// Its constructor runs before those of the derived classes, so the canvases they create already
/// find the screen size set.
/// </summary>
public abstract class UiTestBase : EngineTestBase
{
    protected UiTestBase()
    {
        Ui = UiSystem.For(Loop.Scenes);
        // At this size the canvas scale is 1 and the centre is (640, 360), which the pixel values
        // in the derived tests rely on.
        Ui.ScreenSize = new Vector2(1280f, 720f);
    }

    protected UiSystem Ui { get; }

    /// <summary>
    /// Anchors the box at a single point of its parent. The Image makes it a hit target; pass
    /// target false for a node that should not be hit or that gets its own Image.
    /// </summary>
    protected static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset = default, bool target = true)
    {
        var rect = UiNode.Create(name, parent).Place(anchor, size, offset);
        if (target)
            rect.SceneObject.AddComponent<Image>();
        return rect;
    }

    /// <summary>
    /// Compares by distance, since scaling and rotation leave small rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

public sealed class UiLayoutTests : UiTestBase
{
    /// <summary>
    /// With equal anchors the size delta is the size: 640 − 100 / 2 = 590. With stretched anchors
    /// it is added to the parent's size: 1280 − 40 = 1240, which leaves 20 on either side. In the
    /// last row the top edge is at 720 − 8 = 712, so the bottom is at 712 − 80 = 632.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta → screen bottom-left corner and size (1280×720, scale 1)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 1170f, 650f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 1240f, 700f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -8f, -32f, 80f, 16f, 632f, 1248f, 80f)]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float expectedX, float expectedY, float expectedW, float expectedH)
    {
        var canvas = UiNode.CreateRootCanvas("root");
        var rect = UiNode.Create("node", canvas.Transform);
        rect.anchorMin = new Vector2(minX, minY);
        rect.anchorMax = new Vector2(maxX, maxY);
        rect.pivot = new Vector2(pivotX, pivotY);
        rect.anchoredPosition = new Vector2(posX, posY);
        rect.sizeDelta = new Vector2(sizeX, sizeY);

        var bounds = UiSystem.ScreenBounds(rect);
        Near(new Vector2(expectedX, expectedY), bounds.Min);
        Near(new Vector2(expectedW, expectedH), bounds.Size);
    }

    /// <summary>
    /// The expected values fit a 1280×720 reference. At 2560×720 the width ratio is 2 and the
    /// height ratio 1; match 0 takes the first and match 1 the second.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 0.5f, 1f)]
    [InlineData(2560f, 1440f, 0.5f, 2f)]
    [InlineData(2560f, 720f, 0f, 2f)]
    [InlineData(2560f, 720f, 1f, 1f)]
    public void TheScaleFactorFollowsTheReferenceResolution(float width, float height, float match, float expected)
    {
        // Replaces the size set by the base constructor before the canvas is made.
        Ui.ScreenSize = new Vector2(width, height);
        var canvas = UiNode.CreateRootCanvas("root");
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.scaleFactor, 4);

        // A centred 100-unit box is 100 × scale pixels wide on screen.
        var box = Box("box", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        Assert.Equal(100f * expected, UiSystem.ScreenBounds(box).Width, 3);
    }

    [Fact]
    public void NestedNodesComposeScaleAndRotationAndConvertBackToLocalPoints()
    {
        var canvas = UiNode.CreateRootCanvas("root");
        var parent = Box("parent", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
        parent.Transform.localScale = new Vector3(2f, 2f, 1f);
        parent.Transform.localEulerAngles = new Vector3(0f, 0f, 90f);
        var child = Box("child", parent.Transform, new Vector2(1f, 0.5f), new Vector2(10f, 10f));

        // The child's pivot sits at the parent's right edge (100 local units), rotated a quarter turn and doubled: 200 px above centre.
        var pivot = RectUtility.LocalPointToScreenPoint(child, Vector2.Zero);
        Near(new Vector2(640f, 560f), pivot, 1e-2f);
        // Four pixels up on screen become two units along the child's own x axis, as the
        // conversion undoes both the doubling and the quarter turn.
        Assert.True(RectUtility.ScreenPointToLocalPointInRectangle(child, pivot + new Vector2(0f, 4f), null, out var local));
        Near(new Vector2(2f, 0f), local, 1e-3f);
        // The child has no rotation of its own, so the 90 degrees come from its parent.
        Assert.Equal(90f, child.ZRotation, 3);
    }

    [Fact]
    public void CanvasesDrawInAscendingSortingOrderWithNestedOverridesAsOwnBatches()
    {
        var root = UiNode.CreateRootCanvas("root");
        // Created before the lower canvas on purpose, so creation order alone would give the wrong
        // sequence.
        var high = UiNode.Create("high", root.Transform).Stretch().SceneObject.AddComponent<Canvas>();
        high.overrideSorting = true;
        high.sortingOrder = 200;
        var low = UiNode.Create("low", root.Transform).Stretch().SceneObject.AddComponent<Canvas>();
        low.overrideSorting = true;
        low.sortingOrder = 100;
        // Without an override this canvas gets no batch of its own and its node is drawn with the
        // root's, so three batches are expected for four canvases.
        var plain = UiNode.Create("plain", root.Transform).Stretch().SceneObject.AddComponent<Canvas>();

        var batches = Ui.BuildBatches();
        Assert.Equal(["root", "low", "high"], batches.Select(b => b.Canvas.Name));
        Assert.Contains(batches[0].Elements, e => e.Rect.SceneObject == plain.SceneObject);
    }

    [Fact]
    public void TextWithFitHeightGrowsWithItsLines()
    {
        var canvas = UiNode.CreateRootCanvas("root");
        var rect = UiNode.Create("text", canvas.Transform);
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        // The height starts at zero, so whatever is measured later comes from the text.
        rect.sizeDelta = new Vector2(50f, 0f);
        var text = rect.SceneObject.AddComponent<Text>();
        text.fontSize = 10f;
        text.lineSpacing = 1.5f;
        text.wrap = true;
        text.fitHeight = true;
        text.text = "aaaa bbbb cccc dddd\nee"; // 5 units per character: two wrapped lines of two words, then "ee"

        Ui.BuildBatches();
        // A line holds ten characters, so "aaaa bbbb" at 45 units fits and a third word does not.
        // The first of the three lines counts 10 and the other two 15 each, 40 in all.
        Assert.Equal(10f + 2 * 15f, rect.rect.Height, 3);
    }

    [Fact]
    public void WorldToScreenReportsPointsBehindTheCamera()
    {
        // The camera keeps its starting position and direction, so a point ahead on the z axis
        // falls on the screen centre.
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var front = RectUtility.WorldToScreenPoint(cam, new Vector3(0f, 0f, 10f), new Vector2(1280f, 720f), out var frontBehind);
        // Only the flag is checked here, as the returned position is not used for a point behind
        // the camera.
        RectUtility.WorldToScreenPoint(cam, new Vector3(0f, 0f, -10f), new Vector2(1280f, 720f), out var backBehind);
        Assert.False(frontBehind);
        Assert.True(backBehind);
        Near(new Vector2(640f, 360f), front);
    }
}
