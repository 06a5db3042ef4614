/*
 * Boots the game headless and checks what player comes out of a fresh start, of a saved record and
 * of a scene stripped of its player spawn points. Each test builds its own BootFixture, runs it
 * until GameplayState and lets more frames pass before it reads entities from the Contexts held by
 * the project container. Whatever must influence the boot, a load handler or an edited content
 * copy, is put in place before RunUntil. The expected numbers mirror the shipped content and
 * scene, so a change to those has to be matched here.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.UnitStats;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Code.UI.Windows;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Pathfinding;
using QuorrinKit.Storage;
using Xunit;

namespace Marrowby.Game.Tests.Player;

/// <summary>The player's creation in a real headless boot on the shipped content and scene.</summary>
public sealed class PlayerCreationTests
{
    // The spawn point of the shipped gameplay scene: where it stands and the way it faces.
    private static readonly Vector3 SpawnPosition = new(1, 0, -4);
    /// <summary>
    /// Measured from +Z towards +X, which is why the look direction below is built as (sin, 0,
    /// cos).
    /// </summary>
    private const float SpawnYawDegrees = 140;

    [Fact]
    public void AFreshStartCreatesOnePlayerOnTheSpawnPointWithItsViewAndTheLoadingWindowCloses()
    {
        using var boot = new BootFixture();
        boot.RunUntil<GameplayState>();
        // Reaching the state is not taken as proof that the view exists or that the loading window
        // has closed; these frames give both time to happen.
        boot.Frames(90);

        var contexts = boot.Game.ProjectContainer.Resolve<Contexts>();
        var players = contexts.game.GetGroup(GameMatcher.Player).GetEntities();
        var player = Assert.Single(players);

        Assert.True(player.hasView);
        // The link has to hold both ways: the view must point back to the very same entity
        // instance, not to an equal one.
        Assert.Same(player, player.View.Entity);
        Assert.True(player.View.SceneObject.ActiveInHierarchy);
        Assert.True(player.hasRigidbody);
        Assert.False(player.Rigidbody.isKinematic);
        AssertNear(SpawnPosition, player.View.transform.position);

        Assert.True(player.Id > 0);
        Assert.Equal(0, player.CustomersServedCount);
        Assert.Equal(720f, player.CurrentHP);
        Assert.Equal(720f, player.MaxHP);
        Assert.Equal(5f, player.MovementSpeed);
        Assert.Equal(5f, player.BaseStats[Stats.MovementSpeed]);
        Assert.Equal(10, player.InventoryCapacity);
        Assert.True(player.isInventoryOwner && player.isCollector && player.CanProgressZone && player.isRigidbodyVelocityMovement);
        AssertNear(SpawnPosition, player.WorldPosition);
        Assert.Equal(Vector3.Zero, player.MovementDirection);
        var yaw = SpawnYawDegrees * MathF.PI / 180f;
        // For 140 degrees this is about (0.643, 0, -0.766).
        AssertNear(new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)), player.LookDirection);
        Assert.Equal("player_character_prefab", player.ViewAddressableKey);

        Assert.False(boot.Ui.IsWindowOpen<LoadingWindow>());
        // The last reported progress is null, so the full 1 asserted next must have been reported
        // before it.
        Assert.Null(boot.LoadingProgress[^1]);
        Assert.Contains(1f, boot.LoadingProgress);
        Assert.IsType<GameplayState>(boot.Current);
    }

    [Fact]
    public void ASavedPlayerRecordKeepsItsIdAndCountButStartsOnTheActiveSpawnPoint()
    {
        using var boot = new BootFixture();
        // Resolved and subscribed before the boot runs, because a handler added after loading has
        // finished would leave the fresh player in place.
        var saves = boot.Game.ProjectContainer.Resolve<ISaveLoadService>();
        // The progress comes back from storage with this player record.
        saves.OnLoadFinished += () => saves.Get<GeneralSaveFile>().Player = new PlayerSnapshot(57, 12);

        boot.RunUntil<GameplayState>();
        boot.Frames(30);

        var player = Assert.Single(boot.Game.ProjectContainer.Resolve<Contexts>().game.GetGroup(GameMatcher.Player).GetEntities());
        Assert.Equal(57, player.Id);
        Assert.Equal(12, player.CustomersServedCount);
        Assert.Equal(720f, player.CurrentHP);
        // The record was given only an id and a count, so position and health must come from the
        // spawn point and the content.
        AssertNear(SpawnPosition, player.WorldPosition);
        Assert.True(player.hasView);
        AssertNear(SpawnPosition, player.View.transform.position);
    }

    [Fact]
    public void ASceneWithoutPlayerSpawnPointsRunsOnWithoutAPlayerOrACamera()
    {
        // Declared before the boot, so it is disposed after it: the copied files outlast the game
        // that reads them.
        using var content = new ContentCopy();
        var scenePath = Path.Combine(content.Root, "scenes", "gameplay_scene.json");
        var scene = JsonNode.Parse(File.ReadAllText(scenePath))!;
        // Proves that the edit hit something; if the component type were renamed in the scene, the
        // test would stop here with a clear cause.
        Assert.True(RemoveComponents(scene, "PlayerSpawnerSceneEntity") > 0);
        File.WriteAllText(scenePath, scene.ToJsonString());

        using var boot = new BootFixture(content.Root);
        boot.RunUntil<GameplayState>();
        boot.Frames(10 * 60);
        // The quest road goes on without a player: each quest's pans, spawners and trees start with nobody to follow.
        var requests = boot.Game.SceneContainer!.Resolve<IEntityFactory>();
        for (var quest = 0; quest < 30; quest++)
        {
            requests.Request().isCompleteCurrentQuestRequest = true;
            boot.Frames(60);
        }
        boot.Frames(10 * 60);

        var game = boot.Game.ProjectContainer.Resolve<Contexts>().game;
        Assert.IsType<GameplayState>(boot.Current);
        Assert.DoesNotContain(nameof(ErrorHappenedState), boot.SwitchedTo);
        // The bar of 20 lies below the 30 requests sent, so up to ten of them may complete
        // nothing.
        Assert.True(boot.Game.ProjectContainer.Resolve<Contexts>().quest.GetGroup(QuestMatcher.Completed).count >= 20);
        Assert.Empty(game.GetGroup(GameMatcher.Player).GetEntities());
        Assert.Empty(game.GetGroup(GameMatcher.CameraView).GetEntities());
        Assert.Empty(game.GetGroup(GameMatcher.SmoothFollowMovement).GetEntities());
        Assert.Contains(boot.Log, l => l.Contains("No PlayerSpawnPoint with a linked quest could be selected."));
        Assert.DoesNotContain(boot.Log, l => l.Contains("Exception"));
    }

    /// <summary>
    /// Walks the whole JSON tree, removes matching entries in place from each "components" array
    /// and returns how many went, summed over all levels.
    /// </summary>
    private static int RemoveComponents(JsonNode node, string type)
    {
        var removed = 0;
        if (node is JsonObject obj)
        {
            if (obj["components"] is JsonArray components)
            {
                // Runs backwards because RemoveAt shifts later entries down; a forward loop would
                // skip the one after each removal.
                for (var i = components.Count - 1; i >= 0; i--)
                {
                    // An entry that is null or has no type compares as null and stays.
                    if (components[i]?["type"]?.GetValue<string>() == type)
                    {
                        components.RemoveAt(i);
                        removed++;
                    }
                }
            }
            // The thinned components array is visited again here as a child, so objects nested
            // inside the remaining components are searched too.
            foreach (var (_, child) in obj.ToList())
                if (child is not null)
                    removed += RemoveComponents(child, type);
        }
        else if (node is JsonArray array)
        {
            foreach (var child in array.ToList())
                if (child is not null)
                    removed += RemoveComponents(child, type);
        }
        return removed;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Spawned positions and sines are floats, so equality is taken as a distance under 0.0001.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
