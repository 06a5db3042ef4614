using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Enemy.Nodes;

/// <summary>Asks for an attack and runs while it lasts.</summary>
public sealed class AttackNode : EntityAction
{
    public override void OnStart() => Entity.isAttackSelfRequest = true;

    public override TaskStatus OnUpdate() => Entity.isAttacking ? TaskStatus.Running : TaskStatus.Success;

    public override void OnEnd()
    {
        if (Entity is { } entity)
            entity.isAttackSelfRequest = false;
    }
}

/// <summary>Sends the tree's unit after its seek target.</summary>
public sealed class BuildPathToSeekTargetRequestNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddBuildSeekTargetPathRequest(ownId);
}

/// <summary>Sends the tree's unit back to its spawner.</summary>
public sealed class BuildReturnHomePathRequestNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddBuildReturnHomePathRequest(ownId);
}

/// <summary>Sends the tree's unit to a random point around its spawner.</summary>
public sealed class BuildWanderPathRequestNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddBuildWanderPathRequest(ownId);
}

/// <summary>A tree's place for death; it does nothing by itself.</summary>
public sealed class DeathNode : EntityAction
{
    public override TaskStatus OnUpdate() => TaskStatus.Success;
}

public sealed class HasSeekTargetNode : EntityConditional
{
    public override bool CanExecute() => Entity.hasSeekerTargetId;
}

/// <summary>Idles for ever.</summary>
public sealed class IdleNode : EntityAction
{
    public override TaskStatus OnUpdate() => TaskStatus.Running;
}

public sealed class IsInCombatNode : EntityConditional
{
    public override bool CanExecute() => Entity.isInCombat;
}

public sealed class IsInHomeAreaNode : EntityConditional
{
    public override bool CanExecute() => Entity.isInHomeArea;
}

/// <summary>An attackable target is within reach.</summary>
public sealed class IsTargetInRangeNode : EntityConditional
{
    public override bool CanExecute() => Entity.hasAttackTargetId;
}

/// <summary>Runs until the tree's unit has reached its destination.</summary>
public sealed class WaitUntilDestinationReachedNode : EntityAction
{
    public override TaskStatus OnUpdate() => Entity.isSeekerDestinationReached ? TaskStatus.Success : TaskStatus.Running;
}
