using Code.Gameplay.Items;
using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Injection;

namespace Code.Gameplay.ResourceBox.Indexing;

/// <summary>Key of the "ResourceBoxWithItem" index: the item type a box holds.</summary>
public readonly record struct ResourceBoxKey(ItemTypeId TypeId);

public sealed class ResourceBoxKeyEqualityComparer : IEqualityComparer<ResourceBoxKey>
{
    public static readonly ResourceBoxKeyEqualityComparer Instance = new();

    public bool Equals(ResourceBoxKey x, ResourceBoxKey y) => x.TypeId == y.TypeId;

    public int GetHashCode(ResourceBoxKey key) => (int)key.TypeId;
}

/// <summary>Adds the index of resource boxes by item type to the game context for the life of the gameplay scene.</summary>
public sealed class ResourceBoxIndicies : IInitializable, IDisposable
{
    public const string ResourceBoxWithItem = "ResourceBoxWithItem";

    private readonly GameContext _game;

    public ResourceBoxIndicies(GameContext game) => _game = game;

    public void Initialize()
    {
        if (_game.HasEntityIndex(ResourceBoxWithItem))
            return;
        _game.AddEntityIndex(new EntityIndex<GameEntity, ResourceBoxKey>(
            ResourceBoxWithItem,
            _game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceBox, GameMatcher.LinkedItemTypeId)),
            static (entity, component) => new ResourceBoxKey(component is LinkedItemTypeId linked ? linked.Value : entity.LinkedItemTypeId),
            ResourceBoxKeyEqualityComparer.Instance));
    }

    public void Dispose()
    {
        if (_game.HasEntityIndex(ResourceBoxWithItem))
            _game.RemoveEntityIndex(ResourceBoxWithItem);
    }
}

public static class ContextIndicesExtensions
{
    /// <summary>The boxes of that item type, of every owner.</summary>
    public static ReadOnlyEntitySet<GameEntity> GetResourceBoxesWithItem(this GameContext game, ItemTypeId itemTypeId) =>
        ((EntityIndex<GameEntity, ResourceBoxKey>)game.GetEntityIndex(ResourceBoxIndicies.ResourceBoxWithItem)).GetEntities(new ResourceBoxKey(itemTypeId));
}
