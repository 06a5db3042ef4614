/*
 * Applies requests to zones and to the entities that use them. Each handler gives its base class
 * the group of one request kind, then walks the requests passed to OnExecute and looks up the ids
 * they carry in the game context. A request whose entity is not found, or does not fit the
 * handler's pattern, changes nothing. The handlers do not call one another; their results are the
 * components they write, which other zone systems read.
 */
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Zones.Systems;

/// <summary>Shows a zone that is not completed.</summary>
public sealed class MarkZoneAvailableByShowRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;

    public MarkZoneAvailableByShowRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.ShowZoneRequest)) => _game = game;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            if (_game.GetEntityWithId(request.showZoneRequest.ZoneId) is { isZone: true, isZoneProgressCompleted: false } zone)
                zone.isZoneAvailable = true;
        }
    }
}

/// <summary>
/// Hides a zone whether or not it is completed, unlike showing. Only the availability flag changes
/// here; RemoveOccupantOnZoneUnavailableSystem and the systems that clear interactions react to
/// that change.
/// </summary>
public sealed class MarkZoneUnavailableByHideRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;

    public MarkZoneUnavailableByHideRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.HideZoneRequest)) => _game = game;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            if (_game.GetEntityWithId(request.hideZoneRequest.ZoneId) is { isZone: true } zone)
                zone.isZoneAvailable = false;
        }
    }
}

/// <summary>Makes the interactor the occupant of a free zone, without looking at the filter or availability.</summary>
public sealed class InteractWithZoneRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;

    public InteractWithZoneRequestHandlerSystem(GameContext game) : base(game.GetGroup(GameMatcher.InteractWithZoneRequest)) => _game = game;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var data = request.interactWithZoneRequest;
            // Occupancy is checked anew for each request, so if interactors 7 and 9 both ask for
            // one free zone, the one walked first gets it and the other is ignored.
            if (_game.GetEntityWithId(data.ZoneId) is { isZone: true, hasZoneOccupantId: false } zone
                && _game.GetEntityWithId(data.InteractorId) is { } interactor)
                zone.ReplaceZoneOccupantId(interactor.Id);
        }
    }
}

/// <summary>
/// Writes the permission on the target, not on a zone: MarkZoneProgressingSystem reads
/// CanProgressZone from the occupant, alongside the zone's own CanProgress. If several requests
/// name one target, the last one walked decides.
/// </summary>
public sealed class SetCanProgressZoneByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;

    public SetCanProgressZoneByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.SetCanProgressZoneRequest)) => _game = game;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var data = request.setCanProgressZoneRequest;
            if (_game.GetEntityWithId(data.TargetId) is { } target)
                target.CanProgressZone = data.CanProgress;
        }
    }
}

/// <summary>Links the requester to the zone nearest to it (any zone; the first of equally near ones).</summary>
public sealed class FindNearestZoneByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _zones;

    public FindNearestZoneByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.FindNearestZoneRequest))
    {
        _game = game;
        // Hidden and occupied zones are candidates too; only a zone without an id or a position is
        // left out.
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.WorldPosition));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            if (_game.GetEntityWithId(request.findNearestZoneRequest.RequesterId) is not { hasWorldPosition: true } requester)
                continue;
            GameEntity? nearest = null;
            var best = float.MaxValue;
            foreach (var zone in _zones)
            {
                // Squared lengths order the same way as distances and need no root: a zone offset
                // by 3 and 4 on two axes gives 25 and beats one 6 away, at 36.
                var distance = (zone.WorldPosition - requester.WorldPosition).LengthSquared();
                if (distance < best)
                {
                    best = distance;
                    nearest = zone;
                }
            }
            // With no candidate zone the requester keeps whatever link it had.
            if (nearest is not null)
                requester.ReplaceLinkedZoneId(nearest.Id);
        }
    }
}
