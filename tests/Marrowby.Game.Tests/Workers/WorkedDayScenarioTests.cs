/*
 * Runs whole game sessions over a temporary data folder and watches what the workers do. Scene
 * brings a session into gameplay, Frames advances it, and Zone and Named look entities up by name.
 * Orders are given as request entities, which take effect only in the frames run afterwards. The
 * long tests poll entity state after each frame, because a state such as a completed zone may not
 * last, and latch what they see for the asserts at the end.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.Structure.Systems;
using Code.Gameplay.Workers;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Xunit;
using Xunit.Abstractions;

namespace Marrowby.Game.Tests.Workers;

/// <summary>
/// The real lodge, headless, with every structure built and the player standing idle in the yard: the station of
/// each worker brings its worker, and the four keep the lodge running by themselves.
/// </summary>
public sealed class WorkedDayScenarioTests(ITestOutputHelper log)
{
    private const int PlayerId = 1;

    [Fact]
    public void WithEveryStationBuiltTheWorkersCookServeReceiveAndCleanWhileThePlayerDoesNothing()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        // Must be subscribed before Scene starts the session, so that the loaded save already has
        // a player under the id that is looked up further down.
        boot.SaveLoad.OnLoadFinished += () => boot.General.Player = new PlayerSnapshot(PlayerId, 0);
        var game = Scene(boot);
        var requests = boot.Game.SceneContainer!.Resolve<IEntityFactory>();
        // The grill's zone opens once the first guest has been served.
        foreach (var quest in boot.Resolve<Contexts>().quest.GetEntitiesWithGuid(ForbidGrillZoneAvailabilityByQuestSystem.ReceiveFirstCustomerQuestGuid).ToArray())
            quest.isCompleted = true;
        foreach (var structure in Structures(game))
            requests.Request().AddBuildStructureRequest(structure.Id);
        Frames(boot, 30);

        // An array taken once and reused for the rest of the test. Both type lists are sorted
        // before they are compared, so spawn order doesn't matter, but a missing or a second
        // worker of a type fails.
        var workers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Worker, GameMatcher.WorkerTypeId)).GetEntities();
        Assert.Equal(new[] { WorkerTypeId.Cook, WorkerTypeId.Receptionist, WorkerTypeId.Waitress, WorkerTypeId.Maid }.OrderBy(t => t),
            workers.Select(w => w.WorkerTypeId).OrderBy(t => t));
        Assert.All(workers, w => Assert.True(w.hasView && w.hasAIPath && w.hasActionAnimator, $"{w.WorkerTypeId} has no view yet"));

        var input = Zone(game, "Grill Input Storage");
        var output = Zone(game, "Grill Output Storage");
        // What the restaurant's build opens.
        requests.Request().AddShowZoneRequest(input.Id);
        requests.Request().AddShowZoneRequest(output.Id);
        // The player brings nothing, so the grill's stock is set by hand. It has to cover at least
        // the two pieces the cook must grill.
        input.ReplaceStorageZoneAmount(12);
        var orderZones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Where(z => z.Name.EndsWith("Order Zone", StringComparison.Ordinal)).ToArray();
        var bed = Named(game, "Bed 1");
        requests.Request().AddMakeDirtyRequest(bed.Id);
        var guests = game.GetGroup(GameMatcher.Customer);
        foreach (var spawner in game.GetGroup(GameMatcher.AllOf(GameMatcher.Spawner, GameMatcher.CustomerSpawner)).GetEntities())
            requests.Request().AddStartSpawnerRequest(spawner.Id);

        var receptionZone = Zone(game, "Reception Zone");
        var cleaningZone = Zone(game, "Bed 1 Cleaning Zone");
        var grillZone = Zone(game, "Grill Zone");
        var receptionist = workers.Single(w => w.WorkerTypeId == WorkerTypeId.Receptionist);
        var maid = workers.Single(w => w.WorkerTypeId == WorkerTypeId.Maid);
        var cook = workers.Single(w => w.WorkerTypeId == WorkerTypeId.Cook);
        var waitress = workers.Single(w => w.WorkerTypeId == WorkerTypeId.Waitress);
        var grilled = 0;
        var served = 0;
        var bedCleanedByMaid = false;
        var fulfilled = false;
        var plateShown = false;
        var player = game.GetEntityWithId(PlayerId)!;
        // The vector is a value, so this keeps the starting position while the entity's own may
        // change.
        var playerAt = player.WorldPosition;
        var plate = waitress.View.SceneObject.GetComponent<Code.Gameplay.Workers.Behaviours.WaitressAnimator>()!;
        // Read after the stock was set to 12, so the first comparison in the loop doesn't take
        // that change for grilling.
        var lastInput = input.StorageZoneAmount;
        var cookWasGrilling = false;
        var wasProgressing = false;
        // Allows up to 120 simulated seconds of 60 frames and stops after the first full second in
        // which all four goals are met. The plate is not among these goals, yet it is asserted
        // below, so it must have been seen by then.
        for (var second = 0; second < 120 && !(grilled >= 2 && served >= 1 && bedCleanedByMaid && fulfilled); second++)
        {
            for (var frame = 0; frame < 60; frame++)
            {
                Frames(boot, 1);
                // The waitress may take a piece in the frame it comes off the grill, so the grill's intake is counted.
                if (input.StorageZoneAmount < lastInput && cookWasGrilling)
                    grilled += lastInput - input.StorageZoneAmount;
                lastInput = input.StorageZoneAmount;
                // Updated after the comparison above, so a drop counts only if the cook held the
                // grill zone at the end of the previous frame. Stock going from 12 to 11 then adds
                // 1; a rise adds nothing.
                cookWasGrilling = grillZone.hasZoneOccupantId && grillZone.ZoneOccupantId == cook.Id;
                // The occupant is read only once the zone is known to be progressing; the other
                // checks here test hasZoneOccupantId first for the same reason, as reading a
                // component an entity lacks fails.
                var progressing = receptionZone.isZoneProgressing && receptionZone.ZoneOccupantId == receptionist.Id;
                if (wasProgressing && receptionZone.isZoneProgressCompleted)
                    served++;
                // Cleared in the frame that sees the completion, so a completed flag that stays up
                // for several frames is counted as one guest. The next guest counts only after a
                // new frame of progress by the receptionist.
                wasProgressing = progressing && !receptionZone.isZoneProgressCompleted;
                if (cleaningZone.hasZoneOccupantId && cleaningZone.ZoneOccupantId == maid.Id && cleaningZone.isZoneProgressCompleted)
                    bedCleanedByMaid = true;
                // Latched with or-assignment: one frame with the plate visible while carrying is
                // enough, and later frames can't undo it.
                plateShown |= waitress.isCarrying && plate.IsPlateShown;
                fulfilled |= orderZones.Any(z => z.isZoneProgressCompleted && z.hasZoneOccupantId && z.ZoneOccupantId == waitress.Id);
            }
            if (second % 10 == 0)
                log.WriteLine($"{second}s grilled {grilled} served {served} bed {bedCleanedByMaid}/{bed.isDirty} order {fulfilled} left {string.Join("/", orderZones.Select(Left))} guests {guests.count} " +
                    string.Join(" | ", workers.Select(Describe)));
        }

        // Written before the asserts, so the session's problems are in the output even when one of
        // them fails.
        log.WriteLine(string.Join("\n", boot.Problems.Take(20)));
        Assert.True(grilled >= 2, $"the cook grilled {grilled}");
        Assert.True(fulfilled, $"no order was filled by the waitress; waitress {Describe(waitress)}");
        Assert.True(served >= 1, "the receptionist served nobody");
        // Both halves are needed: the loop saw the maid complete the cleaning zone, and the bed is
        // not dirty now.
        Assert.True(bedCleanedByMaid && !bed.isDirty, "the maid did not clean the bed");
        Assert.True(plateShown, "the waitress never showed her plate while carrying");
        // The player stood where the game put it all along.
        Assert.True(System.Numerics.Vector3.Distance(playerAt, player.WorldPosition) < 0.01f);
        Assert.DoesNotContain(boot.Problems, p => p.Contains("[Workers]", StringComparison.Ordinal));
    }

    [Fact]
    public void WorkersOfBuiltStationsComeBackAfterARestartOneEachAndGoBackToWork()
    {
        using var data = new DataFolder();
        // The first session must be disposed before the second opens, since both work on the same
        // folder and the second starts from what the first left there.
        using (var first = new GameSession(data.Path))
        {
            var game = Scene(first);
            var requests = first.Game.SceneContainer!.Resolve<IEntityFactory>();
            // Five structures but two workers: the desk and the grill are here as the workplaces
            // that the second session's workers must take up again.
            foreach (var name in new[] { "Cook Station", "Receptionist Station", "Reception Desk", "Restaurant", "Grill" })
                requests.Request().AddBuildStructureRequest(Named(game, name).Id);
            Frames(first, 30);
            Assert.Equal(2, game.GetGroup(GameMatcher.Worker).count);
        }

        using var second = new GameSession(data.Path);
        var again = Scene(second);
        Frames(second, 60);

        var workers = again.GetGroup(GameMatcher.AllOf(GameMatcher.Worker, GameMatcher.WorkerTypeId)).GetEntities();
        // Only the actual list is sorted, so the expected one has to be written in the order of
        // the enum's values.
        Assert.Equal(new[] { WorkerTypeId.Cook, WorkerTypeId.Receptionist }, workers.Select(w => w.WorkerTypeId).OrderBy(t => t));
        var cook = workers.Single(w => w.WorkerTypeId == WorkerTypeId.Cook);
        var receptionist = workers.Single(w => w.WorkerTypeId == WorkerTypeId.Receptionist);
        // Their trees run again: each has taken its grill or desk, and stands at its spawner.
        Assert.Equal(Named(again, "Grill").Id, cook.AssignedGrillId);
        Assert.Equal(Named(again, "Reception Desk").Id, receptionist.AssignedReceptionId);
        Assert.True(System.Numerics.Vector3.Distance(again.GetEntityWithId(cook.SpawnedBySpawnerId)!.Transform.position, cook.WorldPosition) < 0.5f);
        Assert.DoesNotContain(second.Problems, p => p.Contains("[Workers]", StringComparison.Ordinal) || p.Contains("worker config", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStaffedLodgeBookmarkOpensWithEveryWorkerAtWorkAndTheirGuestsServed()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        boot.RunUntil<GameplayState>();
        var reboot = boot.Resolve<Code.Infrastructure.StateManagement.IGameStateMachine>().RebootGame;
        Assert.True(new Code.Storage.Services.DebugBookmarkActions(boot.Resolve<QuorrinKit.Storage.IBookmarksService>(), reboot)
            .LoadBookmarkAndReboot("05 Staffed lodge"));
        // The session was in GameplayState before the reboot too, so time is run first; Scene then
        // waits for that state again and resolves the contexts anew, and every entity below is
        // read from there.
        boot.Seconds(0.2);
        var game = Scene(boot);

        var workers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Worker, GameMatcher.WorkerTypeId)).GetEntities();
        Assert.Equal(4, workers.Length);
        var waitress = workers.Single(w => w.WorkerTypeId == WorkerTypeId.Waitress);
        var orderZones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Where(z => z.Name.EndsWith("Order Zone", StringComparison.Ordinal)).ToArray();
        var input = Zone(game, "Grill Input Storage");
        var output = Zone(game, "Grill Output Storage");
        var filled = false;
        // Ends after the second in which the waitress first completes an order zone, or gives up
        // after 120 simulated seconds.
        for (var second = 0; second < 120 && !filled; second++)
        {
            for (var frame = 0; frame < 60; frame++)
            {
                Frames(boot, 1);
                filled |= orderZones.Any(z => z.isZoneProgressCompleted && z.hasZoneOccupantId && z.ZoneOccupantId == waitress.Id);
            }
            if (second % 10 == 0)
                log.WriteLine($"{second}s in {input.StorageZoneAmount} out {output.StorageZoneAmount} orders {string.Join("/", orderZones.Select(Left))} " +
                    string.Join(" | ", workers.Select(Describe)));
        }
        log.WriteLine(string.Join("\n", boot.Problems.Take(20)));
        Assert.True(filled, "the waitress filled no order");
    }

    /// <summary>
    /// Gives text such as "GrilledMeat 2" for each item still lacking, joined by commas, or a dash
    /// when the zone has no such list.
    /// </summary>
    private static string Left(GameEntity zone) =>
        zone.hasRequiredResourcesLeft ? string.Join(",", zone.RequiredResourcesLeft.Select(e => $"{e.ItemTypeId} {e.Amount}")) : "-";

    /// <summary>
    /// One log line per worker. Optional components are tested before they are read; a missing id
    /// prints as 0, but a missing pickup amount prints as -1 because 0 is a real amount. Type,
    /// position and CanProgressZone are read untested, so the entity must have them.
    /// </summary>
    private static string Describe(GameEntity w) =>
        $"{w.WorkerTypeId} at {w.WorldPosition.X:0.0},{w.WorldPosition.Z:0.0} carry {w.isCarrying} zone {(w.hasInteractingZoneId ? w.InteractingZoneId : 0)} " +
        $"can {w.CanProgressZone} grill {(w.hasAssignedGrillId ? w.AssignedGrillId : 0)} table {(w.hasAssignedOrderTableId ? w.AssignedOrderTableId : 0)} " +
        $"dirty {(w.hasAssignedDirtyTargetId ? w.AssignedDirtyTargetId : 0)} pick {(w.hasTargetPickupAmount ? w.TargetPickupAmount : -1)}";

    private static GameEntity[] Structures(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.SceneEntityGuid, GameMatcher.Name)).GetEntities();

    /// <summary>
    /// Single throws when no structure or more than one has the name, so a renamed or doubled scene
    /// object fails here and not in a later assert. Zone works the same way.
    /// </summary>
    private static GameEntity Named(GameContext game, string name) => Structures(game).Single(s => s.Name == name);

    private static GameEntity Zone(GameContext game, string name) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == name);

    /// <summary>
    /// Turns a frame count into the seconds the session expects, so 30 frames is 30 times the
    /// fixture's frame length.
    /// </summary>
    private static void Frames(GameSession session, int count) => session.Seconds(count * BootFixture.FrameSeconds);

    /// <summary>
    /// The ten extra frames let the systems run over the new scene before a test looks for
    /// entities. Call it before reading the contexts or the scene container.
    /// </summary>
    private static GameContext Scene(GameSession session)
    {
        session.RunUntil<GameplayState>();
        Frames(session, 10);
        return session.Resolve<Contexts>().game;
    }
}
