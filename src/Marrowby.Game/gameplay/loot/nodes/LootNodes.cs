using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Loot.Nodes;

/// <summary>A quest step's task on a piece of scene loot that waited for it (a tool lying ready for its quest).</summary>
public abstract class SceneLootAction : EntityAction
{
    public SceneGameEntityView? loot;

    public override TaskStatus OnUpdate()
    {
        var target = EngineObject.IsNullOrDestroyed(loot) ? null : loot!.Entity;
        if (target is not { isEnabled: true, isLoot: true })
        {
            EngineLog.LogError($"[{GetType().Name}] on '{Owner?.TreeName}': the loot is not set or is not scene loot.");
            return TaskStatus.Failure;
        }
        Apply(target);
        return TaskStatus.Success;
    }

    protected abstract void Apply(GameEntity loot);
}

/// <summary>The loot may now be collected (the collection rules decide when).</summary>
public sealed class MarkLootCollectableNode : SceneLootAction
{
    protected override void Apply(GameEntity loot) => loot.isCollectable = true;
}

/// <summary>The loot may now fly to a collector in its range.</summary>
public sealed class MarkLootPullableNode : SceneLootAction
{
    protected override void Apply(GameEntity loot) => loot.isPullable = true;
}

/// <summary>Shows every sword lying hidden: it drops onto the floor and may then be had as its quest allows.</summary>
public sealed class RevealSwordLootNode : EntityAction
{
    private readonly List<GameEntity> _buffer = new(2);

    public override TaskStatus OnUpdate()
    {
        if (!IsInjected)
        {
            EngineLog.LogError($"[{nameof(RevealSwordLootNode)}] on '{Owner?.TreeName}': the task was not injected, no sword can be shown.");
            return TaskStatus.Failure;
        }
        Code.Gameplay.Customers.Systems.SwordLoot.RevealAll(Code.Gameplay.Customers.Systems.SwordLoot.Hidden(Game), _buffer);
        return TaskStatus.Success;
    }
}
