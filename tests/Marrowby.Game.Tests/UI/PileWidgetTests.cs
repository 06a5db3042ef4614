using System.Numerics;
using Code.Gameplay.Loot;
using Code.UI.Common;
using Code.UI.World;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// The three bubbles of a claimable resource pile on their shipped templates, over a pivot seen by a camera at the
/// origin looking down +Z: the label from afar, the claim button near it and the no-connection bubble.
/// </summary>
public sealed class PileWidgetTests : IDisposable
{
    private const string LabelGuid = "a5b6c7d8-e9f0-4a1b-8c2d-4e5f6a7b8c93";
    private const string ButtonGuid = "b6c7d8e9-f0a1-4b2c-9d3e-5f6a7b8c9da4";
    private const string BubbleGuid = "c7d8e9f0-a1b2-4c3d-8e4f-6a7b8c9d0eb5";

    private readonly GameplayUiFixture _ui = new();
    private readonly SceneObject _pivot = new("Pile Pivot");

    public PileWidgetTests()
    {
        _ui.Camera.Value = new SceneObject("Camera").AddComponent<Camera>();
        _pivot.Transform.position = new Vector3(1f, 0.5f, 10f);
    }

    public void Dispose() => _ui.Dispose();

    public static TheoryData<string, ItemTypeId, int, bool, string> States => new()
    {
        // name, item, amount shown, pivot destroyed while open | text
        { "empty", ItemTypeId.Wood, 0, false, "+0" },
        { "partial", ItemTypeId.Stone, 37, false, "+37" },
        { "full", ItemTypeId.Cash, 100, false, "+100" },
        { "large amount", ItemTypeId.Meat, 12500, false, "+12500" },
        { "target gone", ItemTypeId.Wood, 100, true, "+100" },
    };

    /// <summary>The label and the button show the pile's item and "+" amount and keep over the pivot, or where they were once it is gone.</summary>
    [Theory]
    [MemberData(nameof(States))]
    public void TheLabelAndTheButtonShowTheRewardOverThePile(string name, ItemTypeId item, int amount, bool pivotGone, string text)
    {
        var label = _ui.OpenWidget<ResourcePileWidget>(LabelGuid, w => w.Setup(_pivot.Transform, item, amount));
        var button = _ui.OpenWidget<RewardButtonWidget>(ButtonGuid, w => w.Setup(new RewardButtonWidgetSetupDto(_pivot.Transform, item, amount), () => { }));
        _ui.Ui.Frames(3);
        var icon = _ui.Ui.Container.Resolve<IItemIconService>().GetIcon(item);
        var placed = (Label: Place(label), Button: Place(button));

        if (pivotGone)
        {
            EngineObject.Destroy(_pivot);
            _ui.Ui.Frames(3);
        }

        Assert.Equal(text, label.AmountText);
        Assert.Equal(text, button.AmountText);
        Assert.Same(icon, label.iconImage!.sprite);
        Assert.Same(icon, button.iconImage!.sprite);
        Assert.True(label.IsOpen && button.IsOpen, name);
        Assert.Equal(placed, (Place(label), Place(button)));
        Assert.Empty(_ui.Ui.Errors);
        // The pivot is in view ahead of the camera, to its right: the bubbles sit right of the screen's centre.
        Assert.True(placed.Label.X > 640f && placed.Button.X > 640f, $"{name}: {placed}");
    }

    public static TheoryData<string, bool, bool, int> AdOutcomes => new()
    {
        // name, ad watched, button closed before the ad ended | claims
        { "watched to the end", true, false, 1 },
        { "skipped or failed", false, false, 0 },
        { "watched while the button closed", true, true, 1 },
        { "skipped while the button closed", false, true, 0 },
    };

    /// <summary>A press shows a rewarded ad under the pile's placement; only a watched ad claims, also when the button closed meanwhile.</summary>
    [Theory]
    [MemberData(nameof(AdOutcomes))]
    public void TheButtonClaimsOnlyAfterAWatchedAd(string name, bool watched, bool closedMeanwhile, int claims)
    {
        var claimed = 0;
        var button = _ui.OpenWidget<RewardButtonWidget>(ButtonGuid, w => w.Setup(new RewardButtonWidgetSetupDto(_pivot.Transform, ItemTypeId.Wood, 100), () => claimed++));
        button.claimButton!.TriggerClick();
        var (placement, done) = Assert.Single(_ui.Rewarded.Shown);
        Assert.Equal("AD_REWARDED_CLAIM_RESOURCE_PILE", placement);
        if (closedMeanwhile)
            _ui.Ui.Run(_ui.Service.CloseWidget(button, false));

        done!(watched);
        Assert.True(claims == claimed, name);
        Assert.Equal(!closedMeanwhile, button.IsOpen);
    }

    [Fact]
    public void AClosedButtonNoLongerAsksForAnAdAndAReusedOneClaimsForItsNewPile()
    {
        var claims = new List<string>();
        var button = _ui.OpenWidget<RewardButtonWidget>(ButtonGuid, w => w.Setup(new RewardButtonWidgetSetupDto(_pivot.Transform, ItemTypeId.Wood, 100), () => claims.Add("firewood")));
        var claim = button.claimButton!;
        _ui.Ui.Run(_ui.Service.CloseWidget(button, false));
        claim.TriggerClick();
        Assert.Empty(_ui.Rewarded.Shown);

        var again = _ui.OpenWidget<RewardButtonWidget>(ButtonGuid, w => w.Setup(new RewardButtonWidgetSetupDto(_pivot.Transform, ItemTypeId.Stone, 50), () => claims.Add("stone")));
        Assert.Equal("+50", again.AmountText);
        again.claimButton!.TriggerClick();
        Assert.Single(_ui.Rewarded.Shown).Done!(true);
        Assert.Equal(["stone"], claims);
    }

    [Fact]
    public void TheNoConnectionBubblePunchesInAndSettlesOverThePile()
    {
        var bubble = _ui.OpenWidget<NoConnectionBubbleWidget>(BubbleGuid, w => w.Setup(_pivot.Transform));
        _ui.Ui.Frames(3);
        var target = bubble.scaleTarget!;
        Assert.NotEqual(Vector3.One, target.localScale);
        _ui.Ui.Frames(60);
        Assert.True(Vector3.Distance(Vector3.One, target.localScale) < 0.001f, $"{target.localScale}");
        Assert.True(Place(bubble).X > 640f);

        // Opened again from the pool, it punches in again from its full size.
        _ui.Ui.Run(_ui.Service.CloseWidget(bubble, false));
        var again = _ui.OpenWidget<NoConnectionBubbleWidget>(BubbleGuid, w => w.Setup(_pivot.Transform));
        _ui.Ui.Frames(3);
        Assert.NotEqual(Vector3.One, again.scaleTarget!.localScale);
        Assert.Empty(_ui.Ui.Errors);
    }

    // The widget's place on the 1280 x 720 overlay.
    private static Vector2 Place(Marrowby.Platform.Engine.Behaviour widget) =>
        UiSystem.ScreenBounds(widget.SceneObject.GetComponent<RectTransform>()!).Center;
}
