using System.Numerics;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Snapshots;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.Storage;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The reception's build zone of the real scene, paid by the player standing on it: its trigger makes the player the
/// occupant, wood flies in after the zone's delay, faster as the unloading goes on, each landing is counted off, and
/// the zone completes with exactly what it asked for. Progress saved half way comes back.
/// </summary>
public sealed class PayZoneScenarioTests
{
    private const int PlayerId = 1;
    private const string ReceptionZoneGuid = "5f0c2a57-1f0e-4c61-9a3e-2b7d8c4e9a10";

    [Fact]
    public void StandingOnTheReceptionBuildZonePaysItsWoodUntilItCompletes()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        Prepare(boot.SaveLoad, wood: 14, OpenZone());
        var (game, inventory) = Scene(boot);
        var zone = Zone(game);
        Assert.True(zone.isZoneAvailable);
        Assert.False(zone.hasZoneOccupantId);

        // From the spawn in the yard, through the reception's south door past the queue, onto the zone.
        WalkTo(boot, game, new Vector3(-3.3f, 0, 0.5f));
        WalkTo(boot, game, new Vector3(-3.3f, 0, 4.2f));
        Frames(boot, 3);
        Assert.Equal(PlayerId, zone.ZoneOccupantId);
        Assert.True(zone.isPlayerInteractionStarted);

        var landings = new List<int>();
        for (var frame = 0; frame < 600 && !zone.isZoneProgressCompleted; frame++)
        {
            Frames(boot, 1);
            landings.AddRange(game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities()
                .Where(i => i.isResourceTransferLanded && !i.isDestructed).Select(i => i.ResourceTransferAmount));
        }

        Assert.True(zone.isZoneProgressCompleted, $"left {string.Join(",", zone.RequiredResourcesLeft)}");
        Assert.Equal(1f, zone.ZoneProgressNormalized);
        Frames(boot, 5);
        Assert.Equal(4, inventory.GetItemCount(ItemTypeId.Wood, PlayerId));
        Assert.DoesNotContain(game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities(), i => !i.isDestructed);
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }

    [Fact]
    public void OnceItsQuestIsReachedTheBuildTreeShowsTheZoneAndPayingItRaisesTheReception()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        boot.SaveLoad.OnLoadFinished += () =>
        {
            var save = boot.General;
            // The road stands at "Build the reception": the three quests before it are done.
            var road = boot.Resolve<Code.Gameplay.Quests.Services.IQuestConfigsService>().MainQuestSequence!.Quests;
            for (var i = 0; i < 3; i++)
                save.Quests.Add(new Code.Gameplay.Quests.Snapshots.QuestSnapshot(900 + i, road[i]!.Guid, 1, false, true, true, true));
            save.Player = new PlayerSnapshot(PlayerId, 0);
            save.InventoryItems.Clear();
            save.InventoryItems.Add(new InventoryItemSnapshot(100, PlayerId, ItemTypeId.Wood, 10));
        };
        var (game, _) = Scene(boot);
        var zone = Zone(game);
        var desk = game.GetEntitiesWithSceneEntityGuid(DeskGuid(game)).Single();
        Assert.True(zone.isZoneAvailable);
        Assert.False(desk.isBuilt);
        Assert.False(ReceptionZone(game).isZoneAvailable);

        WalkTo(boot, game, new Vector3(-3.3f, 0, 0.5f));
        WalkTo(boot, game, new Vector3(-3.3f, 0, 4.2f));
        for (var frame = 0; frame < 600 && !desk.isBuilt; frame++)
            Frames(boot, 1);

        Assert.True(desk.isBuilt);
        Frames(boot, 3);
        Assert.False(zone.isZoneAvailable);
        Assert.True(ReceptionZone(game).isZoneAvailable);
        Assert.All(game.GetGroup(GameMatcher.Structure).GetEntities().Where(s => s.hasSceneEntityGuid && s.Name is "Reception Desk" or "Reception Hall Walls"),
            s => Assert.True(s.isBuilt, s.Name));
        Assert.DoesNotContain(boot.Problems, p => !p.StartsWith("[IdentifierService] Restored id", StringComparison.Ordinal));
    }

    private static string DeskGuid(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.Reception, GameMatcher.SceneEntityGuid)).GetEntities().Single().SceneEntityGuid;

    private static GameEntity ReceptionZone(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.TimedZone, GameMatcher.Name)).GetEntities().Single(z => z.Name == "Reception Zone");

    [Fact]
    public void AZoneSavedHalfPaidComesBackWithWhatWasPaid()
    {
        using var data = new DataFolder();
        int paid;
        using (var first = new GameSession(data.Path))
        {
            Prepare(first.SaveLoad, wood: 10, OpenZone());
            first.RunUntil<GameplayState>();
            first.Seconds(0.2);
            var game = first.Resolve<Contexts>().game;
            var zone = Zone(game);
            StepOnto(game, zone);
            for (var frame = 0; frame < 600 && LeftOf(zone) > 5; frame++)
                first.Seconds(BootFixture.FrameSeconds);
            StepOff(game);
            first.Seconds(0.5);
            paid = 10 - LeftOf(zone);
            Assert.InRange(paid, 1, 9);
        }

        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        second.Seconds(0.2);
        var again = Zone(second.Resolve<Contexts>().game);
        Assert.True(again.isZoneAvailable);
        Assert.Equal(10 - paid, LeftOf(again));
        Assert.Equal(paid / 10f, again.ZoneProgressNormalized, 3);
        Assert.Equal(10 - paid, second.Game.SceneContainer!.Resolve<IInventoryQuery>().GetItemCount(ItemTypeId.Wood, PlayerId));
    }

    /// <summary>
    /// A player who paid part of a zone, walked off and into a boulder on the way (sliding round it as one does) is
    /// still on the ground, so stepping back onto the zone makes it the occupant again and the rest is paid.
    /// </summary>
    [Fact]
    public void APlayerWhoPaidPartOfAZoneAndPushedIntoABoulderCanStillPayTheRest()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        Prepare(boot.SaveLoad, wood: 10, OpenZone());
        var (game, inventory) = Scene(boot);
        var zone = Zone(game);
        var player = game.GetEntityWithId(PlayerId)!;

        WalkTo(boot, game, new Vector3(-3.3f, 0, 0.5f));
        WalkTo(boot, game, new Vector3(-3.3f, 0, 4.2f));
        for (var frame = 0; frame < 600 && LeftOf(zone) > 5; frame++)
            Frames(boot, 1);
        WalkTo(boot, game, new Vector3(-3.3f, 0, 0.5f));
        Frames(boot, 30);
        var left = LeftOf(zone);
        Assert.InRange(left, 1, 5);
        Assert.False(zone.hasZoneOccupantId);

        // Out past the yard the player walks on against a boulder, a little off its middle, for a few seconds. It
        // comes a hand's breadth up, as the edge of a footing by the lodge's doors may leave a player walking past.
        var start = new Vector3(3.4f, 0.1f, -10.6f);
        Place(game, start);
        Frames(boot, 2);
        var highest = 0f;
        Steer(boot, game, new Vector3(1, 0, 0.15f));
        for (var frame = 0; frame < 180; frame++)
        {
            Frames(boot, 1);
            highest = MathF.Max(highest, player.WorldPosition.Y);
        }
        boot.Input.ClearAxis("Horizontal");
        boot.Input.ClearAxis("Vertical");
        Assert.True(highest < start.Y + 0.01f, $"the player rose to {highest} against the boulder");

        // Back through the yard and the south door onto the zone: the rest is paid.
        WalkTo(boot, game, new Vector3(1, 0, -4));
        WalkTo(boot, game, new Vector3(-3.3f, 0, 0.5f));
        WalkTo(boot, game, new Vector3(-3.3f, 0, 4.2f));
        Frames(boot, 3);
        Assert.Equal(PlayerId, zone.ZoneOccupantId);
        for (var frame = 0; frame < 600 && !zone.isZoneProgressCompleted; frame++)
            Frames(boot, 1);
        Assert.True(zone.isZoneProgressCompleted, $"left {LeftOf(zone)} of the {left} after the walk; player at {player.WorldPosition}");
        Assert.Equal(0, inventory.GetItemCount(ItemTypeId.Wood, PlayerId));
    }

    private static int LeftOf(GameEntity zone) => zone.RequiredResourcesLeft.Sum(e => e.Amount);

    internal static ZoneSnapshot OpenZone() => new()
    {
        SceneEntityGuid = ReceptionZoneGuid,
        IsZoneAvailable = true,
        ProgressNormalized = 0,
        ResourcesLeft = new List<RequiredResourceEntry>(),
    };

    private static GameEntity Zone(GameContext game) =>
        game.GetEntitiesWithSceneEntityGuid(ReceptionZoneGuid).Single(e => e.isZone);

    /// <summary>Steers the player with the movement axes, turned against the camera's yaw, until it stands at the point.</summary>
    private static void Frames(GameSession session, int count) => session.Seconds(count * BootFixture.FrameSeconds);

    private static void WalkTo(GameSession boot, GameContext game, Vector3 target)
    {
        var player = game.GetEntityWithId(PlayerId)!;
        for (var frame = 0; frame < 600; frame++)
        {
            var to = target - player.WorldPosition;
            to.Y = 0;
            if (to.Length() < 0.2f)
                break;
            Steer(boot, game, to);
            Frames(boot, 1);
        }
        boot.Input.ClearAxis("Horizontal");
        boot.Input.ClearAxis("Vertical");
        Frames(boot, 2);
        var left = target - player.WorldPosition;
        left.Y = 0;
        Assert.True(left.Length() < 0.4f, $"the player stopped at {player.WorldPosition} on its way to {target}");
    }

    /// <summary>Holds the movement axes so the player walks along <paramref name="way"/> on the ground, turned against the camera's yaw.</summary>
    private static void Steer(GameSession boot, GameContext game, Vector3 way)
    {
        var camera = game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.WorldRotation)).GetEntities().First();
        var yaw = Code.Gameplay.Player.Systems.AlignPlayerDirectionWithCameraSystem.CameraYawDegrees(camera.WorldRotation);
        var input = Vector3.Transform(Vector3.Normalize(way), Marrowby.Platform.Engine.EngineMath.Euler(0f, -yaw, 0f));
        boot.Input.SetAxis("Horizontal", input.X);
        boot.Input.SetAxis("Vertical", input.Z);
    }

    internal static void StepOnto(GameContext game, GameEntity zone) => Place(game, zone.WorldPosition);

    internal static void StepOff(GameContext game) => Place(game, new Vector3(1, 0, -4));

    // The player is put where a walk would take it: its view and its body move together.
    private static void Place(GameContext game, Vector3 at)
    {
        var player = game.GetEntityWithId(PlayerId)!;
        player.View.Transform.position = at;
        if (player.hasRigidbody)
            player.Rigidbody.position = at;
        player.ReplaceWorldPosition(at);
    }

    private static (GameContext Game, IInventoryQuery Inventory) Scene(GameSession session)
    {
        session.RunUntil<GameplayState>();
        Frames(session, 10);
        return (session.Resolve<Contexts>().game, session.Game.SceneContainer!.Resolve<IInventoryQuery>());
    }

    internal static void Prepare(ISaveLoadService saves, int wood, ZoneSnapshot zone) =>
        saves.OnLoadFinished += () =>
        {
            var save = saves.Get<GeneralSaveFile>();
            save.Player = new PlayerSnapshot(PlayerId, 0);
            save.InventoryItems.Clear();
            save.InventoryItems.Add(new InventoryItemSnapshot(100, PlayerId, ItemTypeId.Wood, wood));
            save.Zones.Clear();
            save.Zones.Add(zone);
        };
}
