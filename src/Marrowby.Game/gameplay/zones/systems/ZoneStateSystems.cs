using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Zones.Systems;

/// <summary>
/// A completed, shown zone whose completion animation is over starts again: hidden first when it is disabled on
/// completion, then not completed, with its progress and timer at 0.
/// </summary>
public sealed class ResetZoneProgressAfterCompleteAnimationSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(8);

    public ResetZoneProgressAfterCompleteAnimationSystem(GameContext game) =>
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ZoneProgressCompleted, GameMatcher.ZoneAvailable)
            .NoneOf(GameMatcher.OnCooldown));

    public void Execute()
    {
        if (_zones.count == 0)
            return;
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            if (zone.DisableZoneOnComplete)
                zone.isZoneAvailable = false;
            zone.isZoneProgressCompleted = false;
            zone.ReplaceTimedZoneDurationElapsed(0f);
            zone.ReplaceZoneProgressNormalized(0f);
        }
        _buffer.Clear();
    }
}

/// <summary>A zone receives a transfer while any flying item aimed at it has not landed yet.</summary>
public sealed class MarkZoneReceivingTransferSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;
    private readonly IGroup<GameEntity> _flying;
    private readonly HashSet<int> _targets = new();

    public MarkZoneReceivingTransferSystem(GameContext game)
    {
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Id));
        _flying = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceTransferTargetId)
            .NoneOf(GameMatcher.ResourceTransferLanded, GameMatcher.Destructed));
    }

    public void Execute()
    {
        _targets.Clear();
        foreach (var item in _flying)
            _targets.Add(item.ResourceTransferTargetId);
        foreach (var zone in _zones)
            zone.isZoneReceivingTransfer = _targets.Contains(zone.Id);
    }
}

/// <summary>Allows every zone to progress this frame; later rules forbid it for their reasons.</summary>
public sealed class AllowZoneProgressByDefaultSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;

    public AllowZoneProgressByDefaultSystem(GameContext game) => _zones = game.GetGroup(GameMatcher.Zone);

    public void Execute()
    {
        foreach (var zone in _zones)
            zone.CanProgress = true;
    }
}

/// <summary>The grill's zone cannot progress while its input store is empty.</summary>
public sealed class ForbidGrillZoneProgressByEmptyInputSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _grills;

    public ForbidGrillZoneProgressByEmptyInputSystem(GameContext game)
    {
        _game = game;
        _grills = game.GetGroup(GameMatcher.AllOf(GameMatcher.Grill, GameMatcher.LinkedZoneId, GameMatcher.LinkedStorageInputZoneId));
    }

    public void Execute()
    {
        foreach (var grill in _grills)
        {
            if (_game.GetEntityWithId(grill.LinkedStorageInputZoneId) is { isStorageZone: true, hasStorageZoneAmount: true } input
                && input.StorageZoneAmount <= 0
                && _game.GetEntityWithId(grill.LinkedZoneId) is { isZone: true } zone)
                zone.CanProgress = false;
        }
    }
}

/// <summary>An occupied zone made unavailable loses its occupant.</summary>
/// <summary>
/// A zone that belongs to structures (the kitchen's stores and bin belong to the grill; their LinkedStructureIds) is
/// open while they are all built and hidden while they are not, so nothing is taken by a store that does not stand.
/// </summary>
public sealed class SyncZoneAvailabilityWithStructureSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _zones;

    public SyncZoneAvailabilityWithStructureSystem(GameContext game)
    {
        _game = game;
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.LinkedStructureIds).NoneOf(GameMatcher.Timer, GameMatcher.Bedroom));
    }

    public void Execute()
    {
        foreach (var zone in _zones)
        {
            var built = zone.LinkedStructureIds.Count > 0;
            foreach (var id in zone.LinkedStructureIds)
                built &= _game.GetEntityWithId(id) is { isBuilt: true };
            if (zone.isZoneAvailable != built)
                zone.isZoneAvailable = built;
        }
    }
}

public sealed class RemoveOccupantOnZoneUnavailableSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(4);

    public RemoveOccupantOnZoneUnavailableSystem(GameContext game) =>
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ZoneAvailableChanged, GameMatcher.ZoneOccupantId)
            .NoneOf(GameMatcher.ZoneAvailable));

    public void Execute()
    {
        if (_zones.count == 0)
            return;
        foreach (var zone in _zones.GetEntities(_buffer))
            zone.RemoveZoneOccupantId();
        _buffer.Clear();
    }
}

/// <summary>An unavailable zone and everyone interacting with it stop interacting.</summary>
public sealed class ClearInteractionStartedOnZoneUnavailableSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;
    private readonly IGroup<GameEntity> _interactors;
    private readonly List<GameEntity> _buffer = new(4);
    private readonly List<GameEntity> _interactorBuffer = new(4);

    public ClearInteractionStartedOnZoneUnavailableSystem(GameContext game)
    {
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.ZoneAvailableChanged).NoneOf(GameMatcher.ZoneAvailable));
        _interactors = game.GetGroup(GameMatcher.InteractingZoneId);
    }

    public void Execute()
    {
        if (_zones.count == 0)
            return;
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            zone.isInteractionStarted = false;
            foreach (var interactor in _interactors.GetEntities(_interactorBuffer))
            {
                if (interactor.InteractingZoneId != zone.Id)
                    continue;
                interactor.RemoveInteractingZoneId();
                interactor.isInteractionStarted = false;
            }
        }
        _buffer.Clear();
        _interactorBuffer.Clear();
    }
}

public sealed class ClearPlayerInteractionStartedOnZoneUnavailableSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(4);

    public ClearPlayerInteractionStartedOnZoneUnavailableSystem(GameContext game) =>
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.ZoneAvailableChanged).NoneOf(GameMatcher.ZoneAvailable));

    public void Execute()
    {
        if (_zones.count == 0)
            return;
        foreach (var zone in _zones.GetEntities(_buffer))
            zone.isPlayerInteractionStarted = false;
        _buffer.Clear();
    }
}

/// <summary>A zone progresses right now when it is shown, may progress, is not done and its occupant may make it progress.</summary>
public sealed class MarkZoneProgressingSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _zones;

    public MarkZoneProgressingSystem(GameContext game)
    {
        _game = game;
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone));
    }

    public void Execute()
    {
        foreach (var zone in _zones)
            zone.isZoneProgressing = IsProgressing(zone);
    }

    private bool IsProgressing(GameEntity zone) =>
        zone is { isZoneAvailable: true, CanProgress: true, hasZoneOccupantId: true, isZoneProgressCompleted: false }
        && _game.GetEntityWithId(zone.ZoneOccupantId) is { hasId: true, CanProgressZone: true };
}

/// <summary>The zone's object is active exactly while the zone is available, so a hidden zone's trigger is silent.</summary>
public sealed class SyncHiddenStateByZoneAvailabilitySystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _zones;

    public SyncHiddenStateByZoneAvailabilitySystem(GameContext game) =>
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.View).AnyOf(GameMatcher.ZoneAvailableChanged, GameMatcher.ViewChanged));

    public void Execute()
    {
        foreach (var zone in _zones)
        {
            var view = zone.View;
            if (view is null)
                continue;
            var sceneObject = view.SceneObject;
            if (sceneObject.activeSelf != zone.isZoneAvailable)
                sceneObject.SetActive(zone.isZoneAvailable);
        }
    }
}
