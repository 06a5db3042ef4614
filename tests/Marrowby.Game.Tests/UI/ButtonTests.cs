using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;

namespace Marrowby.Game.Tests.UI;

public sealed class ButtonTests
{
    private readonly List<string> journal = new();

    private Button MakeButton()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var canvas = UiNode.CreateRootCanvas("root");
        var rect = UiNode.Create("button", canvas.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 80f));
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnPressed += () => journal.Add("pressed");
        button.OnReleased += () => journal.Add("released");
        button.OnClicked += () => journal.Add("clicked");
        return button;
    }

    private static PointerEventData At(float x) => new() { position = new Vector2(640f + x, 360f) };

    private static ScrollView MakeList(Transform parent, string name)
    {
        var viewport = UiNode.Create(name, parent).Place(new Vector2(0.5f, 0.5f), new Vector2(300f, 200f));
        var list = viewport.SceneObject.AddComponent<ScrollView>();
        list.content = UiNode.Create(name + " content", viewport.Transform).Place(new Vector2(0.5f, 1f), new Vector2(300f, 600f));
        return list;
    }

    private static void DragUp(Button button, float pixels)
    {
        button.OnPointerDown(At(0f));
        button.OnBeginDrag(At(0f));
        button.OnDrag(new PointerEventData { position = new Vector2(640f, 360f + pixels), delta = new Vector2(0f, pixels) });
        button.OnEndDrag(At(0f));
        button.OnPointerUp(At(0f));
    }

    [Fact]
    public void AButtonScrollsTheListItIsMovedIntoAndNotTheOneItCameFrom()
    {
        var button = MakeButton(); // created at the top, as the UI service creates every widget, then moved under its parent
        var canvas = button.Transform.Parent!;
        var first = MakeList(canvas, "first list");
        var second = MakeList(canvas, "second list");

        button.Transform.SetParent(first.content!.Transform, false);
        DragUp(button, 40f);
        Assert.Equal(40f, first.content.anchoredPosition.Y, 3);

        // back in the pool and out again, into another list
        button.Transform.SetParent(second.content!.Transform, false);
        DragUp(button, 30f);
        Assert.Equal(30f, second.content.anchoredPosition.Y, 3);
        Assert.Equal(40f, first.content.anchoredPosition.Y, 3);
    }

    [Theory]
    // pointer path during the press (pixels from the press point; "exit"/"enter" are pointer events) → events raised
    [InlineData("", "pressed released clicked")]
    [InlineData("40 99", "pressed released clicked")]
    [InlineData("100", "pressed")]
    [InlineData("150 50", "pressed")]
    [InlineData("150 50 enter", "pressed released clicked")]
    [InlineData("exit", "pressed")]
    [InlineData("exit enter", "pressed released clicked")]
    public void DragsOfTheThresholdOrMoreAndExitsCancelTheClick(string path, string expected)
    {
        var button = MakeButton();
        button.OnPointerDown(At(0f));
        var last = 0f;
        foreach (var step in path.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "exit")
                button.OnPointerExit(At(last));
            else if (step == "enter")
                button.OnPointerEnter(At(last));
            else
                button.OnDrag(At(last = float.Parse(step)));
        }
        button.OnPointerUp(At(last));
        Assert.Equal(expected, string.Join(" ", journal));
    }

    [Fact]
    public void ANonInteractableButtonIgnoresThePointerButTriggerClickOnlyClicks()
    {
        var button = MakeButton();
        button.SetInteractable(false);
        button.OnPointerDown(At(0f));
        button.OnPointerUp(At(0f));
        Assert.Empty(journal);
        button.SetInteractable(true);
        button.TriggerClick();
        Assert.Equal(["clicked"], journal);
    }

    [Fact]
    public void ThroughTheUiSystemAPressAndReleaseClicksAndALongDragDoesNot()
    {
        var button = MakeButton();
        var ui = UiSystem.Current;
        ui.ProcessPointer(new Vector2(640f, 360f), true);
        ui.ProcessPointer(new Vector2(640f, 360f), false);
        Assert.Equal("pressed released clicked", string.Join(" ", journal));
        journal.Clear();
        ui.ProcessPointer(new Vector2(640f, 360f), true);
        ui.ProcessPointer(new Vector2(760f, 360f), true);
        ui.ProcessPointer(new Vector2(660f, 360f), false);
        Assert.Equal("pressed", string.Join(" ", journal));
        Assert.NotNull(button);
    }
}
