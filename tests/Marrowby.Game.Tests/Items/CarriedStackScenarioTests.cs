/*
 * Boots the game with a chosen inventory and checks the box entities that represent it on the
 * player's back, along with the marker for a full inventory. Boot writes the carried items into
 * the loaded save, Services runs the game to the gameplay state and hands out what the tests
 * query, and change requests then take effect as frames run. The last test runs one system by hand
 * instead, to catch a marker before its view has loaded.
 */
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.ResourceBox.Factory;
using Code.Gameplay.ResourceBox.Systems;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Marrowby.Game.Tests.Boot;
using QuorrinKit.Storage;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>The player's box stack in a real headless boot: it mirrors the inventory as items come and go.</summary>
public sealed class CarriedStackScenarioTests
{
    /// <summary>
    /// Boot saves the player and its items under this id, so the same number finds the player
    /// entity and its inventory.
    /// </summary>
    private const int PlayerId = 1;

    [Fact]
    public void TheStackIsRebuiltFromTheSavedInventoryAndFollowsEveryChange()
    {
        using var boot = Boot((ItemTypeId.Wood, 7), (ItemTypeId.Stone, 2), (ItemTypeId.Cash, 90));
        var (game, inventory, requests) = Services(boot);
        boot.Frames(60);

        AssertStackMirrorsInventory(game, inventory);
        // Seven wood is split into a box of 4 and one of 3, while cash is carried without any box.
        Assert.Equal([4, 3], Boxes(game, ItemTypeId.Wood).Select(b => b.Amount).OrderDescending());
        Assert.Empty(Boxes(game, ItemTypeId.Cash));

        (ItemTypeId, int)[] changes = [(ItemTypeId.Wood, -5), (ItemTypeId.Stone, 1), (ItemTypeId.Wood, 1), (ItemTypeId.Stone, -3), (ItemTypeId.Wood, -3), (ItemTypeId.Stone, 5)];
        // Wood goes 7, 2, 3, 0 and stone 2, 3, 0, 5, so boxes are emptied, the whole stack
        // disappears and a new one starts from nothing.
        foreach (var (type, amount) in changes)
        {
            requests.CreateChangeItemRequest(type, amount, PlayerId);
            boot.Frames(20);
            AssertStackMirrorsInventory(game, inventory);
        }

        // Units that arrive and leave in the same frame, while the new box still waits for its view.
        requests.CreateChangeItemRequest(ItemTypeId.Wood, 3, PlayerId);
        // Both requests are made before a frame runs; wood rises from 0 to a net 1.
        requests.CreateChangeItemRequest(ItemTypeId.Wood, -2, PlayerId);
        boot.Frames(20);
        AssertStackMirrorsInventory(game, inventory);
    }

    [Fact]
    public void AFullInventoryShowsItsMarkerOnTheTopBoxUntilItIsFullNoMore()
    {
        using var boot = Boot((ItemTypeId.Wood, 8));
        var (game, inventory, requests) = Services(boot);
        boot.Frames(30);
        Assert.Empty(Markers(game));

        requests.CreateChangeItemRequest(ItemTypeId.Stone, 5, PlayerId);
        boot.Frames(30);
        Assert.True(inventory.IsInventoryFull(PlayerId));
        var marker = Assert.Single(Markers(game));
        Assert.True(marker.hasInventoryFullAnimator && marker.InventoryFullAnimator.IsVisible);
        // The highest order number is the top of the stack, and the marker must hang from that
        // box's view.
        var top = game.GetEntityWithId(game.GetGroup(GameMatcher.ResourceBox).GetEntities().MaxBy(b => b.ResourceBoxOrder)!.Id)!;
        Assert.Same(top.ResourceBoxView.Transform, marker.Transform.Parent);

        requests.CreateChangeItemRequest(ItemTypeId.Wood, -1, PlayerId);
        boot.Frames(5);
        Assert.Empty(Markers(game));
    }

    [Fact]
    public void AMarkerWhoseViewIsStillLoadingGoesWhenTheInventoryIsFullNoMore()
    {
        using var boot = Boot();
        var (game, _, _) = Services(boot);
        boot.Frames(5);
        var player = game.GetEntityWithId(PlayerId)!;
        // No frame runs between creating the marker and executing the system, so its view can't
        // have arrived yet. The two flags tell the system that the inventory has just stopped
        // being full.
        var marker = boot.Game.SceneContainer!.Resolve<IResourceBoxFactory>().CreateInventoryFullView(PlayerId);
        player.isInventoryFull = false;
        player.isInventoryFullChanged = true;

        new DestructInventoryFullViewSystem(game).Execute();

        Assert.True(marker.isDestructed);
    }

    /// <summary>
    /// Compares wood and stone unit by unit: the boxes must add up to the inventory count, none may
    /// be empty or above its capacity, and each view must show its box's amount.
    /// </summary>
    private static void AssertStackMirrorsInventory(GameContext game, IInventoryQuery inventory)
    {
        foreach (var type in new[] { ItemTypeId.Wood, ItemTypeId.Stone })
        {
            var boxes = Boxes(game, type);
            Assert.True(inventory.GetItemCount(type, PlayerId) == boxes.Sum(b => b.Amount), $"{type}: inventory {inventory.GetItemCount(type, PlayerId)}, boxes {string.Join(",", boxes.Select(b => b.Amount))}");
            Assert.All(boxes, b => Assert.InRange(b.Amount, 1, b.Capacity));
            Assert.All(boxes, b => Assert.Equal(b.Amount, b.ResourceBoxView.ShownCount));
        }
        // Orders run across both types from 0 without gaps or repeats: 0, 1, 2 passes, while 0, 2
        // or 0, 1, 1 fails. An empty stack passes too.
        var orders = game.GetGroup(GameMatcher.ResourceBox).GetEntities().Where(b => !b.isDestructed).Select(b => b.ResourceBoxOrder).Order();
        Assert.Equal(Enumerable.Range(0, orders.Count()), orders);
    }

    /// <summary>
    /// A box marked destructed can still be in the group, so it is filtered out here.
    /// </summary>
    private static List<GameEntity> Boxes(GameContext game, ItemTypeId type) =>
        game.GetGroup(GameMatcher.ResourceBox).GetEntities().Where(b => !b.isDestructed && b.LinkedItemTypeId == type).ToList();

    /// <summary>
    /// Markers are recognised by their view key, so one is found even before its view exists.
    /// </summary>
    private static List<GameEntity> Markers(GameContext game) =>
        game.GetGroup(GameMatcher.ViewAddressableKey).GetEntities().Where(e => !e.isDestructed && e.ViewAddressableKey == "inventory_full__prefab").ToList();

    private static (GameContext, IInventoryQuery, IInventoryFactory) Services(BootFixture boot)
    {
        // The scene container is read only after this run, once the gameplay scene is up.
        boot.RunUntil<GameplayState>();
        var scene = boot.Game.ProjectContainer.Resolve<Contexts>();
        // The gameplay scene's services: found through the scene container the game runs on.
        var container = boot.Game.SceneContainer!;
        return (scene.game, container.Resolve<IInventoryQuery>(), container.Resolve<IInventoryFactory>());
    }

    private static BootFixture Boot(params (ItemTypeId Type, int Amount)[] carried)
    {
        var boot = new BootFixture();
        var saves = boot.Game.ProjectContainer.Resolve<ISaveLoadService>();
        // The handler is attached before any frame runs, so it replaces the player and items as
        // soon as loading finishes. Items get ids from 100 upwards: wood, stone and cash become
        // 100, 101 and 102. With no arguments the inventory is empty.
        saves.OnLoadFinished += () =>
        {
            var save = saves.Get<GeneralSaveFile>();
            save.Player = new PlayerSnapshot(PlayerId, 0);
            save.InventoryItems.Clear();
            var id = 100;
            foreach (var (type, amount) in carried)
                save.InventoryItems.Add(new InventoryItemSnapshot(id++, PlayerId, type, amount));
        };
        return boot;
    }
}
