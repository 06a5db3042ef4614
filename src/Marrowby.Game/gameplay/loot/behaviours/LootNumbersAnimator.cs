using Code.Common.Extensions;
using Code.Gameplay.Loot.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Windows;
using Code.UI.World;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Loot.Behaviours;

/// <summary>
/// On a collector's view: a rising "+N" with the item's icon over <see cref="pivot"/> when the collector picks up
/// loot. One number per item type is open at a time; the number itself adds up the pickups that follow, so a new one
/// opens only for a type whose number has closed.
/// </summary>
public sealed class LootNumbersAnimator : EntityDependant
{
    public Transform? pivot;

    private readonly HashSet<ItemTypeId> _activeTypes = new();
    private IUiService? _uiService;
    private ILootQuery? _lootQuery;
    private bool _subscribed;

    public void Construct(IUiService uiService, ILootQuery lootQuery)
    {
        _uiService = uiService;
        _lootQuery = lootQuery;
        Subscribe();
    }

    /// <summary>The item types whose number is open.</summary>
    public IReadOnlyCollection<ItemTypeId> ActiveTypes => _activeTypes;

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
        if (_subscribed || _lootQuery is null || !IsActiveAndEnabled)
            return;
        _lootQuery.OnLootCollected += HandleLootCollected;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (_subscribed && _lootQuery is not null)
            _lootQuery.OnLootCollected -= HandleLootCollected;
        _subscribed = false;
    }

    private void HandleLootCollected(int entityId, ItemTypeId itemTypeId, int amount)
    {
        if (Entity is not { hasId: true } collector || collector.Id != entityId || _uiService is null)
            return;
        // The open number of this type counts the pickup itself.
        if (!_activeTypes.Add(itemTypeId))
            return;
        Open(entityId, itemTypeId, amount).ForgetNonFatal();
    }

    private async Task Open(int entityId, ItemTypeId itemTypeId, int amount)
    {
        try
        {
            var window = _uiService!.GetWindow<WorldOverlayWindow>()
                ?? throw new InvalidOperationException("The world-overlay window is not open.");
            var root = window.FloatingLootRoot ?? throw new InvalidOperationException("The world-overlay window has no floating-loot root.");
            await _uiService.OpenWidget<LootNumbersWidget>(Code.Addresses.UI.LootNumbersWidget, root.Transform, true,
                widget => widget.Setup(entityId, itemTypeId, amount, () => _activeTypes.Remove(itemTypeId), pivot ?? Transform),
                CancellationToken.None);
        }
        catch
        {
            // A number that never opened never closes: its type is free again, so the next pickup tries anew.
            _activeTypes.Remove(itemTypeId);
            throw;
        }
    }
}
