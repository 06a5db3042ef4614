/*
 * Turns the ECS state of zones into plain answers and C# events keyed by zone id. The constructor
 * obtains one group for each question or kind of change. The getters look the entity up by id and
 * check it against a group before reading its components, answering with an empty list, zero or
 * false when it does not match. ReactToChanges goes through the change groups in turn and raises
 * the matching events, while Walk copies each group into one shared buffer. It has to run while
 * the frame's change markers and event entities still exist, since it keeps no record of earlier
 * values.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Zones.Services;

/// <summary>What the zone views read: point questions about one zone, and its changes once a frame.</summary>
public interface IZoneQuery
{
    /// <summary>
    /// The arguments are the zone id, the initial requirement and what is left of it. Within a
    /// frame this comes before OnResourceZoneAmountsChanged, so a receiver of both has the new
    /// setup before the amounts.
    /// </summary>
    event Action<int, IReadOnlyList<RequiredResourceEntry>, IReadOnlyList<RequiredResourceEntry>>? OnResourceZoneSetupChanged;
    event Action<int, IReadOnlyList<RequiredResourceEntry>>? OnResourceZoneAmountsChanged;
    event Action<int, float>? OnZoneProgressChanged;
    /// <summary>
    /// Needs the completed state as well as its change marker, so a zone that is no longer
    /// completed raises nothing here.
    /// </summary>
    event Action<int>? OnZoneCompleted;
    event Action<int, bool>? OnZoneAvailabilityChanged;
    event Action<int, bool>? OnZoneReceivingTransferChanged;
    /// <summary>
    /// The flag tells whether the zone has an occupant at all, player or worker; ask
    /// IsOccupiedByPlayer to tell them apart.
    /// </summary>
    event Action<int, bool>? OnZoneOccupantChanged;
    event Action<int, bool>? OnZoneInteractionStarted;
    event Action<int, bool>? OnZonePlayerInteractionStarted;
    event Action<int, bool>? OnZoneProgressingChanged;
    /// <summary>
    /// Raised once per event entity, and StorageZoneAmounts.Add makes one per unit: three units
    /// added in a frame give three calls here, but a single OnStorageZoneAmountChanged call with
    /// the final count.
    /// </summary>
    event Action<int, ItemTypeId>? OnStorageZoneItemAdded;
    event Action<int, ItemTypeId>? OnStorageZoneItemRemoved;
    event Action<int, int>? OnStorageZoneAmountChanged;

    /// <summary>The zone's own requirement list (empty for a zone without one); read it, never change it.</summary>
    IReadOnlyList<RequiredResourceEntry> GetInitialRequiredResources(int zoneId);

    /// <summary>The zone's own list of what it still asks for (empty when nothing is missing or it has no requirement); read it, never change it.</summary>
    IReadOnlyList<RequiredResourceEntry> GetRequiredResourcesLeft(int zoneId);

    /// <summary>
    /// Zero is also the answer for an unknown id or a zone without progress, so it does not prove
    /// that the zone has a progress value.
    /// </summary>
    float GetZoneProgressNormalized(int zoneId);

    bool IsZoneAvailable(int zoneId);

    /// <summary>
    /// Whether the zone's occupant is the player (the player stands on its pad). The pads light up by it, so they show
    /// that the zone has taken the player, never a player merely touching a pad a worker holds.
    /// </summary>
    bool IsOccupiedByPlayer(int zoneId);

    /// <summary>
    /// Zero stands both for an empty storage zone and for an id that is no storage zone.
    /// </summary>
    int GetStorageZoneAmount(int zoneId);
}

/// <summary>
/// Raises the zone changes of a frame in a fixed order near its end. The lists handed to callbacks and returned by the
/// getters are the zones' own lists, not copies: valid to read during the call, they show later changes, and a
/// receiver must not change them.
/// </summary>
public sealed class ZoneQuery : IZoneQuery, IReactiveQuery
{
    /// <summary>
    /// Shared by the calls that find no list, so that callers can enumerate the result without a
    /// null check.
    /// </summary>
    private static readonly IReadOnlyList<RequiredResourceEntry> Empty = Array.Empty<RequiredResourceEntry>();

    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _zones;
    private readonly IGroup<GameEntity> _resourceZonesWithRequirements;
    private readonly IGroup<GameEntity> _zonesWithProgress;
    private readonly IGroup<GameEntity> _resourceZonesWithSetupChanged;
    private readonly IGroup<GameEntity> _resourceZonesWithAmountsChanged;
    private readonly IGroup<GameEntity> _zonesWithProgressChanged;
    private readonly IGroup<GameEntity> _zonesCompleted;
    private readonly IGroup<GameEntity> _zonesWithAvailabilityChanged;
    private readonly IGroup<GameEntity> _zonesWithReceivingTransferChanged;
    private readonly IGroup<GameEntity> _zonesWithOccupantChanged;
    private readonly IGroup<GameEntity> _zonesWithInteractionStartedChanged;
    private readonly IGroup<GameEntity> _zonesWithPlayerInteractionStartedChanged;
    private readonly IGroup<GameEntity> _zonesWithProgressingChanged;
    private readonly IGroup<GameEntity> _storageZoneItemAddedEvents;
    private readonly IGroup<GameEntity> _storageZoneItemRemovedEvents;
    private readonly IGroup<GameEntity> _storageZonesWithAmountChanged;
    private readonly IGroup<GameEntity> _storageZones;
    /// <summary>
    /// One buffer serves every pass, so a list returned by Walk is valid only until the next Walk.
    /// </summary>
    private readonly List<GameEntity> _buffer = new(16);

    /// <summary>
    /// Groups that feed a value to a callback also match the component holding that value, because
    /// it is read without a further check. Groups that feed a flag match only the marker of the
    /// change, so that a state which has just ended is reported too, as false.
    /// </summary>
    public ZoneQuery(GameContext game)
    {
        _game = game;
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone));
        _resourceZonesWithRequirements = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.InitialRequiredResources, GameMatcher.RequiredResourcesLeft));
        _zonesWithProgress = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.ZoneProgressNormalized));
        _resourceZonesWithSetupChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.InitialRequiredResources,
            GameMatcher.RequiredResourcesLeft, GameMatcher.InitialRequiredResourcesChanged));
        _resourceZonesWithAmountsChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.RequiredResourcesLeft, GameMatcher.RequiredResourcesLeftChanged));
        _zonesWithProgressChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.ZoneProgressNormalized, GameMatcher.ZoneProgressNormalizedChanged));
        _zonesCompleted = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.ZoneProgressCompleted, GameMatcher.ZoneProgressCompletedChanged));
        _zonesWithAvailabilityChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.ZoneAvailableChanged));
        _zonesWithReceivingTransferChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.ZoneReceivingTransferChanged));
        _zonesWithOccupantChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.ZoneOccupantIdChanged));
        _zonesWithInteractionStartedChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.InteractionStartedChanged));
        _zonesWithPlayerInteractionStartedChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.PlayerInteractionStartedChanged));
        _zonesWithProgressingChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Zone, GameMatcher.ZoneProgressingChanged));
        // Items added and removed are separate event entities, not markers on the zone, so they
        // carry their own zone id and item type.
        _storageZoneItemAddedEvents = game.GetEvents(GameMatcher.StorageZoneItemAddedEvent);
        _storageZoneItemRemovedEvents = game.GetEvents(GameMatcher.StorageZoneItemRemovedEvent);
        _storageZonesWithAmountChanged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.StorageZoneAmount, GameMatcher.StorageZoneAmountChanged));
        _storageZones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.StorageZone, GameMatcher.StorageZoneAmount));
    }

    public event Action<int, IReadOnlyList<RequiredResourceEntry>, IReadOnlyList<RequiredResourceEntry>>? OnResourceZoneSetupChanged;
    public event Action<int, IReadOnlyList<RequiredResourceEntry>>? OnResourceZoneAmountsChanged;
    public event Action<int, float>? OnZoneProgressChanged;
    public event Action<int>? OnZoneCompleted;
    public event Action<int, bool>? OnZoneAvailabilityChanged;
    public event Action<int, bool>? OnZoneReceivingTransferChanged;
    public event Action<int, bool>? OnZoneOccupantChanged;
    public event Action<int, bool>? OnZoneInteractionStarted;
    public event Action<int, bool>? OnZonePlayerInteractionStarted;
    public event Action<int, bool>? OnZoneProgressingChanged;
    public event Action<int, ItemTypeId>? OnStorageZoneItemAdded;
    public event Action<int, ItemTypeId>? OnStorageZoneItemRemoved;
    public event Action<int, int>? OnStorageZoneAmountChanged;

    /// <summary>
    /// The group check requires both requirement lists, so a zone with only one of them gets the
    /// empty list.
    /// </summary>
    public IReadOnlyList<RequiredResourceEntry> GetInitialRequiredResources(int zoneId) =>
        _game.GetEntityWithId(zoneId) is { } zone && _resourceZonesWithRequirements.ContainsEntity(zone) ? zone.InitialRequiredResources : Empty;

    public IReadOnlyList<RequiredResourceEntry> GetRequiredResourcesLeft(int zoneId) =>
        _game.GetEntityWithId(zoneId) is { } zone && _resourceZonesWithRequirements.ContainsEntity(zone) ? zone.RequiredResourcesLeft : Empty;

    public float GetZoneProgressNormalized(int zoneId) =>
        _game.GetEntityWithId(zoneId) is { } zone && _zonesWithProgress.ContainsEntity(zone) ? zone.ZoneProgressNormalized : 0f;

    public bool IsZoneAvailable(int zoneId) => _game.GetEntityWithId(zoneId) is { } zone && _zones.ContainsEntity(zone) && zone.isZoneAvailable;

    /// <summary>
    /// Follows two ids, zone to occupant and occupant to its player flag. A vacant zone, or an
    /// occupant id whose entity no longer exists, gives false.
    /// </summary>
    public bool IsOccupiedByPlayer(int zoneId) =>
        _game.GetEntityWithId(zoneId) is { hasZoneOccupantId: true } zone && _zones.ContainsEntity(zone)
        && _game.GetEntityWithId(zone.ZoneOccupantId) is { isPlayer: true };

    public int GetStorageZoneAmount(int zoneId) =>
        _game.GetEntityWithId(zoneId) is { } zone && _storageZones.ContainsEntity(zone) ? zone.StorageZoneAmount : 0;

    /// <summary>
    /// Each callback is read once before its walk, so a handler added or removed during a pass
    /// takes effect for that event only from the next call. An event without subscribers costs no
    /// walk.
    /// </summary>
    public void ReactToChanges()
    {
        if (OnResourceZoneSetupChanged is { } setup)
            foreach (var zone in Walk(_resourceZonesWithSetupChanged))
                setup(zone.Id, zone.InitialRequiredResources, zone.RequiredResourcesLeft);
        if (OnResourceZoneAmountsChanged is { } amounts)
            foreach (var zone in Walk(_resourceZonesWithAmountsChanged))
                amounts(zone.Id, zone.RequiredResourcesLeft);
        if (OnZoneProgressChanged is { } progress)
            foreach (var zone in Walk(_zonesWithProgressChanged))
                progress(zone.Id, zone.ZoneProgressNormalized);
        if (OnZoneCompleted is { } completed)
            foreach (var zone in Walk(_zonesCompleted))
                completed(zone.Id);
        Raise(_zonesWithAvailabilityChanged, OnZoneAvailabilityChanged, static zone => zone.isZoneAvailable);
        Raise(_zonesWithReceivingTransferChanged, OnZoneReceivingTransferChanged, static zone => zone.isZoneReceivingTransfer);
        // The presence of the occupant id is the state here, so a zone just vacated is reported
        // with false.
        Raise(_zonesWithOccupantChanged, OnZoneOccupantChanged, static zone => zone.hasZoneOccupantId);
        Raise(_zonesWithInteractionStartedChanged, OnZoneInteractionStarted, static zone => zone.isInteractionStarted);
        Raise(_zonesWithPlayerInteractionStartedChanged, OnZonePlayerInteractionStarted, static zone => zone.isPlayerInteractionStarted);
        Raise(_zonesWithProgressingChanged, OnZoneProgressingChanged, static zone => zone.isZoneProgressing);
        if (OnStorageZoneItemAdded is { } added)
            foreach (var e in Walk(_storageZoneItemAddedEvents))
                added(e.storageZoneItemAddedEvent.ZoneId, e.storageZoneItemAddedEvent.ItemTypeId);
        if (OnStorageZoneItemRemoved is { } removed)
            foreach (var e in Walk(_storageZoneItemRemovedEvents))
                removed(e.storageZoneItemRemovedEvent.ZoneId, e.storageZoneItemRemovedEvent.ItemTypeId);
        // Runs after the added and removed events, so a receiver hears of the single units first
        // and of the resulting count last.
        if (OnStorageZoneAmountChanged is { } amount)
            foreach (var zone in Walk(_storageZonesWithAmountChanged))
                amount(zone.Id, zone.StorageZoneAmount);
    }

    /// <summary>
    /// Common pass for changes that boil down to a yes or no. The state is read just before each
    /// call, so it includes what earlier callbacks of this frame did to the zone.
    /// </summary>
    private void Raise(IGroup<GameEntity> group, Action<int, bool>? callback, Func<GameEntity, bool> state)
    {
        if (callback is null)
            return;
        foreach (var zone in Walk(group))
            callback(zone.Id, state(zone));
    }

    // A callback may change zones (and so the groups): it is given a copy of the group taken before the pass.
    private List<GameEntity> Walk(IGroup<GameEntity> group)
    {
        // Cleared first because an empty group skips the fill below, and the previous group's
        // entities would otherwise be returned. The getters do not use this buffer, so callbacks
        // may call them; a nested ReactToChanges would overwrite the list being walked.
        _buffer.Clear();
        if (group.count > 0)
            group.GetEntities(_buffer);
        return _buffer;
    }
}
