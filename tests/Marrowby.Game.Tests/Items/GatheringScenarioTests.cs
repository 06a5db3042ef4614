/*
 * Plays loot through headless game sessions, from the drop through the flight and pickup to the
 * saved progress. Each test opens its own DataFolder, runs a GameSession until GameplayState,
 * changes components or sends item requests, lets game time pass, and then reads entity groups and
 * the inventory query. The scene's services are resolved only after GameplayState is reached, and
 * Scene bundles them for the tests that need several. Two tests open a second session on the same
 * folder, after the first is disposed, to see what a restart restores.
 */
using System.Numerics;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Data;
using Code.Gameplay.Loot.Factory;
using Code.Gameplay.Droppable;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// A tree of the shipped scene chopped down in a real headless run: its wood drops stage by stage, flies to the
/// player, lands in the inventory and is saved. The test deals the damage a swing of the axe would.
/// </summary>
public sealed class GatheringScenarioTests
{
    /// <summary>
    /// Health is set by hand, so the expected amounts follow from the stages crossed: the tree has
    /// 40 health and four stages, and a stage gives 1 or 2 wood.
    /// </summary>
    [Fact]
    public void ChoppedWoodFliesToThePlayerAndIsSavedWithTheProgress()
    {
        using var data = new DataFolder();
        int wood;
        // The session is disposed at the end of this block, before the save is read and before a
        // second session opens the same folder. The wood count is declared outside because it is
        // compared with the saved document afterwards.
        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            session.Seconds(0.5);
            var game = session.Resolve<Contexts>().game;
            var inventory = session.Game.SceneContainer!.Resolve<IInventoryQuery>();
            var player = Assert.Single(game.GetGroup(GameMatcher.Player).GetEntities());
            var tree = game.GetGroup(GameMatcher.Harvestable).GetEntities().Single(h => h.Name == "Choppable Pine 1");
            Assert.Equal(40f, tree.MaxHP);
            // The axe lies by the log stack, a step from where the player starts: its quest, right after the intro,
            // makes it collectable and it is drawn in at once.
            for (var i = 0; i < 20 * 60 && inventory.GetItemCount(ItemTypeId.Axe, player.Id) == 0; i++)
                session.Loop.Step(BootFixture.FrameSeconds);
            // The loop above gives up quietly after 1200 frames, so this assertion is what fails
            // when the axe did not arrive.
            Assert.Equal(1, inventory.GetItemCount(ItemTypeId.Axe, player.Id));
            Assert.Contains(game.GetGroup(GameMatcher.Loot).GetEntities(), l => l.LootItemTypeId == ItemTypeId.Axe && l.isCollected && l.hasSceneEntityGuid);

            // The player walks up to the tree; this test deals the damage itself, stage by stage, so the player's
            // own swings (ChoppingScenarioTests) are held back.
            player.isAutoAttack = false;
            var nextToTree = tree.WorldPosition + new Vector3(-1.2f, 0, 0);
            // The entity's position and its view's transform are moved together, so the two agree
            // on where the player stands.
            player.ReplaceWorldPosition(nextToTree);
            player.View.transform.position = nextToTree;
            session.Seconds(0.2);

            // 29 lies below the first threshold of 30 and above the second of 20, so exactly one
            // stage is due and its index is 0.
            tree.ReplaceCurrentHP(29); // the first stage
            session.Seconds(2);
            var afterFirstStage = inventory.GetItemCount(ItemTypeId.Wood, player.Id);
            Assert.InRange(afterFirstStage, 1, 2);
            Assert.Equal(0, tree.CurrentLootDropStageIndex);

            // Going from 29 to 0 crosses the thresholds 20, 10 and 0. Three stages of 1 or 2 wood
            // add 3 to 6 to what was already gathered.
            tree.ReplaceCurrentHP(0); // the last three at once
            session.Seconds(3);
            wood = inventory.GetItemCount(ItemTypeId.Wood, player.Id);
            Assert.InRange(wood, afterFirstStage + 3, afterFirstStage + 6);
            Assert.Equal(3, tree.CurrentLootDropStageIndex);
            // Entities already marked as destructed may still be in the group, so only unmarked
            // ones count as wood left behind.
            Assert.DoesNotContain(game.GetGroup(GameMatcher.LootDropItem).GetEntities(), l => !l.isDestructed);
            // The wood rides on the player's back.
            Assert.Equal(wood, game.GetGroup(GameMatcher.ResourceBox).GetEntities().Where(b => !b.isDestructed).Sum(b => b.Amount));
            // Problems that mention this one prefab are tolerated; a problem with other text fails
            // the test.
            Assert.DoesNotContain(session.Problems, p => !p.Contains("loot_pile_item_prefab", StringComparison.Ordinal));
        }

        var stored = ProgressAcrossRunsTests.StoredDocument(data, "GeneralSaveFile");
        // The saved amount must equal the count read while the session was still running, so wood
        // lost or doubled on the way to the save would show here.
        Assert.Contains(stored["InventoryItems"]!, i => (int)i["ItemTypeId"]! == (int)ItemTypeId.Wood && (int)i["Amount"]! == wood);
        Assert.Contains(stored["Harvestables"]!, h => (int)h["CurrentLootDropStageIndex"]! == 3);
        Assert.Contains(stored["Loot"]!, l => (bool)l["IsCollected"]!);

        // The picked-up axe stays picked up: it is back hidden, and cannot be collected twice.
        using var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        next.Seconds(1);
        var axe = next.Resolve<Contexts>().game.GetGroup(GameMatcher.Loot).GetEntities().Single(l => l.LootItemTypeId == ItemTypeId.Axe);
        Assert.True(axe.isCollected);
        // The assertion is on an "or", so both halves must be false: the axe can't be collected
        // and its scene object is inactive.
        Assert.False(axe.isCollectable || axe.View.SceneObject.activeSelf);
        var restoredPlayer = Assert.Single(next.Resolve<Contexts>().game.GetGroup(GameMatcher.Player).GetEntities());
        Assert.Equal(1, next.Game.SceneContainer!.Resolve<IInventoryQuery>().GetItemCount(ItemTypeId.Axe, restoredPlayer.Id));
    }

    /// <summary>
    /// Slots decide the numbers: 9 stone leave one of the 10 free, so 1 of the 3 wood is taken and
    /// 2 stay in the piece. Removing 5 stone then frees enough room for those 2, which brings the
    /// wood to 3.
    /// </summary>
    [Fact]
    public void AFullInventoryTakesOnlyWhatFitsAndTheRestWaitsOnTheGround()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(0.5);
        var (game, player, inventory, loot, requests) = Scene(session);
        requests.CreateChangeItemRequest(ItemTypeId.Stone, 9, player.Id);
        session.Seconds(0.5);

        var piece = loot.CreateRuntimeLoot(ItemTypeId.Wood, 3, player.WorldPosition + new Vector3(1.5f, 0, 0));
        // Start and end are the same point, so the piece lies where it was created and needs no
        // drop flight before it can be pulled.
        piece.SetupDroppable(false, piece.WorldPosition, piece.WorldPosition, 0, 0, 0);
        session.Seconds(2);

        Assert.Equal(1, inventory.GetItemCount(ItemTypeId.Wood, player.Id));
        Assert.True(inventory.IsInventoryFull(player.Id));
        Assert.Equal(2, piece.LootAmount);
        // What did not fit is back at ground height and is no longer being pulled, so the piece
        // does not hover at the player while the bag is full.
        Assert.Equal(0f, piece.WorldPosition.Y);
        Assert.False(piece.isPulling);

        requests.CreateChangeItemRequest(ItemTypeId.Stone, -5, player.Id);
        session.Seconds(2);
        Assert.Equal(3, inventory.GetItemCount(ItemTypeId.Wood, player.Id));
        // The piece's entity is gone once its last unit is taken; an emptied piece must not stay
        // behind as loot.
        Assert.False(piece.isEnabled);
        Assert.DoesNotContain(game.GetGroup(GameMatcher.LootDropItem).GetEntities(), l => !l.isDestructed);
    }

    /// <summary>
    /// The pull is broken off by clearing isCollector in mid-flight. The piece has to freeze at
    /// that point, remain available for pulling, and start its next flight there and not from the
    /// ground.
    /// </summary>
    [Fact]
    public void LootWhosePullStopsStaysInTheAirAndFliesOnFromThereWhenPulledAgain()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(0.5);
        var (_, player, inventory, loot, _) = Scene(session);

        var piece = loot.CreateRuntimeLoot(ItemTypeId.Wood, 2, player.ResourceTransferCurrentPoint with { Y = 0 } + new Vector3(2.4f, 0, 0));
        piece.SetupDroppable(false, piece.WorldPosition, piece.WorldPosition, 0, 0, 0);
        // The wait ends at the first frame of the pull, so the short run after it catches the
        // piece in flight and not already collected.
        for (var i = 0; i < 240 && !piece.isPulling; i++)
            session.Loop.Step(Boot.BootFixture.FrameSeconds);
        Assert.True(piece.isPulling);
        session.Seconds(0.1); // high on its arc
        Assert.True(piece.WorldPosition.Y > 1f, $"{piece.WorldPosition}");

        player.isCollector = false; // the collector is gone
        session.Loop.Step(Boot.BootFixture.FrameSeconds);
        // One step has passed since the collector went, so the systems have reacted. The position
        // taken here must still be the same a second later.
        var stoppedAt = piece.WorldPosition;
        session.Seconds(1);

        Assert.False(piece.isPulling);
        Assert.False(piece.isDropping);
        Assert.True(piece.CanBePulled);
        Assert.Equal(stoppedAt, piece.WorldPosition);
        Assert.True(piece.WorldPosition.Y > 1f, $"{piece.WorldPosition}");
        Assert.Equal(0, inventory.GetItemCount(ItemTypeId.Wood, player.Id));

        player.isCollector = true; // back: the piece is chosen again and flies on from where it hung
        for (var i = 0; i < 60 && !piece.isPulling; i++)
            session.Loop.Step(Boot.BootFixture.FrameSeconds);
        Assert.True(piece.isPulling);
        // The new flight starts at the very point where the last one stopped; another start would
        // make the piece jump.
        Assert.Equal(stoppedAt, piece.PullStartPosition);
        session.Seconds(1);
        Assert.Equal(2, inventory.GetItemCount(ItemTypeId.Wood, player.Id));
    }

    /// <summary>
    /// The drop request is added directly, so the player need not die. Both entries have equal
    /// least and greatest amounts, which makes the totals exact: 5 wood and 2 stone.
    /// </summary>
    [Fact]
    public void LootLeftByTheDeadPlayerIsKeptWhenTheGameQuitsAndIsThereAtTheNextStart()
    {
        using var data = new DataFolder();
        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            session.Seconds(0.5);
            var (game, player, _, _, _) = Scene(session);
            // What the player's death does with the resources it carried.
            player.AddDropLootSelfRequest([new LootEntry(ItemTypeId.Wood, 5, 5, 10), new LootEntry(ItemTypeId.Stone, 2, 2, 10)], true, 0);
            // Without this the player, standing among the pieces, could pull them back in before
            // the session ends.
            player.isCollector = false;
            session.Seconds(2);
            // Amounts are summed, 5 + 2 = 7, so the result does not depend on how many pieces the
            // entries were split into.
            Assert.Equal(7, game.GetGroup(GameMatcher.Loot).GetEntities().Where(l => l.isPersistent && l.isPermanent).Sum(l => l.LootAmount));
        }

        using (var next = new GameSession(data.Path))
        {
            next.RunUntil<GameplayState>();
            var game = next.Resolve<Contexts>().game;
            var restored = game.GetGroup(GameMatcher.Loot).GetEntities().Where(l => l.isLootDropItem).ToList();
            Assert.Equal(5, restored.Where(l => l.LootItemTypeId == ItemTypeId.Wood).Sum(l => l.LootAmount));
            Assert.Equal(2, restored.Where(l => l.LootItemTypeId == ItemTypeId.Stone).Sum(l => l.LootAmount));
            // Assert.All passes on an empty list; the sums checked just above make sure there is
            // something to check.
            Assert.All(restored, l => Assert.True(l.isPermanent && l.isCollectable));
        }
    }

    /// <summary>
    /// Both ends of the range must be able to come up. With 1 and 2 equally likely, forty draws
    /// would all agree only about once in 2^39 runs, so the random choice does not make the test
    /// unsteady.
    /// </summary>
    [Fact]
    public void ALootEntryDropsEveryAmountFromItsLeastToItsMost()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        var (game, _, _, _, _) = Scene(session);
        var tree = game.GetGroup(GameMatcher.Harvestable).GetEntities().First(h => h.hasScatterRadius);
        // Ids present before the request are remembered, so loot that the scene already holds is
        // not counted among the forty.
        var before = game.GetGroup(GameMatcher.LootDropItem).GetEntities().Select(l => l.Id).ToHashSet();
        // A tree's wood, 1 to 2, forty times over, each entry's amount in one piece.
        tree.AddDropLootSelfRequest(Enumerable.Repeat(new LootEntry(ItemTypeId.Wood, 1, 2, 1), 40).ToList(), false, 0);
        session.Seconds(0.1);
        var amounts = game.GetGroup(GameMatcher.LootDropItem).GetEntities().Where(l => !before.Contains(l.Id)).Select(l => l.LootAmount).ToList();
        Assert.Equal(40, amounts.Count);
        Assert.Equal([1, 2], amounts.Distinct().Order());
    }

    /// <summary>
    /// Call it only once GameplayState is reached, because SceneContainer is used without a null
    /// check. The game context comes from the session and the services from the scene's container;
    /// the call fails unless there is exactly one player.
    /// </summary>
    private static (GameContext, GameEntity, IInventoryQuery, ILootFactory, IInventoryFactory) Scene(GameSession session)
    {
        var scene = session.Game.SceneContainer!;
        var game = session.Resolve<Contexts>().game;
        return (game, Assert.Single(game.GetGroup(GameMatcher.Player).GetEntities()), scene.Resolve<IInventoryQuery>(),
            scene.Resolve<ILootFactory>(), scene.Resolve<IInventoryFactory>());
    }
}
