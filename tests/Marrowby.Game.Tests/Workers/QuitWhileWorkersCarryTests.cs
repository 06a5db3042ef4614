using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.Storage;
using Xunit;

namespace Marrowby.Game.Tests.Workers;

/// <summary>
/// The staffed lodge quit while its workers carry meat and grilled meat: workers are not saved, so what they carry
/// goes back to the kitchen's stores with the save. No item is saved under a worker's id, and after the restart the
/// stores and the player hold every piece the lodge had at the quit.
/// </summary>
public sealed class QuitWhileWorkersCarryTests
{
    private const int PlayerId = 1;
    private static readonly ItemTypeId[] Food = [ItemTypeId.Meat, ItemTypeId.GrilledMeat];

    /// <summary>Frames after a worker first holds food (once the lodge has run a while).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(40)]
    public void QuittingWhileAWorkerCarriesKeepsEveryPieceOfFood(int frames)
    {
        using var data = new DataFolder();
        int atQuit;
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            first.PlayBookmark("05 Staffed lodge");
            first.Seconds(10);
            var game = first.Resolve<Contexts>().game;
            var inventory = first.Resolve<Contexts>().inventory;
            var carrying = false;
            for (var frame = 0; frame < 60 * 60 && !carrying; frame++)
            {
                first.Seconds(BootFixture.FrameSeconds);
                carrying = WorkersHolding(game, inventory) > 0;
            }
            Assert.True(carrying, "no worker ever held food");
            for (var frame = 0; frame < frames; frame++)
                first.Seconds(BootFixture.FrameSeconds);
            atQuit = FoodInTheLodge(game, inventory);
            first.Quit();
            Assert.All(first.General.InventoryItems, i => Assert.Equal(PlayerId, i.OwnerId));
        }

        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        second.Seconds(0.2);
        var after = FoodInTheLodge(second.Resolve<Contexts>().game, second.Resolve<Contexts>().inventory);
        Assert.Equal(atQuit, after);
        Assert.DoesNotContain(second.Problems, p => p.StartsWith("[Inventory]", StringComparison.Ordinal));
    }

    /// <summary>
    /// A save of an older build holds a worker's load under the worker's id: nobody has that id any more, so the load
    /// goes back to the kitchen's store of its item, and the next save no longer names that holder.
    /// </summary>
    [Fact]
    public void ALoadSavedUnderAHolderThatIsGoneGoesBackToItsStoreAndIsNotSavedAgain()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.SaveLoad.OnLoadFinished += () =>
        {
            var save = session.SaveLoad.Get<GeneralSaveFile>();
            save.Player = new Code.Gameplay.Player.Snapshots.PlayerSnapshot(PlayerId, 0);
            save.InventoryItems.Clear();
            save.InventoryItems.Add(new InventoryItemSnapshot(100, PlayerId, ItemTypeId.Wood, 2));
            save.InventoryItems.Add(new InventoryItemSnapshot(101, 570, ItemTypeId.GrilledMeat, 3));
        };
        session.RunUntil<GameplayState>();
        session.Seconds(0.5);
        var game = session.Resolve<Contexts>().game;

        Assert.Equal(3, GuestDayScenarioTests.Zone(game, "Grill Output Storage").StorageZoneAmount);
        Assert.DoesNotContain(session.Resolve<Contexts>().inventory.GetGroup(InventoryMatcher.InventoryItem).GetEntities(), i => i.OwnerId == 570);
        session.Quit();
        Assert.All(session.General.InventoryItems, i => Assert.Equal(PlayerId, i.OwnerId));
        Assert.Contains(session.General.Zones, z => z.StoredItemAmount == 3);
    }

    private static int WorkersHolding(GameContext game, InventoryContext inventory)
    {
        var workers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Worker, GameMatcher.Id)).GetEntities().Select(w => w.Id).ToHashSet();
        return inventory.GetGroup(InventoryMatcher.InventoryItem).GetEntities()
            .Where(i => workers.Contains(i.OwnerId) && Food.Contains(i.ItemTypeId)).Sum(i => i.Amount);
    }

    /// <summary>Food in the stores, carried by anyone, flying between them, or asked for and not yet given.</summary>
    private static int FoodInTheLodge(GameContext game, InventoryContext inventory)
    {
        var stores = game.GetGroup(GameMatcher.AllOf(GameMatcher.StorageZone, GameMatcher.StorageZoneItemTypeId, GameMatcher.StorageZoneAmount)).GetEntities()
            .Where(z => Food.Contains(z.StorageZoneItemTypeId)).Sum(z => z.StorageZoneAmount);
        var carried = inventory.GetGroup(InventoryMatcher.InventoryItem).GetEntities().Where(i => Food.Contains(i.ItemTypeId)).Sum(i => i.Amount);
        var flying = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceItemTypeId, GameMatcher.ResourceTransferAmount))
            .GetEntities().Where(i => !i.isDestructed && Food.Contains(i.ResourceItemTypeId)).Sum(i => i.ResourceTransferAmount);
        var asked = game.GetGroup(GameMatcher.ChangeItemRequest).GetEntities().Where(r => Food.Contains(r.changeItemRequest.ItemTypeId))
            .Sum(r => r.changeItemRequest.Amount);
        return stores + carried + flying + asked;
    }
}
