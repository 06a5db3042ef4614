/*
 * Checks the two sides of an inventory's beginning: which systems the feature asks for, and what
 * the initializing system makes of saved items. The first test hands the feature a factory that
 * only records type names, so no system runs. The second runs the real initializing system on fake
 * saves and reads the result through the fixture. Log messages of the current loop are gathered in
 * _log, where the second test looks for the warning about a damaged amount.
 */
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Inventory.Systems;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Marrowby.Game.Tests.Zones;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// How an inventory begins: a new game starts with what the road gives it and nothing of the inventory's own; a saved
/// game has every saved item back with its id, a damaged amount restored as none.
/// </summary>
public sealed class InventoryStartTests : IDisposable
{
    private readonly EngineLoop _loop = new(new TestClock());
    private readonly List<string> _log = new();

    public InventoryStartTests()
    {
        _loop.Log.ConsoleOutput = false;
        _loop.Log.logMessageReceived += (text, _, _) => _log.Add(text);
        // The loop is made current only after the handler is attached, so no message logged
        // through it is missed.
        _loop.MakeCurrent();
    }

    public void Dispose() => _loop.Shutdown();

    /// <summary>Makes nothing: records which systems a feature asks for, in order, and hands back bare instances.</summary>
    private sealed class RecordingSystems : Code.Infrastructure.EntityComponentSystem.ISystemFactory
    {
        public List<string> Created { get; } = new();

        /// <summary>
        /// The instance is made without running a constructor, so no dependencies are needed. Its
        /// fields hold default values, and it is good only for being passed along, not for being
        /// run.
        /// </summary>
        public T Create<T>()
        {
            Created.Add(typeof(T).Name);
            return (T)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(T));
        }

        /// <summary>
        /// The arguments are dropped; the call is recorded just like the one without them.
        /// </summary>
        public T Create<T>(params object[] args) => Create<T>();
    }

    [Fact]
    public void TheInventoryAreaRunsItsOwnSystemsAndGivesANewGameNoItemsOfItsOwn()
    {
        var systems = new RecordingSystems();
        _ = new Code.Gameplay.Inventory.InventoryFeature(systems);

        // The whole list is compared in order, so adding, removing or moving a system in the
        // feature means changing this list too.
        Assert.Equal(
            ["InitializeInventorySystem", "ChangeItemByRequestSystem", "MarkPlayerInventoryItemsSystem", "MarkInventoryFullSystem", "ReturnOrphanedItemsSystem"],
            systems.Created);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        Assert.False(File.Exists(Path.Combine(content, "configs", "starting_inventory.json")));
        Assert.DoesNotContain("starting_inventory", File.ReadAllText(Path.Combine(content, "catalogue.items.json")));
    }

    [Fact]
    public void SavedItemsComeBackWithTheirIdsAndADamagedAmountAsNone()
    {
        var f = new InventoryFixture();
        var owner = f.Owner(10);
        var saves = new FakeSaves();
        saves.General.InventoryItems.Add(new InventoryItemSnapshot(501, owner.Id, ItemTypeId.Wood, 6));
        // An empty entry sits between two real ones: it must be skipped without stopping the item
        // after it.
        saves.General.InventoryItems.Add(null!);
        saves.General.InventoryItems.Add(new InventoryItemSnapshot(502, owner.Id, ItemTypeId.Stone, -4));

        new InitializeInventorySystem(saves, f.Factory).Initialize();

        Assert.Equal(6, f.Amount(owner, ItemTypeId.Wood));
        Assert.Equal(0, f.Amount(owner, ItemTypeId.Stone));
        // Item 502 is still there although its amount became 0, so a damaged amount costs the
        // quantity and not the item or its id.
        Assert.Equal(new[] { 501, 502 }, f.Contexts.inventory.GetEntities().Select(e => e.Id).Order());
        // Just one message is expected, so the null entry must pass silently; the warning names
        // the item and the bad amount.
        var warning = Assert.Single(_log);
        Assert.Contains("502", warning, StringComparison.Ordinal);
        Assert.Contains("-4", warning, StringComparison.Ordinal);
    }
}
