/*
 * Turns two kinds of gameplay result into vibration: processed damage and completed timed zones.
 * Both systems work alike: leave early when their group is empty, look up the player's id once,
 * copy the group into a reused buffer and call IHapticsService.Play for each entry that belongs to
 * the player. They hold no state between runs, and whether vibration is switched on is left to the
 * service.
 */
using Code.Gameplay.Haptics.Services;
using Code.Gameplay.Player.Queries;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;
using Packages.Vibration;

namespace Code.Gameplay.Haptics.Systems;

/// <summary>A light tap for every hit the player deals.</summary>
public sealed class PlayHapticOnDamageDealtSystem : IExecuteSystem
{
    private readonly IHapticsService _haptics;
    private readonly IPlayerQuery _player;
    private readonly IGroup<GameEntity> _damage;
    private readonly List<GameEntity> _buffer = new(16);

    public PlayHapticOnDamageDealtSystem(GameContext game, IHapticsService haptics, IPlayerQuery player)
    {
        _haptics = haptics;
        _player = player;
        _damage = game.GetEvents(GameMatcher.DamageProcessedEvent);
    }

    public void Execute()
    {
        // Spares the player lookup in runs without damage.
        if (_damage.count == 0) return;
        var playerId = _player.GetPlayerId();
        _damage.GetEntities(_buffer);
        foreach (var e in _buffer)
        {
            // Damage from other producers is silent. Hits are not merged: three by the player in
            // one run make three Play calls.
            if (e.damageProcessedEvent.ProducerId == playerId)
                _haptics.Play(Vibration.Type.Light);
        }
        _buffer.Clear();
    }
}

/// <summary>A medium pulse when the player finishes standing in a timed zone (in the frame the zone completes).</summary>
public sealed class PlayHapticOnZoneCompletedSystem : IExecuteSystem
{
    private readonly IHapticsService _haptics;
    private readonly IPlayerQuery _player;
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(4);

    public PlayHapticOnZoneCompletedSystem(GameContext game, IHapticsService haptics, IPlayerQuery player)
    {
        _haptics = haptics;
        _player = player;
        // ZoneProgressCompletedChanged ties the pulse to the moment of completion; a zone that is
        // merely still complete does not match.
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.TimedZone, GameMatcher.ZoneOccupantId, GameMatcher.ZoneProgressCompleted, GameMatcher.ZoneProgressCompletedChanged));
    }

    public void Execute()
    {
        if (_zones.count == 0) return;
        var playerId = _player.GetPlayerId();
        _zones.GetEntities(_buffer);
        foreach (var zone in _buffer)
        {
            // A zone completed by another occupant gives no pulse.
            if (zone.ZoneOccupantId == playerId)
                _haptics.Play(Vibration.Type.Medium);
        }
        // Emptied so that the list does not hold on to entities until the next run.
        _buffer.Clear();
    }
}
