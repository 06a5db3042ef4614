using Code.Infrastructure.BehaviourTree;

namespace Code.Gameplay.Combat.Nodes;

/// <summary>The tree's unit may attack now.</summary>
public sealed class CanAttackNode : EntityConditional
{
    public override bool CanExecute() => Entity.isCanAttack;
}

/// <summary>The tree's unit has an attack target.</summary>
public sealed class HasAttackTargetNode : EntityConditional
{
    public override bool CanExecute() => Entity.hasAttackTargetId;
}

/// <summary>The tree's unit is alive.</summary>
public sealed class IsAliveNode : EntityConditional
{
    public override bool CanExecute() => Entity.isAlive;
}
