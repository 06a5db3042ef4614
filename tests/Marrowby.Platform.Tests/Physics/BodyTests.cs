/*
 * Checks how rigid bodies move, meet colliders and keep their transform in step with the physics
 * world. The tests build bodies and boxes with the helpers of PhysicsTestBase, run 0.02 s steps
 * and compare the outcome with positions worked out by hand. A body has a radius of 0.5, so one
 * resting against a face has its centre 0.5 away from it. Contact takes away the velocity into a
 * wall, which is why the tests that push against one set the velocity again before each step.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Marrowby.Platform.Tests.Physics;

public class BodyTests : PhysicsTestBase
{
    [Fact]
    public void AFreeBodyMovesByItsVelocityEachStep()
    {
        var body = Body("player", Vector3.Zero);
        body.velocity = new Vector3(5f, 0f, -2.5f);

        // Ten steps are 0.2 s, so 5 × 0.2 = 1 on x and −2.5 × 0.2 = −0.5 on z. The unchanged
        // velocity below shows that nothing damps it.
        Steps(10);

        AssertClose(new Vector3(1f, 0f, -0.5f), body.position);
        AssertClose(body.position, body.Transform.position);
        AssertClose(new Vector3(5f, 0f, -2.5f), body.velocity);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-50f)]
    public void ABodyDrivenAtAnAngleIntoAWallSlidesAlongIt(float wallYawDegrees)
    {
        // A long wall whose face passes 2 units in front of the body, turned about y; the body runs at 45° into it.
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wallYawDegrees * MathF.PI / 180f);
        var inward = Vector3.Transform(Vector3.UnitX, yaw);
        var along = Vector3.Transform(Vector3.UnitZ, yaw);
        Box("wall", inward * 2.5f, new Vector3(1f, 4f, 40f), rotation: yaw);
        var body = Body("player", Vector3.Zero);
        var drive = Vector3.Normalize(inward + along) * 4f;

        for (var i = 0; i < 100; i++)
        {
            // The last contact removed the inward part of the velocity; without this line the body
            // would merely coast along the wall.
            body.velocity = drive;
            Steps(1);
            // Never inside the wall: the capsule's surface stays at or in front of the wall's face.
            Assert.True(Vector3.Dot(body.position, inward) <= 1.5f + 1e-3f, $"step {i}: {body.position}");
        }

        // The face is at 2 along the inward direction, less the capsule's radius of 0.5.
        Assert.Equal(1.5f, Vector3.Dot(body.position, inward), 2);
        // Sliding keeps the speed along the wall: 2 s at 4·cos45°, less the short approach.
        var travelled = Vector3.Dot(body.position, along);
        Assert.InRange(travelled, 5.3f, 5.66f);
        Assert.Equal(0f, Vector3.Dot(body.velocity, inward), 3);
        Assert.Equal(4f * MathF.Sqrt(0.5f), Vector3.Dot(body.velocity, along), 3);
    }

    [Theory]
    [InlineData(true, 30f)]
    [InlineData(false, 30f)]
    [InlineData(false, 400f)]
    public void FastBodiesDoNotPassThroughThinWalls(bool sphere, float speed)
    {
        // At speed 400 one step covers 8 units, 400 times the sheet's thickness of 0.02, so
        // testing only the end position of a step would miss it.
        Box("sheet", new Vector3(0f, 0f, 3f), new Vector3(10f, 10f, 0.02f));
        var body = Body("player", Vector3.Zero, sphere);

        for (var i = 0; i < 20; i++)
        {
            body.velocity = new Vector3(0f, 0f, speed);
            Steps(1);
        }

        Assert.True(body.position.Z < 3f, $"body at {body.position}");
        // Sheet centre, less half its thickness, less the body's radius: 2.49.
        Assert.Equal(3f - 0.01f - 0.5f, body.position.Z, 2);
    }

    [Fact]
    public void ABodyResolvesAgainstSeveralCollidersInACorner()
    {
        // The inner faces are at x = 1.5 and z = 1.5, so the sphere's centre must stop at 1 on
        // both axes. Solving one contact must not push the body into the other wall.
        Box("east", new Vector3(2f, 0f, 0f), new Vector3(1f, 4f, 10f));
        Box("north", new Vector3(0f, 0f, 2f), new Vector3(10f, 4f, 1f));
        var body = Body("player", Vector3.Zero, sphere: true);

        for (var i = 0; i < 50; i++)
        {
            body.velocity = new Vector3(3f, 0f, 3f);
            Steps(1);
        }

        AssertClose(new Vector3(1f, 0f, 1f), body.position, 1e-2f);
        AssertClose(Vector3.Zero, body.velocity, 1e-2f);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBody()
    {
        var body = Body("player", Vector3.Zero);
        body.velocity = new Vector3(1f, 0f, 0f);

        // The step takes over the new place first and then moves on from it with the velocity
        // kept: 10 + 1 × 0.02 = 10.02.
        body.Transform.position = new Vector3(10f, 0f, 10f);
        Steps(1);

        AssertClose(new Vector3(10.02f, 0f, 10f), body.position);
    }

    [Fact]
    public void SettingThePositionPlacesBodyAndTransformAtOnce()
    {
        var body = Body("player", Vector3.Zero);

        // Unlike MovePosition, the setter does not wait for a step, and the step after it does not
        // pull the body back.
        body.position = new Vector3(3f, 0f, 4f);

        AssertClose(new Vector3(3f, 0f, 4f), body.Transform.position);
        Steps(1);
        AssertClose(new Vector3(3f, 0f, 4f), body.position);
    }

    [Fact]
    public void KinematicBodiesFollowMovePositionAndIgnoreWalls()
    {
        Box("wall", new Vector3(1f, 0f, 0f), Vector3.One);
        var body = Body("ghost", Vector3.Zero, kinematic: true);
        // Would carry the body 2 units a step if velocity moved kinematic bodies; the exact
        // positions below show that it does not.
        body.velocity = new Vector3(100f, 0f, 0f);

        // Only queued here: the body stays at the origin until the step runs, then stands at the
        // target although the wall is there. The second step leaves it in place.
        body.MovePosition(new Vector3(1f, 0f, 0f));
        AssertClose(Vector3.Zero, body.position);
        Steps(1);

        AssertClose(new Vector3(1f, 0f, 0f), body.position);
        Steps(1);
        AssertClose(new Vector3(1f, 0f, 0f), body.position);
    }

    [Fact]
    public void MoveRotationTurnsTheBodyAtTheNextStep()
    {
        var body = Body("player", Vector3.Zero);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        // The turn is held until the next step, which applies it to body and transform alike.
        body.MoveRotation(turn);
        AssertSameRotation(Quaternion.Identity, body.rotation);
        Steps(1);

        AssertSameRotation(turn, body.rotation);
        AssertSameRotation(turn, body.Transform.rotation);
    }

    [Fact]
    public void FrozenAxesKeepTheirPosition()
    {
        var body = Body("player", Vector3.Zero);
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        body.velocity = new Vector3(1f, 5f, 0f);

        // Over 0.1 s the body gains 0.1 on x, while the 0.5 it would rise is held back. The frozen
        // axis loses its velocity as well.
        Steps(5);

        AssertClose(new Vector3(0.1f, 0f, 0f), body.position);
        Assert.Equal(0f, body.velocity.Y);
    }

    [Fact]
    public void GravityPullsOnlyBodiesThatUseIt()
    {
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var floating = Body("floating", new Vector3(0f, 3f, 0f), sphere: true);
        var falling = Body("falling", new Vector3(5f, 3f, 0f), sphere: true);
        falling.useGravity = true;

        // 2 s are enough to drop 2.5 units and settle on the ground, whose top is at y = 0, with
        // the centre one radius above it.
        Steps(100);

        Assert.Equal(3f, floating.position.Y, 4);
        Assert.Equal(0.5f, falling.position.Y, 2);
    }

    [Fact]
    public void InterpolatedBodiesShowAPoseBetweenTheirLastTwoSteps()
    {
        var body = Body("player", Vector3.Zero);
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.velocity = new Vector3(1f, 0f, 0f);

        // One 0.02 s step runs and 0.01 s is left over, half a step. The transform therefore shows
        // the halfway pose between 0 and 0.02, while body.position is already at 0.02.
        Loop.Step(0.03);

        AssertClose(new Vector3(0.02f, 0f, 0f), body.position);
        AssertClose(new Vector3(0.01f, 0f, 0f), body.Transform.position);

        // The remainder grows to a whole step, which runs and leaves nothing over, so the
        // transform shows the start of that step, 0.02, and lags one step behind the body at 0.04.
        Loop.Step(0.01);

        AssertClose(new Vector3(0.04f, 0f, 0f), body.position);
        AssertClose(new Vector3(0.02f, 0f, 0f), body.Transform.position);
    }

    [Fact]
    public void SolidContactsReportEnterStayAndExit()
    {
        var wall = Box("wall", new Vector3(2f, 0f, 0f), new Vector3(1f, 4f, 4f));
        // The journal sits on the wall, which has no Rigidbody: the static side of a contact gets
        // the reports too.
        var wallJournal = wall.SceneObject.AddComponent<ContactJournal>();
        wallJournal.Label = "wall";
        var body = Body("player", Vector3.Zero, sphere: true);

        for (var i = 0; i < 40; i++)
        {
            // Pushing on each step keeps the contact alive, so that Stay follows Enter.
            body.velocity = new Vector3(3f, 0f, 0f);
            Steps(1);
        }
        body.velocity = new Vector3(-3f, 0f, 0f);
        Steps(2);

        // Stay comes once for many steps, so repeats are dropped here; the counts below make sure
        // that Enter and Exit came just once.
        var distinct = wallJournal.Entries.Distinct().ToArray();
        Assert.Equal(["wall:CollisionEnter:player", "wall:CollisionStay:player", "wall:CollisionExit:player"], distinct);
        Assert.Equal(1, wallJournal.Entries.Count(e => e.EndsWith("Enter:player")));
        Assert.Equal(1, wallJournal.Entries.Count(e => e.EndsWith("Exit:player")));
    }

    [Fact]
    public void ADynamicBodyIsPushedOutOfSceneryThatMovesIntoIt()
    {
        var body = Body("player", Vector3.Zero, sphere: true);
        var crate = Box("crate", new Vector3(3f, 0f, 0f), Vector3.One);

        // The crate's near face lands at 0.8 − 0.5 = 0.3, inside the resting sphere. Pushing the
        // sphere clear puts its centre at 0.3 − 0.5 = −0.2.
        crate.Transform.position = new Vector3(0.8f, 0f, 0f);
        Steps(1);

        Assert.Equal(-0.2f, body.position.X, 3);
    }
}
