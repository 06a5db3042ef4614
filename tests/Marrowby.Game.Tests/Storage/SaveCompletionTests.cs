using System.Numerics;
using Code.Gameplay.Customers.Services;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Loot;
using Code.Gameplay.ResourceTransfer.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.Services;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Storage;

/// <summary>
/// What a save adds after the snapshot refresh, written to the disk and read back as the next run reads it: the
/// cash the guests owe onto the reception's pile, and the inventory records of loads still on their way.
/// </summary>
public sealed class SaveCompletionTests
{
    private const string CashPile = "cash-pile";
    private const int CashPerItem = 5;

    private static GameEntity Pile(SavingWorld world, int pendingSpawns)
    {
        var pile = world.Contexts.game.CreateEntity()
            .AddId(world.Identifiers.Next())
            .AddSceneEntityGuid(CashPile)
            .AddWorldPosition(Vector3.Zero)
            .AddPileOccupiedCells([0, 1])
            .AddPilePendingSpawns(pendingSpawns)
            .AddPileItemTypeId(ItemTypeId.Cash)
            .AddPileItemAmount(CashPerItem);
        pile.isLootPile = true;
        return pile;
    }

    private static T Started<T>(T completion) where T : SaveCompletion
    {
        completion.Initialize();
        return completion;
    }

    /// <summary>
    /// Bills (in cash) of guests in the lodge and deposits (in pile items) asked for but not yet made, all bound for
    /// the one cash pile at the moment of the save: the saved pile must hold every one of them on top of its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 15 }, new int[0])]
    [InlineData(new[] { 10 }, new[] { 3 })]
    [InlineData(new int[0], new[] { 3, 4 })]
    public void EveryBillAndDepositOwedToOnePileAtASaveIsAddedToWhatItHolds(int[] bills, int[] deposits)
    {
        var disk = new MemoryPreferencesFileSystem();
        const int pendingBefore = 1;
        using (var world = new SavingWorld(disk).Boot())
        {
            var game = world.Contexts.game;
            var entities = new EntityFactory(game, world.Contexts.input);
            var pile = Pile(world, pendingBefore);
            foreach (var bill in bills)
            {
                var guest = game.CreateEntity().AddId(world.Identifiers.Next()).AddWorldPosition(new Vector3(2, 0, 2)).AddBill(bill);
                guest.isCustomer = true;
            }
            foreach (var items in deposits)
                entities.Request().AddAddLootToPileRequest(pile.Id, items);
            using var completion = Started(new GuestBillsOnSave(world.Storage, world.Window, game, entities));

            world.Loop.SetApplicationPaused(true);
            Assert.Empty(world.Errors);
        }

        var saved = Assert.Single(SavingWorld.StoredProgress(disk).LootPiles);
        Assert.Equal(CashPile, saved.SceneEntityGuid);
        var owed = bills.Sum(b => b / CashPerItem) + deposits.Sum();
        Assert.Equal(pendingBefore + owed, saved.PendingSpawns);
    }

    [Fact]
    public void IdsASaveGivesToNewRecordsAreNeverReusedByTheNextRun()
    {
        var disk = new MemoryPreferencesFileSystem();
        using (var world = new SavingWorld(disk).Boot())
        {
            var game = world.Contexts.game;
            var entities = new EntityFactory(game, world.Contexts.input);
            var player = world.Player(customersServed: 0);
            var wood = world.Contexts.inventory.CreateEntity().AddId(world.Identifiers.Next()).AddOwnerId(player.Id)
                .AddItemTypeId(ItemTypeId.Wood).AddAmount(3);
            wood.isInventoryItem = true;
            // Stone and fur the player has no record of yet, asked for this frame and not applied before the save.
            entities.Request().AddChangeItemRequest(ItemTypeId.Stone, 4, player.Id);
            entities.Request().AddChangeItemRequest(ItemTypeId.Fur, 2, player.Id);
            var returns = new ResourceTransferReturns(game, new InventoryFactory(world.Contexts.inventory, entities, world.Identifiers));
            using var completion = Started(new CarriedLoadsOnSave(world.Storage, world.Window, game, returns, world.Identifiers));

            world.Loop.SetApplicationPaused(true);
            Assert.Empty(world.Errors);
        }

        var stored = SavingWorld.StoredProgress(disk);
        Assert.Equal([(ItemTypeId.Wood, 3), (ItemTypeId.Stone, 4), (ItemTypeId.Fur, 2)],
            stored.InventoryItems.Select(i => (i.ItemTypeId, i.Amount)).OrderBy(i => i.ItemTypeId == ItemTypeId.Wood ? 0 : i.ItemTypeId == ItemTypeId.Stone ? 1 : 2));
        var restoredIds = stored.InventoryItems.Select(i => i.Id).ToList();
        Assert.Equal(restoredIds.Count, restoredIds.Distinct().Count());

        using var next = new SavingWorld(disk).Boot();
        var created = Enumerable.Range(0, 4).Select(_ => next.Identifiers.Next()).ToList();
        Assert.Empty(created.Intersect(restoredIds));
        Assert.True(stored.AppMetadata!.LastUsedId >= restoredIds.Max(), $"last used id {stored.AppMetadata.LastUsedId}, records {string.Join(", ", restoredIds)}");
    }
}
