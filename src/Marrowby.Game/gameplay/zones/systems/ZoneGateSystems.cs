using Code.Common.Cooldown;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Zones.Systems;

/// <summary>The occupant of each zone of the group feeds it; a free zone has no source.</summary>
public abstract class SetTransferSourceFromOccupantSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(16);

    protected SetTransferSourceFromOccupantSystem(IGroup<GameEntity> zones) => _zones = zones;

    public void Execute()
    {
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            if (zone.hasZoneOccupantId)
                zone.ReplaceResourceTransferSourceId(zone.ZoneOccupantId);
            else
                zone.SafeRemoveResourceTransferSourceId();
        }
        _buffer.Clear();
    }
}

/// <summary>Allows the occupant of each zone of the group to give this frame; later rules forbid it for their reasons.</summary>
public abstract class AllowOccupantToGiveSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;

    protected AllowOccupantToGiveSystem(IGroup<GameEntity> zones) => _zones = zones;

    public void Execute()
    {
        // Every occupied zone of the kind, shown or not: a hidden zone has no occupant to give, since its trigger is
        // off with its view and the zone lets its occupant go the frame it is hidden.
        foreach (var zone in _zones)
            zone.OccupantCanGive = true;
    }
}

/// <summary>Forbids giving to every zone of the group.</summary>
public abstract class ForbidGivingSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;

    protected ForbidGivingSystem(IGroup<GameEntity> zones) => _zones = zones;

    public void Execute()
    {
        foreach (var zone in _zones)
            zone.OccupantCanGive = false;
    }
}

/// <summary>Nothing flies in while the occupant of a zone of the group walks.</summary>
public abstract class ForbidGivingWhileOccupantMovingSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _zones;

    protected ForbidGivingWhileOccupantMovingSystem(GameContext game, IGroup<GameEntity> zones)
    {
        _game = game;
        _zones = zones;
    }

    public void Execute()
    {
        foreach (var zone in _zones)
        {
            if (_game.GetEntityWithId(zone.ZoneOccupantId) is { isMoving: true })
                zone.OccupantCanGive = false;
        }
    }
}

/// <summary>A zone of the group completed this frame waits out its completion animation before the reset.</summary>
public abstract class PutZoneOnCompletionCooldownSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;
    private readonly Func<GameEntity, float> _duration;
    private readonly List<GameEntity> _buffer = new(4);

    protected PutZoneOnCompletionCooldownSystem(GameContext game, IMatcher<GameEntity> duration, Func<GameEntity, float> read)
    {
        _zones = game.GetGroup(GameMatcher.AllOf(duration, GameMatcher.ZoneProgressCompleted, GameMatcher.ZoneProgressCompletedChanged));
        _duration = read;
    }

    public void Execute()
    {
        if (_zones.count == 0)
            return;
        foreach (var zone in _zones.GetEntities(_buffer))
            zone.PutOnCooldown(_duration(zone));
        _buffer.Clear();
    }
}
