using Code.Gameplay.Items.Factory;
using Code.Gameplay.Parent;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Items.Systems;

/// <summary>Gives the named entity a view of the item type under its item holder.</summary>
public sealed class AttachItemViewRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IItemFactory _itemFactory;
    private readonly List<GameEntity> _buffer = new(8);

    public AttachItemViewRequestSystem(GameContext game, IItemFactory itemFactory)
        : base(game.GetGroup(GameMatcher.AttachItemViewRequest))
    {
        _game = game;
        _itemFactory = itemFactory;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            var attach = request.attachItemViewRequest;
            var parent = _game.GetEntityWithId(attach.ParentId);
            if (parent is not { hasId: true, hasItemVisualHolder: true } || parent.hasAttachedItemViewId)
                continue;
            var view = _itemFactory.CreateItemView(attach.ItemTypeId);
            view.SetParent(parent.ItemVisualHolder);
            parent.AddAttachedItemViewId(view.Id);
        }
    }
}

/// <summary>An item view goes with the entity it hangs on.</summary>
public sealed class DetachItemViewOnDestructSystem : ICleanupSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _destructed;
    private readonly List<GameEntity> _buffer = new(32);

    public DetachItemViewOnDestructSystem(GameContext game)
    {
        _game = game;
        _destructed = game.GetGroup(GameMatcher.AllOf(GameMatcher.AttachedItemViewId, GameMatcher.Destructed));
    }

    public void Cleanup()
    {
        foreach (var parent in _destructed.GetEntities(_buffer))
        {
            var view = _game.GetEntityWithId(parent.AttachedItemViewId);
            // A view that is still loading has no ItemView yet; it must go too, or it would appear later with
            // nothing to hang on.
            if (view is { hasId: true, isDestructed: false } && (view.hasItemView || !view.hasView))
                view.isDestructed = true;
        }
    }
}
