/*
 * Copies transfer settings authored on a view into the components of its entity, and takes those
 * components off again when the view unregisters. Transfer points are stored as offsets in the
 * local space of the view's root, so that they can be turned and moved with the holder, while the
 * current point is stored in world space for immediate use. With no entity bound, both directions
 * do nothing.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.ResourceTransfer.Behaviours;

/// <summary>On a holder's view: where items leave and arrive, with optional points per item type.</summary>
public sealed class ResourceTransferPointProvider : EntityComponentProvider
{
    /// <summary>
    /// When left unset, the provider's own transform serves as the default point.
    /// </summary>
    [Serialized] private Transform? fallback = null;
    [Serialized] private List<ResourceTransferPointEntry> overrides = new();

    public override void RegisterComponents()
    {
        if (Entity is not { } entity)
            return;
        var root = EntityView.Transform;
        var point = fallback ?? Transform;
        entity.ReplaceResourceTransferDefaultPointOffset(root.InverseTransformPoint(point.position));
        entity.ReplaceResourceTransferCurrentPoint(point.position);
        // The default point is already written here, so a holder without overrides still gets both
        // point components.
        if (overrides is not { Count: > 0 })
            return;
        var map = new Dictionary<ItemTypeId, Vector3>();
        foreach (var entry in overrides)
        {
            // Entries without a transform are skipped, and of two entries for the same item type
            // the later one wins.
            if (entry.Transform is { } t)
                map[entry.ItemTypeId] = root.InverseTransformPoint(t.position);
        }
        entity.ReplaceResourceTransferPointOverridesByItemType(map);
    }

    public override void UnregisterComponents()
    {
        if (Entity is not { } entity)
            return;
        entity.SafeRemoveResourceTransferDefaultPointOffset();
        entity.SafeRemoveResourceTransferCurrentPoint();
        entity.SafeRemoveResourceTransferPointOverridesByItemType();
    }
}

/// <summary>A per-item-type transfer point.</summary>
public sealed class ResourceTransferPointEntry
{
    public ItemTypeId ItemTypeId;
    public Transform? Transform;
}

/// <summary>On the flying item's view: how long and how high it flies.</summary>
public sealed class ResourceTransferProvider : EntityComponentProvider
{
    /// <summary>
    /// Duration and arc height are put on the flying item's own entity, so they only exist once its
    /// view has registered.
    /// </summary>
    [Serialized] private float dropDuration = 0.2f;
    [Serialized] private float dropArcHeight = 2f;

    public override void RegisterComponents()
    {
        if (Entity is not { } entity)
            return;
        entity.ReplaceDropDuration(dropDuration);
        entity.ReplaceDropArcHeight(dropArcHeight);
    }

    public override void UnregisterComponents()
    {
        if (Entity is not { } entity)
            return;
        entity.SafeRemoveDropDuration();
        entity.SafeRemoveDropArcHeight();
    }
}
