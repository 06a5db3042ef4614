using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;

namespace Code.Storage.Services;

/// <summary>
/// Makes the loaded progress fit to be restored before anything is built from it. A record no game writes (an id at
/// the top of the range or taken twice, an item type without a config, a negative served count: a hand edit, a disk
/// that kept the file's form but not its sense) would fail the restore at every start; it is made sane or dropped,
/// with one line each, and the rest of the progress plays on.
/// </summary>
public static class SavedRecordsRepair
{
    /// <summary>
    /// The highest id a saved record may keep. Ids are handed out one after the other from the highest restored one,
    /// so a record nearer the top of the range would leave too few to play on (and the top itself none at all).
    /// </summary>
    public const int MaxRestoredId = int.MaxValue / 2;

    public static bool IsUsableId(int id) => id is >= 1 and <= MaxRestoredId;

    /// <summary>Repairs what can be repaired before the identifier is restored: served count, item types.</summary>
    public static void RepairRecords(GeneralSaveFile general, IItemConfigsService? itemConfigs)
    {
        if (general.Player is { CustomersServedCount: < 0 } player)
        {
            EngineLog.LogWarning($"[Player] Saved served count {player.CustomersServedCount} is below 0; it is restored as 0.");
            player.CustomersServedCount = 0;
        }

        if (itemConfigs is null || itemConfigs.GetAllConfigs().Count == 0)
            return;
        general.InventoryItems.RemoveAll(item =>
        {
            if (item is null || itemConfigs.GetItemConfig(item.ItemTypeId) is not null)
                return false;
            EngineLog.LogWarning($"[Inventory] Saved item {item.Id} ({item.Amount} of item type {(int)item.ItemTypeId}, owner {item.OwnerId}) is of a type the game has no config for; it is dropped.");
            return true;
        });
    }

    /// <summary>The largest id of the records that keep theirs: the identifier continues after it.</summary>
    public static int LargestUsableId(GeneralSaveFile general)
    {
        var largest = 0;
        if (general.Player is { } player && IsUsableId(player.Id))
            largest = player.Id;
        foreach (var quest in general.Quests)
        {
            if (quest is not null && IsUsableId(quest.Id))
                largest = Math.Max(largest, quest.Id);
        }

        foreach (var item in general.InventoryItems)
        {
            if (item is null)
                continue;
            if (IsUsableId(item.Id))
                largest = Math.Max(largest, item.Id);
            if (IsUsableId(item.OwnerId))
                largest = Math.Max(largest, item.OwnerId);
        }

        return largest;
    }

    /// <summary>
    /// Once the identifier is restored: gives a fresh id to every record whose id is outside the usable range or
    /// taken by an earlier record of its kind (the player's items follow the player to its new id).
    /// </summary>
    public static void RenumberUnusableIds(GeneralSaveFile general, IIdentifierService identifiers)
    {
        if (general.Player is { } player && !IsUsableId(player.Id))
        {
            var old = player.Id;
            player.Id = identifiers.Next();
            foreach (var item in general.InventoryItems)
            {
                if (item is not null && item.OwnerId == old)
                    item.OwnerId = player.Id;
            }

            EngineLog.LogWarning($"[Progress] The player's saved id {old} is outside the ids the game hands out; the player is restored as {player.Id}, with what it carries.");
        }

        Renumber(general.Quests, quest => quest.Id, (quest, id) => quest.Id = id, (quest, old) => $"Saved quest {old} ({quest.Guid})", identifiers);
        Renumber(general.InventoryItems, item => item.Id, (item, id) => item.Id = id,
            (item, old) => $"Saved item {old} ({item.Amount} {item.ItemTypeId} of owner {item.OwnerId})", identifiers);
    }

    /// <summary>Gives the records of one kind whose id is unusable, or taken by an earlier one, a fresh id each.</summary>
    private static void Renumber<T>(List<T> records, Func<T, int> idOf, Action<T, int> setId, Func<T, int, string> describe, IIdentifierService identifiers)
        where T : class
    {
        var taken = new HashSet<int>();
        foreach (var record in records)
        {
            if (record is null || (IsUsableId(idOf(record)) && taken.Add(idOf(record))))
                continue;
            var old = idOf(record);
            setId(record, identifiers.Next());
            taken.Add(idOf(record));
            EngineLog.LogWarning($"[Progress] {describe(record, old)} {Why(old)}; it is restored as {idOf(record)}.");
        }

        static string Why(int id) => IsUsableId(id) ? "has the id of another saved record of its kind" : "has an id outside the ids the game hands out";
    }
}
