/*
 * Exercises unit movement from two sides. Some tests step a CharacterWorld and compare an entity's
 * position and velocity with its physics body, covering the gate that decides whether a unit may
 * move. Others call the set-up and pan-phase methods directly on entities and inspect which
 * components and marks remain, without stepping a frame. In the stepped tests, a direction or
 * state set between Frames calls is taken up by the following physics steps.
 */
using System.Numerics;
using Code.Gameplay.Movement;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Characters;

public sealed class MovementTests
{
    [Fact]
    public void VelocityIsSetInThePhysicsStepAndThePositionIsReadBackEachFrame()
    {
        using var world = new CharacterWorld();
        var (unit, body) = world.RigidbodyUnit(1, new Vector3(2f, 0f, 1f), speed: 5f);
        unit.ReplaceMovementDirection(Vector3.UnitZ);

        world.Frames(1);
        // Direction (0, 0, 1) times speed 5; the entity and the body must agree after a single
        // frame.
        Assert.Equal(new Vector3(0f, 0f, 5f), unit.Velocity);
        Assert.Equal(new Vector3(0f, 0f, 5f), body.linearVelocity);
        Assert.True(unit.isMoving);

        world.Frames(24);
        // Every frame the position follows the body after that frame's physics steps.
        Assert.Equal(body.position, unit.WorldPosition);
        Assert.Equal(body.position, unit.Transform.position);
        var travelled = unit.WorldPosition.Z - 1f;
        // Uses the loop's fixed time rather than 25 frames of 0.04 s, because the body moves only
        // in whole physics steps and that clock counts just those.
        var expected = 5f * world.Loop.Time.fixedTime;
        // The lower allowance of 0.21 is about 0.04 s of travel at speed 5, roughly one frame of
        // late start; the upper one only covers rounding.
        Assert.InRange(travelled, expected - 0.21f, expected + 0.01f);
        Assert.Equal(2f, unit.WorldPosition.X, 4);
    }

    [Fact]
    public void SettingThePositionTeleportsTheBodyInsteadOfReadingItBack()
    {
        using var world = new CharacterWorld();
        var (unit, body) = world.RigidbodyUnit(1, Vector3.Zero, speed: 5f);
        world.Frames(2);

        // The unit has no direction, so nothing else moves it and both positions can be compared
        // exactly. If the body's position won, the unit would be back at the origin.
        unit.ReplaceWorldPosition(new Vector3(10f, 0f, -3f));
        world.Frames(1);

        Assert.Equal(new Vector3(10f, 0f, -3f), unit.WorldPosition);
        Assert.Equal(new Vector3(10f, 0f, -3f), body.position);
    }

    [Theory]
    [InlineData("death")]
    [InlineData("ceremony")]
    public void AUnitThatMayNoLongerMoveStopsInsteadOfSlidingOn(string reason)
    {
        using var world = new CharacterWorld();
        var (unit, body) = world.RigidbodyUnit(1, Vector3.Zero, speed: 5f);
        unit.ReplaceMovementDirection(Vector3.UnitX);
        world.Frames(5);
        // Five frames at speed 5 would cover about 1 unit. Half of that proves the unit was really
        // moving before it is stopped.
        Assert.True(unit.WorldPosition.X > 0.5f);

        if (reason == "death")
            unit.ReplaceCurrentHP(0f);
        else
            unit.isPlayingPickupCeremony = true;
        // The movement gate runs in the physics step, ahead of the frame's other features, so a
        // state those work out from the hit points can reach it only in the next frame. The
        // stopping point is therefore taken after two frames.
        world.Frames(2);
        var stoppedAt = unit.WorldPosition;
        world.Frames(10);

        Assert.False(unit.isCanMove);
        Assert.Equal(Vector3.Zero, unit.Velocity);
        Assert.Equal(Vector3.Zero, body.linearVelocity);
        Assert.Equal(stoppedAt, unit.WorldPosition);
    }

    [Fact]
    public void AnAttackingUnitStopsOnlyWhenItStopsOnAttack()
    {
        using var world = new CharacterWorld();
        var (player, _) = world.RigidbodyUnit(1, Vector3.Zero, speed: 5f);
        var (wolf, _) = world.RigidbodyUnit(2, new Vector3(5f, 0f, 0f), speed: 5f);
        // Both units attack and both have a direction, so this mark is the one difference that can
        // explain why the wolf stays put.
        wolf.isStopOnAttack = true;
        player.isAttacking = wolf.isAttacking = true;
        player.ReplaceMovementDirection(Vector3.UnitZ);
        wolf.ReplaceMovementDirection(Vector3.UnitZ);

        world.Frames(5);

        Assert.True(player.isCanMove);
        Assert.True(player.WorldPosition.Z > 0.5f);
        Assert.False(wolf.isCanMove);
        Assert.Equal(0f, wolf.WorldPosition.Z);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void ASpeedOfZeroOrLessLeavesTheUnitWithoutSpeedSoTheGateNeverLetsItMove(float speed)
    {
        using var world = new CharacterWorld();
        var (unit, _) = world.RigidbodyUnit(1, Vector3.Zero, speed);
        var walker = world.Unit(2, Vector3.Zero).SetupPathfindingMovement(speed, Vector3.Zero, Vector3.Zero);
        walker.isAlive = true;
        // The set-up leaves the speed component out instead of storing 0 or -2, though the other
        // movement components are added. The gate then sees a unit without speed.
        Assert.False(unit.hasMovementSpeed);
        Assert.False(walker.hasMovementSpeed);
        Assert.True(unit.isRigidbodyVelocityMovement && unit.hasMovementDirection && unit.hasVelocity);

        // With a direction and a living unit in place, the missing speed is what keeps it still.
        unit.ReplaceMovementDirection(Vector3.UnitZ);
        world.Frames(3);
        Assert.False(unit.isCanMove);
        Assert.False(walker.isCanMove);
        Assert.Equal(0f, unit.WorldPosition.Z);
    }

    [Fact]
    public void SetUpsReplaceTheEarlierKindAndCanBeRepeated()
    {
        using var world = new CharacterWorld();
        var (unit, body) = world.RigidbodyUnit(1, Vector3.Zero, speed: 5f);
        // Marks that belong to other kinds, set by hand to show which of them the next set-up
        // clears: isMoving goes, while isTransformMovement stays.
        unit.isTransformMovement = true;
        body.linearVelocity = new Vector3(1f, 0f, 0f);
        unit.isMoving = true;

        unit.SetupRigidbodyPositionMovement(new Vector3(1f, 0f, 0f));
        // A second call with another position must replace the first value rather than fail on a
        // component that already exists.
        unit.SetupRigidbodyPositionMovement(new Vector3(2f, 0f, 0f));

        Assert.True(unit.isRigidbodyPositionMovement && unit.isTransformMovement);
        Assert.False(unit.isRigidbodyVelocityMovement || unit.isMoving || unit.hasMovementSpeed);
        Assert.Equal(Vector3.Zero, body.linearVelocity);
        Assert.Equal(new Vector3(2f, 0f, 0f), unit.WorldPosition);

        // Set-ups return the entity, which allows chaining; the repeated call shows that this kind
        // can be applied twice as well.
        unit.SetupSmoothFollowMovement(Vector3.One, Vector3.UnitY, 3f).SetupSmoothFollowMovement(Vector3.One, Vector3.UnitY, 3f);
        Assert.True(unit.isSmoothFollowMovement);
        Assert.False(unit.hasMovementSpeed || unit.hasVelocity || unit.hasMovementSlowDownModifier || unit.isRigidbodyInterpolatedMovement);
        Assert.Equal(3f, unit.FollowSmoothSpeed);
    }

    [Fact]
    public void TheInterpolatedKindAddsItsPositionSoASecondSetUpFails()
    {
        using var world = new CharacterWorld();
        // Created without world.Unit, which would add a WorldPosition and make even the first
        // set-up throw.
        var unit = world.Game.CreateEntity().AddId(1);
        unit.isMoving = true;

        unit.SetupRigidbodyInterpolatedMovement(-4f, 0.2f, 0.5f, new Vector3(1f, 0f, 0f));
        Assert.True(unit.isRigidbodyInterpolatedMovement);
        Assert.False(unit.isMoving);
        // Maps the arguments: -4 is the speed, 0.2 the slow-down and 0.5 the speed-up modifier.
        // This kind keeps a negative speed, unlike the velocity and pathfinding set-ups.
        Assert.Equal((Vector3.Zero, Vector3.Zero, 0.2f, 0.5f, -4f), (unit.MovementDirection, unit.Velocity, unit.MovementSlowDownModifier, unit.MovementSpeedUpModifier, unit.MovementSpeed));
        Assert.Equal(new Vector3(1f, 0f, 0f), unit.WorldPosition);

        var again = Assert.ThrowsAny<Exception>(() => unit.SetupRigidbodyInterpolatedMovement(4f, 0.2f, 0.5f, new Vector3(2f, 0f, 0f)));
        Assert.StartsWith("Cannot add component 'WorldPosition' to ", again.Message, StringComparison.Ordinal);
        // The failed call must leave the first position in place.
        Assert.Equal(new Vector3(1f, 0f, 0f), unit.WorldPosition);
    }

    [Fact]
    public void PanPhaseTransitionsSwitchTheHoldMarkAndRequireAPan()
    {
        using var world = new CharacterWorld();
        var camera = world.Unit(1, Vector3.Zero);
        // Without a pan set up first, the transition logs an error and adds no phase instead of
        // throwing.
        camera.TransitionToPanPhase(PanPhase.Hold);
        Assert.Contains(world.Log, l => l.Type == LogType.Error && l.Text.StartsWith("Trying to transition pan phase of entity"));
        Assert.False(camera.hasPanPhase);

        camera.SetupPanMovement(Vector3.Zero, Vector3.One, new PanConfig());
        // No frame is stepped in this test, so no cleanup system clears the change mark. It is
        // reset by hand to show which transition sets it again.
        camera.isPanHoldStartedChanged = false;
        camera.ReplaceWorldPosition(new Vector3(3f, 0f, 0f));
        camera.TransitionToPanPhase(PanPhase.Hold);
        Assert.True(camera.isPanHoldStarted && camera.isPanHoldStartedChanged);
        // Entering a phase records the camera's current position as the new start, so the movement
        // that follows begins where the camera really is.
        Assert.Equal(new Vector3(3f, 0f, 0f), camera.PanStartPosition);

        camera.isPanHoldStartedChanged = false;
        // Going to Hold again while already holding doesn't raise the change mark, so listeners
        // aren't told twice.
        camera.TransitionToPanPhase(PanPhase.Hold);
        Assert.False(camera.isPanHoldStartedChanged);
        camera.TransitionToPanPhase(PanPhase.ReturnToFollow);
        Assert.False(camera.isPanHoldStarted);
        Assert.True(camera.isPanHoldStartedChanged);
    }

    [Fact]
    public void LivingUnitsTurnTowardTheirHorizontalLookDirection()
    {
        using var world = new CharacterWorld();
        var unit = world.Unit(1, Vector3.Zero).AddWorldRotation(Quaternion.Identity).AddRotationSpeed(5f)
            .AddLookDirection(new Vector3(1f, 0.5f, 0f));
        unit.isAlive = true;
        // A vertical look direction has no horizontal part, and normalising that zero vector would
        // give NaN. The unit must keep its rotation instead.
        var straightUp = world.Unit(2, Vector3.Zero).AddWorldRotation(Quaternion.Identity).AddRotationSpeed(5f).AddLookDirection(Vector3.UnitY);
        straightUp.isAlive = true;

        world.Frames(1);
        var partly = Vector3.Transform(Vector3.UnitZ, unit.WorldRotation);
        // X is the sine of the angle turned from +Z, 0 at the start and 1 when done, so this range
        // proves a gradual turn rather than a snap.
        Assert.InRange(partly.X, 0.1f, 0.9f);

        world.Frames(30);
        var forward = Vector3.Transform(Vector3.UnitZ, unit.WorldRotation);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-2f, $"forward {forward}");
        Assert.Equal(Quaternion.Identity, straightUp.WorldRotation);
    }
}
