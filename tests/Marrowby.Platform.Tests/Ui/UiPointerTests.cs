/*
 * Checks how the UiSystem picks the object under the pointer and which events it then raises, in
 * what order. Objects built by Target write their events into one shared journal, so a test can
 * compare the full sequence, even across several objects. Each test moves the pointer through
 * successive ProcessPointer calls, where the system remembers the hovered, pressed and dragged
 * objects between calls. Raycast asks only for the hit object and does not go through the
 * handlers. Input positions count from the top left, while node offsets count upwards.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;

namespace Marrowby.Platform.Tests.Ui;

/// <summary>
/// Implements the whole set of pointer handlers used here, so an event routed to its object leaves
/// an entry of the form name:event.
/// </summary>
public sealed class PointerJournal : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Public and replaceable, so that several objects can be pointed at the same list and their
    /// events stay in order of arrival.
    /// </summary>
    public List<string> Journal = new();

    public void OnPointerDown(PointerEventData e) => Journal.Add($"{Name}:down");
    public void OnPointerUp(PointerEventData e) => Journal.Add($"{Name}:up");
    public void OnPointerEnter(PointerEventData e) => Journal.Add($"{Name}:enter");
    public void OnPointerExit(PointerEventData e) => Journal.Add($"{Name}:exit");
    public void OnPointerClick(PointerEventData e) => Journal.Add($"{Name}:click");
    public void OnBeginDrag(PointerEventData e) => Journal.Add($"{Name}:begin");
    public void OnDrag(PointerEventData e) => Journal.Add($"{Name}:drag");
    public void OnEndDrag(PointerEventData e) => Journal.Add($"{Name}:end");
    public void OnScroll(PointerEventData e) => Journal.Add($"{Name}:scroll");
}

public sealed class UiPointerTests : UiTestBase
{
    private readonly Canvas root;
    private readonly List<string> journal = new();

    public UiPointerTests()
    {
        root = UiNode.CreateRootCanvas("root");
    }

    /// <summary>
    /// Builds a centred box that can be hit, because Box adds an Image by default, and joins it to
    /// the shared journal. Use Box directly for an object that should be hit but handle nothing.
    /// </summary>
    private RectTransform Target(string name, Transform parent, Vector2 size, Vector2 offset = default)
    {
        var rect = Box(name, parent, new Vector2(0.5f, 0.5f), size, offset);
        rect.SceneObject.AddComponent<PointerJournal>().Journal = journal;
        return rect;
    }

    // Window positions: origin top-left. The screen centre is (640, 360) either way.
    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>
    /// Both boxes cover the centre, so the front one wins unless the setup takes it out. An alpha
    /// of zero hides a group without letting hits through; only blocksRaycasts does that.
    /// </summary>
    [Theory]
    // what the pointer passes through → which object gets hit at the centre
    [InlineData("none", "front")]
    [InlineData("front-group-blocks-off", "back")]
    [InlineData("front-not-target", "back")]
    [InlineData("front-inactive", "back")]
    [InlineData("front-group-alpha-zero", "front")]
    [InlineData("both-groups-off", null)]
    [InlineData("back-canvas-higher", "back")]
    public void HitTestsGoFromTheHighestCanvasDownAndThroughNonBlockingGroups(string setup, string? expected)
    {
        var backCanvas = UiNode.Create("backCanvas", root.Transform).Stretch().SceneObject.AddComponent<Canvas>();
        // The sorting order of a nested canvas counts only with this override on.
        backCanvas.overrideSorting = true;
        backCanvas.sortingOrder = 1;
        var frontCanvas = UiNode.Create("frontCanvas", root.Transform).Stretch().SceneObject.AddComponent<Canvas>();
        frontCanvas.overrideSorting = true;
        frontCanvas.sortingOrder = 2;
        var back = Box("back", backCanvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(300f, 300f));
        var front = Box("front", frontCanvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));

        switch (setup)
        {
            case "front-group-blocks-off":
                frontCanvas.SceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "front-not-target":
                front.SceneObject.GetComponent<Image>()!.raycastTarget = false;
                break;
            case "front-inactive":
                front.SceneObject.SetActive(false);
                break;
            case "front-group-alpha-zero":
                frontCanvas.SceneObject.AddComponent<CanvasGroup>().alpha = 0f;
                break;
            case "both-groups-off":
                // The group sits on the root, above both canvases, so switching it off there
                // removes both boxes and leaves no hit.
                root.SceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "back-canvas-higher":
                // Raises the back canvas from 1 to 3, above the front one at 2, though it was
                // created first.
                backCanvas.sortingOrder = 3;
                break;
        }

        var hit = Ui.Raycast(Centre);
        Assert.Equal(expected, hit?.Name);
    }

    [Fact]
    public void EmptyAreasFallThroughToTheGame()
    {
        Target("button", root.Transform, new Vector2(100f, 100f));
        // The button spans x 590 to 690 and y 310 to 410, so this press hits nothing and must not
        // reach it.
        Ui.ProcessPointer(new Vector2(10f, 10f), isDown: true);
        Assert.False(Ui.IsPointerOverUi);
        Assert.Empty(journal);
        // Releasing before moving to the button keeps the press from being carried onto it.
        Ui.ProcessPointer(new Vector2(10f, 10f), isDown: false);
        Ui.ProcessPointer(Centre, isDown: false);
        Assert.True(Ui.IsPointerOverUi);
    }

    [Fact]
    public void APressReleasedInPlaceIsAClick()
    {
        Target("button", root.Transform, new Vector2(100f, 100f));
        // Hovering first puts the enter event ahead of the press; the click follows the release
        // because the pointer has not moved.
        Ui.ProcessPointer(Centre, false);
        Ui.ProcessPointer(Centre, true);
        Ui.ProcessPointer(Centre, false);
        Assert.Equal(["button:enter", "button:down", "button:up", "button:click"], journal);
    }

    [Fact]
    public void DragsBeginPastTheThresholdAndKeepTheirTargetOutsideIt()
    {
        Target("button", root.Transform, new Vector2(100f, 100f));
        Ui.ProcessPointer(Centre, true);
        // Still counts as a possible click, so nothing is recorded for this step.
        Ui.ProcessPointer(Centre + new Vector2(5f, 0f), true);      // below the 10 px threshold
        // Crossing the threshold raises begin and the first drag in the same call.
        Ui.ProcessPointer(Centre + new Vector2(12f, 0f), true);     // begins the drag
        Ui.ProcessPointer(Centre + new Vector2(300f, 0f), true);    // leaves the button, still dragging it
        Ui.ProcessPointer(Centre + new Vector2(300f, 0f), false);
        // At 300 px the pointer is off the button, so exit comes before the next drag, yet the
        // drag stays with the button. The release gives up and then end, with no click, since a
        // drag has begun.
        Assert.Equal(["button:enter", "button:down", "button:begin", "button:drag", "button:exit", "button:drag", "button:up", "button:end"], journal);
    }

    [Fact]
    public void EventsGoToTheNearestHandlerAboveTheHitAndEnterExitFollowTheChain()
    {
        var parent = Target("parent", root.Transform, new Vector2(400f, 400f));
        var child = Box("child", parent.Transform, new Vector2(0.5f, 0.5f), new Vector2(50f, 50f)); // no handler of its own

        // This is inside the 400-wide parent but outside the 50-wide child, so the parent is
        // entered directly.
        Ui.ProcessPointer(Centre + new Vector2(150f, 0f), false);
        // Moving onto the child raises no second enter, because the parent is still in the chain
        // above the hit.
        Ui.ProcessPointer(Centre, false);
        Ui.ProcessPointer(Centre, true);
        // Release and scroll arrive in one call, and the scroll is delivered after up and click.
        Ui.ProcessPointer(Centre, false, scrollDelta: 1f);
        Ui.ProcessPointer(new Vector2(5f, 5f), false);
        Assert.Equal(["parent:enter", "parent:down", "parent:up", "parent:click", "parent:scroll", "parent:exit"], journal);
        // Raycast returns the child itself, although its events went to the parent: the hit object
        // and the handler are looked up separately.
        Assert.Equal(child.SceneObject, Ui.Raycast(new Vector2(640f, 360f)));
    }

    [Fact]
    public void MasksClipHits()
    {
        var viewport = Box("viewport", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        viewport.SceneObject.AddComponent<RectMask>();
        // With the viewport out of the hit test, a hit can come only from the box inside it.
        viewport.SceneObject.GetComponent<Image>()!.raycastTarget = false;
        Box("inside", viewport.Transform, new Vector2(0.5f, 0.5f), new Vector2(400f, 40f));

        Assert.Equal("inside", Ui.Raycast(Centre + new Vector2(40f, 0f))?.Name);
        // x 790 lies within the 400-wide box, which spans 440 to 840, but outside the mask, which
        // ends at 690.
        Assert.Null(Ui.Raycast(Centre + new Vector2(150f, 0f)));
    }

    [Fact]
    public void AScrollViewDragsItsContentWithinItsBounds()
    {
        var viewport = Box("viewport", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 100f));
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        var content = UiNode.Create("content", viewport.Transform);
        // The content hangs from the top edge of the viewport, so a positive anchored y means it
        // has been scrolled up.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 300f);
        scroll.content = content;

        Ui.ProcessPointer(Centre, true);
        Ui.ProcessPointer(Centre - new Vector2(0f, 20f), true);   // window y up by 20 = screen y up: content moves up
        Ui.ProcessPointer(Centre - new Vector2(0f, 70f), true);
        // The offset counts from the press point, so the 20 px used to start the drag are included
        // in the 70.
        Assert.Equal(70f, content.anchoredPosition.Y, 3);
        Ui.ProcessPointer(Centre - new Vector2(0f, 400f), true);
        Assert.Equal(200f, content.anchoredPosition.Y, 3);           // clamped: 300 content − 100 viewport
        Ui.ProcessPointer(Centre - new Vector2(0f, 400f), false);
        // Zero stands for the bottom end of the content, reached at the full 200 of travel.
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }
}
