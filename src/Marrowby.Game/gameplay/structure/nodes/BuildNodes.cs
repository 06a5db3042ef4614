using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Structure.Nodes;

/// <summary>The ids of the listed structures; a list with an entry not set is a tree mistake and fails the task.</summary>
internal static class StructureList
{
    public static bool TryGetIds(List<SceneGameEntityView?> structures, EntityAction task, string purpose, List<int> ids)
    {
        ids.Clear();
        foreach (var view in structures)
        {
            if (EngineObject.IsNullOrDestroyed(view) || view!.Entity is not { isEnabled: true, hasId: true } entity)
            {
                EngineLog.LogError($"Structure reference is null. Please assign a valid structure to {purpose}. ({task.GetType().Name} on '{task.Owner?.TreeName}')");
                return false;
            }
            ids.Add(entity.Id);
        }
        return true;
    }
}

/// <summary>Starts the build timer of the listed structures; the paid zone, when given, hides as the timer starts.</summary>
public sealed class StartBuildTimerNode : RequestNode
{
    public List<SceneGameEntityView?> structures = new();
    public SceneGameEntityView? gateZone;

    private IEntityFactory _entityFactory = null!;
    private readonly List<int> _ids = new(4);

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override TaskStatus SendRequest()
    {
        if (!StructureList.TryGetIds(structures, this, "start build timer", _ids) || _ids.Count == 0)
            return TaskStatus.Failure;
        var zoneId = !EngineObject.IsNullOrDestroyed(gateZone) && gateZone!.Entity is { hasId: true } zone ? zone.Id : -1;
        _entityFactory.Request().AddStartBuildTimerRequest(new List<int>(_ids), zoneId);
        return TaskStatus.Running;
    }
}

/// <summary>Runs until every listed structure is claimed (or built); an entry not set fails it.</summary>
public sealed class WaitUntilClaimedNode : EntityAction
{
    public List<SceneGameEntityView?> structures = new();

    private readonly List<int> _ids = new(4);

    public override TaskStatus OnUpdate()
    {
        if (!StructureList.TryGetIds(structures, this, "wait for claim", _ids))
            return TaskStatus.Failure;
        foreach (var id in _ids)
        {
            if (GetEntityWithId(id) is { isClaimed: false, isBuilt: false })
                return TaskStatus.Running;
        }
        return TaskStatus.Success;
    }
}

/// <summary>Sends one request per listed structure; an entry not set fails the task with a line in the log.</summary>
public abstract class StructureListRequestNode : RequestNode
{
    private IEntityFactory _entityFactory = null!;
    private readonly List<int> _ids = new(4);

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    protected abstract List<SceneGameEntityView?> Structures { get; }

    protected abstract string Purpose { get; }

    public override TaskStatus SendRequest()
    {
        if (!StructureList.TryGetIds(Structures, this, Purpose, _ids))
            return TaskStatus.Failure;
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
/// Whether the named structure stands. A build tree starts with it so that a structure built in an earlier session is
/// not asked for again when its tree runs anew.
/// </summary>
public sealed class IsStructureBuiltNode : EntityConditional
{
    public SceneGameEntityView? structure;

    public override bool CanExecute() => !EngineObject.IsNullOrDestroyed(structure) && structure!.Entity is { isBuilt: true };
}
