/*
 * Publishes its own transform on the carrier's entity as the stacking point, and takes it back
 * when the view lets go; without an entity both calls do nothing.
 */
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.ResourceBox.Behaviours;

/// <summary>On a carrier's view: the point on which its box stack stands.</summary>
public sealed class ResourceBoxHolderProvider : EntityComponentProvider
{
    public override void RegisterComponents()
    {
        if (Entity is not { } entity)
            return;
        entity.ReplaceResourceBoxHolder(Transform);
        // Measured once, in the view's local space; moving this point later does not update it.
        entity.ReplaceResourceBoxHolderOffset(EntityView.Transform.InverseTransformPoint(Transform.position));
    }

    public override void UnregisterComponents()
    {
        if (Entity is not { } entity)
            return;
        entity.SafeRemoveResourceBoxHolder();
        entity.SafeRemoveResourceBoxHolderOffset();
    }
}
