/*
 * Runs the structure systems without a scene: a test makes bare entities through `ZonesFixture`,
 * posts requests on them, and lets `Frame` or `Frames` carry the requests out before it reads the
 * entities back. Requests do nothing until a frame has run, so the order is set up, request,
 * frame, assert. Time for the build timers comes from `f.Time.UtcNow`, which a test moves by hand;
 * running frames does not stand in for it. Besides timers, the tests cover a table's plate, a
 * bedroom's dirt and a fireplace's flames. Each test has its own fixture, so nothing carries over
 * between them.
 */
using System.Numerics;
using Code.Gameplay.Structure;
using Code.Gameplay.Structure.Indexing;
using Code.Gameplay.Structure.Snapshots;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>Build timers on the wall clock: start, skip, claim, build, and what a zero build time does.</summary>
public sealed class StructureBuildTests
{
    /// <summary>
    /// The entity gets its id and its scene guid here, after the factory is done. The guid inside
    /// the snapshot is a different random one, so a saved timer has to name the structure by
    /// `SceneEntityGuid`, as the restore test does.
    /// </summary>
    private static GameEntity Structure(ZonesFixture f, string config, bool built = false)
    {
        var structure = f.Create<Code.Gameplay.Structure.Services.StructureFactory>()
            .CreateStructure(config, new StructureSnapshot(Guid.NewGuid().ToString(), built, 0), Vector3.Zero);
        return structure.AddId(f.Identifiers.Next()).AddSceneEntityGuid(Guid.NewGuid().ToString());
    }

    [Fact]
    public void ATimerRunsOnTheWallClockIsClaimedOnceUpAndTheClaimedStructureIsBuiltOnce()
    {
        var f = new ZonesFixture();
        var gate = Structure(f, StructureGuids.GateWest);
        // The timer request below is given this zone's id, and the start of the timer closes the
        // zone.
        var zone = f.RequirementZone(Code.Gameplay.Zones.ZoneFilterFlags.Player, 0f, (Code.Gameplay.Loot.ItemTypeId.Wood, 1));
        Assert.Equal(15f, gate.BuildDuration); // the remote value, not the asset's 99
        // The 900 ms show that the start is kept in whole seconds, rounded down: the timer counts
        // from 12:00:00, so 0.9 s of its 15 are gone already.
        f.Time.UtcNow = new DateTime(2026, 12, 27, 12, 0, 0, 900, DateTimeKind.Utc);

        f.Entities.Request().AddStartBuildTimerRequest(new List<int> { gate.Id }, zone.Id);
        f.Frame();
        var timer = f.Game.BuildTimerOfStructure(gate.Id)!;
        Assert.Equal(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), timer.StartUnixTime);
        Assert.False(zone.isZoneAvailable);

        // Claimed too early: at 12:00:14.9 the timer has run 14.9 s of 15, so the gate stays
        // unclaimed and the timer stays.
        f.Entities.Request().AddClaimBuildRequest(gate.Id);
        f.Time.UtcNow = f.Time.UtcNow.AddSeconds(14);
        f.Frame();
        Assert.False(gate.isClaimed);
        Assert.False(timer.isTimeIsUp);

        // Now 12:00:15.1, just past the 15 s. One frame both ends the timer and honours the claim
        // posted with it, and the claimed timer is gone afterwards.
        f.Time.UtcNow = f.Time.UtcNow.AddSeconds(0.2);
        f.Entities.Request().AddClaimBuildRequest(gate.Id);
        f.Frame();
        Assert.True(gate.isClaimed);
        Assert.Null(f.Game.BuildTimerOfStructure(gate.Id));

        // Two requests in the same frame must still give a single built event, or whatever reacts
        // to it would react twice.
        f.Entities.Request().AddBuildStructureRequest(gate.Id);
        f.Entities.Request().AddBuildStructureRequest(gate.Id);
        f.Frame();
        Assert.True(gate.isBuilt);
        Assert.Equal(1, f.Game.GetGroup(GameMatcher.StructureBuiltEvent).count);
    }

    [Fact]
    public void OneSkipOfTheRemoteNineHundredSecondsEndsAShortTimerAtTheNextFrame()
    {
        var f = new ZonesFixture();
        var hut = Structure(f, "hut");
        // No zone belongs to this timer, so -1 goes in where the first test passes a zone id.
        f.Entities.Request().AddStartBuildTimerRequest(new List<int> { hut.Id }, -1);
        f.Frame();
        // The clock stands still in this test, so nothing but the skip can end the hut's 40 s. The
        // second frame leaves room for the time-up mark to follow the skip, and the timer then
        // stays until it is claimed.
        f.Entities.Request().AddSkipBuildTimerRequest(hut.Id);
        f.Frame();
        f.Frame();
        Assert.True(f.Game.BuildTimerOfStructure(hut.Id)!.isTimeIsUp);
    }

    [Fact]
    public void AStructureThatTakesNoTimeIsLeftOutOfTheTimerAndNeverMarkedClaimed()
    {
        var f = new ZonesFixture();
        var desk = Structure(f, "reception");
        var hut = Structure(f, "hut");
        var built = Structure(f, "hut", built: true);

        // Three cases in one request: the desk takes no time, the hut takes 40 s and the last is
        // already built. The timer must link the hut alone.
        f.Entities.Request().AddStartBuildTimerRequest(new List<int> { desk.Id, hut.Id, built.Id }, -1);
        f.Frame();

        Assert.False(desk.isClaimed);
        Assert.Null(f.Game.BuildTimerOfStructure(desk.Id));
        var timer = f.Game.BuildTimerOfStructure(hut.Id)!;
        Assert.Equal(40f, timer.Duration);
        Assert.Equal(new[] { hut.Id }, timer.LinkedStructureIds);
        Assert.Null(f.Game.BuildTimerOfStructure(built.Id));

        // Claimed once up: only the timer's own member; the desk is left for its tree to build directly.
        f.Time.UtcNow = f.Time.UtcNow.AddSeconds(41);
        f.Frame();
        f.Entities.Request().AddClaimBuildRequest(hut.Id);
        f.Frame();
        Assert.True(hut.isClaimed);
        Assert.False(desk.isClaimed);
    }

    [Fact]
    public void SavedTimersComeBackWithTheirStoredStartSoTimeAwayCountsAndAClockSetBackMakesThemLonger()
    {
        var f = new ZonesFixture();
        var gate = Structure(f, StructureGuids.GateWest);
        var hut = Structure(f, "hut");
        var now = new DateTimeOffset(f.Time.UtcNow).ToUnixTimeSeconds();
        // 15 s started 20 s ago, so it ran out 5 s before the restore and is up after the first
        // frame.
        f.Saves.General.BuildTimers.Add(new BuildTimerSnapshot(now - 20, 15f, new List<string> { gate.SceneEntityGuid }));
        // Started "in the future": the device clock was set back an hour since the save.
        f.Saves.General.BuildTimers.Add(new BuildTimerSnapshot(now + 3600, 40f, new List<string> { hut.SceneEntityGuid, "gone" }));

        // Restoring turns saved guids into the ids of living structures, so the structures and the
        // saved list must be there first. The guid "gone" matches none and drops out of the linked
        // ids without costing the hut its timer.
        f.Create<Code.Gameplay.Structure.Systems.RestoreBuildTimersSystem>().Initialize();
        f.Frame();

        Assert.True(f.Game.BuildTimerOfStructure(gate.Id)!.isTimeIsUp);
        var later = f.Game.BuildTimerOfStructure(hut.Id)!;
        Assert.Equal(now + 3600, later.StartUnixTime);
        Assert.Equal(40f, later.Duration);
        Assert.Equal(new[] { hut.Id }, later.LinkedStructureIds);
        // 40 s after now it is still not up: it needs the hour back as well.
        f.Time.UtcNow = f.Time.UtcNow.AddSeconds(41);
        f.Frame();
        Assert.False(later.isTimeIsUp);
        // 41 + 3600 = 3641 s after the restore, one second past the due time of 3600 + 40.
        f.Time.UtcNow = f.Time.UtcNow.AddSeconds(3600);
        f.Frame();
        Assert.True(later.isTimeIsUp);
    }

    [Fact]
    public void FoodCountedIntoAnOrderZoneLandsOnItsTablesPlateAndTheGuestPaysPerPieceEaten()
    {
        var f = new ZonesFixture();
        var order = f.RequirementZone(Code.Gameplay.Zones.ZoneFilterFlags.Player, 0f, (Code.Gameplay.Loot.ItemTypeId.GrilledMeat, 5));
        // The config is just a carrier here: the table flag and the link to the order zone, set by
        // hand, make it a table.
        var table = Structure(f, "reception");
        table.isTable = true;
        table.AddLinkedOrderZoneId(order.Id);
        var guest = f.Game.CreateEntity().AddId(f.Identifiers.Next());
        guest.isCustomer = true;
        guest.AddBill(10).AddLinkedTableId(table.Id);

        // Three landed pieces of the five ordered: the plate fills and the table has its order
        // before the zone's demand is met.
        f.Flying(order, Code.Gameplay.Loot.ItemTypeId.GrilledMeat, 3, landed: true);
        f.Frames(3);
        Assert.Equal(3, table.PlatedFoods.Count);
        Assert.True(table.isHasOrder);

        // One request eats one piece: the plate goes from 3 to 2 and the bill from 10 to 11.
        f.Entities.Request().AddEatFromPlateRequest(guest.Id);
        f.Frame();
        Assert.Equal(2, table.PlatedFoods.Count);
        Assert.Equal(11, guest.Bill);
    }

    [Fact]
    public void ABedroomIsDirtyWhileAnyOfItsStructuresIsAndCleaningThemCleansIt()
    {
        var f = new ZonesFixture();
        var bed = Structure(f, "hut");
        var chest = Structure(f, "hut");
        var bedroom = Structure(f, "hut");
        bedroom.isBedroom = true;
        // No request is ever aimed at the bedroom; its dirt follows from these two links.
        bedroom.AddLinkedStructureIds(new List<int> { bed.Id, chest.Id });
        var cleaned = new List<int>();

        f.Entities.Request().AddMakeDirtyRequest(bed.Id);
        f.Entities.Request().AddMakeDirtyRequest(chest.Id);
        f.Frames(2);
        Assert.True(bedroom.isDirty);

        // The chest is still dirty, so cleaning the bed alone must not clear the bedroom.
        f.Entities.Request().AddCleanRequest(bed.Id);
        f.Frames(2);
        Assert.True(bedroom.isDirty);

        f.Entities.Request().AddCleanRequest(chest.Id);
        f.Frame();
        // Events are gathered after each of two frames, because they do not stay and the bedroom's
        // may come a frame later than the chest's.
        cleaned.AddRange(f.Game.GetGroup(GameMatcher.CleanedEvent).GetEntities().Select(e => e.cleanedEvent.TargetId));
        f.Frame();
        cleaned.AddRange(f.Game.GetGroup(GameMatcher.CleanedEvent).GetEntities().Select(e => e.cleanedEvent.TargetId));
        Assert.False(bedroom.isDirty);
        Assert.Contains(chest.Id, cleaned);
        Assert.Contains(bedroom.Id, cleaned);

        // Cleaning what is clean already raises no event, and the earlier events are gone by now,
        // hence a count of 0.
        f.Entities.Request().AddCleanRequest(chest.Id);
        f.Frame();
        Assert.Equal(0, f.Game.GetGroup(GameMatcher.CleanedEvent).count);
    }

    [Fact]
    public void TheFireBurnsInTheViewWhileTheFireplaceHoldsFuel()
    {
        var f = new ZonesFixture();
        var fireplace = Structure(f, "hut");
        fireplace.isFireplace = true;
        fireplace.AddFuelAmount(0);
        var view = Marrowby.Platform.Engine.SceneObject.CreateDetached("Fireplace").AddComponent<Code.Gameplay.Structure.Behaviours.FireplaceAnimator>();
        fireplace.AddFireplaceAnimator(view);

        fireplace.ReplaceFuelAmount(5);
        f.Frame();
        Assert.True(view.IsOnFire);
        // Going from 5 to 3 must not put the fire out; reaching 0 does.
        fireplace.ReplaceFuelAmount(3);
        f.Frame();
        Assert.True(view.IsOnFire);
        fireplace.ReplaceFuelAmount(0);
        f.Frame();
        Assert.False(view.IsOnFire);
    }
}
