using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Infrastructure.Settings;
using Code.UI.Common;
using Code.UI.Defeat;
using Code.UI.Windows;
using Code.UI.World;
using Packages.Vibration;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Marrowby.Game.Tests.UI;

/// <summary>Haptic feedback of the shipped gameplay buttons, through the haptics service and the vibration setting.</summary>
public sealed class ButtonVibrationTests : IDisposable
{
    private const string BubbleGuid = "3f3d7f61-67f8-4714-9ed9-d0063d5db671";

    private readonly GameplayUiFixture f = new();

    public void Dispose() => f.Dispose();

    private Button Find(string where, string name)
    {
        if (where == "bubble")
        {
            var start = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 120;
            f.Structures.Timers[12] = (start, 120f, true, true);
            var bubble = f.OpenWidget<StructureProgressTimerWidget>(BubbleGuid, b => b.Setup(12, null));
            f.Ui.Frames(2);
            return Named(bubble.GetComponentsInChildren<Button>(true), name);
        }
        WindowBase window = where switch
        {
            "hud" => f.Open<HudWindow>(),
            "settings" => f.Open<SettingsWindow>(),
            "defeat" => f.Open<DefeatWindow>(w => w.Setup(new List<InventoryItemInfo>())),
            _ => throw new ArgumentOutOfRangeException(nameof(where)),
        };
        return Named(window.GetComponentsInChildren<Button>(true), name);
    }

    private static Button Named(IEnumerable<Button> buttons, string name) => buttons.Single(b => b.SceneObject.Name == name);

    [Theory]
    // where, button, vibration on → what plays
    [InlineData("hud", "SettingsButton", true, Vibration.Type.Selection)]
    [InlineData("hud", "SettingsButton", false, Vibration.Type.None)]
    [InlineData("settings", "ToggleMusic", true, Vibration.Type.Selection)]
    [InlineData("settings", "Framerate", true, Vibration.Type.Selection)]
    [InlineData("settings", "CloseButton", true, Vibration.Type.Selection)]
    [InlineData("settings", "CloseButton", false, Vibration.Type.None)]
    [InlineData("defeat", "ReviveButton", true, Vibration.Type.Selection)]
    [InlineData("defeat", "ReviveButton", false, Vibration.Type.None)]
    [InlineData("bubble", "ClaimButton", true, Vibration.Type.Success)]
    [InlineData("bubble", "ClaimButton", false, Vibration.Type.None)]
    public void AClickVibratesOnceWithTheButtonsPatternOnlyWhileVibrationIsOn(string where, string name, bool vibration, Vibration.Type played)
    {
        f.Settings.Toggle(SettingTypeId.Vibration, vibration);
        var button = Find(where, name);
        Assert.NotNull(button.GetComponent<ButtonVibration>());

        button.TriggerClick();

        Assert.Equal(vibration ? [played] : Array.Empty<Vibration.Type>(), f.Vibrations.Played);
    }

    [Fact]
    public void AButtonOfAClosedWindowIsSilentAndVibratesOnceAgainWhenTheWindowIsReopened()
    {
        f.Settings.Toggle(SettingTypeId.Vibration, true);
        var hud = f.Open<HudWindow>();
        var button = hud.settingsButton!;
        f.Ui.Run(f.Service.CloseWindow(hud, false));
        button.TriggerClick();
        Assert.Empty(f.Vibrations.Played);

        hud = f.Open<HudWindow>();
        hud.settingsButton!.TriggerClick();
        Assert.Equal([Vibration.Type.Selection], f.Vibrations.Played);
    }

    [Fact]
    public void ThePointerClickOfAnAnimatedButtonVibratesOnce()
    {
        f.Settings.Toggle(SettingTypeId.Vibration, true);
        var button = f.Open<HudWindow>().settingsButton!;
        var data = new Marrowby.Platform.Ui.PointerEventData();
        button.OnPointerDown(data);
        f.Ui.Frames(12);
        button.OnPointerUp(data);
        f.Ui.Frames(12);
        Assert.Equal([Vibration.Type.Selection], f.Vibrations.Played);
    }
}
