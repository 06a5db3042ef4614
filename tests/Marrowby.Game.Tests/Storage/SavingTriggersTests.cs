/*
 * Drives the three save triggers, the autosave timer, an application pause and a shutdown, through
 * a SavingWorld and its engine loop. Boot loads the progress and opens the saving window; a test
 * that leaves it out stays in the state before gameplay. Saves are counted through OnSaveFinished,
 * and StoredProgress reads what the disk really holds. Handing one disk to a second world plays
 * the next run of the game.
 */
using Code.Storage.Services;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Storage;

public class SavingTriggersTests
{
    public enum Trigger
    {
        Autosave,
        Pause,
        Quit,
    }

    private static void Fire(SavingWorld world, Trigger trigger)
    {
        switch (trigger)
        {
            case Trigger.Autosave:
                // Twelve frames of 0.5 s are one more than the autosave needs after a start, since
                // it first fires on frame 11.
                world.Frames(12, 0.5);
                break;
            case Trigger.Pause:
                world.Loop.SetApplicationPaused(true);
                break;
            case Trigger.Quit:
                world.Loop.Shutdown();
                break;
        }
    }

    /// <summary>
    /// Returns a live list that grows with later saves. Call it after Boot or any preparing save,
    /// or those would be counted too.
    /// </summary>
    private static List<int> SaveFrames(SavingWorld world)
    {
        var frames = new List<int>();
        world.Storage.OnSaveFinished += () => frames.Add(world.Loop.Time.frameCount);
        return frames;
    }

    [Fact]
    public void TheAutosaveWritesEveryFiveSecondsOfGameTimeAndNeverWhileAPauseIsHeld()
    {
        using var world = new SavingWorld().Boot();
        var saves = SaveFrames(world);

        // Frame 1 creates the timer, frame 2 starts it; ten frames of 0.5 s later it runs out.
        world.Frames(21, 0.5);
        var pause = world.Time.RequestPause();
        world.Frames(40, 0.5);
        world.Time.ReleasePause(pause);
        world.Frames(20, 0.5);

        // Frames 22 to 61 pass under the pause and add nothing to the timer. Ten running frames,
        // 62 to 71, then make up the next 5 s, and ten more lead to 81.
        Assert.Equal([11, 21, 71, 81], saves);
        // One timer entity is reused across the four saves, and no request is left to cause
        // another.
        Assert.Single(world.Contexts.game.GetGroup(GameMatcher.AutoSaveTimer).GetEntities());
        Assert.Empty(world.Contexts.game.GetGroup(GameMatcher.SaveProgressRequest).GetEntities());
    }

    [Fact]
    public void PendingRequestsOfOneFrameMakeOneSave()
    {
        using var world = new SavingWorld().Boot();
        var saves = SaveFrames(world);
        var factory = world.Container.Resolve<Code.Infrastructure.EntityComponentSystem.IEntityFactory>();
        factory.Request().isSaveProgressRequest = true;
        factory.Request().isSaveProgressRequest = true;

        // A frame of 0.1 s is far too short for the autosave, so the one save comes from the two
        // requests.
        world.Frames(1, 0.1);

        Assert.Single(saves);
        Assert.Empty(world.Contexts.game.GetGroup(GameMatcher.SaveProgressRequest).GetEntities());
    }

    [Fact]
    public void PausingTheApplicationSavesResumingDoesNotAndQuittingSavesAgain()
    {
        using var world = new SavingWorld().Boot();
        var saves = SaveFrames(world);
        var player = world.Player(customersServed: 3);

        world.Loop.SetApplicationPaused(true);
        // No frame is stepped before this read: the pause call itself must have written the
        // progress.
        Assert.Equal(3, SavingWorld.StoredProgress(world.Disk).Player!.CustomersServedCount);
        world.Loop.SetApplicationPaused(false);
        Assert.Single(saves);

        // Changes only the entity, so a stored 4 shows that the shutdown save gathered the
        // entities afresh.
        player.ReplaceCustomersServedCount(4);
        world.Loop.Shutdown();

        Assert.Equal(2, saves.Count);
        Assert.Equal(4, SavingWorld.StoredProgress(world.Disk).Player!.CustomersServedCount);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(Trigger.Autosave)]
    [InlineData(Trigger.Pause)]
    [InlineData(Trigger.Quit)]
    public void NothingIsWrittenBeforeTheSavingWindowOpens(Trigger trigger)
    {
        var disk = new MemoryPreferencesFileSystem();
        using (var first = new SavingWorld(disk).Boot())
        {
            first.Zone("zone-1");
            // The pause writes zone-1 to the disk that the second world takes over.
            first.Loop.SetApplicationPaused(true);
        }

        // The progress is loaded but the gameplay entities are not built yet (the loading screen).
        using var second = new SavingWorld(disk);
        second.Storage.LoadProgress();
        var saves = SaveFrames(second);

        Fire(second, trigger);

        Assert.Empty(saves);
        // The second world has no zone entity, so a save gathered from its entities would have
        // lost zone-1.
        Assert.Equal("zone-1", Assert.Single(SavingWorld.StoredProgress(disk).Zones).SceneEntityGuid);
    }

    /// <summary>
    /// A closed window skips silently, while a fatal error is logged. The autosave has its own
    /// message because it goes through the request path; pause and quit share the other.
    /// </summary>
    [Theory]
    [InlineData(Trigger.Autosave, false, null)]
    [InlineData(Trigger.Pause, false, null)]
    [InlineData(Trigger.Quit, false, null)]
    [InlineData(Trigger.Autosave, true, ProgressSaver.SkippingAutoSaveMessage)]
    [InlineData(Trigger.Pause, true, ProgressSaver.SkippingSaveMessage)]
    [InlineData(Trigger.Quit, true, ProgressSaver.SkippingSaveMessage)]
    public void NothingIsWrittenAfterTheWindowClosesOrAfterAFatalError(Trigger trigger, bool fatal, string? expectedError)
    {
        using var world = new SavingWorld().Boot();
        var zone = world.Zone("zone-1");
        // Stores zone-1 while saving is still allowed; the resume lets the trigger below pause
        // again.
        world.Loop.SetApplicationPaused(true);
        world.Loop.SetApplicationPaused(false);
        var saves = SaveFrames(world);

        if (fatal)
            world.Health.HasCriticalErrors = true;
        else
            world.Window.Close(); // the gameplay state tears its features down next
        // With the entity gone, a save that still gathered entities would drop zone-1 from the
        // store and fail the check below.
        zone.Destroy();

        Fire(world, trigger);

        Assert.Empty(saves);
        Assert.Equal("zone-1", Assert.Single(SavingWorld.StoredProgress(world.Disk).Zones).SceneEntityGuid);
        if (expectedError is null)
            Assert.Empty(world.Errors);
        else
            Assert.Contains(expectedError, world.Errors);
        // A skipped save must still use up its request, or it would stay pending in later frames.
        Assert.Empty(world.Contexts.game.GetGroup(GameMatcher.SaveProgressRequest).GetEntities());
    }

    [Fact]
    public void ASaveOutsideTheWindowWritesTheLoadedProgressAsItIs()
    {
        var disk = new MemoryPreferencesFileSystem();
        using (var first = new SavingWorld(disk).Boot())
        {
            first.Zone("zone-1");
            first.Player(customersServed: 2);
            first.Loop.Shutdown();
        }

        using var second = new SavingWorld(disk);
        second.Storage.LoadProgress();
        second.Storage.Get<Code.Storage.SaveFiles.SettingsSaveFile>().Framerate = 30; // a settings change on the loading screen
        // Calls the storage service directly, so ProgressSaver's window check does not apply. No
        // entities exist yet, and the loaded zone and player must survive the write.
        second.Storage.SaveProgress();

        var stored = SavingWorld.StoredProgress(disk);
        Assert.Equal("zone-1", Assert.Single(stored.Zones).SceneEntityGuid);
        Assert.Equal(2, stored.Player!.CustomersServedCount);
    }

    [Fact]
    public void AWriteTheDiskRefusesOnTheAutosaveIsLoggedNotFatalAndTheNextAutosaveWritesIt()
    {
        using var world = new SavingWorld().Boot();
        var saves = SaveFrames(world);
        world.Player(customersServed: 5);
        world.Disk.Fail(PreferencesFault.DiskFull, world.Disk.StepCount, persists: true);

        // Eleven frames reach exactly the first autosave.
        world.Frames(11, 0.5);

        Assert.Empty(saves);
        Assert.StartsWith(ProgressSaver.SaveFailedPrefix, Assert.Single(world.Errors), StringComparison.Ordinal);
        Assert.DoesNotContain(world.Log, line => line.Type == LogType.Exception);
        // The request is gone although the write failed, so the retry comes from the next timer
        // run, not from the next frame.
        Assert.Empty(world.Contexts.game.GetGroup(GameMatcher.SaveProgressRequest).GetEntities());
        // Boot stored the progress before the player was made, so the disk has none until a later
        // save succeeds.
        Assert.Null(SavingWorld.StoredProgress(world.Disk).Player);

        world.Disk.ClearFault();
        world.Frames(10, 0.5);

        Assert.Single(saves);
        Assert.Equal(5, SavingWorld.StoredProgress(world.Disk).Player!.CustomersServedCount);
    }

    [Fact]
    public void AFaultInTheRefreshOnTheAutosaveReachesTheLoopButAPauseSaveOnlyLogsIt()
    {
        using var world = new SavingWorld().Boot();
        world.Contexts.game.CreateEntity().isPlayer = true; // a player without id or count cannot be written
        var saves = SaveFrames(world);

        world.Frames(11, 0.5);
        // The request path does not catch the fault, so it reaches the loop, which logs it as an
        // exception.
        Assert.Contains(world.Log, line => line.Type == LogType.Exception);

        world.Loop.SetApplicationPaused(true);
        // Errors also lists exceptions, so the prefix is what shows that the pause save caught the
        // fault and logged it.
        Assert.Contains(world.Errors, e => e.StartsWith(ProgressSaver.SaveFailedPrefix, StringComparison.Ordinal));
        Assert.Empty(saves);
    }

    [Fact]
    public void AFreshProgressIsSavedUnmigratedAndTheRaisedVersionReachesTheStoreWithTheNextSave()
    {
        var disk = new MemoryPreferencesFileSystem();
        using (var first = new SavingWorld(disk).Boot())
        {
            Assert.Contains(("SaveFile migrated to SchemeVersion 1", LogType.Log), first.Log);
            Assert.Equal(1, first.Progress.SchemeVersion);
            // Boot writes a new progress at version 0 before it migrates, and the migration
            // changes only memory, so disk and memory differ until the shutdown save.
            Assert.Equal(0, SavingWorld.StoredProgress(disk).SchemeVersion);
            first.Loop.Shutdown();
        }

        Assert.Equal(1, SavingWorld.StoredProgress(disk).SchemeVersion);
        using var second = new SavingWorld(disk).Boot();
        // The second run loads version 1, so its migration has nothing to raise or log.
        Assert.DoesNotContain(second.Log, line => line.Text.StartsWith("SaveFile migrated", StringComparison.Ordinal));
    }
}
