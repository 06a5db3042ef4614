using System.Numerics;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Systems;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// Gathering as it is played: the player is steered with the movement axes up to a harvestable and its tool swings by
/// itself; the harvestable shakes through its stages, its loot flies to the player and the felled one grows back.
/// </summary>
public sealed class ChoppingScenarioTests
{
    private const string Pine = "Choppable Pine 1";

    [Fact]
    public void ThePlayerWalksUpToAPineWithTheAxeChopsItDownCarriesTheWoodAndThePineGrowsBackAfterARestart()
    {
        using var data = new DataFolder();
        int wood;
        float respawnLeft;
        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            var (game, player, inventory) = Scene(session);
            // The axe by the log stack is drawn in once its quest, right after the intro, makes it collectable.
            for (var i = 0; i < 20 * 60 && inventory.GetItemCount(ItemTypeId.Axe, player.Id) == 0; i++)
                session.Loop.Step(BootFixture.FrameSeconds);
            Assert.Equal(1, inventory.GetItemCount(ItemTypeId.Axe, player.Id));
            var tree = Harvestable(game, Pine);
            var animator = tree.HarvestableAnimator;

            WalkTo(session, game, player, tree.WorldPosition + new Vector3(-1.3f, 0, 0));
            var hitEffects = 0;
            game.GetGroup(GameMatcher.PlayVfxRequest).OnEntityAdded += (_, _, _, _) => hitEffects++;
            var stagesSeen = new HashSet<int>();
            var axeInHand = false;
            var tools = game.GetGroup(GameMatcher.AllOf(GameMatcher.Tool, GameMatcher.OwnerId));
            var (body, meshes, clips) = Looks(tree);
            var punch = 0f;
            var hitClipsPlayed = 0;
            for (var i = 0; i < 20 * 60 && tree.isAlive; i++)
            {
                var hitsBefore = animator.HitsPlayed;
                session.Loop.Step(BootFixture.FrameSeconds);
                stagesSeen.Add(animator.ShownStage);
                axeInHand |= player.isToolEquipped && tools.GetEntities().Any(t => t.OwnerId == player.Id && t.hasView);
                punch = MathF.Max(punch, MathF.Abs(body.localScale.X - 1f));
                if (animator.HitsPlayed > hitsBefore && clips.Layers[0].CurrentState is ClipState { Clip.Pose: PoseKind.Shake, NormalizedTime: < 0.5f })
                    hitClipsPlayed++;
            }

            // Ten swings of 4 fell it, each one shaking it; it showed all its damaged looks on the way and is now gone.
            Assert.False(tree.isAlive);
            Assert.Equal(0f, tree.CurrentHP);
            Assert.InRange(animator.HitsPlayed, 9, 10); // the last hit's shake would play on a hidden tree
            Assert.InRange(hitEffects, 9, 10); // and a puff of snow with each
            Assert.Equal([0, 1, 2, 3], stagesSeen.Order());
            // Each hit played the hit clip from its start, which punched the pine's scale, and its mesh holder swapped
            // to the felled stump's mesh.
            Assert.Equal(animator.HitsPlayed, hitClipsPlayed);
            Assert.True(punch > 0.05f, $"the hits punched the scale by {punch}");
            Assert.Equal("Stump", meshes.ShownParts!.Transform.GetChild(0).Name);
            Assert.True(axeInHand);

            session.Seconds(3); // the last stage's wood lands and flies in
            Assert.False(tree.View.SceneObject.activeSelf);
            Assert.True(tree.isRespawning);
            wood = inventory.GetItemCount(ItemTypeId.Wood, player.Id);
            Assert.InRange(wood, 4, 8); // four stages of one to two
            Assert.Equal(wood, game.GetGroup(GameMatcher.ResourceBox).GetEntities().Where(b => !b.isDestructed).Sum(b => b.Amount));
            Assert.DoesNotContain(game.GetGroup(GameMatcher.LootDropItem).GetEntities(), l => !l.isDestructed);
            respawnLeft = tree.RespawnTimeLeft;
            Assert.InRange(respawnLeft, 50f, 57.5f);
            Assert.DoesNotContain(session.Problems, p => !p.Contains("loot_pile_item_prefab", StringComparison.Ordinal));
        }

        var stored = ProgressAcrossRunsTests.StoredDocument(data, "GeneralSaveFile");
        Assert.Contains(stored["InventoryItems"]!, i => (int)i["ItemTypeId"]! == (int)ItemTypeId.Wood && (int)i["Amount"]! == wood);
        var record = Assert.Single(stored["Harvestables"]!, h => (string)h["SceneEntityGuid"]! == PineGuid);
        Assert.True((bool)record["IsRespawning"]!);
        Assert.Equal(0f, (float)record["CurrentHealth"]!);

        using var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        next.Seconds(0.5);
        var (nextGame, nextPlayer, nextInventory) = Scene(next);
        var felled = Harvestable(nextGame, Pine);
        Assert.Equal(wood, nextInventory.GetItemCount(ItemTypeId.Wood, nextPlayer.Id));
        Assert.False(felled.View.SceneObject.activeSelf);
        Assert.True(felled.isRespawning);
        Assert.InRange(felled.RespawnTimeLeft, respawnLeft - 1f, respawnLeft);

        next.Seconds(respawnLeft - 2f);
        Assert.False(felled.View.SceneObject.activeSelf);
        for (var i = 0; i < 3 * 60 && !felled.View.SceneObject.activeSelf; i++)
            next.Loop.Step(BootFixture.FrameSeconds);
        var (grownBody, grownMeshes, grownClips) = Looks(felled);
        next.Loop.Step(BootFixture.FrameSeconds);
        next.Loop.Step(BootFixture.FrameSeconds);
        // The respawn clip grows it back from small, on its whole mesh again.
        Assert.True(grownClips.Layers[0].CurrentState is ClipState { Clip.Pose: PoseKind.Grow });
        Assert.True(grownBody.localScale.X < 0.6f, $"{grownBody.localScale}");
        Assert.Equal("Trunk", grownMeshes.ShownParts!.Transform.GetChild(0).Name);
        next.Seconds(2.5);
        Assert.Equal(Vector3.One, grownBody.localScale);
        // Grown back whole, ready for the axe again.
        Assert.True(felled.View.SceneObject.activeSelf);
        Assert.True(felled.isAlive);
        Assert.False(felled.isRespawning);
        Assert.Equal(40f, felled.CurrentHP);
        Assert.Equal(-1, felled.CurrentLootDropStageIndex);
        Assert.Equal(0, felled.HarvestableAnimator.ShownStage);
        Assert.Equal(wood, nextInventory.GetItemCount(ItemTypeId.Wood, nextPlayer.Id));
    }

    public static TheoryData<string, ItemTypeId, ItemTypeId> Gatherings => new()
    {
        { "Breakable Rock 1", ItemTypeId.Pickaxe, ItemTypeId.Stone },
        { "Ice Hole 1", ItemTypeId.FishingRod, ItemTypeId.Fish },
        { "Berry Bush 1", ItemTypeId.None, ItemTypeId.Berry },
        { "Mushroom Patch 1", ItemTypeId.None, ItemTypeId.Mushroom },
        { "Fibre Tuft 1", ItemTypeId.None, ItemTypeId.Fiber },
    };

    /// <summary>Each kind of harvestable is worked by its own tool (or bare hands) as soon as the player stands by it.</summary>
    [Theory]
    [MemberData(nameof(Gatherings))]
    public void StandingByAHarvestableWithItsToolGathersItsLoot(string name, ItemTypeId tool, ItemTypeId yields)
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(1.5);
        var (game, player, inventory) = Scene(session);
        if (tool != ItemTypeId.None)
            session.Game.SceneContainer!.Resolve<IInventoryFactory>().CreateChangeItemRequest(tool, 1, player.Id);
        var target = Harvestable(game, name);
        var beside = target.WorldPosition + new Vector3(-1.2f, 0, 0);
        Place(player, beside);

        for (var i = 0; i < 40 * 60 && target.isAlive; i++)
            session.Loop.Step(BootFixture.FrameSeconds);
        Assert.False(target.isAlive, $"{name} still has {target.CurrentHP} of {target.MaxHP}");
        session.Seconds(3);
        Assert.True(inventory.GetItemCount(yields, player.Id) > 0, $"no {yields} from {name}");
        Assert.True(target.HarvestableAnimator.HitsPlayed > 0);
        Assert.DoesNotContain(session.Problems, p => !p.Contains("loot_pile_item_prefab", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutItsToolARockIsNotAttacked()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(1.5);
        var (game, player, _) = Scene(session);
        var rock = Harvestable(game, "Breakable Rock 1");
        Place(player, rock.WorldPosition + new Vector3(-1.2f, 0, 0));
        session.Seconds(3);
        Assert.Equal(rock.MaxHP, rock.CurrentHP);
        Assert.False(player.isInCombat);
    }

    /// <summary>The harvestable's visual root, its mesh holder and its animation player.</summary>
    private static (Transform Body, MeshFilter Meshes, AnimationPlayer Clips) Looks(GameEntity harvestable)
    {
        var view = harvestable.View.transform;
        var body = view.Find("Body")!;
        return (body, body.SceneObject.GetComponent<MeshFilter>()!, view.SceneObject.GetComponent<AnimationPlayer>()!);
    }

    private const string PineGuid = "3519f0e6-6e5b-5843-9658-27c50d21c5f4";

    private static GameEntity Harvestable(GameContext game, string name) =>
        game.GetGroup(GameMatcher.Harvestable).GetEntities().Single(h => h.Name == name);

    private static (GameContext, GameEntity, IInventoryQuery) Scene(GameSession session)
    {
        var game = session.Resolve<Contexts>().game;
        return (game, Assert.Single(game.GetGroup(GameMatcher.Player).GetEntities()), session.Game.SceneContainer!.Resolve<IInventoryQuery>());
    }

    // Where a walk would leave the player: its view and its body move together.
    private static void Place(GameEntity player, Vector3 at)
    {
        player.View.Transform.position = at;
        if (player.hasRigidbody)
            player.Rigidbody.position = at;
        player.ReplaceWorldPosition(at);
    }

    /// <summary>Steers the player with the movement axes, turned against the camera's yaw, until it stands at the point.</summary>
    private static void WalkTo(GameSession session, GameContext game, GameEntity player, Vector3 target)
    {
        for (var frame = 0; frame < 1200; frame++)
        {
            var to = target - player.WorldPosition;
            to.Y = 0;
            if (to.Length() < 0.15f)
                break;
            var camera = game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.WorldRotation)).GetEntities().First();
            var yaw = AlignPlayerDirectionWithCameraSystem.CameraYawDegrees(camera.WorldRotation);
            var input = Vector3.Transform(Vector3.Normalize(to) * MathF.Min(1f, to.Length() * 2f + 0.2f), EngineMath.Euler(0f, -yaw, 0f));
            session.Input.SetAxis("Horizontal", input.X);
            session.Input.SetAxis("Vertical", input.Z);
            session.Loop.Step(BootFixture.FrameSeconds);
        }
        session.Input.ClearAxis("Horizontal");
        session.Input.ClearAxis("Vertical");
        session.Loop.Step(BootFixture.FrameSeconds);
        var left = target - player.WorldPosition;
        left.Y = 0;
        Assert.True(left.Length() < 0.4f, $"the player stopped at {player.WorldPosition} on its way to {target}");
    }
}
