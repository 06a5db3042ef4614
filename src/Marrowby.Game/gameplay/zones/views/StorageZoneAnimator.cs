using Code.Common.Extensions;
using Code.Gameplay.Items.Behaviours;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Zones.Views;

/// <summary>
/// On a storage zone: one item view per unit the zone holds, stacked by <see cref="stackVisual"/>. The stack is filled
/// to the zone's amount when the view attaches and then follows the zone's added and removed units.
/// </summary>
public sealed class StorageZoneAnimator : EntityComponentProvider
{
    [Serialized] private ItemsStackVisual? stackVisual = null;

    private IZoneQuery? _zoneQuery;
    private bool _subscribed;
    private bool _filling;

    public void Construct(IZoneQuery zoneQuery)
    {
        _zoneQuery = zoneQuery;
        Subscribe();
    }

    public ItemsStackVisual? StackVisual => stackVisual;

    public override void RegisterComponents() => SetInitialState().ForgetNonFatal();

    public override void UnregisterComponents()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
        // Units added or taken while the zone was out of sight were not followed: catch up with the amount.
        if (Entity is { hasStorageZoneAmount: true })
            SetInitialState().ForgetNonFatal();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Subscribe()
    {
        if (_subscribed || _zoneQuery is null || !IsActiveAndEnabled)
            return;
        _zoneQuery.OnStorageZoneItemAdded += HandleItemAdded;
        _zoneQuery.OnStorageZoneItemRemoved += HandleItemRemoved;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _zoneQuery is null)
            return;
        _zoneQuery.OnStorageZoneItemAdded -= HandleItemAdded;
        _zoneQuery.OnStorageZoneItemRemoved -= HandleItemRemoved;
        _subscribed = false;
    }

    /// <summary>Pushes (one after the other) or pops until the stack holds one view per unit of the zone.</summary>
    private async Task SetInitialState()
    {
        if (_filling || IsNullOrDestroyed(stackVisual) || Entity is not { hasStorageZoneAmount: true } zone)
            return;
        _filling = true;
        try
        {
            var stack = stackVisual!;
            while (stack.ReservedSlotCount > zone.StorageZoneAmount)
                stack.Pop();
            // A push holds its place from its start, so units that arrive meanwhile are counted once.
            while (zone.isEnabled && stack.ReservedSlotCount < zone.StorageZoneAmount)
                await stack.Push();
        }
        finally
        {
            _filling = false;
        }
    }

    private bool IsMine(int zoneId) => Entity is { hasId: true } zone && zone.Id == zoneId;

    private void HandleItemAdded(int zoneId, ItemTypeId itemTypeId)
    {
        if (IsMine(zoneId) && !IsNullOrDestroyed(stackVisual))
            stackVisual!.Push().ForgetNonFatal();
    }

    private void HandleItemRemoved(int zoneId, ItemTypeId itemTypeId)
    {
        if (IsMine(zoneId) && !IsNullOrDestroyed(stackVisual))
            stackVisual!.Pop();
    }
}
