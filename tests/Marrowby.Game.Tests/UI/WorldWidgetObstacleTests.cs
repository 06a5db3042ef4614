using System.Numerics;
using Code.UI.World;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// A world widget over a HUD panel on a 1280x720 canvas: a panel that is drawn pushes the widget off what it draws
/// (a card hanging out of its box too); a panel that is hidden, however it is hidden, pushes nothing.
/// </summary>
public sealed class WorldWidgetObstacleTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    private readonly EngineLoop _loop;
    private readonly IDisposable _binding;
    private readonly RectTransform _root;
    private readonly RectTransform _group;
    private readonly RectTransform _panel;
    private readonly RectTransform _card;
    private readonly RectTransform _widget;

    public WorldWidgetObstacleTests()
    {
        _loop = new EngineLoop(new TestClock());
        _loop.Log.ConsoleOutput = false;
        _binding = MainLoopBinding.Attach(_loop);
        var canvas = UiNode.CreateRootCanvas("Hud");
        _root = UiNode.Create("Root", canvas.Transform);
        _root.Stretch();
        _group = UiNode.Create("Group", _root.Transform);
        _group.Stretch();
        _group.SceneObject.AddComponent<CanvasGroup>();
        // A panel right of the middle with a card hanging out of it to the left, over the middle of the screen.
        _panel = UiNode.Create("Panel", _group.Transform);
        _panel.sizeDelta = new Vector2(200f, 100f);
        _panel.anchoredPosition = new Vector2(250f, 0f);
        _panel.SceneObject.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.2f, 0.9f);
        _card = UiNode.Create("Card", _panel.Transform);
        _card.sizeDelta = new Vector2(80f, 80f);
        _card.anchoredPosition = new Vector2(-250f, 0f);
        _card.SceneObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.3f, 1f);
        _panel.SceneObject.AddComponent<WorldWidgetObstacle>();
        _widget = UiNode.Create("Widget", _root.Transform);
        _widget.sizeDelta = new Vector2(120f, 40f);
    }

    public void Dispose() => _binding.Dispose();

    /// <summary>Where the layout puts a widget whose point is at <paramref name="point"/> (from the middle of the screen).</summary>
    private Vector2 Placed(Vector2 point)
    {
        _loop.Step(BootFixture.FrameSeconds);
        return WorldWidgetLayout.Current.Place(_widget, _root, point, Screen);
    }

    [Theory]
    [InlineData("over the panel", 250f)]
    [InlineData("over the card hanging out of the panel", 0f)]
    public void AShownPanelPushesAWidgetOffWhatItDraws(string where, float x)
    {
        var placed = Placed(new Vector2(x, 0f));
        Assert.True(MathF.Abs(placed.Y) >= 40f + 20f, $"a widget {where} stayed at {placed}");
    }

    public static TheoryData<string, Action<WorldWidgetObstacleTests>> Hidings => new()
    {
        { "switched off", t => t._panel.SceneObject.SetActive(false) },
        { "its parent switched off", t => t._group.SceneObject.SetActive(false) },
        { "faded out by a canvas group above it", t => t._group.GetComponent<CanvasGroup>()!.alpha = 0f },
        { "faded out by its own canvas group", t => t._panel.SceneObject.AddComponent<CanvasGroup>().alpha = 0f },
        { "drawing nothing", t =>
            {
                t._panel.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 0f);
                t._card.SceneObject.SetActive(false);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Hidings))]
    public void AHiddenPanelPushesNoWidgetAwayAndPushesAgainOnceShown(string hidden, Action<WorldWidgetObstacleTests> hide)
    {
        Assert.NotEqual(new Vector2(250f, 0f), Placed(new Vector2(250f, 0f)));

        hide(this);
        Assert.True(Placed(new Vector2(250f, 0f)) == new Vector2(250f, 0f), $"a panel {hidden} still pushed the widget away");
        Assert.Equal(new Vector2(0f, 0f), Placed(new Vector2(0f, 0f)));

        _panel.SceneObject.SetActive(true);
        _group.SceneObject.SetActive(true);
        _group.GetComponent<CanvasGroup>()!.alpha = 1f;
        if (_panel.GetComponent<CanvasGroup>() is { } own)
            own.alpha = 1f;
        _panel.GetComponent<Image>()!.color = new Color(0.1f, 0.1f, 0.2f, 0.9f);
        Assert.NotEqual(new Vector2(250f, 0f), Placed(new Vector2(250f, 0f)));
    }

    /// <summary>The widget's box on screen (pixels, y up) when it is placed at <paramref name="anchored"/>.</summary>
    private static UiRect Box(Vector2 anchored) =>
        new(Screen.X * 0.5f + anchored.X - 60f, Screen.Y * 0.5f + anchored.Y - 20f, 120f, 40f);

    private static bool Apart(UiRect a, UiRect b) =>
        a.X >= b.X + b.Width || b.X >= a.X + a.Width || a.Y >= b.Y + b.Height || b.Y >= a.Y + a.Height;

    private RectTransform Node(string name, Vector2 at, Vector2 size)
    {
        var node = UiNode.Create(name, _root.Transform);
        node.sizeDelta = size;
        node.anchoredPosition = at;
        node.SceneObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.3f, 1f);
        return node;
    }

    [Theory]
    [InlineData("left", -670f, 0f)]
    [InlineData("right", 670f, 0f)]
    [InlineData("top", 0f, 370f)]
    [InlineData("bottom", 0f, -370f)]
    [InlineData("top-left corner", -650f, 365f)]
    public void AWidgetWhosePointIsJustOffAnEdgeIsKeptWholeInside(string edge, float x, float y)
    {
        _panel.SceneObject.SetActive(false);
        var box = Box(Placed(new Vector2(x, y)));
        Assert.True(box.X >= WorldWidgetLayout.Gap - 0.5f && box.Y >= WorldWidgetLayout.Gap - 0.5f
            && box.X + box.Width <= Screen.X - WorldWidgetLayout.Gap + 0.5f && box.Y + box.Height <= Screen.Y - WorldWidgetLayout.Gap + 0.5f,
            $"a widget just off the {edge} edge is cut at {box}");

        // Once nothing of it would show, it goes with its point.
        var far = new Vector2(x * 2f, y * 2f);
        Assert.Equal(far, Placed(far));
    }

    [Fact]
    public void AWidgetHeldBetweenAPanelAndAnotherWidgetFindsAFreePlace()
    {
        _panel.SceneObject.SetActive(false);
        // A card at the top-left corner, as the quest card with its chips, and a widget already placed just under it.
        var card = Node("TopCard", new Vector2(-440f, 250f), new Vector2(400f, 160f));
        card.SceneObject.AddComponent<WorldWidgetObstacle>();
        var other = UiNode.Create("Other", _root.Transform);
        other.sizeDelta = new Vector2(120f, 40f);

        _loop.Step(BootFixture.FrameSeconds);
        var otherAt = WorldWidgetLayout.Current.Place(other, _root, new Vector2(-440f, 130f), Screen);
        var box = Box(WorldWidgetLayout.Current.Place(_widget, _root, new Vector2(-440f, 250f), Screen));

        var cardBox = new UiRect(0f, Screen.Y * 0.5f + 250f - 80f, 400f, 160f);
        Assert.True(Apart(box, cardBox), $"the widget at {box} covers the card at {cardBox}");
        Assert.True(Apart(box, Box(otherAt)), $"the widget at {box} covers the other widget at {Box(otherAt)}");
    }

    /// <summary>Rooms or piles under the quest card (points from the window's top-left corner, y down).</summary>
    public static TheoryData<string, float[]> PointsUnderTheCard => new()
    {
        { "a row of rooms under the card", [60f, 90f, 140f, 90f, 220f, 90f, 300f, 90f, 380f, 90f] },
        { "rooms under the card's lower edge, beside its chips", [60f, 150f, 300f, 115f, 390f, 120f] },
    };

    /// <summary>
    /// The quest card at the top-left corner, its row of two chips hanging under its left half: the box around them
    /// (y down) is 20, 20, 400 across and 162 down.
    /// </summary>
    private void AddQuestCard()
    {
        _panel.SceneObject.SetActive(false);
        var card = Node("QuestCard", new Vector2(20f + 200f - 640f, 360f - 20f - 52.5f), new Vector2(400f, 105f));
        foreach (var left in new[] { 20f, 132f })
        {
            var chip = UiNode.Create("Chip", card.Transform);
            chip.sizeDelta = new Vector2(105f, 50f);
            chip.anchoredPosition = new Vector2(left + 52.5f - 220f, 72.5f - 157f);
            chip.SceneObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.3f, 1f);
        }
        card.SceneObject.AddComponent<WorldWidgetObstacle>();
    }

    [Theory]
    [MemberData(nameof(PointsUnderTheCard))]
    public void WidgetsPushedOffTheCardStayBesideTheirOwnPointsNotInARowAlongItsChips(string where, float[] points)
    {
        AddQuestCard();
        const float size = 60f;
        var widgets = new List<(RectTransform Rect, Vector2 Point)>();
        for (var i = 0; i < points.Length; i += 2)
        {
            var widget = UiNode.Create("Dirt", _root.Transform);
            widget.sizeDelta = new Vector2(size, size);
            widgets.Add((widget, new Vector2(points[i], points[i + 1])));
        }
        var placed = new List<UiRect>();
        for (var frame = 0; frame < 3; frame++)
        {
            _loop.Step(BootFixture.FrameSeconds);
            placed.Clear();
            foreach (var (rect, point) in widgets)
            {
                var at = WorldWidgetLayout.Current.Place(rect, _root, new Vector2(point.X - 640f, 360f - point.Y), Screen);
                placed.Add(new UiRect(at.X + 640f - size / 2f, 360f - at.Y - size / 2f, size, size));
            }
        }

        // The card and its chips, y down: the box around them reaches 182 down and 420 across.
        var cardAndChips = new UiRect(20f, 20f, 400f, 162f);
        for (var i = 0; i < widgets.Count; i++)
        {
            var point = widgets[i].Point;
            var box = placed[i];
            var moved = new Vector2(box.X + size / 2f, box.Y + size / 2f) - point;
            Assert.True(Apart(box, cardAndChips), $"{where}: the widget of {point} sits at {box}, beside the card's chips like one more chip");
            // Straight out from its own point, down past the chips or right past the card, and no farther than that.
            var down = cardAndChips.Y + cardAndChips.Height + WorldWidgetLayout.Gap + size / 2f - point.Y;
            var right = cardAndChips.X + cardAndChips.Width + WorldWidgetLayout.Gap + size / 2f - point.X;
            Assert.True(MathF.Min(MathF.Abs(moved.X), MathF.Abs(moved.Y)) <= 1f, $"{where}: the widget of {point} was shoved along the card by {moved}");
            Assert.True(moved.Length() <= MathF.Min(down, right) + 1f, $"{where}: the widget of {point} went {moved.Length()} px away, {MathF.Min(down, right)} would do");
            for (var j = 0; j < i; j++)
                Assert.True(Apart(box, placed[j]), $"{where}: the widgets of {point} and {widgets[j].Point} cover each other");
        }
    }

    [Fact]
    public void AWidgetKeepsOffAUnitsHealthBarAndItsHpNumber()
    {
        _panel.SceneObject.SetActive(false);
        var bar = Node("Bar", new Vector2(0f, 0f), new Vector2(120f, 30f));
        var follower = bar.SceneObject.AddComponent<PivotFollower>();
        follower.anchoredRect = bar;
        var unit = new SceneObject("Unit");
        follower.Follow(unit.Transform);

        var box = Box(Placed(new Vector2(10f, 5f)));
        Assert.True(Apart(box, new UiRect(Screen.X * 0.5f - 60f, Screen.Y * 0.5f - 15f, 120f, 30f)), $"the widget at {box} covers the bar");

        // A bar that no longer follows its unit (closed) pushes nothing.
        follower.StopFollowing();
        Assert.Equal(new Vector2(10f, 5f), Placed(new Vector2(10f, 5f)));
    }

    [Fact]
    public void AWidgetBetweenAPanelAndTheOneCardHangingOutOfItIsPushedPastTheWholeOfThem()
    {
        // The panel and its card are two drawn parts with a gap of 110 pixels between them: one box to the widgets.
        var small = UiNode.Create("Small", _root.Transform);
        small.sizeDelta = new Vector2(40f, 40f);
        _loop.Step(BootFixture.FrameSeconds);
        var placed = WorldWidgetLayout.Current.Place(small, _root, new Vector2(95f, 0f), Screen);
        Assert.True(MathF.Abs(placed.Y) >= 50f + WorldWidgetLayout.Gap + 20f - 0.5f, $"a widget in the gap between the panel and its card stayed at {placed}");
    }

    [Theory]
    [InlineData("left", -650f, 0f, -560f, 0f)]
    [InlineData("right", 650f, 0f, 560f, 0f)]
    [InlineData("top", 0f, 365f, 0f, 300f)]
    public void AWidgetWhosePointIsOffTheWindowAndWhosePlaceAtTheEdgeIsTakenIsNotDrawn(string edge, float x, float y, float panelX, float panelY)
    {
        _panel.SceneObject.SetActive(false);
        Node("EdgePanel", new Vector2(panelX, panelY), new Vector2(160f, 100f)).SceneObject.AddComponent<WorldWidgetObstacle>();

        var box = Box(Placed(new Vector2(x, y)));
        Assert.True(Apart(box, new UiRect(0f, 0f, Screen.X, Screen.Y)), $"a widget whose point is off the {edge} edge was pushed along it to {box}");

        // With the edge free it is held there, whole.
        _root.Transform.Find("EdgePanel")!.SceneObject.SetActive(false);
        box = Box(Placed(new Vector2(x, y)));
        Assert.False(Apart(box, new UiRect(0f, 0f, Screen.X, Screen.Y)), $"a widget whose point is just off the {edge} edge is not drawn with the edge free");
    }
}
