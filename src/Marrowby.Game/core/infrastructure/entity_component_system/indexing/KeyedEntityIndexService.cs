using Marrowby.Platform.Ecs;
using Marrowby.Platform.Injection;

namespace Code.Infrastructure.EntityComponentSystem.Indexing;

/// <summary>
/// Registers one keyed, many-per-key index of the Game context for as long as the gameplay scene lives (an index left by an
/// earlier scene is replaced) and removes it when the scene goes.
/// </summary>
public abstract class KeyedEntityIndexService<TKey> : IInitializable, IDisposable where TKey : notnull
{
    private readonly GameContext _game;
    private readonly string _name;

    protected KeyedEntityIndexService(GameContext game, string name)
    {
        _game = game;
        _name = name;
    }

    public void Initialize()
    {
        if (_game.HasEntityIndex(_name))
            _game.RemoveEntityIndex(_name);
        _game.AddEntityIndex(new EntityIndex<GameEntity, TKey>(_name, _game.GetGroup(Matcher), KeyOf, Comparer));
    }

    public void Dispose()
    {
        if (_game.HasEntityIndex(_name))
            _game.RemoveEntityIndex(_name);
    }

    protected abstract IMatcher<GameEntity> Matcher { get; }

    protected abstract IEqualityComparer<TKey> Comparer { get; }

    /// <summary>The entity's key; a key component being replaced or removed carries the value the entity was filed under.</summary>
    protected abstract TKey KeyOf(GameEntity entity, IComponent? component);

    /// <summary>The entities filed under <paramref name="key"/> in the index named <paramref name="name"/>.</summary>
    public static ReadOnlyEntitySet<GameEntity> Entities(GameContext game, string name, TKey key) =>
        ((EntityIndex<GameEntity, TKey>)game.GetEntityIndex(name)).GetEntities(key);
}
