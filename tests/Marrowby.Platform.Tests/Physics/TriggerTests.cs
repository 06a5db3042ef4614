/*
 * Moves a kinematic sphere, the player, in and out of a box trigger at the origin and checks which
 * enter, stay and exit reports each side gets. The constructor builds both objects, gives each a
 * journal and runs one step while they are apart, so a test starts without contact. Most tests
 * then drive the player through `StepTo`, which empties the zone's journal, runs one step and
 * returns what the zone heard in it. The player's journal is not emptied there, so it gathers
 * reports over a whole test unless the test clears it.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Marrowby.Platform.Tests.Physics;

public class TriggerTests : PhysicsTestBase
{
    private readonly ContactJournal zoneJournal;
    private readonly ContactJournal moverJournal;
    private readonly BoxCollider zone;
    private readonly Rigidbody mover;

    public TriggerTests()
    {
        zone = Box("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        zoneJournal = zone.SceneObject.AddComponent<ContactJournal>();
        zoneJournal.Label = "zone";
        // Starts at x = -5, well outside the box, so the constructor's step reports no contact and
        // the first move inside gives an enter.
        mover = Body("player", new Vector3(-5f, 0f, 0f), sphere: true, kinematic: true);
        moverJournal = mover.SceneObject.AddComponent<ContactJournal>();
        moverJournal.Label = "player";
        Steps(1);
    }

    /// <summary>Moves the player to x for the next step and runs it; returns the zone's reports of that step.</summary>
    private string StepTo(float x)
    {
        zoneJournal.Entries.Clear();
        mover.MovePosition(new Vector3(x, 0f, 0f));
        Steps(1);
        // No reports give an empty string; several in one step are joined by spaces, so an extra
        // report would break an exact comparison.
        return string.Join(" ", zoneJournal.Entries);
    }

    [Fact]
    public void WalkingThroughATriggerReportsEnterThenStayEachStepThenExit()
    {
        // The box spans x in [-1, 1]; the sphere of radius 0.5 overlaps it while x is in (-1.5, 1.5).
        float[] path = [-2.2f, -1.6f, -1.0f, -0.4f, 0.2f, 0.8f, 1.4f, 2.0f, 2.6f];
        // One entry per position: at -1.6 the sphere reaches only -1.1 and misses the box, at -1.0
        // it reaches -0.5 and enters, at 1.4 its near side is at 0.9 and still inside, at 2.0 it
        // is at 1.5 and has left.
        string[] expected =
        [
            "", "", "zone:TriggerEnter:player", "zone:TriggerStay:player", "zone:TriggerStay:player",
            "zone:TriggerStay:player", "zone:TriggerStay:player", "zone:TriggerExit:player", "",
        ];

        // `ToArray` runs the steps here, in path order and once each; the player's journal checked
        // below is filled by them.
        var actual = path.Select(StepTo).ToArray();

        Assert.Equal(expected, actual);
        Assert.Equal(
            ["player:TriggerEnter:zone", "player:TriggerStay:zone", "player:TriggerStay:zone", "player:TriggerStay:zone",
                "player:TriggerStay:zone", "player:TriggerExit:zone"],
            moverJournal.Entries);
    }

    [Fact]
    public void SeveralStepsInOneFrameReportOneStayPerStep()
    {
        StepTo(0f);
        zoneJournal.Entries.Clear();

        // A single frame long enough for three physics steps of 0.02, hence three stays and not
        // one per frame.
        Loop.Step(0.06);

        Assert.Equal(["zone:TriggerStay:player", "zone:TriggerStay:player", "zone:TriggerStay:player"], zoneJournal.Entries);
    }

    [Fact]
    public void AFrameWithoutAPhysicsStepReportsNothing()
    {
        StepTo(0f);
        zoneJournal.Entries.Clear();

        // Shorter than one physics step, so the frame ends before any step is due, though the
        // player still stands in the zone.
        Loop.Step(0.01);

        Assert.Empty(zoneJournal.Entries);
    }

    [Fact]
    public void DeactivatedInsideGivesNoExitAndReactivatedInsideEntersAgain()
    {
        Assert.Equal("zone:TriggerEnter:player", StepTo(0f));

        // Deactivation drops the contact silently: no exit comes now, and the contact after
        // reactivation counts as new, giving an enter and not a stay.
        mover.SceneObject.SetActive(false);
        Assert.Equal("", StepTo(0f));
        Assert.Equal("", StepTo(0f));

        mover.SceneObject.SetActive(true);
        Assert.Equal("zone:TriggerEnter:player", StepTo(0f));
        Assert.Equal("zone:TriggerStay:player", StepTo(0.1f));
    }

    [Fact]
    public void ATriggerSwitchedOffWhileOccupiedReportsNothingMore()
    {
        StepTo(0f);
        moverJournal.Entries.Clear();

        zone.SceneObject.SetActive(false);
        StepTo(0f);
        StepTo(5f);

        // `StepTo` does not clear this journal, so it covers both steps after the switch-off: the
        // one staying inside and the one moving out.
        Assert.Empty(moverJournal.Entries);
        Assert.Empty(zoneJournal.Entries);
    }

    [Fact]
    public void ADestroyedOccupantGivesNoExit()
    {
        StepTo(0f);

        // Destruction happens at the end of the frame, after that frame's steps.
        EngineObject.Destroy(mover.SceneObject);
        Assert.Equal("zone:TriggerStay:player", StepTo(0f));
        // Drops the last stay, so whatever the next three steps report about the destroyed player
        // would show.
        zoneJournal.Entries.Clear();
        Steps(3);

        Assert.Empty(zoneJournal.Entries);
    }

    [Fact]
    public void AColliderSwitchedOffDuringTheReportsOfAStepGetsNoFurtherReports()
    {
        // The player's side is told first; it switches the zone off before the zone hears of the player.
        moverJournal.OnReport = (kind, other) => other.SceneObject.SetActive(false);

        // The zone's enter belongs to this same step, so an empty result means the switch-off
        // takes effect within the round of reports.
        Assert.Equal("", StepTo(0f));
        Assert.Equal(["player:TriggerEnter:zone"], moverJournal.Entries);
    }

    [Fact]
    public void TriggersNeedABodyOnOneSide()
    {
        // The rock lies inside the zone, but neither has a body, and the player stays away at x =
        // -5, so no pair qualifies.
        var rock = Sphere("rock", Vector3.Zero, 0.5f);
        rock.SceneObject.AddComponent<ContactJournal>();
        zoneJournal.Entries.Clear();

        Steps(2);

        Assert.Empty(zoneJournal.Entries);
    }

    [Fact]
    public void ATriggerOnABodyReportsTheSolidsItSweepsOver()
    {
        var sensor = Body("sensor", new Vector3(10f, 0f, 0f), sphere: true, kinematic: true);
        sensor.GetComponent<SphereCollider>()!.isTrigger = true;
        var sensorJournal = sensor.SceneObject.AddComponent<ContactJournal>();
        sensorJournal.Label = "sensor";
        Sphere("rock", new Vector3(12f, 0f, 0f), 0.5f);

        Steps(1);
        // The rock begins at x = 11.5. The sensor's centre moves there from 10, where the step
        // before left it clear of the rock, so the enter comes from this move.
        sensor.MovePosition(new Vector3(11.5f, 0f, 0f));
        Steps(1);

        Assert.Equal(["sensor:TriggerEnter:rock"], sensorJournal.Entries);
    }

    [Fact]
    public void ChildCollidersReportToTheirBodysObjectToo()
    {
        var child = new SceneObject("hitbox");
        child.Transform.SetParent(mover.Transform, false);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        // Runs a step with the child attached but the player still outside, so the entries counted
        // below come from the move alone.
        Steps(1);
        moverJournal.Entries.Clear();

        StepTo(0f);

        Assert.Contains("player:TriggerEnter:zone", moverJournal.Entries);
        // Two colliders enter, the player's own sphere and the child's, and the journal on the
        // body's object hears of both.
        Assert.Equal(2, moverJournal.Entries.Count);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOtherSideStillHears()
    {
        moverJournal.OnReport = (_, _) => throw new InvalidOperationException("boom");

        // The player's handler throws during this step, yet the zone's report must arrive; the
        // exception shows up only in the log.
        Assert.Equal("zone:TriggerEnter:player", StepTo(0f));
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Condition.Contains("boom"));
    }
}
