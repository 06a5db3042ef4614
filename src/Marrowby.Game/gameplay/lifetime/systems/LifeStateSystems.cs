/*
 * Turns hit points into the Alive and Dead flags and acts on the deaths this finds. The marking
 * system writes the flags and raises a death event with the unit's id; the hiding system looks
 * that id up and switches the unit's view off. The two share no fields and meet only through the
 * event.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Lifetime.Systems;

/// <summary>Alive while hit points are above zero, dead otherwise; each fall to dead raises one death event.</summary>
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
        // Picks up units that carry neither flag yet, even when no change of their hit points was
        // reported; one that is at 0 becomes dead here and raises its event.
        Mark(_unmarked);
    }

    private void Mark(IGroup<GameEntity> group)
    {
        foreach (var unit in group.GetEntities(_buffer))
        {
            // Read before the flags are overwritten: a dead unit whose hit points change from 0 to
            // -5 stays dead and raises no second event.
            var wasDead = unit.isDead;
            unit.isAlive = unit.CurrentHP > 0;
            unit.isDead = unit.CurrentHP <= 0;
            if (!wasDead && unit.isDead)
                _entityFactory.Event().AddDeathEvent(unit.Id);
        }
    }
}

/// <summary>A unit that hides on death has its view switched off when its death is seen.</summary>
public sealed class HideOnDeathSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _deaths;
    private readonly List<GameEntity> _buffer = new(16);

    public HideOnDeathSystem(GameContext game)
    {
        _game = game;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
    }

    public void Execute()
    {
        foreach (var death in _deaths.GetEntities(_buffer))
        {
            if (_game.GetEntityWithId(death.deathEvent.DeadEntityId) is { isHideOnDeath: true, hasView: true } unit)
                unit.View.SceneObject.SetActive(false);
        }
    }
}
