/*
 * Builds a quest card with two chips on a canvas, then places a set of widgets through
 * WorldWidgetLayout for a few frames and checks where each one ended up. The constructor prepares
 * the loop, canvas and card, and xUnit runs it afresh for every data row. The theory steps the
 * loop before each round of placements, keeps the boxes of the last round, and judges those. Each
 * box must clear the card and the other widgets, then meet a distance limit that depends on
 * whether its point lies inside the window.
 */
using System.Numerics;
using Code.UI.World;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// World widgets round the quest card at the top-left corner of a 1280x720 canvas (points from the window's top-left
/// corner, y down): a widget pushed away is drawn beside its own point or not at all, never held under the card for a
/// point off the window, and never queued into a row under the card.
/// </summary>
public sealed class WorldWidgetFarFromPointTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280f, 720f);
    // The box round the card and its chips, y down.
    private static readonly UiRect CardAndChips = new(20f, 20f, 400f, 162f);

    private readonly EngineLoop _loop;
    private readonly IDisposable _binding;
    private readonly RectTransform _root;

    public WorldWidgetFarFromPointTests()
    {
        _loop = new EngineLoop(new TestClock());
        _loop.Log.ConsoleOutput = false;
        // The binding lasts as long as the test instance; Dispose releases it after each data row.
        _binding = MainLoopBinding.Attach(_loop);
        var canvas = UiNode.CreateRootCanvas("Hud");
        _root = UiNode.Create("Root", canvas.Transform);
        _root.Stretch();
        var card = UiNode.Create("QuestCard", _root.Transform);
        card.sizeDelta = new Vector2(400f, 105f);
        // Anchored positions run from the canvas middle with y up, so the centre (220, 72.5) from
        // the top-left corner becomes (-420, 287.5), and the card spans 20 to 420 across and 20 to
        // 125 down.
        card.anchoredPosition = new Vector2(20f + 200f - 640f, 360f - 20f - 52.5f);
        card.SceneObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.3f, 1f);
        foreach (var left in new[] { 20f, 132f })
        {
            var chip = UiNode.Create("Chip", card.Transform);
            chip.sizeDelta = new Vector2(105f, 50f);
            // Relative to the card's centre at (220, 72.5). A left of 20 gives (-147.5, -84.5), a
            // chip from 20 to 125 across and 132 to 182 down; that lower edge is where
            // CardAndChips ends.
            chip.anchoredPosition = new Vector2(left + 52.5f - 220f, 72.5f - 157f);
            chip.SceneObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.3f, 1f);
        }
        card.SceneObject.AddComponent<WorldWidgetObstacle>();
    }

    public void Dispose() => _binding.Dispose();

    /// <summary>A pile's "+100" (60 square, over its point) and the scrap bin's label (340 by 56, its point under its middle).</summary>
    private const float Pile = 0f, Label = 1f;

    /// <summary>Widgets in the order they are placed each frame: kind, then the point's x and y.</summary>
    public static TheoryData<string, float[]> Anchors => new()
    {
        { "the bin's label, its point off the window's left edge beside the card", [Label, -100f, 120f] },
        { "the piles' +100 under the card, then the bin's label off the window beside it", [Pile, 60f, 90f, Pile, 140f, 90f, Pile, 220f, 90f, Label, -100f, 120f] },
        { "the bin's label off the window above the card's right end, a pile under it", [Pile, 300f, 120f, Label, 480f, 30f] },
        { "the bin's label off the window's left edge, piles by that edge where it would be brought in", [Pile, 40f, 340f, Pile, 110f, 330f, Pile, 40f, 400f, Label, -120f, 380f] },
        { "the bin's label alone, its point off the window's left edge by more than the label is tall", [Label, -100f, 400f] },
        { "the bin's label alone, its point just off the window's left edge", [Label, -30f, 400f] },
        { "a heap of piles by one point under the card", [Pile, 200f, 90f, Pile, 205f, 90f, Pile, 195f, 90f, Pile, 200f, 95f, Pile, 210f, 85f, Pile, 190f, 95f, Pile, 200f, 85f, Pile, 215f, 90f] },
        { "a close row of piles under the card", [Pile, 60f, 90f, Pile, 100f, 90f, Pile, 140f, 90f, Pile, 180f, 90f, Pile, 220f, 90f, Pile, 260f, 90f, Pile, 300f, 90f, Pile, 340f, 90f, Pile, 380f, 90f] },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void AWidgetIsDrawnBesideItsOwnPointOrNotAtAll(string where, float[] anchors)
    {
        var widgets = new List<(RectTransform Rect, Vector2 Point, bool IsLabel)>();
        // Anchors come in threes, so a row whose length is not a multiple of three would read past
        // the end of the array.
        for (var i = 0; i < anchors.Length; i += 3)
        {
            var isLabel = anchors[i] == Label;
            var widget = UiNode.Create(isLabel ? "BinLabel" : "Plus", _root.Transform);
            widget.sizeDelta = isLabel ? new Vector2(340f, 56f) : new Vector2(60f, 60f);
            // A label hangs above its point and a pile is centred on it. BoxAt repeats these
            // pivots, so the two must change together.
            widget.pivot = isLabel ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f);
            widgets.Add((widget, new Vector2(anchors[i + 1], anchors[i + 2]), isLabel));
        }
        var placed = new UiRect[widgets.Count];
        var atPoint = new UiRect[widgets.Count];
        // Each round overwrites the last, so only the third is judged, after the layout has had
        // earlier frames to carry anything over.
        for (var frame = 0; frame < 3; frame++)
        {
            _loop.Step(BootFixture.FrameSeconds);
            for (var i = 0; i < widgets.Count; i++)
            {
                var (rect, point, isLabel) = widgets[i];
                // Turns a window point into canvas coordinates: (-100, 120) becomes (-740, 240).
                // The next line reverses this on the result.
                var at = WorldWidgetLayout.Current.Place(rect, _root, new Vector2(point.X - 640f, 360f - point.Y), Screen);
                placed[i] = BoxAt(new Vector2(at.X + 640f, 360f - at.Y), rect.sizeDelta, isLabel);
                atPoint[i] = BoxAt(point, rect.sizeDelta, isLabel);
            }
        }

        // Nothing is placed before the first widget, so a pile there has no excuse to be missing.
        // A label may be.
        Assert.True(Shown(placed[0]) || widgets[0].IsLabel, $"{where}: the first pile, alone under the card, was not drawn");
        for (var i = 0; i < widgets.Count; i++)
        {
            var point = widgets[i].Point;
            var box = placed[i];
            if (!Shown(box))
                continue;
            Assert.True(Apart(box, CardAndChips), $"{where}: the widget of {point} sits at {box}, over the card");
            for (var j = 0; j < i; j++)
            {
                if (Shown(placed[j]))
                    Assert.True(Apart(box, placed[j]), $"{where}: the widgets of {point} and {widgets[j].Point} cover each other");
            }
            // Both boxes have the same size, so the shift between their corners is also the shift
            // of the pivot.
            var moved = new Vector2(box.X - atPoint[i].X, box.Y - atPoint[i].Y);
            // The point decides, not the box: a label at (480, 30) starts at y -26 yet counts as
            // on screen.
            var onScreen = point.X >= 0f && point.Y >= 0f && point.X <= Screen.X && point.Y <= Screen.Y;
            if (!onScreen)
            {
                var nearest = Vector2.Clamp(point, box.Min, box.Max);
                // For a label the limit is 57 plus the gap. Brought in to the gap at the left
                // edge, a point at x -30 is 30 plus the gap away and passes; one at -100 fails, so
                // that label must not be drawn.
                Assert.True(Vector2.Distance(point, nearest) <= MathF.Min(box.Width, box.Height) + WorldWidgetLayout.Gap + 1f,
                    $"{where}: the widget of {point}, off the window, is drawn at {box}, {Vector2.Distance(point, nearest)} px from its point");
                // Only brought in to the window's edge, never pushed on from there.
                var clamped = new Vector2(
                    Math.Clamp(atPoint[i].X, WorldWidgetLayout.Gap, Screen.X - WorldWidgetLayout.Gap - box.Width) - atPoint[i].X,
                    Math.Clamp(atPoint[i].Y, WorldWidgetLayout.Gap, Screen.Y - WorldWidgetLayout.Gap - box.Height) - atPoint[i].Y);
                // A label left hanging across the edge fails here too, since it has not moved
                // while the clamp asks for a shift.
                Assert.True(Vector2.Distance(moved, clamped) <= 1f,
                    $"{where}: the widget of {point}, off the window, is drawn at {box}, {moved} from its point, held far from it");
                continue;
            }
            // A step straight out past the card from its own point, then at most its own size aside.
            var step = Overlap(atPoint[i], CardAndChips)
                ? MathF.Min(CardAndChips.Y + CardAndChips.Height + WorldWidgetLayout.Gap - atPoint[i].Y,
                    CardAndChips.X + CardAndChips.Width + WorldWidgetLayout.Gap - atPoint[i].X)
                : 0f;
            // A pile at (60, 90) has its top at 60, so its step down is 122 plus the gap and its
            // bound 183 plus two gaps. At (380, 90) going right is shorter, 70 plus the gap.
            var bound = step + MathF.Max(box.Width, box.Height) + WorldWidgetLayout.Gap + 1f;
            Assert.True(moved.Length() <= bound, $"{where}: the widget of {point} is drawn {moved.Length()} px from its point at {box}, beyond {bound}, along a row");
        }
    }

    private static UiRect BoxAt(Vector2 pivot, Vector2 size, bool isLabel) =>
        isLabel ? new UiRect(pivot.X - size.X / 2f, pivot.Y - size.Y, size.X, size.Y) : new UiRect(pivot.X - size.X / 2f, pivot.Y - size.Y / 2f, size.X, size.Y);

    /// <summary>
    /// A widget that is not drawn is recognised by a box wholly outside the window; one that only
    /// touches the edge counts as outside.
    /// </summary>
    private static bool Shown(UiRect box) =>
        box.X + box.Width > 0f && box.X < Screen.X && box.Y + box.Height > 0f && box.Y < Screen.Y;

    private static bool Apart(UiRect a, UiRect b) => !Overlap(a, b);

    /// <summary>
    /// Strict comparisons let boxes that share an edge count as apart.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
