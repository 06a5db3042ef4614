/*
 * Creates the entity that stands for an item's view: it looks up the item's config, then gives a
 * new game entity an id and the asset to show.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Items.Factory;

public interface IItemFactory
{
    /// <summary>A new entity showing the item type's own view (the view feature loads and binds it).</summary>
    GameEntity CreateItemView(ItemTypeId itemTypeId);
}

public sealed class ItemFactory : IItemFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;
    private readonly IItemConfigsService _itemConfigs;

    public ItemFactory(IEntityFactory entityFactory, IIdentifierService identifiers, IItemConfigsService itemConfigs)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
        _itemConfigs = itemConfigs;
    }

    public GameEntity CreateItemView(ItemTypeId itemTypeId)
    {
        // Checked before the entity is created, so a config without a view throws and leaves no
        // half-built entity behind.
        var asset = _itemConfigs.GetRequiredItemConfig(itemTypeId).ItemAsset
            ?? throw new InvalidOperationException($"[ItemFactory] The item config of {itemTypeId} has no item view.");
        var entity = _entityFactory.Game();
        // AttachItemViewRequestSystem stores this id on the parent, and
        // DetachItemViewOnDestructSystem finds the view by it.
        entity.AddId(_identifiers.Next());
        entity.AddViewAssetReference(asset);
        return entity;
    }
}
