using Code.Gameplay.Structure.Configs;
using Code.Gameplay.Structure.Services;
using Code.Gameplay.Structure.Snapshots;
using Code.Gameplay.Workers;
using Code.Gameplay.Zones.Scene;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Code.Gameplay.Structure.Scene;

/// <summary>A structure placed in the scene: its entity comes from its config and its saved state.</summary>
public class StructureSceneEntity : SceneGameEntityView
{
    [Serialized] private StructureConfig? config = null;
    [Serialized] private Transform? bubbleAnchorPoint = null;

    private IStructureFactory _structureFactory = null!;
    private ISaveLoadService _saveLoadService = null!;

    public void Construct(IStructureFactory structureFactory, ISaveLoadService saveLoadService)
    {
        _structureFactory = structureFactory;
        _saveLoadService = saveLoadService;
    }

    protected override GameEntity BuildEntity()
    {
        var snapshot = LoadSnapshot();
        if (config is null)
            EngineLog.LogError($"[Structures] {SceneObject.Name} names no structure config.");
        var structure = _structureFactory.CreateStructure(config?.Guid ?? "", snapshot, Transform.position);
        if (!IsNullOrDestroyed(bubbleAnchorPoint))
            structure.AddBubbleAnchorPoint(bubbleAnchorPoint!);
        return structure;
    }

    public override void ResolveReferences()
    {
    }

    private StructureSnapshot LoadSnapshot()
    {
        foreach (var saved in _saveLoadService.Get<GeneralSaveFile>().Structures)
        {
            if (saved is not null && string.Equals(saved.SceneEntityGuid, SceneEntityGuid, StringComparison.Ordinal))
                return saved;
        }
        return _structureFactory.CreateDefaultSnapshot(SceneEntityGuid);
    }

    /// <summary>The entity of a linked scene entity, or null with a line in the log naming the missing link.</summary>
    protected GameEntity? Linked(SceneGameEntityView? view, string what)
    {
        if (!IsNullOrDestroyed(view) && view!.Entity is { isEnabled: true, hasId: true } entity)
            return entity;
        EngineLog.LogError($"[Structures] {SceneObject.Name}: its {what} is not set or has no entity.");
        return null;
    }

    protected void Point(Transform? point, string what, Action<GameEntity, Transform> add)
    {
        if (Entity is null)
            return;
        if (IsNullOrDestroyed(point))
            EngineLog.LogError($"[Structures] {SceneObject.Name}: its {what} is not set.");
        else
            add(Entity, point!);
    }
}

/// <summary>A bedroom: its members (bed, chest, room table) learn their bedroom, and it learns them.</summary>
public sealed class BedroomStructureSceneEntity : StructureSceneEntity
{
    [Serialized] private List<StructureSceneEntity?> structures = new();

    public override void ResolveReferences()
    {
        if (Entity is not { } bedroom)
            return;
        var ids = new List<int>(structures.Count);
        foreach (var member in structures)
        {
            if (Linked(member, "member") is not { } entity)
                continue;
            // A structure listed by two bedrooms stays in the first one.
            if (entity.hasLinkedBedroomId)
            {
                EngineLog.LogError($"[Structures] {SceneObject.Name}: {member!.SceneObject.Name} already belongs to another bedroom; it is left there.");
                continue;
            }
            entity.AddLinkedBedroomId(bedroom.Id);
            ids.Add(entity.Id);
        }
        bedroom.ReplaceLinkedStructureIds(ids);
    }
}

/// <summary>Something a maid cleans: a cleaning point and the zone of its cleaning.</summary>
public abstract class CleanableStructureSceneEntity : StructureSceneEntity
{
    [Serialized] private Transform? cleaningPoint = null;
    [Serialized] private ZoneSceneEntity? cleaningZone = null;

    protected void LinkCleaning()
    {
        Point(cleaningPoint, "cleaning point", static (e, p) => e.ReplaceCleaningPoint(p));
        if (Entity is { } entity && Linked(cleaningZone, "cleaning zone") is { } zone)
            entity.ReplaceLinkedZoneId(zone.Id);
    }
}

public sealed class BedStructureSceneEntity : CleanableStructureSceneEntity
{
    [Serialized] private Transform? approachPoint = null;

    public override void ResolveReferences()
    {
        Point(approachPoint, "approach point", static (e, p) => e.ReplaceBedApproachPoint(p));
        LinkCleaning();
    }
}

public sealed class ChestStructureSceneEntity : CleanableStructureSceneEntity
{
    public override void ResolveReferences() => LinkCleaning();
}

public sealed class RoomTableStructureSceneEntity : CleanableStructureSceneEntity
{
    public override void ResolveReferences() => LinkCleaning();
}

/// <summary>A dining table: its cleaning, its order zone and where customers and the waitress stand.</summary>
public sealed class TableStructureSceneEntity : StructureSceneEntity
{
    [Serialized] private Transform? approachPoint = null;
    [Serialized] private Transform? cleaningPoint = null;
    [Serialized] private Transform? serveFoodPoint = null;
    [Serialized] private ZoneSceneEntity? cleaningZone = null;
    [Serialized] private ZoneSceneEntity? orderZone = null;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override void ResolveReferences()
    {
        if (Entity is not { } table)
            return;
        if (Linked(cleaningZone, "cleaning zone") is { } cleaning)
            table.ReplaceLinkedZoneId(cleaning.Id);
        if (Linked(orderZone, "order zone") is { } order)
            table.ReplaceLinkedOrderZoneId(order.Id);
        Point(serveFoodPoint, "serve food point", static (e, p) => e.ReplaceServeFoodPoint(p));
        Point(approachPoint, "approach point", static (e, p) => e.ReplaceChairApproachPoint(p));
        Point(cleaningPoint, "cleaning point", static (e, p) => e.ReplaceCleaningPoint(p));
    }

    public void MakeDirty()
    {
        if (Entity is { hasId: true } table)
            _entityFactory.Request().AddMakeDirtyRequest(table.Id);
    }
}

/// <summary>The grill: its own zone, its two stores and where food is picked up.</summary>
public sealed class GrillStructureSceneEntity : StructureSceneEntity
{
    [Serialized] private ZoneSceneEntity? zone = null;
    [Serialized] private ZoneSceneEntity? inputStorageZone = null;
    [Serialized] private ZoneSceneEntity? outputStorageZone = null;
    [Serialized] private ZoneSceneEntity? kitchenBin = null;
    [Serialized] private Transform? pickupFoodPoint = null;

    public override void ResolveReferences()
    {
        if (Entity is not { } grill)
            return;
        if (Linked(zone, "zone") is { } own)
            grill.ReplaceLinkedZoneId(own.Id);
        // The kitchen's stores and its bin stand with the grill: they are open only once it is built.
        if (Linked(inputStorageZone, "input storage zone") is { } input)
        {
            grill.ReplaceLinkedStorageInputZoneId(input.Id);
            input.ReplaceLinkedStructureIds([grill.Id]);
        }
        if (Linked(outputStorageZone, "output storage zone") is { } output)
        {
            grill.ReplaceLinkedStorageOutputZoneId(output.Id);
            output.ReplaceLinkedStructureIds([grill.Id]);
        }
        if (!IsNullOrDestroyed(kitchenBin) && Linked(kitchenBin, "kitchen bin") is { } bin)
            bin.ReplaceLinkedStructureIds([grill.Id]);
        Point(pickupFoodPoint, "pickup food point", static (e, p) => e.ReplacePickupFoodPoint(p));
    }
}

/// <summary>
/// The reception desk: its cash pile and its serving zone. Where the guest being served stands comes from the desk's
/// waiting-point provider.
/// </summary>
public sealed class ReceptionStructureSceneEntity : StructureSceneEntity
{
    [Serialized] private SceneGameEntityView? cashPile = null;
    [Serialized] private SceneGameEntityView? zone = null;

    public override void ResolveReferences()
    {
        if (Entity is not { } reception)
            return;
        // The cash pile is placed by the loot feature; until it is, the desk works without one.
        if (!IsNullOrDestroyed(cashPile) && cashPile!.Entity is { hasId: true } pile)
            reception.ReplaceLinkedCashPileId(pile.Id);
        if (Linked(zone, "zone") is { } own)
            reception.ReplaceLinkedZoneId(own.Id);
    }
}

/// <summary>A work station: the spawner of its worker and the worker's kind.</summary>
public sealed class WorkStructureSceneEntity : StructureSceneEntity
{
    [Serialized] private WorkerTypeId workerTypeId = WorkerTypeId.Unknown;
    [Serialized] private SceneGameEntityView? spawner = null;

    public override void ResolveReferences()
    {
        if (Entity is not { } work)
            return;
        if (!IsNullOrDestroyed(spawner) && spawner!.Entity is { hasId: true } source)
            work.ReplaceLinkedSpawnerId(source.Id);
        work.ReplaceWorkerTypeId(workerTypeId);
    }
}

/// <summary>
/// A point at the reception that is no structure: with no diner seated, the hint of a quest to serve one pans here,
/// where the guests come in.
/// </summary>
public sealed class ReceptionTableSceneEntity : SceneGameEntityView
{
    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    protected override GameEntity BuildEntity()
    {
        var entity = _entityFactory.Game().AddWorldPosition(Transform.position);
        entity.isReceptionTable = true;
        return entity;
    }

    public override void ResolveReferences()
    {
    }
}
