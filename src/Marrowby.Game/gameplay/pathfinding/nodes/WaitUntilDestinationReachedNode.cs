using Code.Infrastructure.BehaviourTree;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Pathfinding.Nodes;

/// <summary>Running until the tree's unit has arrived where its path leads.</summary>
public sealed class WaitUntilDestinationReachedNode : EntityAction
{
    public override TaskStatus OnUpdate() => Entity.isSeekerDestinationReached ? TaskStatus.Success : TaskStatus.Running;
}
