using Code.Gameplay.Highlight.Scene;
using Code.Gameplay.Loot.Providers;

namespace Code.Gameplay.Loot.Scene;

/// <summary>
/// The sword the first guest leaves behind: scene loot that starts hidden (its object inactive) until it is revealed.
/// Its drop animator and its highlight (the flash of its quest's pan) are handed to the entity here, since the providers of an inactive object are not registered.
/// </summary>
public sealed class SwordLootSceneEntity : LootSceneEntity
{
    protected override GameEntity BuildEntity()
    {
        var entity = base.BuildEntity();
        entity.isSwordLoot = true;
        if (GetComponent<SwordLootAnimator>() is { } animator)
            entity.AddSwordLootAnimator(animator);
        if (GetComponent<HighlightAnimator>() is { } highlight)
            entity.AddHighlightAnimator(highlight);
        return entity;
    }
}
