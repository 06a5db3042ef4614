/*
 * Each system collects the entities that have its kind of view source but no view, and asks the
 * view factory to create one. Attaching a view adds the View component, which takes the entity out
 * of these groups, so a bound entity is not processed again. The path and prefab systems finish
 * within the call; the other two try the pool first and otherwise start a load that ends later.
 */
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Views.Systems;

/// <summary>Binds views from a resources path.</summary>
public sealed class BindEntityViewFromPathSystem : IExecuteSystem
{
    private readonly IEntityViewFactory _viewFactory;
    private readonly IGroup<GameEntity> _entities;
    private readonly List<GameEntity> _buffer = new(32);

    public BindEntityViewFromPathSystem(GameContext game, IEntityViewFactory viewFactory)
    {
        _viewFactory = viewFactory;
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.ViewPath).NoneOf(GameMatcher.View));
    }

    public void Execute()
    {
        // Iterates over a copy, because a successful creation adds View and so changes the group
        // during the loop.
        foreach (var entity in _entities.GetEntities(_buffer))
            _viewFactory.CreateViewFromResourcesPath(entity);
    }
}

/// <summary>Binds views from a template already in memory.</summary>
public sealed class BindEntityViewFromPrefabSystem : IExecuteSystem
{
    private readonly IEntityViewFactory _viewFactory;
    private readonly IGroup<GameEntity> _entities;
    private readonly List<GameEntity> _buffer = new(32);

    public BindEntityViewFromPrefabSystem(GameContext game, IEntityViewFactory viewFactory)
    {
        _viewFactory = viewFactory;
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.ViewPrefab).NoneOf(GameMatcher.View));
    }

    public void Execute()
    {
        foreach (var entity in _entities.GetEntities(_buffer))
            _viewFactory.CreateViewFromPrefab(entity);
    }
}

/// <summary>Starts asynchronous view creations from asset references.</summary>
public sealed class BindEntityViewFromAssetReferenceSystem : IExecuteSystem
{
    private readonly IEntityViewFactory _viewFactory;
    private readonly IGroup<GameEntity> _entities;
    private readonly List<GameEntity> _buffer = new(32);

    public BindEntityViewFromAssetReferenceSystem(GameContext game, IEntityViewFactory viewFactory)
    {
        _viewFactory = viewFactory;
        // The factory sets LoadingView before it first awaits, so a pending load is not started
        // again on the next run. The flag is cleared when the load ends, so an enabled entity
        // still without a view matches again.
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.ViewAssetReference).NoneOf(GameMatcher.View, GameMatcher.LoadingView));
    }

    public void Execute()
    {
        foreach (var entity in _entities.GetEntities(_buffer))
        {
            // Must precede the AssetGUID read below; throwing here also ends the loop for the
            // entities after this one.
            if (entity.ViewAssetReference is null)
                throw new NullReferenceException(string.Format("{0} : {1} component value is null", entity, "ViewAssetReference"));
            if (!_viewFactory.TryCreateViewFromPool(entity, entity.ViewAssetReference.AssetGUID))
                _viewFactory.CreateViewFromAssetReference(entity).Forget();
        }
    }
}

/// <summary>Starts asynchronous view creations from catalogue keys.</summary>
public sealed class BindEntityViewFromAddressableKeySystem : IExecuteSystem
{
    private readonly IEntityViewFactory _viewFactory;
    private readonly IGroup<GameEntity> _entities;
    private readonly List<GameEntity> _buffer = new(32);

    public BindEntityViewFromAddressableKeySystem(GameContext game, IEntityViewFactory viewFactory)
    {
        _viewFactory = viewFactory;
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.ViewAddressableKey).NoneOf(GameMatcher.View, GameMatcher.LoadingView));
    }

    public void Execute()
    {
        foreach (var entity in _entities.GetEntities(_buffer))
        {
            if (string.IsNullOrEmpty(entity.ViewAddressableKey))
                throw new NullReferenceException(string.Format("{0} : {1} component value is null", entity, "ViewAddressableKey"));
            // A pooled view is attached at once; on false nothing has changed, so the load can
            // start from the same entity.
            if (!_viewFactory.TryCreateViewFromPool(entity, entity.ViewAddressableKey))
                _viewFactory.CreateViewFromAddressableKey(entity).Forget();
        }
    }
}
