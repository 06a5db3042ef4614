/*
 * Fills timed zones with their occupant's standing time and completes them when full. The feature
 * adds three systems in the order reset, progress, cooldown. They share no fields: elapsed time,
 * normalized progress and the completed flag live on the zone entity. Progress leaves completed
 * zones out, so a finished zone stands still until a reset request clears its flag.
 */
using Code.Common.Cooldown;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

using Code.Gameplay.Zones.Systems;

namespace Code.Gameplay.Zones.TimedZone;

/// <summary>Zones that complete after their occupant has stood in them long enough.</summary>
public sealed class TimedZoneFeature : Feature
{
    public TimedZoneFeature(ISystemFactory systems)
    {
        Add(systems.Create<ResetTimedZoneProgressByRequestSystem>());
        Add(systems.Create<ProgressTimedZoneSystem>());
        Add(systems.Create<PutTimedZoneOnCompleteAnimationCooldownSystem>());
    }
}

/// <summary>Puts a timed zone back to zero; availability, occupant and cooldown stay as they are.</summary>
public sealed class ResetTimedZoneProgressByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _zones;

    public ResetTimedZoneProgressByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.ResetTimedZoneProgressRequest))
    {
        _game = game;
        // Availability is not asked for, so a closed zone can be reset too.
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.TimedZone, GameMatcher.TimedZoneDuration, GameMatcher.ZoneProgressNormalized));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var zone = _game.GetEntityWithId(request.resetTimedZoneProgressRequest.ZoneId);
            // Also guards the zone! below, which relies on an id without an entity being turned
            // away here.
            if (!_zones.ContainsEntity(zone))
                continue;
            // Clearing the flag lets the zone match the group of ProgressTimedZoneSystem again.
            zone!.isZoneProgressCompleted = false;
            zone.ReplaceTimedZoneDurationElapsed(0f);
            zone.ReplaceZoneProgressNormalized(0f);
        }
    }
}

/// <summary>An eligible occupant's standing time fills the zone; full progress completes it.</summary>
public sealed class ProgressTimedZoneSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _zones;
    private readonly IGroup<GameEntity> _interactors;
    private readonly List<GameEntity> _buffer = new(8);

    public ProgressTimedZoneSystem(GameContext game, ITimeService timeService)
    {
        _game = game;
        _time = timeService;
        // Elapsed time is not required here, because the first pass over a zone adds it.
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.TimedZone, GameMatcher.ZoneAvailable, GameMatcher.CanProgress,
            GameMatcher.ZoneOccupantId, GameMatcher.TimedZoneDuration).NoneOf(GameMatcher.ZoneProgressCompleted));
        _interactors = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.CanProgressZone));
    }

    public void Execute()
    {
        if (_zones.count == 0)
            return;
        // Works on a copy, since completing a zone inside the loop takes it out of _zones.
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            // An occupant who may not progress zones only pauses the fill; the elapsed time is
            // kept.
            if (!_interactors.ContainsEntity(_game.GetEntityWithId(zone.ZoneOccupantId)))
                continue;
            var elapsed = (zone.hasTimedZoneDurationElapsed ? zone.TimedZoneDurationElapsed : 0f) + _time.DeltaTime;
            var duration = zone.TimedZoneDuration;
            // A duration of zero or less completes at once and avoids the division. With duration
            // 4, elapsed 1 gives 0.25 and elapsed 4.1 is clamped to 1.
            var progress = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
            zone.ReplaceTimedZoneDurationElapsed(elapsed);
            zone.ReplaceZoneProgressNormalized(progress);
            if (progress >= 1f)
                zone.isZoneProgressCompleted = true;
        }
        _buffer.Clear();
    }
}

/// <summary>
/// The duration read here is put on the zone by its view while attached.
/// </summary>
public sealed class PutTimedZoneOnCompleteAnimationCooldownSystem(GameContext game)
    : PutZoneOnCompletionCooldownSystem(game, GameMatcher.TimedZoneCompletionDuration, static zone => zone.TimedZoneCompletionDuration);
