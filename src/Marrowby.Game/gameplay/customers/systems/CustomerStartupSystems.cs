/*
 * Two start-up steps bring the scene into line with the player's saved CustomersServedCount, which
 * both use as an index into ordered roster data from ICustomerConfigsService. One marks spawners
 * as spent for roster positions below the count; the other sums meat amounts from the count onward
 * and asks for the shortfall through request entities. The constructors only obtain groups, and
 * the work happens in Initialize, so the config, the player and the scene's spawners, grills and
 * zones must be in place before it runs. Missing config or players make either step do nothing.
 */
using Code.Gameplay.Customers.Services;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Customers.Systems;

/// <summary>
/// At start, the first-guest spawners whose guests the player has already served (by the saved served count and the
/// roster's order) are marked as having spawned, so those guests do not come again.
/// </summary>
public sealed class DisableServedStreetCustomerSpawnersSystem : IInitializeSystem
{
    private readonly GameContext _game;
    private readonly ICustomerConfigsService _configs;
    private readonly IGroup<GameEntity> _streetSpawners;
    private readonly IGroup<GameEntity> _players;

    public DisableServedStreetCustomerSpawnersSystem(GameContext game, ICustomerConfigsService configs)
    {
        _game = game;
        _configs = configs;
        _streetSpawners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.TutorialCustomerSpawner, GameMatcher.SceneEntityGuid));
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.CustomersServedCount));
    }

    public void Initialize()
    {
        var player = First(_players);
        if (player is null || player.CustomersServedCount < 1)
            return;
        var guids = _configs.OrderRosterConfig?.InitialCustomerGuidsInOrder;
        if (guids is null || guids.Count == 0)
            return;
        // The served count can exceed the roster, so it is capped: 7 served with 3 guids marks
        // indexes 0 to 2, while 2 served marks 0 and 1 and leaves the third guest to come.
        var count = Math.Min(player.CustomersServedCount, guids.Count);
        for (var i = 0; i < count; i++)
        {
            GameEntity? found = null;
            foreach (var entity in _game.GetEntitiesWithSceneEntityGuid(guids[i]))
            {
                found = entity;
                break;
            }
            // Finding the guid is not enough: the entity must also match the spawner group, or it
            // is left unmarked and logged. The loop then goes on with the next guid.
            if (found is not null && _streetSpawners.ContainsEntity(found))
                found.isSpawned = true;
            else
                EngineLog.LogError("[DisableServedStreetCustomerSpawnersSystem] TutorialCustomerSpawner with guid '" + guids[i] + "' not found on scene.");
        }
    }

    internal static GameEntity? First(IGroup<GameEntity> group)
    {
        foreach (var entity in group)
            return entity;
        return null;
    }
}

/// <summary>
/// At start, tops up each grill's raw-meat input so the guests with fixed first orders who are still to come can be
/// fed: what they will order, less the meat the player carries and the grill's stores already hold.
/// </summary>
public sealed class ReplenishFixedSupplyMeatSystem : IInitializeSystem
{
    private readonly GameContext _game;
    private readonly ICustomerConfigsService _configs;
    private readonly IInventoryQuery _inventory;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _players;
    private readonly IGroup<GameEntity> _grills;
    private readonly IGroup<GameEntity> _storageZones;

    public ReplenishFixedSupplyMeatSystem(GameContext game, ICustomerConfigsService configs, IInventoryQuery inventory, IEntityFactory entityFactory)
    {
        _game = game;
        _configs = configs;
        _inventory = inventory;
        _entityFactory = entityFactory;
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Id, GameMatcher.CustomersServedCount));
        _grills = game.GetGroup(GameMatcher.AllOf(GameMatcher.Grill, GameMatcher.LinkedStorageInputZoneId, GameMatcher.LinkedStorageOutputZoneId));
        // Used as a membership test, so that a linked zone is known to have an item type and an
        // amount before MeatIn reads them.
        _storageZones = game.GetGroup(GameMatcher.AllOf(GameMatcher.StorageZone, GameMatcher.StorageZoneItemTypeId, GameMatcher.StorageZoneAmount));
    }

    public void Initialize()
    {
        var roster = _configs.OrderRosterConfig;
        if (roster is null)
            return;
        foreach (var player in _players.GetEntities())
        {
            var required = Required(roster.FirstCustomerMeatAmounts, roster.FixedSupplyCustomerCount, player.CustomersServedCount);
            // Raw and grilled meat count alike, one for one, against the amount required.
            var held = _inventory.GetItemCount(ItemTypeId.Meat, player.Id) + _inventory.GetItemCount(ItemTypeId.GrilledMeat, player.Id);
            foreach (var grill in _grills.GetEntities())
            {
                var input = _game.GetEntityWithId(grill.LinkedStorageInputZoneId);
                // The request addresses the input zone by its id, so a grill without a usable
                // input is skipped. The output needs no such check, because MeatIn counts an
                // absent zone as 0.
                if (input is null || !_storageZones.ContainsEntity(input) || !input.hasId)
                    continue;
                var output = _game.GetEntityWithId(grill.LinkedStorageOutputZoneId);
                // Worked out for each grill separately: 9 required, 2 held, 3 in the input and 1
                // in the output leave 3 requests. Zero or a negative result makes none.
                var missing = required - held - MeatIn(input) - MeatIn(output);
                for (var i = 0; i < missing; i++)
                    _entityFactory.Request().AddAddItemToStorageZoneRequest(input.Id);
            }
        }
    }

    /// <summary>The meat the fixed-supply guests from <paramref name="served"/> on will order.</summary>
    public static int Required(IReadOnlyList<int> amounts, int fixedSupplyCount, int served)
    {
        // Bounded by both the guest count and the list length, so indexing stays in range. With
        // amounts 2, 3, 4, a fixed supply of 2 and 1 served, only index 1 is added, giving 3; with
        // 2 or more served the sum is 0.
        var bound = Math.Min(fixedSupplyCount, amounts.Count);
        var sum = 0;
        for (var i = Math.Max(served, 0); i < bound; i++)
            sum += amounts[i];
        return sum;
    }

    /// <summary>
    /// The "or" joins the two item types inside the pattern, so the null and group checks guard
    /// both.
    /// </summary>
    private int MeatIn(GameEntity? zone) =>
        zone is not null && _storageZones.ContainsEntity(zone) && zone.StorageZoneItemTypeId is ItemTypeId.Meat or ItemTypeId.GrilledMeat
            ? zone.StorageZoneAmount
            : 0;
}
