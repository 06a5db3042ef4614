/*
 * Tests the pathfinding feature from the outside: write components on an entity, step frames, then
 * read back the entity and its agent. Each test gets its own PathfindingWorld, whose tick runs the
 * BeforeStep hook, the feature and the AfterStep hook, while the agent walks in its update after
 * the tick. An entity's position is therefore a copy that may trail its agent by one frame of
 * walking, which is why several checks allow a small distance. Obstacles must be placed before the
 * scan, and the scan must come before any walking. One theory calls the turning arithmetic
 * directly, without frames.
 */
using System.Numerics;
using Code.Gameplay.Pathfinding.Extensions;
using Code.Gameplay.Pathfinding.Systems;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Pathfinding;

namespace Marrowby.Game.Tests.Pathfinding;

public sealed class PathfindingAdapterTests : IDisposable
{
    private static readonly Vector3 RockCenter = new(0f, 1f, 0f);
    /// <summary>
    /// Both ends lie near x = 0, so the straight line between them crosses the middle of the rock
    /// and only a detour can succeed.
    /// </summary>
    private static readonly Vector3 From = new(-0.3f, 0f, -5f);
    private static readonly Vector3 To = new(0.2f, 0f, 5f);

    private readonly PathfindingWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A 6 × 2 m rock between <see cref="From"/> and <see cref="To"/>.</summary>
    private void Rock()
    {
        PathfindingWorld.Box("rock", RockCenter, new Vector3(6f, 2f, 2f));
        world.Scan();
    }

    /// <summary>
    /// Tests the unit's centre against half the rock's 6 by 2 footprint. Height is ignored, and a
    /// point exactly on a side counts as outside.
    /// </summary>
    private static bool InRock(Vector3 p) => MathF.Abs(p.X) < 3f && MathF.Abs(p.Z) < 1f;

    [Fact]
    public void A_unit_walks_around_a_rock_reports_arrival_and_turns_to_its_final_rotation()
    {
        Rock();
        var unit = world.Unit(From);
        // The unit builder adds no world rotation, and this test needs the component because it
        // compares WorldRotation at the end.
        unit.AddWorldRotation(Quaternion.Identity);
        var facing = EngineMath.Euler(0f, 90f, 0f);
        unit.SetSeekerDestination(To, facing);

        // The checks run after each step, so they cover every frame of the walk, including the one
        // that brings arrival.
        var arrived = world.FramesUntil(() => unit.isSeekerDestinationReached, eachFrame: () =>
        {
            Assert.False(InRock(unit.WorldPosition), $"inside the rock at {unit.WorldPosition}");
            // The limit is the builder's default speed of 3, plus a little for float rounding.
            Assert.True(unit.Velocity.Length() <= 3f + 1e-3f);
            var direction = unit.MovementDirection;
            Assert.True(direction == Vector3.Zero || MathF.Abs(direction.Length() - 1f) < 1e-4f);
        });

        Assert.True(arrived);
        // Arrival removes the destination but leaves the reached flag, which must still be set
        // after the further frames below.
        Assert.False(unit.hasSeekerDestination);
        Assert.True(GridGraph.HorizontalDistance(unit.WorldPosition, To) <= 0.25f);
        // The final turn is made over several frames after arrival, so 30 frames (0.6 s) pass
        // before the rotation is compared.
        world.Frames(30);
        Assert.True(unit.isSeekerDestinationReached);
        Assert.True(EngineMath.Angle(facing, unit.AIPath.rotation) < 0.01f);
        // The view's rotation and the look direction keep the final rotation, so the movement systems leave it be.
        Assert.True(EngineMath.Angle(facing, unit.WorldRotation) < 0.01f);
        // A yaw of 90 degrees turns the forward axis +Z onto +X, hence UnitX.
        Assert.True(Vector3.Distance(Vector3.UnitX, unit.LookDirection) < 1e-4f, $"{unit.LookDirection}");
    }

    [Fact]
    public void A_unit_without_CanMove_keeps_its_destination_and_stands_until_CanMove_returns()
    {
        Rock();
        var unit = world.Unit(From);
        unit.SetSeekerDestination(To);
        // At most 1.2 m is covered in these 0.4 s at speed 3, so the unit is stopped well short of
        // a destination about 10 m away.
        world.Frames(20);
        unit.isCanMove = false;
        // The agent moves after the tick, so the entity needs a further step to copy its last
        // position. Reading the position at once could record a place the agent has already left.
        world.Frames(2);
        var stoppedAt = unit.WorldPosition;

        world.Frames(40);

        // Exact equality is intended: even a small drift of the entity or its agent over 40 frames
        // fails the test.
        Assert.Equal(stoppedAt, unit.WorldPosition);
        Assert.Equal(stoppedAt, unit.AIPath.position);
        Assert.True(unit.hasSeekerDestination);
        Assert.False(unit.isSeekerDestinationReached);
        Assert.Equal(Vector3.Zero, unit.MovementDirection);

        // No new destination is given here, so arrival proves that the old one survived the stop.
        unit.isCanMove = true;
        Assert.True(world.FramesUntil(() => unit.isSeekerDestinationReached));
        Assert.True(GridGraph.HorizontalDistance(unit.WorldPosition, To) <= 0.25f);
    }

    [Fact]
    public void A_position_written_before_the_step_teleports_the_agent_and_one_written_after_it_is_lost()
    {
        world.Scan();
        var unit = world.Unit(new Vector3(-6f, 0f, -6f));
        var destination = new Vector3(6f, 0f, 6f);
        unit.SetSeekerDestination(destination);
        world.Frames(10);
        Assert.True(unit.AIPath.hasPath);

        var jump = new Vector3(5f, 0f, -5f);
        // The hook clears itself after one run. Left in place it would write the jump position
        // again in each frame and the unit could never walk away.
        world.BeforeStep = () =>
        {
            unit.ReplaceWorldPosition(jump);
            world.BeforeStep = null;
        };
        world.Frames(1);

        // Teleported in the step, then one frame of walking from there.
        Assert.True(GridGraph.HorizontalDistance(unit.AIPath.position, jump) < 0.1f, $"agent at {unit.AIPath.position}");
        // The old path began near x = -6 and the jump lands at x = 5, so a first point beyond 4.5
        // can only come from a new plan.
        Assert.True(unit.AIPath.currentPath.vectorPath[0].X > 4.5f, "the path was planned again from the new place");

        // A write by a later system of the frame does not move the agent, and the next step overwrites it.
        var late = new Vector3(-8f, 0f, 8f);
        // This runs in the first of the two frames below, after that frame's step; the second
        // frame's step is the one that overwrites the value.
        world.AfterStep = () =>
        {
            unit.ReplaceWorldPosition(late);
            world.AfterStep = null;
        };
        world.Frames(2);
        // The copy is taken in the step; the agent walks on in its update after it.
        Assert.True(GridGraph.HorizontalDistance(unit.AIPath.position, unit.WorldPosition) < 0.1f, $"{unit.WorldPosition}");

        Assert.True(world.FramesUntil(() => unit.isSeekerDestinationReached));
        Assert.True(GridGraph.HorizontalDistance(unit.WorldPosition, destination) <= 0.25f);
    }

    [Fact]
    public void A_destination_changed_after_arrival_is_walked_to_and_arrival_is_not_carried_over()
    {
        world.Scan();
        var unit = world.Unit(Vector3.Zero);
        unit.SetSeekerDestination(new Vector3(1f, 0f, 0f));
        Assert.True(world.FramesUntil(() => unit.isSeekerDestinationReached));

        var next = new Vector3(-5f, 0f, 4f);
        unit.SetSeekerDestination(next);
        // A single frame must be enough to drop the old arrival. Otherwise the wait below would
        // return at once, with the unit still at its first destination.
        world.Frames(1);
        Assert.False(unit.isSeekerDestinationReached);
        Assert.True(unit.hasSeekerDestination);
        Assert.True(world.FramesUntil(() => unit.isSeekerDestinationReached));
        Assert.True(GridGraph.HorizontalDistance(unit.WorldPosition, next) <= 0.25f);
    }

    [Theory]
    [InlineData("no entity")]
    [InlineData("no seeker")]
    [InlineData("seeker")]
    public void A_path_request_sets_the_destination_of_a_seeker_only_and_is_destroyed(string target)
    {
        world.Scan();
        var unit = world.Unit(Vector3.Zero);
        // An entity with an id but no seeker, so that a request can find its target and still have
        // nothing to steer.
        var plain = world.Game.CreateEntity().AddId(500);
        // The unit has id 1 and the plain entity 500, so 999 matches nothing.
        var id = target switch { "no entity" => 999, "no seeker" => plain.Id, _ => unit.Id };
        var rotation = EngineMath.Euler(0f, 45f, 0f);
        world.Factory.Request().AddBuildPathRequest(id, new Vector3(3f, 0f, 2f), rotation);

        world.Frames(1);

        Assert.Equal(0, world.Game.GetGroup(GameMatcher.BuildPathRequest).count);
        // Holds in all three cases: the plain entity gets neither component, even when the request
        // names it.
        Assert.False(plain.hasSeekerDestination || plain.hasSeekerDestinationRotation);
        Assert.Equal(target == "seeker", unit.hasSeekerDestination);
        if (target == "seeker")
        {
            Assert.Equal(new Vector3(3f, 0f, 2f), unit.SeekerDestination);
            Assert.Equal(rotation, unit.SeekerDestinationRotation);
        }
    }

    [Fact]
    public void A_look_direction_chosen_earlier_in_the_frame_is_kept_and_otherwise_follows_the_walk()
    {
        world.Scan();
        var unit = world.Unit(Vector3.Zero);
        unit.SetSeekerDestination(new Vector3(0f, 0f, -6f));
        // Stands in for the movement systems, which are not part of this world: the flag is
        // derived from the direction left by the previous frame.
        world.BeforeStep = () => unit.isMoving = unit.MovementDirection != Vector3.Zero;
        world.Frames(10);
        // The unit starts out looking along +Z, so facing -Z shows that the look direction
        // followed the walk.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -1f), unit.LookDirection) < 0.01f);

        var chosen = new Vector3(1f, 0f, 0f);
        // The unit is still walking towards -Z, so without the rule under test the step would turn
        // the look direction back to that heading.
        world.BeforeStep = () =>
        {
            unit.isMoving = true;
            unit.ReplaceLookDirection(chosen);
        };
        world.Frames(1);
        Assert.Equal(chosen, unit.LookDirection);
    }

    /// <summary>
    /// Each row gives the start yaw, target yaw, allowed step and angle left. From 0 to 90, a step
    /// of 30 leaves 60, while a step of 200 stops at the target and leaves 0. From 170 to -170 the
    /// short way is 20 degrees across the half turn, so a step of 5 leaves 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 30f, 60f)]
    [InlineData(0f, 90f, 200f, 0f)]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(170f, -170f, 5f, 15f)]
    public void The_final_turn_steps_by_at_most_the_rotation_speed(float fromYaw, float toYaw, float maxDegrees, float leftDegrees)
    {
        var target = EngineMath.Euler(0f, toYaw, 0f);
        var turned = RotateSeekerTowardsDestinationRotationSystem.Step(EngineMath.Euler(0f, fromYaw, 0f), target, maxDegrees);
        Assert.Equal(leftDegrees, EngineMath.Angle(turned, target), 2);
    }

    [Fact]
    public void Reachability_answers_false_without_graphs_and_across_walls_and_gives_the_walkable_point_near_the_target()
    {
        var far = new Vector3(3f, 0f, 3f);
        // Disabling the component leaves no graph set to ask. The answer is then false and the out
        // point is the target itself, unchanged.
        world.Graphs.enabled = false;
        Assert.False(PathfindingExtensions.TryGetReachablePoint(far, Vector3.Zero, GraphMask.Everything, out var point));
        Assert.Equal(far, point);
        world.Graphs.enabled = true;

        // The ground inside the pen stays walkable but is cut off, so the check below fails for
        // lack of a connection and not because the point is blocked.
        PathfindingWorld.Pen(new Vector3(-5f, 0f, -5f), 2f);
        PathfindingWorld.Box("crate", new Vector3(3f, 0.5f, 3f), new Vector3(1f, 1f, 1f));
        world.Scan();

        Assert.False(new Vector3(-5f, 0f, -5f).IsReachableFrom(Vector3.Zero));
        Assert.True(PathfindingExtensions.TryGetReachablePoint(far, Vector3.Zero, GraphMask.Everything, out point));
        Assert.NotEqual(far, point);
        // The crate's sides are 0.5 m from its middle, so a walkable point must be farther than
        // that. The upper bound leaves room for the 0.3 m collision radius and the 0.5 m cells.
        Assert.True(GridGraph.HorizontalDistance(far, point) is > 0.5f and < 1.2f, $"{point}");
        Assert.True(point.IsReachableFrom(Vector3.Zero));
    }
}
