using System.Reflection;
using Code.Gameplay.Inventory.Configs;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Inventory.Systems;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Marrowby.Game.Tests.Zones;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// How an inventory begins: a new game gives the player the starting items once, as soon as the player exists; a
/// saved game gets nothing new and has every saved item back with its id, a damaged amount restored as none.
/// </summary>
public sealed class InventoryStartTests : IDisposable
{
    private readonly EngineLoop _loop = new(new TestClock());
    private readonly List<string> _log = new();

    public InventoryStartTests()
    {
        _loop.Log.ConsoleOutput = false;
        _loop.Log.logMessageReceived += (text, _, _) => _log.Add(text);
        _loop.MakeCurrent();
    }

    public void Dispose() => _loop.Shutdown();

    private static StartingInventoryConfig Starting(params (ItemTypeId Type, int Amount)[] items)
    {
        var config = new StartingInventoryConfig();
        typeof(StartingInventoryConfig).GetField("items", BindingFlags.NonPublic | BindingFlags.Instance)!
            .SetValue(config, items.Select(i => new StartingItem { itemTypeId = i.Type, amount = i.Amount }).ToList());
        return config;
    }

    private static GiveStartingItemsSystem Give(InventoryFixture f, FakeSaves saves) => new(f.Game, saves, f.Assets, f.Factory);

    [Fact]
    public void ANewGameGivesThePlayerTheStartingItemsOnceAsSoonAsItExists()
    {
        var f = new InventoryFixture();
        f.Assets[StartingInventoryConfig.Key] = Starting((ItemTypeId.Wood, 3), (ItemTypeId.Axe, 1), (ItemTypeId.Stone, 0));
        var system = Give(f, new FakeSaves());
        system.Initialize();

        // No player yet: the items wait.
        system.Execute();
        f.Apply();
        Assert.Empty(f.Contexts.inventory.GetEntities());

        var player = f.Owner(10, player: true);
        var worker = f.Owner(10);
        system.Execute();
        f.Apply();
        system.Execute();
        f.Apply();

        Assert.Equal(3, f.Amount(player, ItemTypeId.Wood));
        Assert.Equal(1, f.Amount(player, ItemTypeId.Axe));
        Assert.Equal(0, f.ItemEntities(player, ItemTypeId.Stone));
        Assert.Equal(0, f.Query.GetTotalItemCount(worker.Id));
        Assert.Empty(_log);
    }

    [Fact]
    public void ASavedGameGetsNoStartingItemsAndAMissingConfigIsLogged()
    {
        var f = new InventoryFixture();
        f.Assets[StartingInventoryConfig.Key] = Starting((ItemTypeId.Wood, 3));
        var saved = new FakeSaves();
        saved.General.Player = new PlayerSnapshot(1, 0);
        var system = Give(f, saved);
        system.Initialize();
        var player = f.Owner(10, player: true);
        system.Execute();
        f.Apply();
        Assert.Equal(0, f.Amount(player, ItemTypeId.Wood));
        Assert.Empty(_log);

        var bare = new InventoryFixture();
        var fresh = Give(bare, new FakeSaves());
        fresh.Initialize();
        Assert.Contains(_log, l => l.Contains("'starting_inventory' asset", StringComparison.Ordinal));
        bare.Owner(10, player: true);
        fresh.Execute();
        bare.Apply();
        Assert.Empty(bare.Contexts.inventory.GetEntities());
    }

    [Fact]
    public void SavedItemsComeBackWithTheirIdsAndADamagedAmountAsNone()
    {
        var f = new InventoryFixture();
        var owner = f.Owner(10);
        var saves = new FakeSaves();
        saves.General.InventoryItems.Add(new InventoryItemSnapshot(501, owner.Id, ItemTypeId.Wood, 6));
        saves.General.InventoryItems.Add(null!);
        saves.General.InventoryItems.Add(new InventoryItemSnapshot(502, owner.Id, ItemTypeId.Stone, -4));

        new InitializeInventorySystem(saves, f.Factory).Initialize();

        Assert.Equal(6, f.Amount(owner, ItemTypeId.Wood));
        Assert.Equal(0, f.Amount(owner, ItemTypeId.Stone));
        Assert.Equal(new[] { 501, 502 }, f.Contexts.inventory.GetEntities().Select(e => e.Id).Order());
        var warning = Assert.Single(_log);
        Assert.Contains("502", warning, StringComparison.Ordinal);
        Assert.Contains("-4", warning, StringComparison.Ordinal);
    }
}
