/*
 * Builds zone entities from scene settings and a ZoneSnapshot. Each creator starts with
 * CreateZone, which sets the common flags and filter, then adds the components that make up its
 * kind. Saved values are checked on the way in: SavedProgress handles the progress and LeftList
 * the amounts still to pay. When either has to replace a saved value, it logs a warning, writes
 * the new value back into the snapshot and tells the optional RepairedSetKeeper.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.ResourceTransfer.Services;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.ResourceRequirementZones;
using Code.Gameplay.Zones.Snapshots;
using Code.Gameplay.Zones.StorageZone;
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.Services;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Zones.Factory;

/// <summary>
/// CreateTimedZone and CreateResourcesZone may correct the snapshot they are given, so a caller
/// that keeps it afterwards holds the restored values.
/// </summary>
public interface IZonesFactory
{
    GameEntity CreateBasicZone(ZoneSnapshot snapshot, ZoneFilterFlags filter);

    GameEntity CreateTimedZone(ZoneSnapshot snapshot, ZoneFilterFlags filter, float timedZoneDuration);

    GameEntity CreateResourcesZone(ZoneSnapshot snapshot, ZoneFilterFlags filter, float delay, IReadOnlyList<RequiredResourceEntry> requiredResources,
        Vector3 resourceTransferEndPoint);

    GameEntity CreateConsumeZone(ZoneSnapshot snapshot, ZoneFilterFlags filter, float delay, float spawnInterval, Vector3 resourceTransferEndPoint,
        Transform? binStandPoint, ItemTypeId consumedItemType);

    GameEntity CreateStorageZone(ZoneSnapshot snapshot, ZoneFilterFlags filter, ItemTypeId itemTypeId, StorageZoneMode mode, float delay,
        float spawnInterval, Vector3 resourceTransferEndPoint);

    ZoneSnapshot CreateZoneSnapshot(string sceneEntityGuid);
}

/// <summary>Assembles the five kinds of zone from their scene settings and saved state.</summary>
public sealed class ZonesFactory : IZonesFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IResourceTransferConfigsService _transferConfigs;
    /// <summary>
    /// May be null; repairs are then still logged and written to the snapshot, just not recorded.
    /// </summary>
    private readonly RepairedSetKeeper? _repairs;

    public ZonesFactory(IEntityFactory entityFactory, IResourceTransferConfigsService transferConfigs, RepairedSetKeeper? repairs = null)
    {
        _entityFactory = entityFactory;
        _transferConfigs = transferConfigs;
        _repairs = repairs;
    }

    public GameEntity CreateBasicZone(ZoneSnapshot snapshot, ZoneFilterFlags filter) =>
        CreateZone(snapshot.IsCompleted, snapshot.IsZoneAvailable, filter);

    public GameEntity CreateTimedZone(ZoneSnapshot snapshot, ZoneFilterFlags filter, float timedZoneDuration)
    {
        var zone = CreateZone(snapshot.IsCompleted, snapshot.IsZoneAvailable, filter);
        zone.isTimedZone = true;
        zone.AddTimedZoneDuration(timedZoneDuration);
        // Without saved progress the zone gets neither progress component. Otherwise both come
        // from one value so that they agree: a duration of 20 with progress 0.25 gives 5 elapsed.
        if (snapshot.ProgressNormalized is not null)
        {
            var progress = SavedProgress(snapshot);
            zone.AddZoneProgressNormalized(progress);
            zone.AddTimedZoneDurationElapsed(timedZoneDuration * progress);
        }
        return zone;
    }

    public GameEntity CreateResourcesZone(ZoneSnapshot snapshot, ZoneFilterFlags filter, float delay, IReadOnlyList<RequiredResourceEntry> requiredResources,
        Vector3 resourceTransferEndPoint)
    {
        var zone = CreateZone(snapshot.IsCompleted, snapshot.IsZoneAvailable, filter);
        zone.isResourceRequirementZone = true;
        zone.AddResourceTransferDelay(delay);
        zone.AddResourceTransferCurrentPoint(resourceTransferEndPoint);
        zone.AddResourceTransferSpawnInterval(_transferConfigs.DeloadAccelerationConfig?.SpawnInterval ?? DefaultSpawnInterval);
        // The lists are copied, so the zone never shares one with the scene settings or the
        // snapshot. An empty requirement adds no component.
        if (requiredResources.Count > 0)
            zone.AddInitialRequiredResources(new List<RequiredResourceEntry>(requiredResources));
        // Must stay ahead of SavedProgress below, because LeftList may rewrite the snapshot's
        // progress. With Wood 10 asked, Wood 4 left and a saved progress of 0.2, it stores 0.6,
        // and that is what the zone then receives. A completed zone gets no list at all.
        if (!snapshot.IsCompleted)
            zone.AddRequiredResourcesLeft(new List<RequiredResourceEntry>(LeftList(snapshot, requiredResources)));
        zone.AddZoneProgressNormalized(SavedProgress(snapshot));
        return zone;
    }

    public GameEntity CreateConsumeZone(ZoneSnapshot snapshot, ZoneFilterFlags filter, float delay, float spawnInterval, Vector3 resourceTransferEndPoint,
        Transform? binStandPoint, ItemTypeId consumedItemType)
    {
        // A consume zone starts available and not completed, whatever the snapshot says.
        var zone = CreateZone(isCompleted: false, isAvailable: true, filter);
        zone.isConsumeZone = true;
        // The component is left out for None, since its mere presence decides which system chooses
        // the item.
        if (consumedItemType != ItemTypeId.None)
            zone.AddConsumeZoneItemTypeId(consumedItemType);
        if (!EngineObject.IsNullOrDestroyed(binStandPoint))
            zone.AddBinStandPoint(binStandPoint!);
        zone.AddResourceTransferDelay(delay);
        zone.AddResourceTransferCurrentPoint(resourceTransferEndPoint);
        zone.AddResourceTransferSpawnInterval(spawnInterval);
        return zone;
    }

    public GameEntity CreateStorageZone(ZoneSnapshot snapshot, ZoneFilterFlags filter, ItemTypeId itemTypeId, StorageZoneMode mode, float delay,
        float spawnInterval, Vector3 resourceTransferEndPoint)
    {
        var zone = CreateZone(isCompleted: false, isAvailable: true, filter);
        zone.isStorageZone = true;
        zone.AddStorageZoneItemTypeId(itemTypeId);
        // A missing or negative saved amount becomes 0.
        zone.AddStorageZoneAmount(Math.Max(0, snapshot.StoredItemAmount ?? 0));
        // At most one of the two flags is set; a mode other than Give or Take would leave both
        // false.
        zone.isGiveStorageZone = mode == StorageZoneMode.Give;
        zone.isTakeStorageZone = mode == StorageZoneMode.Take;
        zone.AddResourceTransferDelay(delay);
        zone.AddResourceTransferCurrentPoint(resourceTransferEndPoint);
        zone.AddResourceTransferSpawnInterval(spawnInterval);
        return zone;
    }

    /// <summary>
    /// The starting state of a zone with no save. Progress is 0 rather than null, so a timed zone
    /// made from it gets its progress components at zero; the null StoredItemAmount is read as 0 by
    /// CreateStorageZone.
    /// </summary>
    public ZoneSnapshot CreateZoneSnapshot(string sceneEntityGuid) => new()
    {
        SceneEntityGuid = sceneEntityGuid,
        IsCompleted = false,
        IsZoneAvailable = false,
        ProgressNormalized = 0,
        ResourcesLeft = new List<RequiredResourceEntry>(),
        StoredItemAmount = null,
    };

    /// <summary>Used only when the transfer configs are missing, so that a zone still receives items.</summary>
    private const float DefaultSpawnInterval = 0.1f;

    private GameEntity CreateZone(bool isCompleted, bool isAvailable, ZoneFilterFlags filter)
    {
        var zone = _entityFactory.Game();
        zone.isZone = true;
        zone.isZoneProgressCompleted = isCompleted;
        zone.isZoneAvailable = isAvailable;
        zone.AddZoneFilter(filter);
        return zone;
    }

    /// <summary>The saved progress within 0 … 1; one that is not a number is what the zone's state says (done or not begun).</summary>
    private float SavedProgress(ZoneSnapshot snapshot)
    {
        var saved = snapshot.ProgressNormalized ?? 0f;
        // Tested before clamping because Math.Clamp passes NaN through, and it would then spread
        // into the elapsed time.
        if (!float.IsNaN(saved))
            return Math.Clamp(saved, 0f, 1f);
        var restored = snapshot.IsCompleted ? 1f : 0f;
        EngineLog.LogWarning($"[Zones] Saved progress NaN of {snapshot.SceneEntityGuid} is not a number; it is restored as {restored}.");
        snapshot.ProgressNormalized = restored;
        _repairs?.RecordRepaired();
        return restored;
    }

    /// <summary>
    /// What is left to pay. The saved list holds only while the zone was open and part paid; anything else starts the
    /// requirement over. Of a saved list, an amount no play leaves (below 0 or above what the zone asks) counts as
    /// nothing paid of that item, an item the zone does not ask for is dropped, and a saved progress that disagrees
    /// with the amounts is taken from them (as play counts it, 1 - left / asked): paid amounts are kept, never
    /// dropped for a progress that says otherwise. Each such zone is said in one line.
    /// </summary>
    private IReadOnlyList<RequiredResourceEntry> LeftList(ZoneSnapshot snapshot, IReadOnlyList<RequiredResourceEntry> requiredResources)
    {
        var progress = snapshot.ProgressNormalized ?? 0f;
        // NaN progress is left for SavedProgress to repair; for an unfinished zone it restores 0,
        // which fits the full requirement returned here.
        if (!snapshot.IsZoneAvailable || requiredResources.Count == 0 || float.IsNaN(progress))
            return requiredResources;
        var saved = snapshot.ResourcesLeft ?? [];
        if (saved.Count == 0)
        {
            // An empty list with no progress is a zone nobody has paid into, so nothing is
            // reported. With progress above 0 the list should have had entries, so the requirement
            // starts over and progress goes back to 0.
            if (progress <= 0f)
                return requiredResources;
            Said(snapshot, saved, progress, requiredResources, 0f, "its paid amounts are missing");
            return requiredResources;
        }

        var left = new List<RequiredResourceEntry>(requiredResources.Count);
        foreach (var asked in requiredResources)
        {
            // Summed as long so that several large int entries cannot overflow before the range
            // check; after it the value fits an int again.
            long amount = 0;
            foreach (var entry in saved)
            {
                // Several saved entries of one type are added up: 3 and 4 count as 7 left.
                if (entry.ItemTypeId == asked.ItemTypeId)
                    amount += entry.Amount;
            }
            // With 10 asked, a saved 12 or -3 becomes 10.
            if (amount < 0 || amount > asked.Amount)
                amount = asked.Amount;
            // A fully paid item is left out of the list, so an asked item that the saved list
            // lacks counts as paid.
            if (amount > 0)
                left.Add(new RequiredResourceEntry(asked.ItemTypeId, (int)amount));
        }

        // With Wood 10 and Meat 10 asked and only Wood 5 left, this gives 1 - 5 / 20 = 0.75. The
        // cast keeps the division from being done in whole numbers.
        var derived = 1f - (float)OrderZoneExtensions.Total(left) / OrderZoneExtensions.Total(requiredResources);
        // Compares order as well as content, so a saved list with split, reordered or zero entries
        // counts as different and is replaced by the rebuilt one.
        var sameList = left.SequenceEqual(saved);
        // The small tolerance absorbs float rounding in the saved progress, so a sound save is not
        // reported as repaired.
        if (sameList && Math.Abs(progress - derived) <= 0.001f)
            return progress > 0f ? saved : requiredResources;
        Said(snapshot, saved, progress, left, derived, sameList ? "its progress disagrees with its amounts" : "they are amounts no play leaves");
        return left;
    }

    /// <summary>
    /// Does more than log: it stores the restored list and progress in the snapshot, which is how
    /// the corrected progress reaches SavedProgress afterwards. The list is copied, so the snapshot
    /// does not share it with the caller.
    /// </summary>
    private void Said(ZoneSnapshot snapshot, IReadOnlyList<RequiredResourceEntry> saved, float progress, IReadOnlyList<RequiredResourceEntry> left, float derived, string why)
    {
        static string Text(IReadOnlyList<RequiredResourceEntry> entries) =>
            entries.Count == 0 ? "nothing" : string.Join(", ", entries.Select(e => $"{e.ItemTypeId} {e.Amount}"));
        // Keeps the decimal point in the log the same whatever the machine's regional settings.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        EngineLog.LogWarning($"[Zones] Saved amounts left to pay at {snapshot.SceneEntityGuid} ({Text(saved)}, progress {progress.ToString("0.###", inv)}): {why}; "
            + $"they are restored as {Text(left)}, progress {derived.ToString("0.###", inv)}.");
        snapshot.ResourcesLeft = new List<RequiredResourceEntry>(left);
        snapshot.ProgressNormalized = derived;
        _repairs?.RecordRepaired();
    }
}
