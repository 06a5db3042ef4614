using Code.Gameplay.Zones.Extensions;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Zones.Systems;

/// <summary>The entity sets the occupancy rules share.</summary>
internal static class ZoneSets
{
    public static IGroup<GameEntity> FreeZones(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.ZoneFilter).NoneOf(GameMatcher.ZoneOccupantId));

    public static IGroup<GameEntity> OccupiedZones(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.ZoneOccupantId));

    public static IGroup<GameEntity> Zones(GameContext game) => game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone));

    public static IGroup<GameEntity> Players(GameContext game) => game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Player));

    public static IGroup<GameEntity> Workers(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Worker, GameMatcher.WorkerTypeId));

    public static IGroup<GameEntity> Reports(GameContext game, IMatcher<GameEntity> kind) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Collision, kind, GameMatcher.CollidedId, GameMatcher.ColliderOwnerId));

    /// <summary>The frame's reports that a pair overlaps: enters and stays.</summary>
    public static IGroup<GameEntity> InsideReports(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Collision, GameMatcher.CollidedId, GameMatcher.ColliderOwnerId)
            .AnyOf(GameMatcher.TriggerEnter, GameMatcher.TriggerStay));
}

/// <summary>
/// Walks the trigger reports of one kind, giving each report's zone and other entity (either may be gone).
/// A slow frame runs several physics steps, so one frame may hold an exit and, after it, an enter or stay of the same
/// pair (a player pushed out of the pad by a guest and back in, or sliding along a wall on its edge): the enter and
/// stay rules run before the exit rules, so such an exit would undo what is true at the frame's end. An exit followed
/// by a later report of its pair is therefore left out: the pair's last report decides.
/// </summary>
public abstract class ZoneReportSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _reports;
    private readonly IGroup<GameEntity>? _insideReports;
    private readonly List<GameEntity> _buffer = new(16);

    protected ZoneReportSystem(GameContext game, IMatcher<GameEntity> kind)
    {
        Game = game;
        _reports = ZoneSets.Reports(game, kind);
        if (kind == GameMatcher.TriggerExit)
            _insideReports = ZoneSets.InsideReports(game);
    }

    protected GameContext Game { get; }

    public virtual void Execute()
    {
        if (_reports.count == 0)
            return;
        foreach (var report in _reports.GetEntities(_buffer))
        {
            if (!IsUndoneLater(report))
                OnReport(Game.GetEntityWithId(report.ColliderOwnerId), Game.GetEntityWithId(report.CollidedId));
        }
        _buffer.Clear();
    }

    private bool IsUndoneLater(GameEntity exit)
    {
        if (_insideReports is null || _insideReports.count == 0)
            return false;
        foreach (var inside in _insideReports)
        {
            if (inside.creationIndex > exit.creationIndex && inside.ColliderOwnerId == exit.ColliderOwnerId && inside.CollidedId == exit.CollidedId)
                return true;
        }
        return false;
    }

    protected abstract void OnReport(GameEntity? zone, GameEntity? other);
}

/// <summary>
/// The player entering a free zone whose filter admits players becomes its occupant. The trigger is sized to the ring
/// the zone draws, so its report comes as the player's body steps onto the ring.
/// </summary>
public sealed class AddOccupantIdOnPlayerZoneEnterSystem : ZoneReportSystem
{
    private readonly IGroup<GameEntity> _freeZones;
    private readonly IGroup<GameEntity> _players;

    public AddOccupantIdOnPlayerZoneEnterSystem(GameContext game) : base(game, GameMatcher.TriggerEnter)
    {
        _freeZones = ZoneSets.FreeZones(game);
        _players = ZoneSets.Players(game);
    }

    protected override void OnReport(GameEntity? zone, GameEntity? other)
    {
        if (_freeZones.ContainsEntity(zone) && _players.ContainsEntity(other) && zone!.ZoneFilter.Matches(ZoneFilterFlags.Player))
            zone.ReplaceZoneOccupantId(other!.Id);
    }
}

/// <summary>A worker entering a free zone whose filter admits its kind becomes its occupant.</summary>
public sealed class AddOccupantIdOnWorkerZoneEnterSystem : ZoneReportSystem
{
    private readonly IGroup<GameEntity> _freeZones;
    private readonly IGroup<GameEntity> _workers;

    public AddOccupantIdOnWorkerZoneEnterSystem(GameContext game) : base(game, GameMatcher.TriggerEnter)
    {
        _freeZones = ZoneSets.FreeZones(game);
        _workers = ZoneSets.Workers(game);
    }

    protected override void OnReport(GameEntity? zone, GameEntity? other)
    {
        if (_freeZones.ContainsEntity(zone) && _workers.ContainsEntity(other) && zone!.ZoneFilter.Matches(other!.WorkerTypeId))
            zone.ReplaceZoneOccupantId(other.Id);
    }
}

/// <summary>Someone admitted who stays in a free zone becomes its occupant (a zone freed while others stand in it).</summary>
public sealed class AddOccupantIdOnZoneStaySystem : ZoneReportSystem
{
    private readonly IGroup<GameEntity> _freeZones;
    private readonly IGroup<GameEntity> _players;
    private readonly IGroup<GameEntity> _workers;

    public AddOccupantIdOnZoneStaySystem(GameContext game) : base(game, GameMatcher.TriggerStay)
    {
        _freeZones = ZoneSets.FreeZones(game);
        _players = ZoneSets.Players(game);
        _workers = ZoneSets.Workers(game);
    }

    protected override void OnReport(GameEntity? zone, GameEntity? other)
    {
        if (!_freeZones.ContainsEntity(zone))
            return;
        var admitted = _players.ContainsEntity(other)
            ? zone!.ZoneFilter.Matches(ZoneFilterFlags.Player)
            : _workers.ContainsEntity(other) && zone!.ZoneFilter.Matches(other!.WorkerTypeId);
        if (admitted)
            zone!.ReplaceZoneOccupantId(other!.Id);
    }
}

/// <summary>The occupant's own exit frees the zone; so does an occupant that no longer exists.</summary>
public sealed class RemoveOccupantIdOnZoneExitSystem : ZoneReportSystem
{
    private readonly IGroup<GameEntity> _occupiedZones;
    private readonly List<GameEntity> _zoneBuffer = new(16);

    public RemoveOccupantIdOnZoneExitSystem(GameContext game) : base(game, GameMatcher.TriggerExit)
    {
        _occupiedZones = ZoneSets.OccupiedZones(game);
    }

    public override void Execute()
    {
        base.Execute();
        foreach (var zone in _occupiedZones.GetEntities(_zoneBuffer))
        {
            if (Game.GetEntityWithId(zone.ZoneOccupantId) is null)
                zone.RemoveZoneOccupantId();
        }
        _zoneBuffer.Clear();
    }

    protected override void OnReport(GameEntity? zone, GameEntity? other)
    {
        if (other is not null && _occupiedZones.ContainsEntity(zone) && zone!.ZoneOccupantId == other.Id)
            zone.RemoveZoneOccupantId();
    }
}

/// <summary>Anyone entering a zone's trigger interacts with it, whatever the filter.</summary>
public sealed class SetInteractingZoneIdOnZoneEnterSystem : ZoneReportSystem
{
    private readonly IGroup<GameEntity> _zones;

    public SetInteractingZoneIdOnZoneEnterSystem(GameContext game) : base(game, GameMatcher.TriggerEnter) => _zones = ZoneSets.Zones(game);

    protected override void OnReport(GameEntity? zone, GameEntity? other)
    {
        if (other is null || !_zones.ContainsEntity(zone))
            return;
        other.ReplaceInteractingZoneId(zone!.Id);
        other.isInteractionStarted = true;
        zone.isInteractionStarted = true;
    }
}

/// <summary>Leaving the zone one interacts with ends the interaction; a zone left without occupant stops being interacted with.</summary>
public sealed class ClearInteractingZoneIdOnZoneExitSystem : ZoneReportSystem
{
    private readonly IGroup<GameEntity> _zones;

    public ClearInteractingZoneIdOnZoneExitSystem(GameContext game) : base(game, GameMatcher.TriggerExit) => _zones = ZoneSets.Zones(game);

    protected override void OnReport(GameEntity? zone, GameEntity? other)
    {
        if (!_zones.ContainsEntity(zone))
            return;
        if (other is { hasId: true, hasInteractingZoneId: true } && other.InteractingZoneId == zone!.Id)
        {
            other.RemoveInteractingZoneId();
            other.isInteractionStarted = false;
        }
        if (!zone!.hasZoneOccupantId)
            zone.isInteractionStarted = false;
    }
}

/// <summary>Base of the pair that marks a zone while the player interacts with it: set on enter, cleared on exit.</summary>
public abstract class PlayerInteractionStartedSystem : ZoneReportSystem
{
    private readonly IGroup<GameEntity> _zones;
    private readonly IGroup<GameEntity> _players;
    private readonly bool _started;

    protected PlayerInteractionStartedSystem(GameContext game, IMatcher<GameEntity> kind, bool started) : base(game, kind)
    {
        _zones = ZoneSets.Zones(game);
        _players = ZoneSets.Players(game);
        _started = started;
    }

    protected override void OnReport(GameEntity? zone, GameEntity? other)
    {
        if (_zones.ContainsEntity(zone) && _players.ContainsEntity(other))
            zone!.isPlayerInteractionStarted = _started;
    }
}

public sealed class SetPlayerInteractionStartedOnZoneEnterSystem : PlayerInteractionStartedSystem
{
    public SetPlayerInteractionStartedOnZoneEnterSystem(GameContext game) : base(game, GameMatcher.TriggerEnter, started: true) { }
}

public sealed class ClearPlayerInteractionStartedOnZoneExitSystem : PlayerInteractionStartedSystem
{
    public ClearPlayerInteractionStartedOnZoneExitSystem(GameContext game) : base(game, GameMatcher.TriggerExit, started: false) { }
}
