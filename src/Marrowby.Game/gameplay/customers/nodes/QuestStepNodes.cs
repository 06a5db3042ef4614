using Code.Infrastructure.BehaviourTree;
using Marrowby.Platform.Ecs;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Customers.Nodes;

/// <summary>
/// Running while any guest of <see cref="customerTypeId"/> is in the lodge, Success once none is: a quest step that
/// brings a guest waits with it until that guest (and any other of its kind) has walked out.
/// </summary>
public sealed class WaitWhileCustomersOfTypeNode : EntityAction
{
    public CustomerTypeId customerTypeId;

    private IGroup<GameEntity>? _customers;

    public override void OnAwake()
    {
        base.OnAwake();
        if (IsInjected)
            _customers = Game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.CustomerTypeId));
    }

    public override TaskStatus OnUpdate()
    {
        if (_customers is null)
            return TaskStatus.Success;
        foreach (var customer in _customers)
        {
            if (customer.CustomerTypeId == customerTypeId)
                return TaskStatus.Running;
        }
        return TaskStatus.Success;
    }
}
