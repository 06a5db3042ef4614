/*
 * Builds the entities for piles and for the items lying in them. CreateScenePile sets up an empty
 * pile at its origin, and the caller adds grid, cell size, item type, amount and timing.
 * CreateItemInCell reads the pile's item type, amount and id, so those must be present before the
 * first item is made.
 */
using System.Numerics;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Movement;
using Code.Gameplay.Pullable;
using Code.Gameplay.Pullable.Services;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.LootPile.Factory;

public interface ILootPileFactory
{
    GameEntity CreateScenePile(Vector3 origin);

    /// <summary>One item of the pile in a cell the caller has already marked occupied.</summary>
    GameEntity CreateItemInCell(GameEntity pile, int cellIndex, Vector3 worldPosition);
}

public sealed class LootPileFactory : ILootPileFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;
    private readonly IPullableConfigsService _pullableConfigs;
    private readonly IItemConfigsService _itemConfigs;

    public LootPileFactory(IEntityFactory entityFactory, IIdentifierService identifiers, IPullableConfigsService pullableConfigs, IItemConfigsService itemConfigs)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
        _pullableConfigs = pullableConfigs;
        _itemConfigs = itemConfigs;
    }

    public GameEntity CreateScenePile(Vector3 origin)
    {
        var pile = _entityFactory.Game();
        pile.isLootPile = true;
        pile.AddPileOccupiedCells(new HashSet<int>());
        pile.AddPilePendingSpawns(0);
        // A delay of zero lets the first deposited item spawn without waiting an interval.
        pile.AddPileSpawnDelay(0);
        pile.AddPileOrigin(origin);
        pile.AddWorldPosition(origin);
        return pile;
    }

    public GameEntity CreateItemInCell(GameEntity pile, int cellIndex, Vector3 worldPosition)
    {
        var config = _itemConfigs.GetRequiredItemConfig(pile.PileItemTypeId);
        var item = _entityFactory.Game();
        item.AddId(_identifiers.Next());
        item.isLoot = true;
        item.isLootPileItem = true;
        item.isCollectable = true;
        item.isTakesInventorySlot = config.TakesInventorySlot;
        item.AddLootItemTypeId(pile.PileItemTypeId);
        // Each item carries the pile's amount: five pending spawns with an amount of 2 become five
        // items worth 10 in total.
        item.AddLootAmount(pile.PileItemAmount);
        item.AddPileCellIndex(cellIndex);
        // OwnerId and PileCellIndex together locate the item; the pile systems use them to find
        // its neighbour below and to free its cell.
        item.AddOwnerId(pile.Id);
        item.ReplaceWorldPosition(worldPosition);
        item.AddLossyScale(Vector3.One);
        item.SetupTransformMovement(worldPosition);
        item.SetupPullable(_pullableConfigs.PullableSettings, config.PullRange);
        // Set after SetupPullable, so an item starts out collectable but not yet pullable.
        item.CanBePulled = false;
        item.CanBeCollected = true;
        item.AddViewAddressableKey(Addresses.Prefabs.LootPileItemPrefabKey);
        return item;
    }
}
