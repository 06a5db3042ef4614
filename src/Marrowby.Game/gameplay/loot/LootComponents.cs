using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Loot;

/// <summary>Item of the loot; key of the entity index "LootItemTypeId".</summary>
[Game]
public sealed class LootItemTypeId : IComponent
{
    public ItemTypeId Value;
}
