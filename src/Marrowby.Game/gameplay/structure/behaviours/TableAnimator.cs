using Code.Common.Extensions;
using Code.Gameplay.Items.Behaviours;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Structure.Queries;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>
/// The table's view: every piece put on the plate is stacked on it, the piece eaten is taken off the top, and the
/// table's clean objects give way to its dirty ones while it is dirty.
/// </summary>
public class TableAnimator : StructureQueryListener
{
    [Serialized] private ItemsStackVisual? stackVisual = null;
    [Serialized] private List<SceneObject?> cleanObjects = new();
    [Serialized] private List<SceneObject?> dirtyObjects = new();

    private IItemConfigsService? _itemConfigs;

    public void Construct(IItemConfigsService itemConfigsService, IStructureQuery structureQuery)
    {
        _itemConfigs = itemConfigsService;
        SetStructureQuery(structureQuery);
    }

    public bool IsShownDirty { get; private set; }

    protected override void Subscribe(IStructureQuery query)
    {
        query.OnTablePlateFoodAdded += HandleFoodAdded;
        query.OnTablePlateFoodRemoved += HandleFoodRemoved;
        query.OnDirtyChanged += HandleDirtyChanged;
    }

    protected override void Unsubscribe(IStructureQuery query)
    {
        query.OnTablePlateFoodAdded -= HandleFoodAdded;
        query.OnTablePlateFoodRemoved -= HandleFoodRemoved;
        query.OnDirtyChanged -= HandleDirtyChanged;
    }

    private void HandleFoodAdded(int tableId, ItemTypeId itemTypeId)
    {
        if (tableId != OwnId || IsNullOrDestroyed(stackVisual))
            return;
        if (_itemConfigs?.GetItemConfig(itemTypeId)?.PlateItemAsset is not { } asset)
        {
            EngineLog.LogWarning($"[TableAnimator] {SceneObject.Name}: {itemTypeId} has no plate view.");
            return;
        }
        stackVisual!.Push(asset).ForgetNonFatal();
    }

    private void HandleFoodRemoved(int tableId, ItemTypeId itemTypeId)
    {
        if (tableId != OwnId || IsNullOrDestroyed(stackVisual))
            return;
        // A piece that had no plate view was never stacked, so it takes nothing off.
        if (_itemConfigs?.GetItemConfig(itemTypeId)?.PlateItemAsset is null)
            return;
        stackVisual!.Pop();
    }

    private void HandleDirtyChanged(int structureId, bool isDirty)
    {
        if (structureId != OwnId)
            return;
        IsShownDirty = isDirty;
        SetActive(cleanObjects, !isDirty);
        SetActive(dirtyObjects, isDirty);
    }
}
