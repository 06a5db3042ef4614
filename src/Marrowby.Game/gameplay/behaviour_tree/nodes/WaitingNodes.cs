using Code.Gameplay.Cinematic;
using Code.Gameplay.Cinematic.Queries;
using Code.Gameplay.Quests.Queries;
using Code.Infrastructure.BehaviourTree;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.BehaviourTree.Nodes;

/// <summary>Running until the owner's zone has completed its progress.</summary>
public sealed class WaitForInteractionZoneCompletedNode : EntityAction
{
    public override TaskStatus OnUpdate() => Entity.isZoneProgressCompleted ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>Running until the owner (a loot or collectable) has been collected.</summary>
public sealed class WaitForLootCollectedNode : EntityAction
{
    public override TaskStatus OnUpdate() => Entity.isCollected ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>Running until some reception has been built.</summary>
public sealed class WaitForReceptionBuiltNode : EntityAction
{
    private IGroup<GameEntity>? _builtReceptions;

    public override void OnAwake()
    {
        base.OnAwake();
        if (IsInjected)
            _builtReceptions = Game.GetGroup(GameMatcher.AllOf(GameMatcher.Reception, GameMatcher.Built));
    }

    public override TaskStatus OnUpdate() => _builtReceptions is { count: > 0 } ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>Running while the quest the owner is linked to is active; Success once it is not, or when there is no linked quest.</summary>
public sealed class WhileQuestActiveNode : EntityAction
{
    private IQuestsQuery? _questsQuery;

    public void Construct(IQuestsQuery questsQuery) => _questsQuery = questsQuery;

    public override TaskStatus OnUpdate()
    {
        var entity = Entity;
        if (!entity.hasLinkedQuestGuid)
            return TaskStatus.Success;
        return _questsQuery!.IsQuestActive(entity.LinkedQuestGuid) ? TaskStatus.Running : TaskStatus.Success;
    }
}

/// <summary>Running while a cinematic of <see cref="typeId"/> plays.</summary>
public sealed class WaitForCinematicEndNode : EntityAction
{
    public CinematicTypeId typeId;

    private ICinematicQuery? _cinematicQuery;

    public void Construct(ICinematicQuery cinematicQuery) => _cinematicQuery = cinematicQuery;

    public override void OnStart()
    {
        if (typeId == CinematicTypeId.Unknown)
            EngineLog.LogError(string.Format("{0}: cinematic type is {1}", nameof(WaitForCinematicEndNode), typeId));
    }

    public override TaskStatus OnUpdate() => _cinematicQuery!.IsCinematicPlaying(typeId) ? TaskStatus.Running : TaskStatus.Success;
}
