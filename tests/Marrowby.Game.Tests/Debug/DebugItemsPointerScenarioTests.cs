/*
 * Drives the debug panel's items tab through simulated keys and pointer clicks in a full game
 * session on a temporary data folder. The test starts the game, declines the consent window if it
 * appears, enables the panel and opens it with the slash key. It then gives items through the
 * tab's buttons and compares the scene's inventory with the panel's label, and finally closes and
 * reopens the panel to look at the selection.
 */
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Code.UI.Debug;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Input;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.Debug;

/// <summary>The items tab of the debug panel in the real game, clicked with the pointer as a player would.</summary>
[Collection(BootCollection.Name)]
public sealed class DebugItemsPointerScenarioTests
{
    private static void Click(GameSession game, Marrowby.Platform.Engine.Component target) => game.Click(target);

    /// <summary>
    /// The key stays down for 0.05 seconds of game time so that running frames can see it, and the
    /// half second after release gives the window time to open.
    /// </summary>
    private static void Press(GameSession game, Key key)
    {
        game.Input.PressKey(key);
        game.Seconds(0.05);
        game.Input.ReleaseKey(key);
        game.Seconds(0.5);
    }

    [Fact]
    public void PlusOneOnASelectedToolGivesThatToolAndCloseWorksAtTheFirstClickAfterGetAllTools()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var ui = game.Resolve<IUiService>();
        // A first start asks about usage data over everything else.
        if (ui.GetWindow<CorvantisSpace.Desktop.ConsentWindow>() is { } consent)
            Click(game, consent.noButton!);
        // The slash key opens the panel only while this flag is on, so it has to be set before the
        // press.
        game.SaveLoad.Get<DebugSaveFile>().DebugPanelEnabled = true;
        Press(game, Key.Slash);
        var window = ui.GetWindow<DebugWindow>() ?? throw new Xunit.Sdk.XunitException("the panel did not open: " + string.Join(" | ", game.Problems));
        var inventory = game.Game.SceneContainer!.Resolve<IInventoryQuery>();
        // Starting from zero makes the later amount of one attributable to the +1 click.
        Assert.Equal(0, inventory.GetPlayerItemAmount(ItemTypeId.Pickaxe));

        Click(game, window.Categories[2]);
        var items = Assert.IsType<ItemsDebugContentWidget>(window.CurrentCategory.Widget);
        // Single fails on a missing cell as well as on two cells with the same name, so the click
        // cannot land on an ambiguous target.
        Click(game, items.Elements.OfType<DebugItemWidget>().Single(cell => cell.nameText!.text == "Pickaxe"));
        Assert.Equal(ItemTypeId.Pickaxe, items.CurrentItemConfig!.LootType);
        Click(game, items.Elements.OfType<DebugButton>().Single(b => b.text!.text == "+1"));
        Assert.Equal(1, inventory.GetPlayerItemAmount(ItemTypeId.Pickaxe));
        Assert.Equal("1", items.itemSelectionWidget!.currentAmountText!.text);
        // "Get all Tools" gives the tools not held yet and leaves the pickaxe at one.
        Click(game, items.Elements.OfType<DebugButton>().Single(b => b.text!.text.Contains("Tools", StringComparison.Ordinal)));
        Assert.Equal(1, inventory.GetPlayerItemAmount(ItemTypeId.Pickaxe));
        // The fishing rod was not given before, so its one piece shows that the tools button
        // acted, while the pickaxe above did not rise to two.
        Assert.Equal(1, inventory.GetPlayerItemAmount(ItemTypeId.FishingRod));

        // One click has to be enough here; the window is checked straight after it, with no second
        // attempt.
        Click(game, window.closeButton!);
        Assert.False(ui.IsWindowOpen<DebugWindow>());

        // The selection belongs to the open tab: the tab opens on Cash again.
        Press(game, Key.Slash);
        // The window and its tab are fetched again because the earlier references belong to the
        // panel that was closed.
        window = ui.GetWindow<DebugWindow>()!;
        Click(game, window.Categories[2]);
        Assert.Equal(ItemTypeId.Cash, Assert.IsType<ItemsDebugContentWidget>(window.CurrentCategory.Widget).CurrentItemConfig!.LootType);
        Assert.True(!game.Problems.Any(), string.Join("\n", game.Problems));
    }
}
