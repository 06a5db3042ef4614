/*
 * Decides in each physics step who may move, through the shared CanMove flag. AllowMovementSystem
 * grants it and must run first, since the ForbidMovementSystem subclasses only clear it. Each
 * subclass supplies just the group to stop.
 */
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Movement.Systems;

/// <summary>Every living entity with a speed may move in this physics step, until a later system forbids it.</summary>
public sealed class AllowMovementSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _movers;

    public AllowMovementSystem(GameContext game) =>
        _movers = game.GetGroup(GameMatcher.AllOf(GameMatcher.MovementSpeed, GameMatcher.Alive));

    public void Execute()
    {
        // CanMove is not part of this group's matcher, so setting it leaves the group unchanged
        // during the loop.
        foreach (var entity in _movers)
            entity.isCanMove = true;
    }
}

/// <summary>Base of the systems that take the permission away from every member of their group.</summary>
public abstract class ForbidMovementSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _forbidden;
    private readonly List<GameEntity> _buffer = new(16);

    protected ForbidMovementSystem(IGroup<GameEntity> forbidden) => _forbidden = forbidden;

    public void Execute()
    {
        // Clearing CanMove drops the entity from the group, as the subclasses' matchers require
        // it, so the loop walks a copy in the buffer.
        foreach (var entity in _forbidden.GetEntities(_buffer))
            entity.isCanMove = false;
    }
}

/// <summary>
/// Needed because the allowing system skips entities that are not Alive but never clears a flag
/// they already carry.
/// </summary>
public sealed class ForbidMovementOnDeathSystem : ForbidMovementSystem
{
    public ForbidMovementOnDeathSystem(GameContext game)
        : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.Dead, GameMatcher.CanMove)))
    {
    }
}

/// <summary>
/// Attacking alone does not stop an entity; it must also carry StopOnAttack.
/// </summary>
public sealed class ForbidMovementOnAttackSystem : ForbidMovementSystem
{
    public ForbidMovementOnAttackSystem(GameContext game)
        : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.Attacking, GameMatcher.CanMove, GameMatcher.StopOnAttack, GameMatcher.Alive)))
    {
    }
}

public sealed class ForbidMovementDuringPickupCeremonySystem : ForbidMovementSystem
{
    public ForbidMovementDuringPickupCeremonySystem(GameContext game)
        : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.PlayingPickupCeremony, GameMatcher.CanMove)))
    {
    }
}
