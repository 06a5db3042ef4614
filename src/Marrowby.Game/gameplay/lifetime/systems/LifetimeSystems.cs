/*
 * Takes entities from their last hit point or last second to the Destructed mark. Marking life
 * state raises a death event, which the destruct and hide systems answer by looking the unit up by
 * id. Dead units with sink data get a lifetime that covers animation, pause and sink; the counter
 * lowers it, the sink starts when only its own share is left, and the entity is marked once
 * nothing remains. The systems work together only through components and events, so the order they
 * run in decides in which frame each step is seen.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Tweening;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Lifetime.Systems;

/// <summary>
/// Keeps <c>Alive</c> and <c>Dead</c> in step with the hit points and raises one death event per fall to 0. A unit
/// healed above 0 lives again without an event.
/// </summary>
public sealed class MarkLifeStateSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _changed;
    private readonly IGroup<GameEntity> _unmarked;
    private readonly List<GameEntity> _buffer = new(64);

    public MarkLifeStateSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        _changed = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.CurrentHP, GameMatcher.CurrentHPChanged));
        _unmarked = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.CurrentHP).NoneOf(GameMatcher.Alive, GameMatcher.Dead));
    }

    public void Execute()
    {
        Mark(_changed);
        Mark(_unmarked);
    }

    private void Mark(IGroup<GameEntity> group)
    {
        // Walks a copy in the buffer, since setting the flags takes units out of the unmarked
        // group during the loop.
        foreach (var unit in group.GetEntities(_buffer))
        {
            var wasDead = unit.isDead;
            var alive = unit.CurrentHP > 0f;
            unit.isAlive = alive;
            unit.isDead = !alive;
            // A unit first seen at 0 counts as a fall too, as it was not marked dead before. One
            // healed to 5 loses the Dead flag, so its next fall raises a new event.
            if (!wasDead && !alive)
                _entityFactory.Event().AddDeathEvent(unit.Id);
        }
    }
}

/// <summary>
/// Lowers the time left by the frame's time and lets it run below 0; acting on the value is left to
/// the systems that read it.
/// </summary>
public sealed class LifetimeCounterSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _entities;

    public LifetimeCounterSystem(GameContext game, ITimeService time)
    {
        _time = time;
        _entities = game.GetGroup(GameMatcher.LifetimeLeft);
    }

    public void Execute()
    {
        // No buffer is needed here: replacing the value keeps the component, so no entity joins or
        // leaves the group during the loop.
        foreach (var entity in _entities)
            entity.ReplaceLifetimeLeft(entity.LifetimeLeft - _time.DeltaTime);
    }
}

/// <summary>A unit that sinks after death lives on for its death animation, the pause and the sink.</summary>
public sealed class ExtendLifetimeForSinkingOnDeathSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _dead;
    private readonly List<GameEntity> _buffer = new(8);

    public ExtendLifetimeForSinkingOnDeathSystem(GameContext game) =>
        _dead = game.GetGroup(GameMatcher.AllOf(GameMatcher.Dead, GameMatcher.SinkOnDeath, GameMatcher.SinkDuration, GameMatcher.SinkDelay,
            GameMatcher.DeathAnimationDuration).NoneOf(GameMatcher.LifetimeLeft));

    public void Execute()
    {
        // Adding the component takes the unit out of this group, so the sum is set once and a
        // lifetime given earlier is kept. An animation of 2 s, a delay of 1 s and a sink of 3 s
        // give 6 s.
        foreach (var unit in _dead.GetEntities(_buffer))
            unit.AddLifetimeLeft(unit.DeathAnimationDuration + unit.SinkDelay + unit.SinkDuration);
    }
}

/// <summary>When only the sink's own time is left, the body starts sinking into the ground.</summary>
public sealed class SinkOnDeathSystem : IExecuteSystem
{
    /// <summary>
    /// How far down the body moves: from a height of 1 it ends at -3.
    /// </summary>
    public const float SinkDistance = 4.0f;

    private readonly IGroup<GameEntity> _dead;
    private readonly List<GameEntity> _buffer = new(32);

    public SinkOnDeathSystem(GameContext game) =>
        _dead = game.GetGroup(GameMatcher.AllOf(GameMatcher.SinkOnDeath, GameMatcher.SinkDuration, GameMatcher.Dead, GameMatcher.LifetimeLeft,
            GameMatcher.View).NoneOf(GameMatcher.Sinking));

    public void Execute()
    {
        foreach (var unit in _dead.GetEntities(_buffer))
        {
            // With 6 s in all and a sink of 3 s, the unit waits here until 3 s or less are left,
            // when the animation and the delay are over.
            if (unit.LifetimeLeft > unit.SinkDuration)
                continue;
            var transform = unit.View.transform;
            transform.TweenPositionY(transform.position.Y - SinkDistance, unit.SinkDuration).SetEase(Ease.InQuad);
            // Takes the unit out of the group; otherwise each later frame would start another
            // tween from the lowered height.
            unit.isSinking = true;
        }
    }
}

/// <summary>
/// Time left of exactly 0 already counts as over. The entity is only marked here, not removed.
/// </summary>
public sealed class DestructOnLifetimeOverSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _entities;
    private readonly List<GameEntity> _buffer = new(8);

    public DestructOnLifetimeOverSystem(GameContext game) => _entities = game.GetGroup(GameMatcher.LifetimeLeft);

    public void Execute()
    {
        foreach (var entity in _entities.GetEntities(_buffer))
        {
            if (entity.LifetimeLeft <= 0f)
                entity.isDestructed = true;
        }
    }
}

public sealed class DestructOnDeathSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _deaths;

    public DestructOnDeathSystem(GameContext game)
    {
        _game = game;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
    }

    public void Execute()
    {
        foreach (var death in _deaths)
        {
            var unit = _game.GetEntityWithId(death.deathEvent.DeadEntityId);
            // The pattern also fails when the lookup finds no entity, so a death whose unit is
            // gone is passed over.
            if (unit is { isDestructOnDeath: true })
                unit.isDestructed = true;
        }
    }
}

/// <summary>
/// Switches off only the view's object; the entity keeps its components. A unit without a view is
/// skipped before its view is read.
/// </summary>
public sealed class HideOnDeathSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _deaths;

    public HideOnDeathSystem(GameContext game)
    {
        _game = game;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
    }

    public void Execute()
    {
        foreach (var death in _deaths)
        {
            var unit = _game.GetEntityWithId(death.deathEvent.DeadEntityId);
            if (unit is { isHideOnDeath: true, hasView: true })
                unit.View.gameObject.SetActive(false);
        }
    }
}
