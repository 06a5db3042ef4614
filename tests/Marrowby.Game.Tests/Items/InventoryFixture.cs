/*
 * Builds the inventory feature without a game session and drives it frame by frame, for tests of
 * the feature itself and of code that reads it. Requests go through the factory, the frame's
 * systems apply them, and the query answers from the resulting entities. Events take one frame
 * longer: those made in a frame become ready at the start of the following one, where RecordEvents
 * writes them down as text before the cleanup. Apply therefore runs two frames. State is shared
 * through the one Contexts instance, so each test should build its own fixture.
 */
using Code.Gameplay.Inventory;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Indexing;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Inventory.Systems;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Configs;
using Code.Gameplay.Loot.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Destruct.Systems;
using Code.Infrastructure.EntityComponentSystem.Events.Systems;
using Marrowby.Game.Tests.Support;
using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// The inventory feature on its own: fresh contexts, item configs for wood and stone (slot-taking) and cash and the
/// axe (no slot), and a frame that runs the events, the handler, the markings, the query's announcements and the
/// end-of-frame cleanups.
/// </summary>
public sealed class InventoryFixture
{
    public readonly Contexts Contexts = new();
    public readonly InMemoryAssets Assets = new();
    public readonly ItemConfigsService ItemConfigs;
    public readonly IdentifierService Identifiers = new();
    public readonly EntityFactory Entities;
    public readonly InventoryFactory Factory;
    public readonly InventoryQuery Query;
    private readonly Systems _frame = new();

    public InventoryFixture()
    {
        // The flag says whether a type takes a slot. The configs must be under the label before
        // LoadConfigs runs, since that is where the service reads them from.
        foreach (var (type, slot) in new[] { (ItemTypeId.Wood, true), (ItemTypeId.Stone, true), (ItemTypeId.Cash, false), (ItemTypeId.Axe, false) })
            Assets.Label(ItemConfigsService.ItemConfigsLabel).Add(ItemConfig.Create(type, slot));
        ItemConfigs = new ItemConfigsService(Assets);
        ItemConfigs.LoadConfigs();
        // The indices have to exist before GetItemsByOwnerAndType is used, which looks items up by
        // owner and type.
        new InventoryIndices(Contexts.inventory).Initialize();
        Entities = new EntityFactory(Game, Contexts.input);
        Factory = new InventoryFactory(Contexts.inventory, Entities, Identifiers);
        Query = new InventoryQuery(Game, Contexts.inventory, ItemConfigs);
        // Order matters. Events are made ready before the handler creates new ones, so the
        // recorder sees only those of the frame before. Marking comes after the handler, which
        // lets fullness reflect this frame's changes, and the cleanups come last so that the
        // recorder can still read the events.
        _frame.Add(new EventsReadySystem(Game));
        _frame.Add(new ChangeItemByRequestSystem(Game, Contexts.inventory, ItemConfigs, Query, Factory, Entities));
        _frame.Add(new MarkPlayerInventoryItemsSystem(Game, Contexts.inventory));
        _frame.Add(new MarkInventoryFullSystem(Game, Contexts.inventory, Query));
        _frame.Add(new ReactToQuery(Query));
        _frame.Add(new RecordEvents(this));
        _frame.Add(new CleanupGameDestructedSystem(Game));
        _frame.Add(new GameWatchedCleanupSystems(Contexts));
        _frame.Add(new InventoryWatchedCleanupSystems(Contexts));
        _frame.Add(new EventsCleanupSystem(Game));
    }

    public GameContext Game => Contexts.game;

    /// <summary>The events made in the last frame, in the order they were made, as text.</summary>
    public List<string> Events { get; } = new();

    /// <summary>
    /// An entity becomes a limited owner through SetupInventory; one that has only an id holds
    /// items without a limit.
    /// </summary>
    public GameEntity Owner(int capacity, bool player = false)
    {
        var owner = Game.CreateEntity().AddId(Identifiers.Next()).SetupInventory(capacity);
        owner.isPlayer = player;
        return owner;
    }

    /// <summary>
    /// Creates the item directly, with no request, no capacity check and no event. Use it once per
    /// owner and type, because it creates an item and does not add to an existing one.
    /// </summary>
    public void Give(GameEntity owner, ItemTypeId type, int amount) => Factory.CreateInventoryItem(Factory.CreateDefaultSnapshot(type, owner.Id, amount));

    public void Request(ItemTypeId type, int amount, int ownerId) => Factory.CreateChangeItemRequest(type, amount, ownerId);

    /// <summary>One frame; the events it made are recorded when they become visible in the frame after.</summary>
    public void Frame()
    {
        // The list covers one frame only, so the events of a frame are lost to the test if a
        // further one runs before they are read.
        Events.Clear();
        _frame.Execute();
        _frame.Cleanup();
    }

    /// <summary>Two frames: the requests are applied, then their events are read.</summary>
    public void Apply()
    {
        // The first frame applies the requests and creates their events. The second clears the
        // list and then records those events, now ready.
        Frame();
        Frame();
    }

    public int Amount(GameEntity owner, ItemTypeId type) => Query.GetItemCount(type, owner.Id);

    /// <summary>
    /// Counts entities, not units: 35 wood in one stack gives 1, which is how the tests notice
    /// split stacks.
    /// </summary>
    public int ItemEntities(GameEntity owner, ItemTypeId type) => Contexts.inventory.GetItemsByOwnerAndType(owner.Id, type).Count;

    private sealed class ReactToQuery(IReactiveQuery query) : IExecuteSystem
    {
        public void Execute() => query.ReactToChanges();
    }

    private sealed class RecordEvents(InventoryFixture fixture) : IExecuteSystem
    {
        /// <summary>
        /// Only events already marked ready are in this group, so those made earlier in the same
        /// frame are left for the next.
        /// </summary>
        private readonly IGroup<GameEntity> _events = fixture.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Event, GameMatcher.Ready));

        public void Execute()
        {
            foreach (var e in _events)
            {
                // The checks are independent, not exclusive, so an entity that carried several
                // event components would give one line for each, in this order.
                if (e.hasItemAddOverflowEvent)
                    fixture.Events.Add($"overflow {e.itemAddOverflowEvent.ItemTypeId} {e.itemAddOverflowEvent.RequestedAmount}/{e.itemAddOverflowEvent.AcceptedAmount}");
                if (e.hasItemChangedEvent)
                    fixture.Events.Add($"changed {e.itemChangedEvent.ItemTypeId} {e.itemChangedEvent.Amount}");
                if (e.hasItemAddedEvent)
                    fixture.Events.Add($"added {e.itemAddedEvent.ItemTypeId} {e.itemAddedEvent.Amount}");
                if (e.hasItemRemovedEvent)
                    fixture.Events.Add($"removed {e.itemRemovedEvent.ItemTypeId} {e.itemRemovedEvent.Amount}");
            }
        }
    }
}
