/*
 * Turns each public command into one pass over the listed zones. ForEach skips unusable entries,
 * applies the command's filter and then runs its action. Most actions only create a request entity
 * holding the zone's id, leaving the change to whatever handles that request; the storage commands
 * go through StorageZoneAmounts instead. Construct has to run before any command that reaches a
 * zone.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Scene;
using Code.Gameplay.Zones.StorageZone;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Zones.Debug;

/// <summary>
/// A development aid on a scene object: shows, hides, resets and fills a hand-picked list of zones through the ordinary
/// zone requests, without playing through the game. Nothing in the game calls it.
/// </summary>
public sealed class ZonesDebug : Behaviour
{
    [Serialized] private List<ZoneSceneEntity?> zones = new();
    [Serialized] private ItemTypeId orderItemType = ItemTypeId.Wood;
    [Serialized] private int orderAmount = 10;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    /// <summary>
    /// Copies the sequence, so later changes to the caller's collection do not reach this list.
    /// </summary>
    public void SetZones(IEnumerable<ZoneSceneEntity> list) => zones = new List<ZoneSceneEntity?>(list);

    public void ShowZones() => ForEach(_ => true, zone => _entityFactory.Request().AddShowZoneRequest(zone.Id));

    public void HideZones() => ForEach(_ => true, zone => _entityFactory.Request().AddHideZoneRequest(zone.Id));

    public void ResetTimedZonesProgress() =>
        ForEach(zone => zone.isTimedZone, zone => _entityFactory.Request().AddResetTimedZoneProgressRequest(zone.Id));

    public void ResetResourcesZonesProgress() =>
        ForEach(zone => zone.isResourceRequirementZone, zone => _entityFactory.Request().AddResetResourcesZoneProgressRequest(zone.Id));

    /// <summary>
    /// Builds a new list for each zone, so no two requests share one. With the default fields each
    /// zone is asked for Wood x10.
    /// </summary>
    public void OpenResourceZoneRequest() =>
        ForEach(_ => true, zone => _entityFactory.Request().AddOpenResourceZoneRequest(zone.Id,
            new List<RequiredResourceEntry> { new(orderItemType, orderAmount) }));

    public void AddItemToStorageZones() =>
        ForEach(zone => zone is { isStorageZone: true, hasStorageZoneAmount: true, hasStorageZoneItemTypeId: true },
            zone => StorageZoneAmounts.Add(zone, 1, _entityFactory));

    public void RemoveItemFromStorageZones() =>
        ForEach(zone => zone is { isStorageZone: true, hasStorageZoneAmount: true, hasStorageZoneItemTypeId: true, hasWorldPosition: true },
            zone => StorageZoneAmounts.TryRemoveOne(zone, _entityFactory));

    private void ForEach(Func<GameEntity, bool> filter, Action<GameEntity> act)
    {
        foreach (var view in zones)
        {
            // The order counts: a destroyed view is ruled out before its Entity is read, and the
            // filter runs last because it needs an enabled zone with an id.
            if (IsNullOrDestroyed(view) || view!.Entity is not { isEnabled: true, hasId: true } zone || !filter(zone))
                continue;
            act(zone);
        }
    }
}
