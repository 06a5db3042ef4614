using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Structure.Nodes;

/// <summary>
/// The ids of the listed structures, in list order: an entry that is not set is logged as a tree mistake and skipped,
/// and the task goes on with the others.
/// </summary>
internal static class StructureList
{
    public static void CollectIds(List<SceneGameEntityView?> structures, string purpose, List<int> ids)
    {
        ids.Clear();
        foreach (var view in structures)
        {
            if (Resolve(view, purpose) is { } entity)
                ids.Add(entity.Id);
        }
    }

    /// <summary>The entry's entity, or null after logging the entry as not set.</summary>
    public static GameEntity? Resolve(SceneGameEntityView? view, string purpose)
    {
        if (!EngineObject.IsNullOrDestroyed(view) && (view!.Entity ?? view.entityView?.Entity) is { isEnabled: true, hasId: true } entity)
            return entity;
        EngineLog.LogError($"Structure reference is null. Please assign a valid structure to {purpose}.");
        return null;
    }
}

/// <summary>
/// Asks for a build timer over the listed structures (the entries that are set, in list order); the gate zone, when
/// given, hides as the timer starts. With no entry set nothing is asked for.
/// </summary>
public sealed class StartBuildTimerNode : RequestNode
{
    public List<SceneGameEntityView?> structures = new();
    public SceneGameEntityView? gateZone;

    private IEntityFactory _entityFactory = null!;
    private readonly List<int> _ids = new(4);

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override TaskStatus SendRequest()
    {
        StructureList.CollectIds(structures, "start build timer", _ids);
        if (_ids.Count > 0)
        {
            var zoneId = !EngineObject.IsNullOrDestroyed(gateZone) && gateZone!.Entity is { hasId: true } zone ? zone.Id : -1;
            _entityFactory.Request().AddStartBuildTimerRequest(new List<int>(_ids), zoneId);
        }
        return TaskStatus.Running;
    }
}

/// <summary>
/// Runs while a listed structure is not claimed: the walk, in list order, skips entries that are not set (logged) and
/// ends at the first entity without <c>Claimed</c>. An empty list succeeds at once.
/// </summary>
public sealed class WaitUntilClaimedNode : EntityAction
{
    public List<SceneGameEntityView?> structures = new();

    public override TaskStatus OnUpdate()
    {
        foreach (var view in structures)
        {
            if (StructureList.Resolve(view, "wait for claim") is { isClaimed: false })
                return TaskStatus.Running;
        }
        return TaskStatus.Success;
    }
}

/// <summary>Sends one request per listed structure, in list order; an entry not set is logged and skipped.</summary>
public abstract class StructureListRequestNode : RequestNode
{
    private IEntityFactory _entityFactory = null!;
    private readonly List<int> _ids = new(4);

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    protected abstract List<SceneGameEntityView?> Structures { get; }

    protected abstract string Purpose { get; }

    public override TaskStatus SendRequest()
    {
        StructureList.CollectIds(Structures, Purpose, _ids);
        foreach (var id in _ids)
            Send(_entityFactory.Request(), id);
        return TaskStatus.Running;
    }

    protected abstract void Send(GameEntity request, int structureId);
}

/// <summary>Builds the listed structures.</summary>
public sealed class BuildStructureNode : StructureListRequestNode
{
    public List<SceneGameEntityView?> structuresToBuild = new();

    protected override List<SceneGameEntityView?> Structures => structuresToBuild;

    protected override string Purpose => "build";

    protected override void Send(GameEntity request, int structureId) => request.AddBuildStructureRequest(structureId);
}

/// <summary>
/// Whether the named structure stands. Only the fireplace's build tree asks it: its quest ("Light the fire") outlives
/// the build until the fuel is paid, so a progress saved with the fireplace standing runs the tree anew at the next
/// start, and without it the tree would show the fireplace's pay zone again, take its price a second time and then
/// wait for a claim that never comes (a built structure is not claimed after a restart).
/// </summary>
public sealed class IsStructureBuiltNode : EntityConditional
{
    public SceneGameEntityView? structure;

    public override bool CanExecute() => !EngineObject.IsNullOrDestroyed(structure) && structure!.Entity is { isBuilt: true };
}
