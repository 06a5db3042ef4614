/*
 * Checks the HUD, settings and defeat windows on their shipped templates through
 * GameplayUiFixture. A test puts state into the fakes, opens a window, clicks buttons or changes
 * the fakes, and then asserts on the widgets, the services or the recorded requests. UI work that
 * takes time has to be finished before the assertions, either by running a task such as Settled or
 * Populated or by letting a number of frames pass. xUnit creates the class anew for each test
 * case, so every case has its own fixture, which Dispose ends.
 */
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Infrastructure.Settings;
using Code.UI.Defeat;
using Code.UI.Hud;
using Code.UI.Settings;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Marrowby.Game.Tests.UI;

public sealed class GameplayWindowsTests : IDisposable
{
    private readonly GameplayUiFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The search includes inactive objects, so finding a button does not prove it is visible.
    /// Single throws if the name is missing or used twice.
    /// </summary>
    private static Button ButtonNamed(WindowBase window, string name) =>
        window.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == name);

    [Theory]
    // used, capacity → bar share, colour (0 green, 1 yellow, 2 red)
    [InlineData(0, 10, 0f, 0)]
    [InlineData(4, 10, 0.4f, 0)]
    [InlineData(5, 10, 0.5f, 1)]
    [InlineData(9, 10, 0.9f, 2)]
    [InlineData(14, 10, 1f, 2)]
    [InlineData(0, 0, 0f, 0)]
    [InlineData(3, 0, 1f, 2)]
    public void TheCapacityBarIsAsWideAsTheShareOfUsedSlotsFromTheOpenOn(int used, int capacity, float share, int colour)
    {
        // Set before opening, so the first drawing is what gets checked. The edge rows matter
        // most: 14 of 10 stays at a full bar, and with no capacity 0 used is an empty bar while 3
        // used is a full one.
        f.Inventory.Used = used;
        f.Inventory.Capacity = capacity;
        var hud = f.Open<HudWindow>();
        var widget = hud.GetComponentInChildren<InventoryCapacityWidget>(true)!;

        AssertBar(widget, share, colour);
    }

    [Theory]
    // shown first (used, capacity), then the numbers move without any item change → bar share, colour
    [InlineData(0, 0, 0, 10, 0f, 0)] // the player appears after the HUD opened
    [InlineData(4, 10, 4, 20, 0.2f, 0)] // an upgrade raises the capacity
    [InlineData(4, 10, 9, 10, 0.9f, 2)] // slots reserved or filled elsewhere
    [InlineData(10, 10, 10, 10, 1f, 2)] // full, nothing moves
    [InlineData(0, 10, 0, 0, 0f, 0)] // capacity taken away, nothing carried
    [InlineData(3, 10, 3, 0, 1f, 2)] // capacity taken away while carrying
    public void TheCapacityBarFollowsCapacityAndUseThatChangeWithoutAnItemEventInTheNextFrame(int used, int capacity, int laterUsed, int laterCapacity, float share, int colour)
    {
        f.Inventory.Used = used;
        f.Inventory.Capacity = capacity;
        var hud = f.Open<HudWindow>();
        var widget = hud.GetComponentInChildren<InventoryCapacityWidget>(true)!;
        // Lets the bar settle on the first numbers. The fields changed next raise no event, so the
        // bar can only follow by reading them again in a frame.
        f.Ui.Frames(2);
        f.Inventory.Used = laterUsed;
        f.Inventory.Capacity = laterCapacity;
        // The width is set, not eased: one frame shows the new share whole.
        f.Ui.Frames(1);

        AssertBar(widget, share, colour);
    }

    private static void AssertBar(InventoryCapacityWidget widget, float share, int colour)
    {
        Assert.Equal(share, widget.Progress, 3);
        // Zero used of zero capacity is NaN in a plain float division; this check names that
        // failure before the width is compared.
        Assert.False(float.IsNaN(widget.progressRoot!.sizeDelta.X));
        // The width is a share of the parent: 0.4 in a parent 200 wide must give 80.
        Assert.Equal(share * widget.progressRoot.ParentRect!.rect.Width, widget.progressRoot.sizeDelta.X, 2);
        Assert.Equal(new[] { widget.lowFillColor, widget.mediumFillColor, widget.highFillColor }[colour], widget.fillImage!.color);
        // The bar alone shows the load: no "used / max" count beside it.
        Assert.DoesNotContain(widget.GetComponentsInChildren<Text>(true), t => t.text.Contains('/'));
    }

    [Fact]
    public void TheHudShowsCashAndOneWidgetPerCarriedResourceAndFollowsChanges()
    {
        // Written straight to Amounts, so no event fires and the HUD has to read the starting
        // state itself. Axe is there to show that a carried tool gets no resource widget.
        f.Inventory.Amounts[ItemTypeId.Cash] = 40;
        f.Inventory.Amounts[ItemTypeId.Wood] = 3;
        f.Inventory.Amounts[ItemTypeId.Axe] = 1;
        var hud = f.Open<HudWindow>();
        var resources = hud.GetComponentInChildren<InventoryResourcesWidget>(true)!;
        var cash = hud.GetComponentInChildren<InventoryCurrencyWidget>(true)!.softCurrencyWidget!;
        f.Ui.Run(resources.Settled);

        Assert.Equal("40", cash.CountText);
        Assert.NotNull(cash.iconImage!.sprite);
        Assert.Equal([ItemTypeId.Wood], resources.Items.Keys);
        Assert.True(resources.inventoryContent!.activeSelf);

        // Two changes of a new type in one frame open one widget, which ends on the last amount.
        f.Inventory.Set(ItemTypeId.Stone, 2);
        f.Inventory.Set(ItemTypeId.Stone, 5);
        // The fake still lists Wood with amount 0, so the widget must go because of the amount and
        // not because the type is missing.
        f.Inventory.Set(ItemTypeId.Wood, 0);
        f.Inventory.Set(ItemTypeId.Cash, 55);
        // A cash change shows the new amount at once, not counted up over frames.
        Assert.Equal("55", cash.CountText);
        f.Ui.Run(resources.Settled);

        Assert.Equal([ItemTypeId.Stone], resources.Items.Keys);
        Assert.Equal("5", resources.Items[ItemTypeId.Stone]!.CountText);
        // Counts the active objects in the scene as well, since a duplicate or leftover widget
        // would not show up in Items.
        Assert.Single(resources.itemsRoot!.Transform.Children, c => c.SceneObject.activeSelf);
        Assert.Equal("55", cash.CountText);

        f.Inventory.Set(ItemTypeId.Stone, 0);
        f.Ui.Run(resources.Settled);
        Assert.Empty(resources.Items);
        Assert.False(resources.inventoryContent.activeSelf);
    }

    [Fact]
    public void SettingsChangedWithTheMouseAreStoredAndShownAgainAfterARestart()
    {
        var window = f.Open<SettingsWindow>();
        var music = window.GetComponentsInChildren<SettingWidget>(true).Single(w => w.typeId == SettingTypeId.Music);
        var effects = window.GetComponentsInChildren<SettingWidget>(true).Single(w => w.typeId == SettingTypeId.Effects);
        var framerate = window.GetComponentInChildren<FramerateSettingsWidget>(true)!;
        Assert.Equal("60", framerate.framerateText!.text);

        music.button!.TriggerClick();
        var texts = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            framerate.button!.TriggerClick();
            texts.Add(framerate.framerateText.text);
        }
        // Three clicks go once round to 60, the value at the start. This fourth click ends on MAX,
        // so the check after the restart can tell a stored value from the starting one.
        framerate.button!.TriggerClick();
        Assert.Equal(["MAX", "30", "60"], texts);
        Assert.False(music.onStateObjects[0].activeSelf);
        Assert.True(music.offStateObjects[0].activeSelf);
        // Effects was never clicked, so it shows that the music button changes only its own
        // setting.
        Assert.True(effects.onStateObjects[0].activeSelf);
        Assert.True(window.performanceHint!.activeSelf);
        // Closed before the restart because swapping the service tells no open window; the one
        // opened afterwards reads the reloaded values.
        f.Ui.Run(f.Service.CloseWindow(window, false));

        f.RestartSettings(saveFirst: true);
        var reopened = f.Open<SettingsWindow>();
        var musicAgain = reopened.GetComponentsInChildren<SettingWidget>(true).Single(w => w.typeId == SettingTypeId.Music);
        // The service and the window are checked separately, so a failure tells whether the value
        // was not stored or not shown.
        Assert.False(f.Settings.IsEnabled(SettingTypeId.Music));
        Assert.Equal(FramerateTypeId.Max, f.Settings.Framerate);
        Assert.True(musicAgain.offStateObjects[0].activeSelf);
        Assert.Equal("MAX", reopened.GetComponentInChildren<FramerateSettingsWidget>(true)!.framerateText!.text);
    }

    [Fact]
    public void ClosingTheSettingsThroughItsCloseButtonClosesOnlyIt()
    {
        var hud = f.Open<HudWindow>();
        hud.settingsButton!.TriggerClick();
        // The button starts the opening by itself and gives the test no task to run, so frames are
        // passed instead.
        f.Ui.Frames(30);
        var settings = f.Service.GetWindow<SettingsWindow>();
        Assert.NotNull(settings);
        settings!.closeButton!.TriggerClick();
        f.Ui.Frames(30);
        Assert.False(f.Service.IsWindowOpen<SettingsWindow>());
        Assert.True(f.Service.IsWindowOpen<HudWindow>());
    }

    public static TheoryData<bool, bool, string[]> DefeatCases => new()
    {
        // lost anything, online → visible choices
        { false, true, ["ReviveButton", "NoLootLost"] },
        { true, false, ["ReviveButton", "LostLootHeader"] },
        { true, true, ["ReclaimButton", "CancelReclaimButton", "LostLootHeader"] },
    };

    [Theory]
    [MemberData(nameof(DefeatCases))]
    public void TheDefeatWindowOffersReclaimOnlyForLostLootWhileOnline(bool lost, bool online, string[] shown)
    {
        // Set before opening, since the fake raises no event when the connection changes.
        f.Satellite.Connected = online;
        var items = lost ? new List<InventoryItemInfo> { new(ItemTypeId.Wood, 8), new(ItemTypeId.Fish, 2) } : new List<InventoryItemInfo>();
        var window = f.Open<DefeatWindow>(w => w.Setup(items));
        f.Ui.Run(window.lostLootWidget!.Populated);

        var all = new[] { "ReviveButton", "ReclaimButton", "CancelReclaimButton", "LostLootHeader", "NoLootLost" };
        // Hidden objects are searched too, and Single fails if the template lacks one of the
        // names. activeSelf is the object's own flag and says nothing about its parents.
        var visible = all.Where(n => window.GetComponentsInChildren<Transform>(true).Single(t => t.SceneObject.Name == n).SceneObject.activeSelf);
        // Both sides are sorted, so only the set of visible names counts. A listed object that
        // should be hidden fails the test just as a missing one does.
        Assert.Equal(shown.OrderBy(x => x), visible.OrderBy(x => x));
        Assert.Equal(lost ? ["8", "2"] : Array.Empty<string>(), window.lostLootWidget.ItemWidgets.Select(w => w.AmountText));
    }

    [Fact]
    public void ReviveRespawnsAtTheCampAndAWatchedReclaimAdRespawnsWhereThePlayerFell()
    {
        var window = f.Open<DefeatWindow>(w => w.Setup(new List<InventoryItemInfo> { new(ItemTypeId.Meat, 4) }));
        ButtonNamed(window, "ReclaimButton").TriggerClick();
        Assert.Equal(DefeatWindow.ReclaimPlacement, Assert.Single(f.Rewarded.Shown).Placement);

        // A failed ad must cost the player nothing: no respawn is requested and the window stays
        // open for another try.
        f.Rewarded.Shown[0].Done!(false);
        Assert.Empty(f.Requests());
        Assert.Contains("Reclaim rewarded ad failed", f.Ui.Errors);
        Assert.True(f.Service.IsWindowOpen<DefeatWindow>());

        ButtonNamed(window, "ReclaimButton").TriggerClick();
        f.Rewarded.Shown[1].Done!(true);
        // Clicked before any frame passes, while the window may still be closing. The single
        // request below, with ShouldResetOnRespawn false, proves that the late cancel adds no
        // second respawn.
        ButtonNamed(window, "CancelReclaimButton").TriggerClick();
        f.Ui.Frames(60);
        var request = Assert.Single(f.Requests()).respawnRequest;
        Assert.Equal((GameplayUiFixture.PlayerId, false), (request.EntityId, request.ShouldResetOnRespawn));
        Assert.False(f.Service.IsWindowOpen<DefeatWindow>());

        // The next death shows only its own list, and revive resets to the spawn point.
        f.Satellite.Connected = false;
        // Being offline brings up ReviveButton in place of the reclaim pair, even though loot was
        // lost.
        var again = f.Open<DefeatWindow>(w => w.Setup(new List<InventoryItemInfo> { new(ItemTypeId.Stone, 1) }));
        f.Ui.Run(again.lostLootWidget!.Populated);
        Assert.Equal(["1"], again.lostLootWidget.ItemWidgets.Select(w => w.AmountText));
        ButtonNamed(again, "ReviveButton").TriggerClick();
        // Searches the list because the reclaim request from the first death is still in the
        // context.
        Assert.Contains(f.Requests(), e => e.respawnRequest.ShouldResetOnRespawn);
        f.Ui.Frames(60);
        Assert.False(f.Service.IsWindowOpen<DefeatWindow>());
    }

    [Fact]
    public void ClosingTheDefeatWindowWhileItsListFillsLeavesNoItemWidgetOpen()
    {
        var items = Enumerable.Range(0, 6).Select(i => new InventoryItemInfo(ItemTypeId.Wood, i + 1)).ToList();
        // Populated is deliberately not run here, so the close below comes while the six widgets
        // may still be opening.
        var window = f.Open<DefeatWindow>(w => w.Setup(items));
        var list = window.lostLootWidget!;
        f.Ui.Run(f.Service.CloseWindow(window, false));
        // Gives widgets whose opening was already under way time to appear, which is the case this
        // test is meant to catch.
        f.Ui.Frames(30);

        Assert.Empty(list.ItemWidgets);
        // Looks under the content root too, since a widget that opened late could be there without
        // being in ItemWidgets.
        Assert.DoesNotContain(list.content!.GetComponentsInChildren<ItemWidget>(false), w => w.IsOpen);
    }
}
