using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Configs;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.Quests.Snapshots;
using Code.Gameplay.ResourcePile.Snapshots;
using Code.Gameplay.Zones.Snapshots;
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.SaveFiles;
using Code.Storage.Services;

namespace Marrowby.Game.Tests.Storage;

/// <summary>
/// The load's record repair: which ids a record may keep, that the identifier continues above every id a record
/// refers to, that a renumbered player keeps what it carries, and which amounts and times are beyond any play.
/// </summary>
public sealed class SavedRecordsRepairTests
{
    [Theory]
    [InlineData(int.MinValue, false)]
    [InlineData(-1, false)]
    [InlineData(0, false)] // the id of no record: the identifier's first id is 1
    [InlineData(1, true)]
    [InlineData(SavedRecordsRepair.MaxRestoredId, true)]
    [InlineData(SavedRecordsRepair.MaxRestoredId + 1, false)]
    [InlineData(int.MaxValue, false)]
    public void ASavedRecordKeepsItsIdOnlyWithinTheIdsTheGameHandsOut(int id, bool kept)
    {
        Assert.Equal(kept, SavedRecordsRepair.IsUsableId(id));

        var general = new GeneralSaveFile { Player = new PlayerSnapshot(5, 0) };
        general.Quests.Add(new QuestSnapshot(id, "q", 0, true, false, false, false));
        general.InventoryItems.Add(new InventoryItemSnapshot(id, 5, ItemTypeId.Wood, 1));
        var identifiers = new IdentifierService();
        identifiers.RaiseToRestoredId(SavedRecordsRepair.LargestUsableId(general));
        SavedRecordsRepair.RenumberUnusableIds(general, identifiers);

        Assert.Equal(kept, general.Quests[0].Id == id);
        Assert.Equal(kept, general.InventoryItems[0].Id == id);
        Assert.All(new[] { general.Quests[0].Id, general.InventoryItems[0].Id }, restored => Assert.True(SavedRecordsRepair.IsUsableId(restored)));
    }

    [Fact]
    public void TheIdentifierContinuesAboveTheOwnersTheItemsReferTo()
    {
        // A holder's id above every record's own id (the player's is not saved beside it, say).
        var general = new GeneralSaveFile { Player = new PlayerSnapshot(3, 0) };
        general.InventoryItems.Add(new InventoryItemSnapshot(4, 900, ItemTypeId.Wood, 2));
        general.InventoryItems.Add(new InventoryItemSnapshot(6, 3, ItemTypeId.Stone, 1));
        general.InventoryItems.Add(new InventoryItemSnapshot(7, int.MaxValue, ItemTypeId.Stone, 1));

        Assert.Equal(900, SavedRecordsRepair.LargestUsableId(general));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void ARenumberedPlayerKeepsWhatItCarries(int savedPlayerId)
    {
        var general = new GeneralSaveFile { Player = new PlayerSnapshot(savedPlayerId, 0) };
        general.InventoryItems.Add(new InventoryItemSnapshot(10, savedPlayerId, ItemTypeId.Wood, 4));
        general.InventoryItems.Add(new InventoryItemSnapshot(11, savedPlayerId, ItemTypeId.Cash, 240));
        general.InventoryItems.Add(new InventoryItemSnapshot(12, 77, ItemTypeId.Fur, 1)); // another holder's
        var identifiers = new IdentifierService();
        identifiers.RaiseToRestoredId(SavedRecordsRepair.LargestUsableId(general));

        SavedRecordsRepair.RenumberUnusableIds(general, identifiers);

        var player = general.Player!.Id;
        Assert.True(SavedRecordsRepair.IsUsableId(player));
        Assert.True(player > 77, $"the player's new id {player} is one a record already refers to");
        Assert.Equal([player, player, 77], general.InventoryItems.Select(i => i.OwnerId));
        Assert.Equal([10, 11, 12], general.InventoryItems.Select(i => i.Id));
    }

    private sealed class Items : IItemConfigsService
    {
        private readonly List<ItemConfig> _configs =
            [ItemConfig.Create(ItemTypeId.Wood, takesInventorySlot: true), ItemConfig.Create(ItemTypeId.Cash, takesInventorySlot: false, category: ItemCategory.Currency)];

        public IReadOnlyList<ItemConfig> GetAllConfigs() => _configs;

        public ItemConfig? GetItemConfig(ItemTypeId itemTypeId) => _configs.FirstOrDefault(c => c.LootType == itemTypeId);

        public void LoadConfigs()
        {
        }
    }

    public static TheoryData<ItemTypeId, int, int> Amounts => new()
    {
        // in a bag of 10: the amount saved, the amount restored
        { ItemTypeId.Wood, -1, 0 },
        { ItemTypeId.Wood, 11, 11 }, // a bag over its size, as an older save may hold, is kept
        { ItemTypeId.Wood, 500, 500 },
        { ItemTypeId.Wood, 1000, 1000 }, // a hundred bags
        { ItemTypeId.Wood, 1001, 10 },
        { ItemTypeId.Wood, int.MaxValue, 10 },
        { ItemTypeId.Cash, -3, 0 },
        { ItemTypeId.Cash, 250_000, 250_000 }, // cash takes no slot: years of play keep what they earned
        { ItemTypeId.Cash, SavedRecordsRepair.MaxHeldAmount, SavedRecordsRepair.MaxHeldAmount },
        { ItemTypeId.Cash, int.MaxValue, SavedRecordsRepair.MaxHeldAmount },
        // an item the configs do not name is no bag item: it is held as cash is, not cut to one bag
        { ItemTypeId.Stone, 250_000, 250_000 },
        { ItemTypeId.Stone, int.MaxValue, SavedRecordsRepair.MaxHeldAmount },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void AnAmountIsKeptUnlessNoPlayCanHoldIt(ItemTypeId type, int saved, int restored)
    {
        var general = new GeneralSaveFile { Player = new PlayerSnapshot(5, 0) };
        general.InventoryItems.Add(new InventoryItemSnapshot(10, 5, type, saved));
        general.Zones.Add(new ZoneSnapshot { SceneEntityGuid = "store", StoredItemAmount = saved });
        general.ResourcePiles.Add(new ResourcePileSnapshot("pile", saved));
        var keeper = new RepairedSetKeeper();

        SavedRecordsRepair.RepairRecords(general, new Items(), bagCapacity: 10, keeper);

        Assert.Equal(restored, general.InventoryItems[0].Amount);
        // A store holds no bag: only what is beyond any play is brought down (a negative one is read as empty as it is built).
        Assert.Equal(Math.Min(saved, SavedRecordsRepair.MaxHeldAmount), general.Zones[0].StoredItemAmount);
        // A claim time before 1970 is a pile never claimed.
        Assert.Equal(Math.Max(saved, 0), general.ResourcePiles[0].LastClaimedUnixTime);
        Assert.Equal(restored != saved || saved < 0 || saved > SavedRecordsRepair.MaxHeldAmount, keeper.Repaired);
    }
}
