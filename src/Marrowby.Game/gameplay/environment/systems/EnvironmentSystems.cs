/*
 * Keeps the player's indoors state and lets snow, frost and defrost objects react to it. Three
 * systems write isPlayerIndoors: on view load, on entering a gate trigger and on a resetting
 * respawn. Others are grouped on PlayerIndoorsChanged and switch the snow particles, request the
 * Freezing status or lift it. Fireplace fuel is the second input: it can thaw a player who is
 * already indoors, and it drives the defrost animators. The systems call none of each other; they
 * meet through entity flags, so a reaction happens only in a run where the flag it is grouped on
 * is present.
 */
using Code.Gameplay.Environment.Factory;
using Code.Gameplay.Parent;
using Code.Gameplay.Spawners.Queries;
using Code.Gameplay.Statuses;
using Code.Gameplay.Statuses.Data;
using Code.Gameplay.Statuses.Factory;
using Code.Gameplay.Statuses.Indexing;
using Code.Gameplay.Structure.Queries;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Environment.Systems;

/// <summary>The falling snow is made once, when the gameplay starts.</summary>
public sealed class InitializeEnvironmentSnowSystem : IInitializeSystem
{
    private readonly IEnvironmentFactory _factory;

    public InitializeEnvironmentSnowSystem(IEnvironmentFactory factory) => _factory = factory;

    public void Initialize() => _factory.CreateEnvironmentSnow();
}

/// <summary>When the player's view loads, the active spawn point decides indoors or out, and the frost rules run once.</summary>
public sealed class InitializePlayerIndoorsOnPlayerViewLoadedSystem : IExecuteSystem
{
    private readonly ISpawnerQuery _spawners;
    private readonly IGroup<GameEntity> _players;
    /// <summary>
    /// Reused by each Execute so that no new list is needed; the capacity of 1 is a starting size,
    /// not a limit.
    /// </summary>
    private readonly List<GameEntity> _buffer = new(1);

    public InitializePlayerIndoorsOnPlayerViewLoadedSystem(GameContext game, ISpawnerQuery spawners)
    {
        _spawners = spawners;
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View, GameMatcher.ViewChanged));
    }

    public void Execute()
    {
        foreach (var player in _players.GetEntities(_buffer))
        {
            // With no active spawn point the player keeps the current state, and the changed flag
            // is not raised here either.
            if (_spawners.GetActivePlayerSpawnPoint() is not { } spawnPoint)
                continue;
            player.isPlayerIndoors = spawnPoint.isIndoorsSpawner;
            // Raised by hand so that the systems grouped on PlayerIndoorsChanged see the player
            // whatever value was just assigned, even one equal to the old.
            player.isPlayerIndoorsChanged = true;
        }
    }
}

/// <summary>The snow follows the camera once both views exist.</summary>
public sealed class ParentEnvironmentSnowToCameraViewSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _snow;
    private readonly IGroup<GameEntity> _cameras;
    private readonly List<GameEntity> _buffer = new(1);

    public ParentEnvironmentSnowToCameraViewSystem(GameContext game)
    {
        // Excluding Parent makes this a one-time job: snow that has a parent is no longer in the
        // group.
        _snow = game.GetGroup(GameMatcher.AllOf(GameMatcher.EnvironmentSnow, GameMatcher.Transform, GameMatcher.View).NoneOf(GameMatcher.Parent));
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.CameraView, GameMatcher.Transform));
    }

    public void Execute()
    {
        // Snow that gains a parent drops out of the group, so the loop runs over a copy in the
        // buffer.
        foreach (var snow in _snow.GetEntities(_buffer))
        {
            // With no camera view yet nothing happens, and the snow stays in the group to be tried
            // again on the next Execute.
            foreach (var camera in _cameras)
                snow.SetParent(camera.Transform);
        }
    }
}

/// <summary>Walking through a gate trigger puts the player indoors or outdoors; leaving a trigger changes nothing.</summary>
public sealed class RefreshPlayerIndoorsOnTriggerEnterSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _collisions;

    public RefreshPlayerIndoorsOnTriggerEnterSystem(GameContext game)
    {
        _game = game;
        _collisions = game.GetGroup(GameMatcher.AllOf(GameMatcher.Collision, GameMatcher.TriggerEnter, GameMatcher.ColliderOwnerId, GameMatcher.CollidedId));
    }

    public void Execute()
    {
        foreach (var collision in _collisions)
        {
            // The collider's owner is taken as the trigger and the collided entity as the player;
            // a pair the other way round is ignored. Either entity may be gone by now, and then
            // the collision is skipped.
            var trigger = _game.GetEntityWithId(collision.ColliderOwnerId);
            if (trigger is null || _game.GetEntityWithId(collision.CollidedId) is not { hasId: true, isPlayer: true } player)
                continue;
            // The indoors flag wins if a trigger carries both. A trigger with neither leaves the
            // state alone.
            if (trigger.isIndoorsTrigger)
                player.isPlayerIndoors = true;
            else if (trigger.isOutdoorsTrigger)
                player.isPlayerIndoors = false;
        }
    }
}

/// <summary>A resetting respawn takes the active spawn point's indoors state.</summary>
public sealed class RefreshPlayerIndoorsOnRespawnSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly ISpawnerQuery _spawners;
    private readonly IGroup<GameEntity> _respawns;

    public RefreshPlayerIndoorsOnRespawnSystem(GameContext game, ISpawnerQuery spawners)
    {
        _game = game;
        _spawners = spawners;
        _respawns = game.GetEvents(GameMatcher.RespawnedEvent);
    }

    public void Execute()
    {
        foreach (var respawn in _respawns)
        {
            var payload = respawn.respawnedEvent;
            // Respawns without a reset keep the indoors state, as do those whose entity is missing
            // or is not the player.
            if (!payload.ShouldResetOnRespawn || _game.GetEntityWithId(payload.Id) is not { isPlayer: true } player)
                continue;
            // Only the state is assigned here; unlike the view-loaded system, this one does not
            // raise the changed flag itself.
            if (_spawners.GetActivePlayerSpawnPoint() is { } spawnPoint)
                player.isPlayerIndoors = spawnPoint.isIndoorsSpawner;
        }
    }
}

/// <summary>The falling snow stops indoors and falls again outdoors.</summary>
public sealed class UpdateEnvironmentSnowOnPlayerIndoorsChangedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _players;
    private readonly IGroup<GameEntity> _snow;

    public UpdateEnvironmentSnowOnPlayerIndoorsChangedSystem(GameContext game)
    {
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.PlayerIndoorsChanged));
        _snow = game.GetGroup(GameMatcher.AllOf(GameMatcher.EnvironmentSnow, GameMatcher.ParticleSystem));
    }

    /// <summary>
    /// Particles are switched only in a run where a flagged player and the snow's particle system
    /// both exist; otherwise they go on as they are.
    /// </summary>
    public void Execute()
    {
        foreach (var player in _players)
        {
            foreach (var snow in _snow)
            {
                if (player.isPlayerIndoors)
                    snow.ParticleSystem.Stop(true);
                else
                    snow.ParticleSystem.Play(true);
            }
        }
    }
}

/// <summary>Whenever the indoors state is set, the player freezes unless indoors by a burning fire.</summary>
public sealed class ApplyFreezingStatusOnPlayerOutdoorsSystem : IExecuteSystem
{
    private readonly IStatusFactory _statuses;
    private readonly IStructureQuery _structures;
    private readonly IGroup<GameEntity> _players;
    private readonly List<GameEntity> _buffer = new(1);

    public ApplyFreezingStatusOnPlayerOutdoorsSystem(GameContext game, IStatusFactory statuses, IStructureQuery structures)
    {
        _statuses = statuses;
        _structures = structures;
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Player, GameMatcher.PlayerIndoorsChanged));
    }

    public void Execute()
    {
        foreach (var player in _players.GetEntities(_buffer))
        {
            // Outdoors always leads to a request, fire or not; indoors does so only when no
            // fireplace is fueled. The fire query runs only for a player indoors and is given no
            // position, so nothing here ties the fire to where the player stands.
            if (player.isPlayerIndoors && _structures.HasAnyFueledFireplace())
                continue;
            // The player's id fills both id arguments. A request is made in each run that finds
            // the flag, with no check here for a Freezing status already in force.
            _statuses.CreateApplyStatusRequest(new StatusSetup { StatusTypeId = StatusTypeId.Freezing, Chance = 1f }, player.Id, player.Id);
        }
    }
}

/// <summary>Coming indoors while a fire burns thaws the player.</summary>
public sealed class UnapplyFreezingStatusOnPlayerIndoorsSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IStructureQuery _structures;
    private readonly IGroup<GameEntity> _players;

    public UnapplyFreezingStatusOnPlayerIndoorsSystem(GameContext game, IStructureQuery structures)
    {
        _game = game;
        _structures = structures;
        // Needs PlayerIndoors as well as the change, so going outdoors never thaws. Given the same
        // fire state, a flagged player is handled either here or by the system that applies
        // freezing, not by both.
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Player, GameMatcher.PlayerIndoors, GameMatcher.PlayerIndoorsChanged));
    }

    public void Execute()
    {
        // The group is checked first, so the fireplace query is spared in runs without a change.
        if (_players.count == 0 || !_structures.HasAnyFueledFireplace())
            return;
        foreach (var player in _players)
            FrostRules.Thaw(_game, player.Id);
    }
}

/// <summary>A fire that gets fuel thaws the player indoors.</summary>
public sealed class UnapplyFreezingStatusOnFireplaceFueledSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _fireplaces;
    private readonly IGroup<GameEntity> _players;

    /// <summary>
    /// Covers the player who is already inside when the fire gets fuel: this player group does not
    /// ask for PlayerIndoorsChanged.
    /// </summary>
    public UnapplyFreezingStatusOnFireplaceFueledSystem(GameContext game)
    {
        _game = game;
        _fireplaces = game.GetGroup(GameMatcher.AllOf(GameMatcher.Fireplace, GameMatcher.FuelAmount, GameMatcher.FuelAmountChanged));
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Player, GameMatcher.PlayerIndoors));
    }

    public void Execute()
    {
        var fueled = false;
        foreach (var fireplace in _fireplaces)
        {
            // Looks at the amount now held, not at the direction of the change, so a flagged
            // fireplace that went from 5 to 4 counts too. One is enough, hence the break.
            if (fireplace.FuelAmount > 0)
            {
                fueled = true;
                break;
            }
        }
        if (!fueled)
            return;
        foreach (var player in _players)
            FrostRules.Thaw(_game, player.Id);
    }
}

/// <summary>Base of the systems that move every defrost object with a fireplace's fuel.</summary>
public abstract class UpdateDefrostAnimatorSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _fireplaces;
    private readonly IGroup<GameEntity> _defrosts;
    private readonly bool _instant;

    /// <summary>
    /// The marker decides in which runs a fireplace is looked at, and instant is handed unchanged
    /// to the animators.
    /// </summary>
    protected UpdateDefrostAnimatorSystem(GameContext game, IMatcher<GameEntity> marker, bool instant)
    {
        _fireplaces = game.GetGroup(GameMatcher.AllOf(GameMatcher.Fireplace, GameMatcher.FuelAmount, marker));
        _defrosts = game.GetGroup(GameMatcher.AllOf(GameMatcher.Defrost, GameMatcher.DefrostAnimator));
        _instant = instant;
    }

    public void Execute()
    {
        foreach (var fireplace in _fireplaces)
        {
            foreach (var defrost in _defrosts)
            {
                // An amount of 0 freezes and 1 already warms. Each matching fireplace drives all
                // defrost objects, so with several in one run the last one visited makes the final
                // call.
                if (fireplace.FuelAmount < 1)
                    defrost.DefrostAnimator.AnimateFreezing(_instant);
                else
                    defrost.DefrostAnimator.AnimateWarming(_instant);
            }
        }
    }
}

/// <summary>
/// Reacts to a fireplace whose view has changed, passing instant as true, so the objects are set to
/// match the fuel even though the amount itself did not change.
/// </summary>
public sealed class UpdateDefrostAnimatorOnFireplaceViewChangedSystem : UpdateDefrostAnimatorSystem
{
    public UpdateDefrostAnimatorOnFireplaceViewChangedSystem(GameContext game) : base(game, GameMatcher.ViewChanged, true)
    {
    }
}

/// <summary>
/// Reacts to a change in fuel and passes instant as false; a fireplace with an unchanged amount is
/// left out.
/// </summary>
public sealed class UpdateDefrostAnimatorOnFireplaceFuelAmountChangedSystem : UpdateDefrostAnimatorSystem
{
    public UpdateDefrostAnimatorOnFireplaceFuelAmountChangedSystem(GameContext game) : base(game, GameMatcher.FuelAmountChanged, false)
    {
    }
}

/// <summary>
/// The thawing step shared by both systems that lift freezing, so they end the status in the same
/// way.
/// </summary>
internal static class FrostRules
{
    public static void Thaw(GameContext game, int playerId)
    {
        // Only marks the player's Freezing statuses as unapplied and removes nothing itself. With
        // no such status the loop is empty, so repeated calls do no harm.
        foreach (var status in game.TargetStatusesOfType(StatusTypeId.Freezing, playerId))
            status.isUnapplied = true;
    }
}
