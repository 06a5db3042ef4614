using Code.Common.Extensions;
using Code.Gameplay.Items.Behaviours;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Zones.Views;

/// <summary>
/// On a storage zone: one item view per unit the zone holds, stacked by <see cref="stackVisual"/>, up to
/// <see cref="maxShownItems"/> (0: no limit) so that a store of hundreds stays a heap and not a tower. The stack is
/// filled to the zone's amount when the view attaches and follows it on every unit added or taken.
/// </summary>
public sealed class StorageZoneAnimator : EntityComponentProvider
{
    [Serialized] private ItemsStackVisual? stackVisual = null;
    [Serialized] private int maxShownItems = 0;

    private IZoneQuery? _zoneQuery;
    private bool _subscribed;
    private bool _syncing;
    private bool _resync;

    public void Construct(IZoneQuery zoneQuery)
    {
        _zoneQuery = zoneQuery;
        Subscribe();
    }

    public ItemsStackVisual? StackVisual => stackVisual;

    public int MaxShownItems => maxShownItems;

    public override void RegisterComponents() => Sync().ForgetNonFatal();

    public override void UnregisterComponents()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
        // Units added or taken while the zone was out of sight were not followed: catch up with the amount.
        if (Entity is { hasStorageZoneAmount: true })
            Sync().ForgetNonFatal();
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
        _zoneQuery.OnStorageZoneItemAdded += HandleItemChanged;
        _zoneQuery.OnStorageZoneItemRemoved += HandleItemChanged;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed || _zoneQuery is null)
            return;
        _zoneQuery.OnStorageZoneItemAdded -= HandleItemChanged;
        _zoneQuery.OnStorageZoneItemRemoved -= HandleItemChanged;
        _subscribed = false;
    }

    /// <summary>How many views the stack should hold now.</summary>
    private int Wanted(GameEntity zone)
    {
        var amount = Math.Max(0, zone.StorageZoneAmount);
        return maxShownItems > 0 ? Math.Min(amount, maxShownItems) : amount;
    }

    /// <summary>
    /// Pops, or pushes one after the other, until the stack holds what is wanted. A change that comes while a push is
    /// loading is caught up once it has landed: a push holds its place from its start, so nothing is counted twice.
    /// </summary>
    private async Task Sync()
    {
        if (_syncing)
        {
            _resync = true;
            return;
        }
        if (IsNullOrDestroyed(stackVisual) || Entity is not { hasStorageZoneAmount: true } zone)
            return;
        var stack = stackVisual!;
        _syncing = true;
        try
        {
            do
            {
                _resync = false;
                while (stack.ReservedSlotCount > Wanted(zone))
                    stack.Pop();
                while (zone.isEnabled && zone.hasStorageZoneAmount && stack.ReservedSlotCount < Wanted(zone))
                    await stack.Push();
            } while (_resync && zone.isEnabled && zone.hasStorageZoneAmount);
        }
        finally
        {
            _syncing = false;
        }
    }

    private void HandleItemChanged(int zoneId, ItemTypeId itemTypeId)
    {
        if (Entity is { hasId: true } zone && zone.Id == zoneId)
            Sync().ForgetNonFatal();
    }
}
