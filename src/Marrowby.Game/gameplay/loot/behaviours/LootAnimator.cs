/*
 * Puts itself on its entity while registered, so a system can reach the view's collectable-only
 * objects through the entity and switch them together.
 */
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Loot.Behaviours;

/// <summary>On a loot view: the objects shown only while the loot can be collected.</summary>
public sealed class LootAnimator : EntityComponentProvider
{
    [Serialized] private List<SceneObject> enabledObjectsWhileCollectable = new();

    public override void RegisterComponents() => Entity?.ReplaceLootAnimator(this);

    public override void UnregisterComponents() => Entity?.SafeRemoveLootAnimator();

    public void SetCollectableVisualsActive(bool active)
    {
        foreach (var obj in enabledObjectsWhileCollectable)
        {
            // An entry may be empty or its object already destroyed; it is skipped and the rest
            // still switch.
            if (!IsNullOrDestroyed(obj))
                obj.SetActive(active);
        }
    }
}
