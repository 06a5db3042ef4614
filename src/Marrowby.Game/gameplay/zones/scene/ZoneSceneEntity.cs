using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Factory;
using Code.Gameplay.Zones.Snapshots;
using Code.Gameplay.Zones.StorageZone;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Code.Gameplay.Zones.Scene;

/// <summary>A zone placed in the scene: builds the zone entity of its kind from its settings and its saved state.</summary>
public class ZoneSceneEntity : SceneGameEntityView
{
    [Serialized] private bool persistent = true;
    [Serialized] private bool disableZoneOnComplete = true;
    [Serialized] private ZoneTypeId zoneTypeId = ZoneTypeId.Unknown;
    [Serialized] private ZoneFilterFlags filter = ZoneFilterFlags.None;
    [Serialized] private float duration = 1f;
    [Serialized] private float delayBeforeTransfer = 0f;
    [Serialized] private Transform? resourceTransferEndPoint = null;
    [Serialized] private float spawnInterval = 0f;
    [Serialized] private List<RequiredResourceEntry> requiredResources = new();
    [Serialized] private ItemTypeId consumedItemType = ItemTypeId.None;
    [Serialized] private Transform? trashcanStandPoint = null;
    [Serialized] private ItemTypeId storedItemType = ItemTypeId.None;
    [Serialized] private StorageZoneMode storageMode = StorageZoneMode.Take;
    [Serialized] private int initialStorageAmount = 0;

    private IZonesFactory _zonesFactory = null!;
    private ISaveLoadService _saveLoadService = null!;

    public void Construct(IZonesFactory zonesFactory, ISaveLoadService saveLoadService)
    {
        _zonesFactory = zonesFactory;
        _saveLoadService = saveLoadService;
    }

    public ZoneTypeId ZoneTypeId => zoneTypeId;

    public bool IsTransferZone => zoneTypeId is ZoneTypeId.Resource or ZoneTypeId.Consume or ZoneTypeId.Storage;

    public bool UsesFixedSpawnInterval => zoneTypeId is ZoneTypeId.Consume or ZoneTypeId.Storage;

    public IReadOnlyList<RequiredResourceEntry> RequiredResources => requiredResources;

    /// <summary>A requirement zone without a scene list gets its list from orders; such a zone is never saved.</summary>
    public bool IsOrderZone => zoneTypeId == ZoneTypeId.Resource && requiredResources.Count == 0;

    protected override GameEntity BuildEntity()
    {
        var snapshot = LoadSnapshot();
        var endPoint = IsNullOrDestroyed(resourceTransferEndPoint) ? Vector3.Zero : resourceTransferEndPoint!.position;
        var zone = zoneTypeId switch
        {
            ZoneTypeId.Basic => _zonesFactory.CreateBasicZone(snapshot, filter),
            ZoneTypeId.Timed => _zonesFactory.CreateTimedZone(snapshot, filter, duration),
            ZoneTypeId.Resource => _zonesFactory.CreateResourcesZone(snapshot, filter, delayBeforeTransfer, requiredResources, endPoint),
            ZoneTypeId.Consume => _zonesFactory.CreateConsumeZone(snapshot, filter, delayBeforeTransfer, spawnInterval, endPoint, trashcanStandPoint,
                consumedItemType),
            ZoneTypeId.Storage => _zonesFactory.CreateStorageZone(snapshot, filter, storedItemType, storageMode, delayBeforeTransfer, spawnInterval,
                endPoint),
            _ => BuildUnknownKind(),
        };
        zone.isPersistent = IsSaved && zoneTypeId is >= ZoneTypeId.Basic and <= ZoneTypeId.Storage;
        zone.DisableZoneOnComplete = disableZoneOnComplete;
        zone.AddWorldPosition(Transform.position);
        return zone;
    }

    // One mistyped zone must not stop the rest of the scene from being built: it is reported and stays a hidden,
    // unsaved zone that nobody can use.
    private GameEntity BuildUnknownKind()
    {
        EngineLog.LogError("Zone type is not set at " + SceneObject.Name);
        var zone = _zonesFactory.CreateBasicZone(_zonesFactory.CreateZoneSnapshot(SceneEntityGuid), ZoneFilterFlags.None);
        zone.isZoneAvailable = false;
        return zone;
    }

    public override void ResolveReferences()
    {
    }

    // An order zone saved mid-order would come back with a stale order that no guest waits for (guests are not saved):
    // orders are opened afresh by the guests who sit down.
    private bool IsSaved => persistent && !IsOrderZone;

    private ZoneSnapshot LoadSnapshot()
    {
        if (IsSaved)
        {
            foreach (var saved in _saveLoadService.Get<GeneralSaveFile>().Zones)
            {
                if (saved is not null && string.Equals(saved.SceneEntityGuid, SceneEntityGuid, StringComparison.Ordinal))
                    return saved;
            }
        }
        var snapshot = _zonesFactory.CreateZoneSnapshot(SceneEntityGuid);
        snapshot.StoredItemAmount = initialStorageAmount;
        return snapshot;
    }
}

/// <summary>A zone that is a trash bin.</summary>
public sealed class TrashcanSceneEntity : ZoneSceneEntity
{
    protected override GameEntity BuildEntity()
    {
        var zone = base.BuildEntity();
        zone.isTrashcan = true;
        return zone;
    }
}
