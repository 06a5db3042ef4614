using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Code.UI.Hud;
using Code.UI.Windows;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// The HUD's cash counter in the real game, read against the real inventory: it opens with the saved cash (not
/// another item's amount) and follows what is earned and spent.
/// </summary>
public sealed class HudCashScenarioTests
{
    [Fact]
    public void TheCashCounterShowsTheSavedCashAndFollowsWhatIsEarnedAndSpent()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.SaveLoad.OnLoadFinished += () =>
        {
            var save = game.SaveLoad.Get<GeneralSaveFile>();
            save.Player ??= new PlayerSnapshot(1, 0);
            var player = save.Player.Id;
            save.InventoryItems.Clear();
            // Wood first: a counter that read any item but the cash would show 7.
            save.InventoryItems.Add(new InventoryItemSnapshot(9001, player, ItemTypeId.Wood, 7));
            save.InventoryItems.Add(new InventoryItemSnapshot(9002, player, ItemTypeId.Cash, 35));
        };
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var hud = game.Resolve<IUiService>().GetWindow<HudWindow>() ?? throw new Xunit.Sdk.XunitException("no HUD: " + string.Join(" | ", game.Problems));
        var counter = hud.GetComponentInChildren<InventoryCurrencyWidget>(true)!.softCurrencyWidget!;
        var inventory = game.Game.SceneContainer!.Resolve<IInventoryQuery>();
        var changes = game.Game.SceneContainer.Resolve<IInventoryFactory>();
        var playerId = Assert.Single(game.Resolve<Contexts>().game.GetGroup(GameMatcher.Player).GetEntities()).Id;

        Assert.Equal(35, inventory.GetPlayerItemAmount(ItemTypeId.Cash));
        Assert.Equal("35", counter.CountText);

        // Guests pay; the counter counts up to the new amount.
        changes.CreateChangeItemRequest(ItemTypeId.Cash, 10, playerId);
        game.Seconds(1);
        Assert.Equal(45, inventory.GetPlayerItemAmount(ItemTypeId.Cash));
        Assert.Equal("45", counter.CountText);

        // Wood changes leave it alone; spending counts it down.
        changes.CreateChangeItemRequest(ItemTypeId.Wood, -3, playerId);
        changes.CreateChangeItemRequest(ItemTypeId.Cash, -40, playerId);
        game.Seconds(1);
        Assert.Equal("5", counter.CountText);
        // The hand-made save's ids are above its counter, which the game raises with a warning.
        var problems = game.Problems.Where(p => !p.StartsWith("[IdentifierService]", StringComparison.Ordinal)).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
