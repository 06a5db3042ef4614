using System.Numerics;
using Code.Gameplay.Structure;
using Code.Gameplay.Structure.Indexing;
using Code.Gameplay.Structure.Snapshots;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>Build timers on the wall clock: start, skip, claim, build, and what a zero build time does.</summary>
public sealed class StructureBuildTests
{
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
        var zone = f.RequirementZone(Code.Gameplay.Zones.ZoneFilterFlags.Player, 0f, (Code.Gameplay.Loot.ItemTypeId.Wood, 1));
        Assert.Equal(15f, gate.BuildDuration); // the remote value, not the asset's 99
        f.Time.UtcNow = new DateTime(2026, 12, 27, 12, 0, 0, 900, DateTimeKind.Utc);

        f.Entities.Request().AddStartBuildTimerRequest(new List<int> { gate.Id }, zone.Id);
        f.Frame();
        var timer = f.Game.BuildTimerOfStructure(gate.Id)!;
        Assert.Equal(new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), timer.StartUnixTime);
        Assert.False(zone.isZoneAvailable);

        f.Entities.Request().AddClaimBuildRequest(gate.Id);
        f.Time.UtcNow = f.Time.UtcNow.AddSeconds(14);
        f.Frame();
        Assert.False(gate.isClaimed);
        Assert.False(timer.isTimeIsUp);

        f.Time.UtcNow = f.Time.UtcNow.AddSeconds(0.2);
        f.Entities.Request().AddClaimBuildRequest(gate.Id);
        f.Frame();
        Assert.True(gate.isClaimed);
        Assert.Null(f.Game.BuildTimerOfStructure(gate.Id));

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
        f.Entities.Request().AddStartBuildTimerRequest(new List<int> { hut.Id }, -1);
        f.Frame();
        f.Entities.Request().AddSkipBuildTimerRequest(hut.Id);
        f.Frame();
        f.Frame();
        Assert.True(f.Game.BuildTimerOfStructure(hut.Id)!.isTimeIsUp);
    }

    [Fact]
    public void AStructureThatTakesNoTimeGetsNoTimerButIsClaimedAtOnceSoItsTreeBuildsIt()
    {
        var f = new ZonesFixture();
        var desk = Structure(f, "reception");
        var hut = Structure(f, "hut");
        var built = Structure(f, "hut", built: true);

        f.Entities.Request().AddStartBuildTimerRequest(new List<int> { desk.Id, hut.Id, built.Id }, -1);
        f.Frame();

        Assert.True(desk.isClaimed);
        Assert.Null(f.Game.BuildTimerOfStructure(desk.Id));
        Assert.Equal(40f, f.Game.BuildTimerOfStructure(hut.Id)!.Duration);
        Assert.Null(f.Game.BuildTimerOfStructure(built.Id));
    }

    [Fact]
    public void SavedTimersComeBackWithTheirStartSoTimeAwayCountsAndAStartInTheFutureIsBroughtToNow()
    {
        var f = new ZonesFixture();
        var gate = Structure(f, StructureGuids.GateWest);
        var hut = Structure(f, "hut");
        var now = new DateTimeOffset(f.Time.UtcNow).ToUnixTimeSeconds();
        f.Saves.General.BuildTimers.Add(new BuildTimerSnapshot(now - 20, 15f, new List<string> { gate.SceneEntityGuid }));
        f.Saves.General.BuildTimers.Add(new BuildTimerSnapshot(now + 3600, 40f, new List<string> { hut.SceneEntityGuid, "gone" }));

        f.Create<Code.Gameplay.Structure.Systems.RestoreBuildTimersSystem>().Initialize();
        f.Frame();

        Assert.True(f.Game.BuildTimerOfStructure(gate.Id)!.isTimeIsUp);
        var later = f.Game.BuildTimerOfStructure(hut.Id)!;
        Assert.Equal(now, later.StartUnixTime);
        Assert.Equal(new[] { hut.Id }, later.LinkedStructureIds);
    }
}
