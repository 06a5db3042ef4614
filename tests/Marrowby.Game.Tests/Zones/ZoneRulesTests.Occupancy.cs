using Marrowby.Platform.Engine;
using Code.Gameplay.Loot;
using Code.Gameplay.Workers;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.Extensions;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>Who stands in a zone: its one occupant from the trigger reports and the zone's filter, and the marks of who is interacting with it.</summary>
public sealed partial class ZoneRulesTests
{
    /// <summary>
    /// One frame's trigger reports of the player and a pay zone, in the order the frame's physics steps made them
    /// ('n' enter, 's' stay, 'x' exit): a slow frame runs several steps, and a player pushed by a guest or sliding
    /// along a wall on the pad's edge may leave and come back within one frame. Whatever came last decides.
    /// </summary>
    [Theory]
    [InlineData(true, "xn", true)]
    [InlineData(true, "sxns", true)]
    [InlineData(true, "ssx", false)]
    [InlineData(true, "xnx", false)]
    [InlineData(false, "nx", false)]
    [InlineData(false, "nxn", true)]
    [InlineData(false, "ns", true)]
    public void ThePairsLastReportOfTheFrameDecidesWhetherThePlayerStandsInTheZone(bool insideBefore, string reports, bool insideAfter)
    {
        var f = new ZonesFixture();
        var player = f.Player();
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 3));
        if (insideBefore)
        {
            f.Enter(zone, player);
            f.Frame();
            Assert.Equal(player.Id, zone.ZoneOccupantId);
        }

        foreach (var kind in reports)
        {
            if (kind == 'n') f.Enter(zone, player);
            else if (kind == 's') f.Stay(zone, player);
            else f.Exit(zone, player);
        }
        f.Frame();

        Assert.Equal(insideAfter, zone.hasZoneOccupantId);
        Assert.Equal(insideAfter, zone.hasResourceTransferSourceId);
        Assert.Equal(insideAfter, zone.isPlayerInteractionStarted);
        Assert.Equal(insideAfter, zone.isInteractionStarted);
        Assert.Equal(insideAfter, player is { hasInteractingZoneId: true } && player.InteractingZoneId == zone.Id);
    }

    /// <summary>
    /// The player and the cook stand on one pad, the player its occupant; the player steps off while the cook stays.
    /// The cook's later report is of another pair and must not undo the player's exit.
    /// </summary>
    [Fact]
    public void APlayerLeavingAPadAWorkerStaysOnIsNoLongerItsOccupant()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        var cook = f.Worker(WorkerTypeId.Cook);
        var zone = f.Zone((factory, s) => factory.CreateBasicZone(s, ZoneFilterFlags.Player | ZoneFilterFlags.Cook));
        f.Enter(zone, player);
        f.Enter(zone, cook);
        f.Frame();
        Assert.Equal(player.Id, zone.ZoneOccupantId);

        f.Exit(zone, player);
        f.Stay(zone, cook);
        f.Frame();

        Assert.NotEqual(player.Id, zone.hasZoneOccupantId ? zone.ZoneOccupantId : 0);
        Assert.False(zone.isPlayerInteractionStarted);
        Assert.False(player.hasInteractingZoneId);

        // The cook, still on the pad, takes it over.
        f.Stay(zone, cook);
        f.Frame();
        Assert.Equal(cook.Id, zone.hasZoneOccupantId ? zone.ZoneOccupantId : 0);
    }

    /// <summary>A worker-only pad takes no player as its occupant, however the player's presence is reported; its worker it takes.</summary>
    [Theory]
    [InlineData("n")]
    [InlineData("s")]
    [InlineData("ns")]
    public void APlayerStandingOnAWorkerOnlyPadIsNeverItsOccupant(string reports)
    {
        var f = new ZonesFixture();
        var player = f.Player();
        var cook = f.Worker(WorkerTypeId.Cook);
        var zone = f.Zone((factory, s) => factory.CreateBasicZone(s, ZoneFilterFlags.Cook));
        foreach (var kind in reports)
        {
            if (kind == 'n') f.Enter(zone, player);
            else f.Stay(zone, player);
            f.Frame();
            Assert.False(zone.hasZoneOccupantId, $"the player was taken as the cook's pad's occupant on '{kind}'");
        }

        f.Stay(zone, cook);
        f.Stay(zone, player);
        f.Frame();
        Assert.Equal(cook.Id, zone.hasZoneOccupantId ? zone.ZoneOccupantId : 0);
    }

    [Theory]
    [InlineData(ZoneFilterFlags.None, ZoneFilterFlags.Player, false)]
    [InlineData(ZoneFilterFlags.Player | ZoneFilterFlags.Cook, ZoneFilterFlags.Player, true)]
    [InlineData(ZoneFilterFlags.Waitress, ZoneFilterFlags.Maid, false)]
    [InlineData(ZoneFilterFlags.Waitress, ZoneFilterFlags.Waitress, true)]
    public void FiltersAdmitWhoShareABit(ZoneFilterFlags filter, ZoneFilterFlags flag, bool matches) =>
        Assert.Equal(matches, filter.Matches(flag));

    [Theory]
    [InlineData(WorkerTypeId.Cook, ZoneFilterFlags.Cook)]
    [InlineData(WorkerTypeId.Receptionist, ZoneFilterFlags.Receptionist)]
    [InlineData(WorkerTypeId.Waitress, ZoneFilterFlags.Waitress)]
    [InlineData(WorkerTypeId.Maid, ZoneFilterFlags.Maid)]
    [InlineData(WorkerTypeId.Unknown, ZoneFilterFlags.None)]
    [InlineData((WorkerTypeId)77, ZoneFilterFlags.None)]
    public void EveryKindOfWorkerHasItsFlagAndAnUnknownKindNone(WorkerTypeId type, ZoneFilterFlags flag)
    {
        // An unknown kind is warned of: into a loop of this test's own, not whichever loop another test made current.
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        loop.MakeCurrent();
        Assert.Equal(flag, ZoneFilterFlagsExtensions.ToZoneFilterFlag(type));
    }

    [Fact]
    public void AWorkerOfUnknownKindOccupiesNothingAndThePlayerWinsAFrameTheyBothEnter()
    {
        var f = new ZonesFixture();
        var stranger = f.Worker(WorkerTypeId.Unknown);
        var cook = f.Worker(WorkerTypeId.Cook);
        var player = f.Player();
        var everyone = ZoneFilterFlags.Player | ZoneFilterFlags.Cook | ZoneFilterFlags.Receptionist | ZoneFilterFlags.Maid | ZoneFilterFlags.Waitress;
        var first = f.Zone((factory, s) => factory.CreateBasicZone(s, everyone));
        var second = f.Zone((factory, s) => factory.CreateBasicZone(s, everyone));

        f.Enter(first, stranger);
        f.Enter(second, cook);
        f.Enter(second, player);
        f.Frame();

        Assert.False(first.hasZoneOccupantId);
        Assert.True(first.isInteractionStarted);
        Assert.Equal(player.Id, second.ZoneOccupantId);
    }
}
