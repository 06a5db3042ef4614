/*
 * Turns loot that has been collected into inventory changes and events, and keeps loot views in
 * step with the state of their entities. Once an entity matches the collected group,
 * ProcessCollectedLootSystem creates the item request and the event, then clears the flags that
 * let it match, which is what limits processing to one pass. The view systems share no fields with
 * it and meet it through entity flags: two decide from Collected whether the scene object is
 * active, one switches the collectable visuals, and one requests item views for drops.
 */
using Code.Gameplay.Inventory.Factory;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Loot.Systems;

/// <summary>Each collected loot becomes an inventory change for its collector and a collected event; it is processed once.</summary>
public sealed class ProcessCollectedLootSystem : IExecuteSystem
{
    private readonly IInventoryFactory _inventoryFactory;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _collected;
    /// <summary>
    /// Holds a copy of the group for the loop in Execute, which takes entities out of that group by
    /// clearing CanBeCollected.
    /// </summary>
    private readonly List<GameEntity> _buffer = new(64);

    public ProcessCollectedLootSystem(GameContext game, IInventoryFactory inventoryFactory, IEntityFactory entityFactory)
    {
        _inventoryFactory = inventoryFactory;
        _entityFactory = entityFactory;
        _collected = game.GetGroup(GameMatcher.AllOf(GameMatcher.CanBeCollected, GameMatcher.Loot, GameMatcher.LootItemTypeId, GameMatcher.LootAmount,
            GameMatcher.WorldPosition, GameMatcher.Collected, GameMatcher.CollectedById).NoneOf(GameMatcher.Destructed));
    }

    public void Execute()
    {
        foreach (var loot in _collected.GetEntities(_buffer))
        {
            var owner = loot.CollectedById;
            // A zero or negative amount creates neither request nor event, but the loot is still
            // closed and hidden below.
            if (loot.LootAmount > 0)
            {
                _inventoryFactory.CreateChangeItemRequest(loot.LootItemTypeId, loot.LootAmount, owner);
                // The guid is null for loot that has no scene entity guid, so readers of the event
                // must accept null.
                _entityFactory.Event().AddLootCollectedEvent(owner, loot.LootAmount, loot.LootItemTypeId,
                    loot.hasSceneEntityGuid ? loot.SceneEntityGuid : null!, loot.WorldPosition);
            }
            loot.CanBePulled = false;
            // The group requires CanBeCollected, so clearing it keeps the next Execute from paying
            // out the same loot again.
            loot.CanBeCollected = false;
            if (loot.hasView)
                loot.View.SceneObject.SetActive(false);
        }
    }
}

/// <summary>Collected loot stays out of sight.</summary>
public sealed class HideCollectedLootViewSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _collected;

    public HideCollectedLootViewSystem(GameContext game) =>
        _collected = game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.View, GameMatcher.Collected));

    /// <summary>
    /// Runs without a change marker, so a view that arrives or is switched on after collection is
    /// hidden on the next pass.
    /// </summary>
    public void Execute()
    {
        foreach (var loot in _collected)
        {
            if (loot.View.SceneObject.activeSelf)
                loot.View.SceneObject.SetActive(false);
        }
    }
}

/// <summary>Revealed loot is shown unless it has been collected.</summary>
public sealed class ShowRevealedLootViewSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _revealed;
    private readonly List<GameEntity> _buffer = new(32);

    public ShowRevealedLootViewSystem(GameContext game) =>
        _revealed = game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.View, GameMatcher.Revealed).AnyOf(GameMatcher.ViewChanged, GameMatcher.RevealedChanged));

    public void Execute()
    {
        foreach (var loot in _revealed.GetEntities(_buffer))
        {
            // Collected wins over revealed: a view that arrives for loot already collected is
            // switched off here, not on.
            var show = !loot.isCollected;
            if (loot.View.SceneObject.activeSelf != show)
                loot.View.SceneObject.SetActive(show);
        }
    }
}

/// <summary>Each runtime drop whose view has an item holder gets the view of its item.</summary>
public sealed class AttachItemViewToLootDropSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _drops;
    private readonly List<GameEntity> _buffer = new(64);

    public AttachItemViewToLootDropSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        // A drop matches until it has AttachedItemViewId, so Execute creates a request for it on
        // each run up to then.
        _drops = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.LootItemTypeId, GameMatcher.LootDropItem, GameMatcher.ItemVisualHolder)
            .NoneOf(GameMatcher.AttachedItemViewId));
    }

    public void Execute()
    {
        foreach (var drop in _drops.GetEntities(_buffer))
            _entityFactory.Request().AddAttachItemViewRequest(drop.Id, drop.LootItemTypeId);
    }
}

/// <summary>Shows the collectable-only objects of a loot view while it can be collected.</summary>
public sealed class UpdateCollectableVisualsSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _loot;
    private readonly List<GameEntity> _buffer = new(32);

    public UpdateCollectableVisualsSystem(GameContext game) =>
        _loot = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootAnimator).AnyOf(GameMatcher.ViewChanged, GameMatcher.CollectableChanged));

    public void Execute()
    {
        // Reads the present flag, so a change in either direction is covered: gaining Collectable
        // shows the objects, losing it hides them.
        foreach (var loot in _loot.GetEntities(_buffer))
            loot.LootAnimator.SetCollectableVisualsActive(loot.isCollectable);
    }
}
