/*
 * Behaviour tree tasks for grills, tables, dirt and beds. The request tasks change no structure
 * themselves: they add a request component to an entity, for other systems to handle. The
 * conditionals read the task's own entity or the structure query and answer at once.
 */
using Code.Gameplay.Structure.Queries;
using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Structure.Nodes;

/// <summary>The seated customer eats one piece from its table's plate.</summary>
public sealed class EatFromPlateNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddEatFromPlateRequest(ownId);
}

/// <summary>Whether the grill's input store holds something to cook.</summary>
public sealed class HasFoodToCookNode : EntityConditional
{
    /// <summary>
    /// Follows the grill's link to its input zone and reads the amount there. A missing link, zone
    /// or amount counts as nothing to cook, as does an amount of 0.
    /// </summary>
    public override bool CanExecute() =>
        Entity is { hasLinkedStorageInputZoneId: true } grill && GetEntityWithId(grill.LinkedStorageInputZoneId) is { hasStorageZoneAmount: true } input
        && input.StorageZoneAmount > 0;
}

public sealed class ProcessGrillItemNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddProcessGrillItemRequest(ownId);
}

/// <summary>Dirties the listed structures.</summary>
public sealed class MakeDirtyRequestNode : StructureListRequestNode
{
    /// <summary>
    /// Entries that are not set are logged and skipped by the base class, and the others still get
    /// their requests.
    /// </summary>
    public List<SceneGameEntityView?> entities = new();

    protected override List<SceneGameEntityView?> Structures => entities;

    protected override string Purpose => "make dirty";

    protected override void Send(GameEntity request, int structureId) => request.AddMakeDirtyRequest(structureId);
}

/// <summary>Cleans the named structure; an entity not set fails the task with a line in the log.</summary>
public sealed class CleanRequestNode : RequestNode
{
    public SceneGameEntityView? entity;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override TaskStatus SendRequest()
    {
        // The target needs an id because the request carries the id, not the entity. With a single
        // target there is nothing to go on with, so the task fails here, where the list tasks
        // would skip the entry.
        if (EngineObject.IsNullOrDestroyed(entity) || entity!.Entity is not { hasId: true } target)
        {
            EngineLog.LogError($"[Structures] CleanRequestNode on '{Owner?.TreeName}' fails: its entity is not set.");
            return TaskStatus.Failure;
        }
        _entityFactory.Request().AddCleanRequest(target.Id);
        // Running says that the request was sent, not that the structure is clean.
        return TaskStatus.Running;
    }
}

public sealed class IsDirtyNode : EntityConditional
{
    public override bool CanExecute() => Entity.isDirty;
}

public sealed class HasBuiltBedNode : EntityConditional
{
    private IStructureQuery? _structures;

    public void Construct(IStructureQuery structureQuery) => _structures = structureQuery;

    /// <summary>
    /// Without a query the answer is false, as if no bed were built.
    /// </summary>
    public override bool CanExecute() => _structures?.HasAnyBuiltBed() ?? false;
}
