using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Zones.Nodes;

/// <summary>
/// The zone a sending task names in its <c>zone</c> setting. A setting left empty, or naming a zone whose entity was
/// never built, fails the task with a line in the log instead of breaking the tree's tick.
/// </summary>
internal static class ZoneNodeSettings
{
    public static bool TryGetZoneId(SceneGameEntityView? zone, EntityAction task, out int zoneId)
    {
        zoneId = 0;
        if (!EngineObject.IsNullOrDestroyed(zone) && zone!.Entity is { isEnabled: true, hasId: true } entity)
        {
            zoneId = entity.Id;
            return true;
        }
        var what = EngineObject.IsNullOrDestroyed(zone) ? "its zone is not set" : $"its zone '{zone!.SceneObject.Name}' has no entity";
        EngineLog.LogError($"[Zones] {task.GetType().Name} on '{task.Owner?.TreeName}' fails: {what}.");
        return false;
    }

    /// <summary>The zone a testing task looks at, found afresh on each tick.</summary>
    public static GameEntity? Resolve(ZoneSource source, SceneGameEntityView? sceneZone, GameEntity? owner, IGameEntityLookup byId) => source switch
    {
        ZoneSource.Scene => EngineObject.IsNullOrDestroyed(sceneZone) ? null : sceneZone!.Entity is { isEnabled: true } e ? e : null,
        ZoneSource.Interacting => owner is { hasInteractingZoneId: true } ? byId.GetEntityWithId(owner.InteractingZoneId) : null,
        ZoneSource.Linked => owner is { hasLinkedZoneId: true } ? byId.GetEntityWithId(owner.LinkedZoneId) : null,
        _ => null,
    };
}

/// <summary>Base of the tasks that send one zone request per start.</summary>
public abstract class ZoneRequestNode : RequestNode
{
    protected IEntityFactory EntityFactory { get; private set; } = null!;

    public void Construct(IEntityFactory entityFactory) => EntityFactory = entityFactory;
}

/// <summary>Base of the sending tasks that name their zone in the tree.</summary>
public abstract class SceneZoneRequestNode : ZoneRequestNode
{
    public SceneGameEntityView? zone;

    public override TaskStatus SendRequest()
    {
        if (!ZoneNodeSettings.TryGetZoneId(zone, this, out var zoneId))
            return TaskStatus.Failure;
        Send(zoneId);
        return TaskStatus.Running;
    }

    protected abstract void Send(int zoneId);
}

public sealed class FindNearestZoneNode : ZoneRequestNode
{
    public override TaskStatus SendRequest()
    {
        EntityFactory.Request().AddFindNearestZoneRequest(Entity.Id);
        return TaskStatus.Running;
    }
}

public sealed class HideZoneRequestNode : SceneZoneRequestNode
{
    protected override void Send(int zoneId) => EntityFactory.Request().AddHideZoneRequest(zoneId);
}

public sealed class ShowZoneRequestNode : SceneZoneRequestNode
{
    protected override void Send(int zoneId) => EntityFactory.Request().AddShowZoneRequest(zoneId);
}

public sealed class ResetResourcesZoneProgressRequestNode : SceneZoneRequestNode
{
    protected override void Send(int zoneId) => EntityFactory.Request().AddResetResourcesZoneProgressRequest(zoneId);
}

public sealed class ResetTimedZoneProgressRequestNode : SceneZoneRequestNode
{
    protected override void Send(int zoneId) => EntityFactory.Request().AddResetTimedZoneProgressRequest(zoneId);
}

/// <summary>Shows the zone linked to the tree's entity; fails, with a line in the log, when it has none.</summary>
public sealed class ShowLinkedZoneNode : ZoneRequestNode
{
    public override TaskStatus SendRequest()
    {
        if (!Entity.hasLinkedZoneId)
        {
            EngineLog.LogError($"[Zones] ShowLinkedZoneNode on '{Owner?.TreeName}' fails: its entity has no linked zone.");
            return TaskStatus.Failure;
        }
        EntityFactory.Request().AddShowZoneRequest(Entity.LinkedZoneId);
        return TaskStatus.Running;
    }
}

/// <summary>Lets the tree's entity make zones progress, or stops it.</summary>
public sealed class SetCanProgressZone : ZoneRequestNode
{
    public bool canProgress;

    public override TaskStatus SendRequest()
    {
        EntityFactory.Request().AddSetCanProgressZoneRequest(Entity.Id, canProgress);
        return TaskStatus.Running;
    }
}

public sealed class IsZoneBeingInteractedNode : EntityConditional
{
    public ZoneSource zoneSource = ZoneSource.Interacting;
    public SceneGameEntityView? sceneZone;

    public override bool CanExecute() =>
        ZoneNodeSettings.Resolve(zoneSource, sceneZone, Entity, this) is { isInteractionStarted: true };
}

public sealed class IsZoneProgressingNode : EntityConditional
{
    public ZoneSource zoneSource = ZoneSource.Interacting;
    public SceneGameEntityView? sceneZone;

    public override bool CanExecute() =>
        ZoneNodeSettings.Resolve(zoneSource, sceneZone, Entity, this) is { isZoneProgressing: true };
}

/// <summary>
/// Runs until the zone is completed and its completion has played out (its completion cooldown is over); fails when
/// there is no zone to wait for. The zone is found by <see cref="zoneSource"/>: a build tree names its zone in the
/// scene, a serving tree (reception, table, grill, cleaning) takes the zone linked to its own structure. The cooldown
/// ends early in the frame and the completed zone is reset only after the trees have ticked, so the completion is seen
/// in that frame.
/// </summary>
public sealed class WaitForZoneInteractionNode : EntityAction
{
    public ZoneSource zoneSource = ZoneSource.Interacting;
    public SceneGameEntityView? sceneZone;

    public override TaskStatus OnUpdate() => ZoneNodeSettings.Resolve(zoneSource, sceneZone, Entity, this) switch
    {
        null => TaskStatus.Failure,
        { isZoneProgressCompleted: true, isOnCooldown: false } => TaskStatus.Success,
        _ => TaskStatus.Running,
    };
}

/// <summary>Runs until someone enters the zone; fails when there is no zone to wait for.</summary>
public sealed class WaitForZoneInteractionStartNode : EntityAction
{
    public ZoneSource zoneSource = ZoneSource.Interacting;
    public SceneGameEntityView? sceneZone;

    public override TaskStatus OnUpdate() => ZoneNodeSettings.Resolve(zoneSource, sceneZone, Entity, this) switch
    {
        null => TaskStatus.Failure,
        { isInteractionStarted: true } => TaskStatus.Success,
        _ => TaskStatus.Running,
    };
}

/// <summary>Opens a food order on the table's order zone named in the tree.</summary>
public sealed class OrderFoodNode : SceneZoneRequestNode
{
    protected override void Send(int zoneId) => EntityFactory.Request().AddOrderFoodRequest(zoneId);
}
