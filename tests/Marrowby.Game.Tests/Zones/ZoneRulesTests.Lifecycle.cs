/*
 * Drives zones through progress, completion, showing and hiding in a simulated world, and reads
 * the marks left on the entities. Each test builds its own ZonesFixture and queues trigger reports
 * or requests, which take effect only when a frame runs. The task test runs no frame, since the
 * node answers at the call itself.
 */
using Code.Common.Cooldown;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.Nodes;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>A zone's course: timed progress and completion, show and hide requests, and a zone task without its zone.</summary>
public sealed partial class ZoneRulesTests
{
    /// <summary>
    /// The zone needs two seconds in all: two half-second frames give 1 / 2 = 0.5, and the two
    /// after the return bring 0.75 and then completion.
    /// </summary>
    [Fact]
    public void ATimedZoneProgressesOnlyWhileItsOccupantStandsInItAndThenCompletesAndHides()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        var zone = f.Zone((factory, s) => factory.CreateTimedZone(s, ZoneFilterFlags.Player, 2f));

        f.Enter(zone, player);
        f.Frame(0.5f);
        f.Frame(0.5f);
        Assert.Equal(0.5f, zone.ZoneProgressNormalized);
        Assert.True(zone.isZoneProgressing);

        f.Exit(zone, player);
        // Two seconds pass with nobody inside, enough to finish the zone if absence counted.
        f.Frames(4, 0.5f);
        Assert.False(zone.hasZoneOccupantId);
        Assert.False(zone.isZoneProgressing);
        Assert.Equal(0.5f, zone.ZoneProgressNormalized);

        f.Enter(zone, player);
        f.Frame(0.5f);
        Assert.Equal(0.75f, zone.ZoneProgressNormalized);
        f.Frame(0.5f);
        Assert.True(zone.isZoneProgressCompleted);
        f.Frame(0.5f);
        Assert.False(zone.isZoneAvailable);
        Assert.False(zone.isZoneProgressCompleted);
        Assert.Equal(0f, zone.ZoneProgressNormalized);
        Assert.False(zone.hasZoneOccupantId);
        Assert.False(player.hasInteractingZoneId);
    }

    [Fact]
    public void AShowRequestCannotShowACompletedZoneButAHideRequestHidesIt()
    {
        var f = new ZonesFixture();
        var hidden = f.Zone((factory, s) => factory.CreateBasicZone(s, ZoneFilterFlags.Player), available: false);
        hidden.isZoneProgressCompleted = true;
        var shown = f.Zone((factory, s) => factory.CreateBasicZone(s, ZoneFilterFlags.Player));
        shown.isZoneProgressCompleted = true;
        // The cooldown outlasts the single frame below, so the completion mark must survive the
        // hiding.
        shown.PutOnCooldown(10f);

        f.Entities.Request().AddShowZoneRequest(hidden.Id);
        f.Entities.Request().AddHideZoneRequest(shown.Id);
        f.Frame();

        Assert.False(hidden.isZoneAvailable);
        Assert.False(shown.isZoneAvailable);
        Assert.True(shown.isZoneProgressCompleted);
    }

    [Fact]
    public void AZoneTaskWithoutItsZoneFailsWithALineInTheLogInsteadOfBreakingTheTree()
    {
        var f = new ZonesFixture();
        var task = new ShowZoneRequestNode();
        // Only the entities are handed over and no zone, so SendRequest must answer Failure
        // without creating a request.
        task.Construct(f.Entities);

        Assert.Equal(Marrowby.Platform.BehaviourTrees.TaskStatus.Failure, task.SendRequest());
        Assert.Equal(0, f.Game.GetGroup(GameMatcher.ShowZoneRequest).count);
        Assert.Contains(f.Log, line => line.Contains("ShowZoneRequestNode", StringComparison.Ordinal) && line.Contains("zone is not set", StringComparison.Ordinal));
    }
}
