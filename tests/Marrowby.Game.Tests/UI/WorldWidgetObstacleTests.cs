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
}
