using System.Numerics;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.ViewManagement;
using QuorrinKit.Essentials.ViewManagement.Services;

namespace Code.Gameplay.Items.Behaviours;

/// <summary>
/// Stacks pooled item views on a set of anchor points, filling the anchors in turn and rising by a step each round:
/// storage zones, waitresses and tables show what they hold with it.
/// </summary>
public sealed class ItemsStackVisual : Behaviour
{
    [Serialized] private AssetReference? itemAsset = null;
    [Serialized] private List<Transform> stackPoints = new();
    [Serialized] private float spaceBetweenItems = 0.05f;

    // Every push holds a slot from its start, so pushes started in the same frame get distinct places. A slot whose
    // view is still loading has no view yet.
    private readonly List<Slot> _slots = new();
    private IViewFactory _viewFactory = null!;
    private IViewPool _viewPool = null!;

    public void Construct(IViewFactory viewFactory, IViewPool viewPool)
    {
        _viewFactory = viewFactory;
        _viewPool = viewPool;
    }

    /// <summary>Number of placed views.</summary>
    public int Count => _slots.Count(s => s.View is not null);

    /// <summary>Slots handed out, pushes still loading included.</summary>
    public int ReservedSlotCount => _slots.Count;

    /// <summary>The placed views, bottom first.</summary>
    public IEnumerable<ItemVisual> Items => _slots.Where(s => s.View is not null).Select(s => s.View!);

    public Task Push() => Push(itemAsset ?? throw new InvalidOperationException($"[ItemsStackVisual] {SceneObject.Name} has no item asset."));

    public async Task Push(AssetReference asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (stackPoints.Count == 0)
            throw new InvalidOperationException($"[ItemsStackVisual] {SceneObject.Name} has no stack points.");
        var slot = new Slot();
        _slots.Add(slot);
        var (anchor, local) = PlaceOf(_slots.Count - 1);

        IView view;
        try
        {
            view = await _viewFactory.CreateViewFromAssetReference(asset, anchor.position + local);
        }
        catch
        {
            // A failed push gives its slot back and the views above it move down into it; kept, the empty slot would
            // leave a gap in the stack and count as held for good.
            if (_slots.Remove(slot))
                Relayout();
            throw;
        }

        var visual = ItemVisual.Of(view, asset.ToString());
        visual.SetAssetPath(asset.AssetGUID);
        var index = _slots.IndexOf(slot);
        if (index < 0 || SceneObject.IsDestroyed || PlaceOf(index).Anchor.SceneObject.IsDestroyed)
        {
            // Popped while it was loading, or the stack went with its scene (a reboot) meanwhile.
            _slots.Remove(slot);
            _viewPool.Put(visual, visual.AssetPath);
            return;
        }
        slot.View = visual;
        Place(visual, index);
    }

    /// <summary>
    /// Removes the newest view; a push still loading counts as the newest, so its slot is the one taken (taking the top
    /// placed view instead would leave the loading one to land on a stack that already showed it gone).
    /// </summary>
    public void Pop()
    {
        if (_slots.Count == 0)
            return;
        var last = _slots[^1];
        _slots.RemoveAt(_slots.Count - 1);
        if (last.View is { } view)
            _viewPool.Put(view, view.AssetPath);
    }

    private (Transform Anchor, Vector3 Local) PlaceOf(int slot)
    {
        var n = stackPoints.Count;
        return (stackPoints[slot % n], new Vector3(0, spaceBetweenItems * (slot / n), 0));
    }

    private void Place(ItemVisual visual, int slot)
    {
        var (anchor, local) = PlaceOf(slot);
        visual.Transform.SetParent(anchor, false);
        visual.Transform.localPosition = local;
    }

    private void Relayout()
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            if (_slots[i].View is { } view)
                Place(view, i);
        }
    }

    private sealed class Slot
    {
        public ItemVisual? View;
    }
}
