using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Loot.LootDrop.Scene;

/// <summary>On the loot drop's view: how long a drop lies before it expires and how long it waits before it can be collected.</summary>
public sealed class LootDrop : EntityComponentProvider
{
    [Serialized] private float lifetimeDuration = 8f;
    [Serialized] private float collectDelay = 0.05f;

    public override void RegisterComponents()
    {
        if (Entity is not { } entity)
            return;
        entity.ReplaceCollectDelay(collectDelay);
        if (!entity.isPermanent && !entity.hasLootLifetime)
            entity.ReplaceLootLifetime(lifetimeDuration);
    }

    public override void UnregisterComponents()
    {
        if (Entity is not { } entity)
            return;
        entity.SafeRemoveCollectDelay();
        entity.SafeRemoveLootLifetime();
    }
}
