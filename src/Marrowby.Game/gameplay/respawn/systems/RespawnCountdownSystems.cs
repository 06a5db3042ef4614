/*
 * Carries a unit from its death to a respawn request in three steps that share the Respawning flag
 * and RespawnTimeLeft. A death event sets both, the tick system lowers the time, and the last
 * system removes both and creates the request. RespawnFeature adds the systems in that order and
 * the request handler after them, so a new countdown already loses one delta in the frame that
 * starts it.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Respawn.Systems;

/// <summary>A unit that comes back on its own starts its respawn countdown when it dies.</summary>
public sealed class StartRespawnOnDeathSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _deaths;
    private readonly IGroup<GameEntity> _respawnables;

    public StartRespawnOnDeathSystem(GameContext game)
    {
        _game = game;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
        _respawnables = game.GetGroup(GameMatcher.AllOf(GameMatcher.RespawnOnDeath, GameMatcher.RespawnDuration).NoneOf(GameMatcher.Respawning));
    }

    public void Execute()
    {
        foreach (var death in _deaths)
        {
            // The group leaves out units that are already Respawning, so a second death event for
            // the same unit does not restart its countdown.
            if (_game.GetEntityWithId(death.deathEvent.DeadEntityId) is not { } unit || !_respawnables.ContainsEntity(unit))
                continue;
            unit.isRespawning = true;
            unit.ReplaceRespawnTimeLeft(unit.RespawnDuration);
        }
    }
}

/// <summary>Runs respawn countdowns by game time; a countdown may end below 0.</summary>
public sealed class RespawnTimerTickSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _respawning;
    private readonly List<GameEntity> _buffer = new(8);

    public RespawnTimerTickSystem(GameContext game, ITimeService time)
    {
        _time = time;
        _respawning = game.GetGroup(GameMatcher.AllOf(GameMatcher.Respawning, GameMatcher.RespawnTimeLeft));
    }

    public void Execute()
    {
        foreach (var unit in _respawning.GetEntities(_buffer))
            unit.ReplaceRespawnTimeLeft(unit.RespawnTimeLeft - _time.DeltaTime);
    }
}

/// <summary>A countdown that has run out asks for the unit's respawn, handled later in the same frame.</summary>
public sealed class CompleteRespawnSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _respawning;
    private readonly List<GameEntity> _buffer = new(8);

    public CompleteRespawnSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        _respawning = game.GetGroup(GameMatcher.AllOf(GameMatcher.Respawning, GameMatcher.RespawnTimeLeft));
    }

    public void Execute()
    {
        foreach (var unit in _respawning.GetEntities(_buffer))
        {
            if (unit.RespawnTimeLeft > 0f)
                continue;
            // Must be cleared before the request is handled, because RespawnByRequestSystem skips
            // units that are still respawning. With 0.01 s left and a delta of 0.02 s the time
            // becomes -0.01, which passes the check above and ends the wait.
            unit.isRespawning = false;
            unit.RemoveRespawnTimeLeft();
            // The request finds its unit by id, so a unit without one ends its countdown with no
            // request. The false keeps a timed respawn from resetting the player.
            if (unit.hasId)
                _entityFactory.Request().AddRespawnRequest(unit.Id, false);
        }
    }
}
