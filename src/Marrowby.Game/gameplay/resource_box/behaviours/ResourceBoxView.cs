/*
 * Keeps the item visuals of a box in step with a wanted amount. SetAmount only stores the target
 * and starts Process, a single loop that adds or removes one visual at a time until the count
 * matches. Visuals load asynchronously, so the target can change, or the box can leave its entity,
 * during a load. Construct has to supply the services before the first SetAmount.
 */
using System.Numerics;
using Code.Common.Extensions;
using Code.Gameplay.Items.Behaviours;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.ViewManagement.Services;

namespace Code.Gameplay.ResourceBox.Behaviours;

/// <summary>
/// The view of one carried box: shows one small item visual per unit on its item points, following the amount it is
/// given one visual at a time.
/// </summary>
public sealed class ResourceBoxView : EntityComponentProvider
{
    [Serialized] private List<Transform> itemPoints = new();

    /// <summary>
    /// Index i belongs to itemPoints[i]; null marks a slot whose visual is not in place yet.
    /// </summary>
    private readonly List<ItemVisual?> _itemViews = new();
    private ItemTypeId _targetItemTypeId;
    private int _targetAmount;
    private bool _isProcessing;
    private IItemConfigsService _itemConfigsService = null!;
    private IViewFactory _viewFactory = null!;
    private IViewPool _viewPool = null!;

    public void Construct(IItemConfigsService itemConfigsService, IViewFactory viewFactory, IViewPool viewPool)
    {
        _itemConfigsService = itemConfigsService;
        _viewFactory = viewFactory;
        _viewPool = viewPool;
    }

    /// <summary>Visuals shown or loading.</summary>
    public int ShownCount => _itemViews.Count;

    public int TargetAmount => _targetAmount;

    public IReadOnlyList<ItemVisual?> ItemViews => _itemViews;

    public override void RegisterComponents() => Entity?.ReplaceResourceBoxView(this);

    public override void UnregisterComponents()
    {
        Entity?.SafeRemoveResourceBoxView();
        // Finished visuals go back to the pool. Clearing the list also tells a load still under
        // way that its slot is gone, and the target of 0 lets the loop end.
        for (var i = _itemViews.Count - 1; i >= 0; i--)
        {
            if (_itemViews[i] is { } visual && !IsNullOrDestroyed(visual))
                _viewPool.Put(visual, visual.AssetPath);
        }
        _itemViews.Clear();
        _targetAmount = 0;
    }

    public void SetAmount(ItemTypeId itemTypeId, int targetAmount)
    {
        _targetItemTypeId = itemTypeId;
        // The cap keeps itemPoints[slot] in range in AddNext: with 4 points, an amount of 9 shows
        // 4 visuals.
        _targetAmount = Math.Clamp(targetAmount, 0, itemPoints.Count);
        // A running loop reads the new target on its next pass; a second loop would compete for
        // the same slots.
        if (!_isProcessing)
            Process().ForgetNonFatal();
    }

    private async Task Process()
    {
        _isProcessing = true;
        try
        {
            while (_itemViews.Count != _targetAmount)
            {
                if (_itemViews.Count > _targetAmount)
                    RemoveLast();
                else
                    await AddNext();
            }
        }
        finally
        {
            // Also after a failed load: the next SetAmount starts the loop again instead of finding it "running".
            _isProcessing = false;
        }
    }

    private async Task AddNext()
    {
        var slot = _itemViews.Count;
        var point = itemPoints[slot];
        // Reserved before the await, so the count already includes the visual being loaded.
        _itemViews.Add(null);
        var asset = _itemConfigsService.GetRequiredItemConfig(_targetItemTypeId).ResourceBoxItemAsset
            ?? throw new InvalidOperationException($"[ResourceBoxView] The item config of {_targetItemTypeId} has no box item view.");
        Marrowby.Platform.Engine.Component? created = null;
        try
        {
            var view = await _viewFactory.CreateViewFromAssetReference(asset, point.position);
            var visual = ItemVisual.Of(view, $"the box item of {_targetItemTypeId}");
            created = visual;
            visual.SetAssetPath(asset.AssetGUID);
            // Checked again after the await, since UnregisterComponents may have cleared the list
            // meanwhile.
            if (slot < _itemViews.Count && _itemViews[slot] is null)
            {
                visual.Transform.SetParent(point, false);
                visual.Transform.localPosition = Vector3.Zero;
                _itemViews[slot] = visual;
            }
            else
            {
                // The box was emptied or left its entity while this visual loaded.
                _viewPool.Put(visual, visual.AssetPath);
            }
        }
        catch
        {
            // A load that failed before giving a visual returns its slot, so a later SetAmount can
            // try it again.
            if (created is null && slot < _itemViews.Count && _itemViews[slot] is null)
                _itemViews.RemoveAt(slot);
            throw;
        }
    }

    private void RemoveLast()
    {
        var last = _itemViews[^1];
        _itemViews.RemoveAt(_itemViews.Count - 1);
        if (last is not null && !IsNullOrDestroyed(last))
            _viewPool.Put(last, last.AssetPath);
    }
}
