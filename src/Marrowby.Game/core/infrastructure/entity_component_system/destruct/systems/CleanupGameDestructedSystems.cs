/*
 * Clears away destructed entities in two cleanup steps that must run in order. The first system
 * hands back or destroys the views, for which it still needs the living entity's view and source
 * key; the second then destroys the entities themselves.
 */
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.ViewManagement.Services;

namespace Code.Infrastructure.EntityComponentSystem.Destruct.Systems;

/// <summary>Puts the view of each destructed entity back into the pool under its source key (or destroys a view without one), then detaches it.</summary>
public sealed class CleanupGameDestructedViewSystem : ICleanupSystem
{
    private readonly IEntityViewFactory _viewFactory;
    private readonly IViewPool _viewPool;
    private readonly IGroup<GameEntity> _entities;

    public CleanupGameDestructedViewSystem(GameContext game, IEntityViewFactory viewFactory, IViewPool viewPool)
    {
        _viewFactory = viewFactory;
        _viewPool = viewPool;
        // Entities still carrying LoadingView are left out, so their views are neither pooled nor
        // detached here.
        _entities = game.GetGroup(GameMatcher.AllOf(GameMatcher.Destructed, GameMatcher.View).NoneOf(GameMatcher.LoadingView));
    }

    public void Cleanup()
    {
        foreach (var entity in _entities)
        {
            var view = entity.View;
            var key = _viewFactory.GetViewPath(entity);
            // Without a source key there is no pool slot to return to, so the scene object is
            // destroyed, unless the engine has already done so.
            if (string.IsNullOrEmpty(key))
            {
                if (!EngineObject.IsNullOrDestroyed(view))
                    EngineObject.Destroy(view.SceneObject);
            }
            else
            {
                _viewPool.Put(view, key);
            }
            // Runs on both branches, after the key has been read from the entity.
            view.DetachEntity();
        }
    }
}

/// <summary>Destroys every destructed entity.</summary>
public sealed class CleanupGameDestructedSystem : ICleanupSystem
{
    private readonly IGroup<GameEntity> _entities;
    private readonly List<GameEntity> _buffer = new(64);

    public CleanupGameDestructedSystem(GameContext game)
    {
        _entities = game.GetGroup(GameMatcher.Destructed);
    }

    public void Cleanup()
    {
        // Walks a copy in the reused buffer, because destroying an entity takes it out of the
        // group being read. The 64 is only a starting capacity; the list grows beyond it.
        foreach (var entity in _entities.GetEntities(_buffer))
            entity.Destroy();
    }
}
