/*
 * Puts a holder transform on the entity while registered, which AttachItemViewRequestSystem
 * requires before it attaches a view.
 */
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Items.Behaviours;

/// <summary>Publishes the transform under which the entity's item view hangs.</summary>
public sealed class ItemVisualHolderProvider : EntityComponentProvider
{
    [Serialized] private Transform? holder = null;

    /// <summary>
    /// Without an assigned holder, the object's own transform serves.
    /// </summary>
    public override void RegisterComponents() => Entity?.ReplaceItemVisualHolder(holder ?? Transform);

    public override void UnregisterComponents() => Entity?.SafeRemoveItemVisualHolder();
}
