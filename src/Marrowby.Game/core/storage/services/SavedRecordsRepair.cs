using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Loot.Snapshots;
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;

namespace Code.Storage.Services;

/// <summary>
/// Makes the loaded progress fit to be restored before anything is built from it. A record no game writes (an id at
/// the top of the range or taken twice, an item type without a config, a negative served count: a hand edit, a disk
/// that kept the file's form but not its sense) would fail the restore at every start; it is made sane or dropped,
/// with one line each, and the rest of the progress plays on. A record of the game's own whose content is missing (an
/// item whose config is gone) is the content's fault, not the record's: it is held out of play and saved unchanged.
/// </summary>
public static class SavedRecordsRepair
{
    /// <summary>
    /// The highest id a saved record may keep. Ids are handed out one after the other from the highest restored one,
    /// so a record nearer the top of the range would leave too few to play on (and the top itself none at all).
    /// </summary>
    public const int MaxRestoredId = int.MaxValue / 2;

    public static bool IsUsableId(int id) => id is >= 1 and <= MaxRestoredId;

    /// <summary>
    /// Repairs what can be repaired before the identifier is restored: a scheme version below 0 (one newer than the
    /// game's is said and kept), the served count, items of a
    /// type the game does not know (dropped), a structure's fuel below 0 or beyond <see cref="MaxHeldAmount"/>, item
    /// amounts below 0 or beyond any bag's reach (<see cref="UnreachableAmount"/>), amounts held outside a bag, stores'
    /// amounts and a pile's pending items beyond <see cref="MaxHeldAmount"/>, and the stored times outside 1970 …
    /// 9999 (<see cref="IsUsableTime"/>): resource piles' claim times (the record of a pile never claimed is 0), build
    /// timers' starts and dropped loot's expiries. Each repair is logged, naming the value as it stood (from
    /// <paramref name="numbers"/> when it was read other than it stood), and reported to <paramref name="keeper"/>.
    /// Items of a known type whose config is missing are left for <see cref="HoldBackItemsWithoutConfig"/>.
    /// </summary>
    public static void RepairRecords(GeneralSaveFile general, IItemConfigsService? itemConfigs, int bagCapacity = int.MaxValue, RepairedSetKeeper? keeper = null,
        SavedNumberNotes? numbers = null, long nowUnixSeconds = 0)
    {
        numbers ??= new SavedNumberNotes();
        var newest = Code.Storage.Migration.Migrate0ExampleSystem.TargetVersion;
        if (general.SchemeVersion < 0)
        {
            EngineLog.LogWarning($"[Progress] Saved scheme version {numbers.Shown(general, nameof(general.SchemeVersion), general.SchemeVersion)} is below 0; it is restored as 0.");
            general.SchemeVersion = 0;
            keeper?.RecordRepaired();
        }
        else if (general.SchemeVersion > newest)
        {
            // Written by a later build (or a hand): the number is kept, so that the build that knows it does not run
            // its migrations again over a progress already in its layout; this one reads the documents as its own.
            EngineLog.LogWarning($"[Progress] Saved scheme version {numbers.Shown(general, nameof(general.SchemeVersion), general.SchemeVersion)} is newer than any "
                + $"this game knows ({newest}); it is kept, and the progress is read as this game's.");
        }

        if (general.Player is { CustomersServedCount: < 0 } player)
        {
            EngineLog.LogWarning($"[Player] Saved served count {numbers.Shown(player, nameof(player.CustomersServedCount), player.CustomersServedCount)} is below 0; it is restored as 0.");
            player.CustomersServedCount = 0;
            keeper?.RecordRepaired();
        }

        general.InventoryItems.RemoveAll(item =>
        {
            if (item is null || IsKnownItemType(item.ItemTypeId))
                return false;
            EngineLog.LogWarning($"[Inventory] Saved item {item.Id} ({item.Amount} of item type {numbers.Shown(item, nameof(item.ItemTypeId), (int)item.ItemTypeId)}, owner {item.OwnerId}) is of a type the game does not know; it is dropped.");
            keeper?.RecordRepaired();
            return true;
        });

        foreach (var item in general.InventoryItems)
        {
            if (item is null)
                continue;
            var bag = Math.Max(0, bagCapacity);
            var inBag = itemConfigs?.GetItemConfig(item.ItemTypeId) is { TakesInventorySlot: true };
            var restored = item.Amount < 0 ? 0
                : inBag && item.Amount > UnreachableAmount(bag) ? bag
                : !inBag && item.Amount > MaxHeldAmount ? MaxHeldAmount
                : item.Amount;
            if (restored == item.Amount)
                continue;
            var why = item.Amount < 0 ? "is below 0"
                : inBag ? $"is more than any play can carry in a bag of {bagCapacity}"
                : $"is more than any play gathers ({MaxHeldAmount})";
            EngineLog.LogWarning($"[Inventory] Saved item {item.Id} ({item.ItemTypeId} of owner {item.OwnerId}) had the amount {numbers.Shown(item, nameof(item.Amount), item.Amount)}, which {why}; it is restored as {restored}.");
            item.Amount = restored;
            keeper?.RecordRepaired();
        }

        foreach (var zone in general.Zones)
        {
            if (zone is not { StoredItemAmount: > MaxHeldAmount })
                continue;
            EngineLog.LogWarning($"[Zones] Saved stored amount {numbers.Shown(zone, nameof(zone.StoredItemAmount), zone.StoredItemAmount.Value)} of {zone.SceneEntityGuid} is more than any play gathers ({MaxHeldAmount}); it is restored as {MaxHeldAmount}.");
            zone.StoredItemAmount = MaxHeldAmount;
            keeper?.RecordRepaired();
        }

        foreach (var structure in general.Structures)
        {
            if (structure is not { FuelAmount: < 0 or > MaxHeldAmount })
                continue;
            var restored = structure.FuelAmount < 0 ? 0 : MaxHeldAmount;
            var why = structure.FuelAmount < 0 ? "is below 0" : $"is more than any play gathers ({MaxHeldAmount})";
            EngineLog.LogWarning($"[Structures] Saved fuel {numbers.Shown(structure, nameof(structure.FuelAmount), structure.FuelAmount)} of {structure.SceneEntityGuid} {why}; it is restored as {restored}.");
            structure.FuelAmount = restored;
            keeper?.RecordRepaired();
        }

        foreach (var pile in general.LootPiles)
        {
            if (pile is not { PendingSpawns: < 0 or > MaxHeldAmount })
                continue;
            var restored = pile.PendingSpawns < 0 ? 0 : MaxHeldAmount;
            var why = pile.PendingSpawns < 0 ? "is below 0" : $"is more than any play gathers ({MaxHeldAmount})";
            EngineLog.LogWarning($"[Loot piles] Saved pending items {numbers.Shown(pile, nameof(pile.PendingSpawns), pile.PendingSpawns)} of {pile.SceneEntityGuid} {why}; it is restored as {restored}.");
            pile.PendingSpawns = restored;
            keeper?.RecordRepaired();
        }

        foreach (var pile in general.ResourcePiles)
        {
            if (pile is null || IsUsableTime(pile.LastClaimedUnixTime))
                continue;
            EngineLog.LogWarning($"[Resource piles] Saved claim time {numbers.Shown(pile, nameof(pile.LastClaimedUnixTime), pile.LastClaimedUnixTime)} of {pile.SceneEntityGuid} "
                + $"{TimeWhy(pile.LastClaimedUnixTime)}; it is restored as 0 (never claimed).");
            pile.LastClaimedUnixTime = 0;
            keeper?.RecordRepaired();
        }

        foreach (var timer in general.BuildTimers)
        {
            if (timer is null || IsUsableTime(timer.StartUnixTime))
                continue;
            // Before 1970 the build's time is long up, as saved; after 9999 it has not begun, so it begins now.
            var restored = timer.StartUnixTime < 0 ? 0 : Math.Clamp(nowUnixSeconds, 0, MaxUnixTime);
            var what = timer.StartUnixTime < 0 ? "its time is up" : "this start's";
            EngineLog.LogWarning($"[Structures] Saved build timer start {numbers.Shown(timer, nameof(timer.StartUnixTime), timer.StartUnixTime)} of "
                + $"{string.Join(", ", timer.MemberSceneEntityGuids ?? [])} {TimeWhy(timer.StartUnixTime)}; it is restored as {restored} ({what}).");
            timer.StartUnixTime = restored;
            keeper?.RecordRepaired();
        }

        foreach (var drop in general.LootDrops)
        {
            if (drop is null || drop.ExpiresAtUnixTime == LootDropSnapshot.Never || IsUsableTime(drop.ExpiresAtUnixTime))
                continue;
            EngineLog.LogWarning($"[Loot] Saved expiry {drop.ExpiresAtUnixTime} of dropped {drop.Amount} {drop.ItemTypeId} {TimeWhy(drop.ExpiresAtUnixTime)}; "
                + "it is restored as never (the loot waits to be picked up).");
            drop.ExpiresAtUnixTime = LootDropSnapshot.Never;
            keeper?.RecordRepaired();
        }
    }

    /// <summary>The last second of the year 9999: a stored time after it is no date the game can count from.</summary>
    public const long MaxUnixTime = 253_402_300_799;

    /// <summary>A stored unix time within 1970 … 9999 (<see cref="MaxUnixTime"/>).</summary>
    public static bool IsUsableTime(long unixSeconds) => unixSeconds is >= 0 and <= MaxUnixTime;

    /// <summary>Why a stored time is not usable, in words.</summary>
    public static string TimeWhy(long unixSeconds) => unixSeconds < 0 ? "is before 1970" : "is after the year 9999";

    /// <summary>
    /// The most of an item kept outside a bag (cash, a store's amount) a saved record may hold: more than any play
    /// gathers (the strongbox's 50 cash every 90 s would take two centuries), and far enough below the top of the
    /// range that what play or a save adds on top never wraps round to a negative amount.
    /// </summary>
    public const int MaxHeldAmount = 1_000_000_000;

    /// <summary>
    /// More of one item than any play carries: a bag may hold more than it takes now (its size was lowered, an older
    /// save), and the game keeps that, but not a hundred bags' worth.
    /// </summary>
    public static long UnreachableAmount(int bagCapacity) => 100L * bagCapacity;

    /// <summary>An item type the game has (a value <see cref="ItemTypeId"/> names, other than None).</summary>
    public static bool IsKnownItemType(ItemTypeId type) => type != ItemTypeId.None && Enum.IsDefined(type);

    /// <summary>
    /// Once the ids are restored: saved items of a known type whose config the content lacks cannot be played (every
    /// part of play asks the config), yet they are the player's. They move to <paramref name="held"/>, out of play and
    /// unchanged, with one line naming the missing file, and every save writes them back, so they return with the config.
    /// </summary>
    public static void HoldBackItemsWithoutConfig(GeneralSaveFile general, IItemConfigsService? itemConfigs, HeldBackItems held)
    {
        held.Items.Clear();
        if (itemConfigs is null || itemConfigs.GetAllConfigs().Count == 0)
            return;
        general.InventoryItems.RemoveAll(item =>
        {
            if (item is null || itemConfigs.GetItemConfig(item.ItemTypeId) is not null)
                return false;
            held.Items.Add(item);
            EngineLog.LogWarning($"[Inventory] Saved item {item.Id} ({item.Amount} {item.ItemTypeId}, owner {item.OwnerId}) is kept in the save but out of play: the content has no config for {item.ItemTypeId} ({ItemConfigFiles.Of(item.ItemTypeId)} is missing).");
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
    public static void RenumberUnusableIds(GeneralSaveFile general, IIdentifierService identifiers, RepairedSetKeeper? keeper = null)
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
            keeper?.RecordRepaired();
        }

        Renumber(general.Quests, quest => quest.Id, (quest, id) => quest.Id = id, (quest, old) => $"Saved quest {old} ({quest.Guid})", identifiers, keeper);
        Renumber(general.InventoryItems, item => item.Id, (item, id) => item.Id = id,
            (item, old) => $"Saved item {old} ({item.Amount} {item.ItemTypeId} of owner {item.OwnerId})", identifiers, keeper);
    }

    /// <summary>Gives the records of one kind whose id is unusable, or taken by an earlier one, a fresh id each.</summary>
    private static void Renumber<T>(List<T> records, Func<T, int> idOf, Action<T, int> setId, Func<T, int, string> describe, IIdentifierService identifiers,
        RepairedSetKeeper? keeper) where T : class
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
            keeper?.RecordRepaired();
        }

        static string Why(int id) => IsUsableId(id) ? "has the id of another saved record of its kind" : "has an id outside the ids the game hands out";
    }
}
