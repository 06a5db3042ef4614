using Code.Common.Extensions;
using Code.Gameplay.Items.Behaviours;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Zones.Views;

/// <summary>
/// On a storage zone: one item view per unit the zone holds, stacked by <see cref="stackVisual"/>. The stack is
/// filled once to the zone's amount when the view attaches (each push awaited before the next), and from then on
/// follows the zone's added and removed events while the view is enabled: one push per unit added, one pop per unit
/// taken. It follows the events, not the amount. At most <see cref="maxShownItems"/> views are shown (0: no limit):
/// a store holds any amount, and a view per unit of a large one would never finish loading (a store saved at the
/// top of its range, a billion, held the start for good); past the limit a unit added shows nothing more and is
/// counted, and a unit taken first takes one of those counted units away, then pops a view.
/// </summary>
public sealed class StorageZoneAnimator : EntityComponentProvider
{
    [Serialized] private ItemsStackVisual? stackVisual = null;
    [Serialized] private int maxShownItems = 0;

    private IZoneQuery? _zoneQuery;
    private bool _subscribed;
    private int _unshown;

    public void Construct(IZoneQuery zoneQuery)
    {
        _zoneQuery = zoneQuery;
        Subscribe();
    }

    public ItemsStackVisual? StackVisual => stackVisual;

    public int MaxShownItems => maxShownItems;

    public override void RegisterComponents() => SetInitialState().ForgetNonFatal();

    public override void UnregisterComponents()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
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

    /// <summary>Reads the amount once and pushes that many views, one after the other; a failed push ends the fill.</summary>
    private async Task SetInitialState()
    {
        if (IsNullOrDestroyed(stackVisual) || Entity is not { hasStorageZoneAmount: true } zone)
            return;
        var amount = maxShownItems > 0 ? Math.Min(zone.StorageZoneAmount, maxShownItems) : zone.StorageZoneAmount;
        _unshown = Math.Max(0, zone.StorageZoneAmount - amount);
        for (var i = 0; i < amount; i++)
            await stackVisual!.Push();
    }

    private void HandleItemAdded(int zoneId, ItemTypeId itemTypeId)
    {
        if (!IsOwnZone(zoneId) || IsNullOrDestroyed(stackVisual))
            return;
        if (maxShownItems > 0 && stackVisual!.ReservedSlotCount >= maxShownItems)
            _unshown++;
        else
            stackVisual!.Push().ForgetNonFatal();
    }

    private void HandleItemRemoved(int zoneId, ItemTypeId itemTypeId)
    {
        if (!IsOwnZone(zoneId) || IsNullOrDestroyed(stackVisual))
            return;
        if (_unshown > 0)
            _unshown--;
        else
            stackVisual!.Pop();
    }

    private bool IsOwnZone(int zoneId) => Entity is { hasId: true } zone && zone.Id == zoneId;
}
