/*
 * Checks scanning, path search and walking agents on one grid graph whose obstacles are box
 * colliders in the physics world. A test places its boxes and scans, and then either asks Seeker
 * for a path through Find or steps the loop to let an AIPath agent walk. The grid holds the result
 * of its last scan, so a box added, enabled or disabled later counts only after UpdateGraphs
 * covers its cells. Expected numbers follow from the cell layout: the centre of cell i lies at i −
 * 9.5 on both axes.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Pathfinding;
using Marrowby.Platform.Physics;
using Marrowby.Platform.Tests.Physics;

namespace Marrowby.Platform.Tests.Pathfinding;

/// <summary>
/// A 20 × 20 grid of 1 m cells centred on the origin (cell i spans x from i − 10 to i − 9) with a thin clearance,
/// scanned from boxes placed in the physics world.
/// </summary>
public class GridPathfindingTests : PhysicsTestBase
{
    private readonly GraphSet set;
    private readonly GridGraph graph;

    public GridPathfindingTests()
    {
        graph = new GridGraph { center = Vector3.Zero, width = 20, depth = 20, nodeSize = 1f, collisionRadius = 0.1f, collisionHeight = 2f };
        set = new SceneObject("Graphs").AddComponent<GraphSet>();
        set.graphs.Add(graph);
    }

    /// <summary>A wall across the grid at z ≈ −0.5 (cell row 9) with one open cell at x 0..1 (column 10).</summary>
    private void WallWithOneCellGap()
    {
        // The boxes span x −10 to 0 and 1 to 10, and z −0.7 to −0.3. The centre of column 10 (x
        // 0.5) is 0.5 m from both, more than the 0.1 m collision radius, so it stays open. Rows 8
        // and 10 have their centres 0.8 m from the wall and stay open too.
        Box("wall west", new Vector3(-5f, 1f, -0.5f), new Vector3(10f, 2f, 0.4f));
        Box("wall east", new Vector3(5.5f, 1f, -0.5f), new Vector3(9f, 2f, 0.4f));
    }

    /// <summary>
    /// Searches at once and without an agent, over all graphs in the set; the result is complete
    /// when the call returns.
    /// </summary>
    private GridPath Find(Vector3 from, Vector3 to)
    {
        var path = new GridPath();
        Seeker.FindPath(set, GraphMask.Everything, from, to, path);
        return path;
    }

    /// <summary>
    /// Tests the legs against the grid as it is now, so call it before a later update changes the
    /// cells.
    /// </summary>
    private void AssertLegsAreClear(GridPath path)
    {
        var corners = path.vectorPath;
        for (var i = 1; i < corners.Count; i++)
            Assert.True(graph.Search.LineOfSight(corners[i - 1], corners[i]), $"leg {i} {corners[i - 1]} -> {corners[i]} crosses a blocked cell");
    }

    [Fact]
    public void A_path_bends_around_an_obstacle_in_few_straight_legs()
    {
        Box("rock", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 2f));
        set.Scan();
        var from = new Vector3(-0.3f, 0f, -5f);
        var to = new Vector3(0.2f, 0f, 5f);

        var path = Find(from, to);

        Assert.True(path.reachesTarget);
        // The path starts and ends at the exact points asked for, not at the centres of their
        // cells.
        Assert.Equal(from, path.vectorPath[0]);
        Assert.Equal(to, path.vectorPath[^1]);
        Assert.InRange(path.vectorPath.Count, 4, 5);
        AssertLegsAreClear(path);
        // Around one end of the 6 m rock by the cells beside its corners, not a walk along the cells (about 14 m).
        Assert.InRange(path.Length(), 11.5f, 13f);
        // The centre of this cell, (0.5, 0.5), lies inside the rock.
        Assert.False(graph.IsWalkable(10, 10));
    }

    [Fact]
    public void A_gap_one_cell_wide_lets_the_path_through_and_a_gate_closing_it_parts_the_two_sides()
    {
        WallWithOneCellGap();
        set.Scan();
        var from = new Vector3(-5f, 0f, -5f);
        var to = new Vector3(5f, 0f, 5f);
        Assert.True(graph.IsWalkable(10, 9));
        Assert.False(graph.IsWalkable(9, 9));
        Assert.False(graph.IsWalkable(11, 9));

        var open = Find(from, to);
        Assert.True(open.reachesTarget);
        AssertLegsAreClear(open);
        AssertCrossesWallAtTheGap(open);

        // The gate shuts: only the cells around it are rescanned.
        var gate = Box("gate", new Vector3(0.5f, 1f, -0.5f), new Vector3(1f, 2f, 0.4f));
        // The box must enclose the gate's cell, or the closed gap would still be walkable in the
        // grid.
        set.UpdateGraphs(new Bounds(new Vector3(0.5f, 1f, -0.5f), new Vector3(5f, 5f, 5f)));
        var south = set.GetNearest(from);
        var north = set.GetNearest(to);
        Assert.False(set.IsPathPossible(south.Node, north.Node));

        // The target is at x 5 on the far side. The nearest point on the near side keeps that x
        // and lies in row 8, whose edge towards the wall is z = −1; staying 0.01 m inside the cell
        // gives the −1.01 expected below.
        var shut = Find(from, to);
        Assert.False(shut.reachesTarget);
        AssertLegsAreClear(shut);
        // It ends at the point of the start's side nearest the target, without looking at the other side.
        Assert.Equal(new Vector3(5f, 0f, -1.01f), shut.endPoint, new Vector3Comparer(1e-4f));
        // A cell's index is z × 20 + x, and rows 10 to 19 lie beyond wall row 9. The marks read
        // here are those left by the search for the shut path, so the loop has to run before the
        // next Find.
        for (var z = 10; z < 20; z++)
        for (var x = 0; x < 20; x++)
            Assert.False(graph.Search.Visited(z * 20 + x), $"cell {x},{z} beyond the wall was searched");

        // Open again.
        gate.SceneObject.SetActive(false);
        // Switching the gate off does not touch the grid by itself; this rescan reopens the cell.
        set.UpdateGraphs(new Bounds(new Vector3(0.5f, 1f, -0.5f), new Vector3(5f, 5f, 5f)));
        Assert.True(set.IsPathPossible(set.GetNearest(from).Node, set.GetNearest(to).Node));
        var reopened = Find(from, to);
        Assert.True(reopened.reachesTarget);
        AssertCrossesWallAtTheGap(reopened);
    }

    private static void AssertCrossesWallAtTheGap(GridPath path)
    {
        var crossings = 0;
        var corners = path.vectorPath;
        for (var i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            // The factors are the signed distances of both ends from the wall's centre line z =
            // −0.5, so a positive product means that the leg stays on one side.
            if ((a.Z + 0.5f) * (b.Z + 0.5f) > 0f)
                continue;
            // Share of the leg at which it meets the line. From z −1.5 to z 0.5, t = 1 / 2, so x
            // is taken halfway between the two ends. The count of 1 below relies on no corner
            // lying exactly on the line.
            var t = (-0.5f - a.Z) / (b.Z - a.Z);
            var x = a.X + (b.X - a.X) * t;
            Assert.InRange(x, 0f, 1f);
            crossings++;
        }
        Assert.Equal(1, crossings);
    }

    [Fact]
    public void An_update_rescans_only_the_cells_inside_its_box()
    {
        set.Scan();
        // Placed after the scan, so the grid does not know it yet. It covers x and z from 4.2 to
        // 4.8, around the centre of cell (14, 14) at 4.5.
        Box("crate", new Vector3(4.5f, 0.5f, 4.5f), new Vector3(0.6f, 1f, 0.6f));
        Assert.True(graph.IsWalkable(14, 14));

        // This box ends well short of the crate, so the cell keeps its old, walkable state.
        set.UpdateGraphs(new Bounds(new Vector3(-4f, 0f, -4f), new Vector3(5f, 5f, 5f)));
        Assert.True(graph.IsWalkable(14, 14));

        set.UpdateGraphs(new Bounds(new Vector3(3f, 0f, 3f), new Vector3(5f, 5f, 5f)));
        Assert.False(graph.IsWalkable(14, 14));
        // The neighbour's centre at x 3.5 is 0.7 m from the crate, outside the 0.1 m clearance.
        Assert.True(graph.IsWalkable(13, 14));
        // One blocked cell in the open field does not split the grid, so a single connected area
        // remains.
        Assert.Equal(1, graph.AreaCount);
    }

    [Fact]
    public void The_nearest_node_keeps_to_the_graph_mask_and_steps_out_of_obstacles()
    {
        // Added second, so its graph index is 1; it hovers 10 m above the main grid.
        var upper = new GridGraph { center = new Vector3(0f, 10f, 0f), width = 4, depth = 4, nodeSize = 1f, collisionRadius = 0.1f };
        set.graphs.Add(upper);
        Box("rock", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        set.Scan();

        var onRock = set.GetNearest(new Vector3(0.2f, 0f, 0.4f), GraphMask.FromGraphIndex(0));
        Assert.True(onRock.IsValid);
        Assert.Equal(0, onRock.Node.Graph);
        // The rock covers −1 to 1 on x and z. From (0.2, 0.4) its nearest side is z = 1, 0.6 m
        // away against 0.8 m for x = 1, so the point moves straight out along z and ends 0.01 m
        // inside the free cell.
        Assert.Equal(new Vector3(0.2f, 0f, 1.01f), onRock.Position, new Vector3Comparer(1e-4f));

        // The mask decides before distance does: the upper graph is returned although the ground
        // grid is far closer.
        var upperOnly = set.GetNearest(new Vector3(0.2f, 0f, 0.4f), GraphMask.FromGraphIndex(1));
        Assert.Equal(1, upperOnly.Node.Graph);
        Assert.Equal(10f, upperOnly.Position.Y);

        // The grid ends at x = 10, 30 m short of this point; a search that far out gives an
        // invalid result, not the edge cell.
        Assert.False(set.GetNearest(new Vector3(40f, 0f, 0f), GraphMask.FromGraphIndex(0)).IsValid);
        // Nodes of two separate graphs are not connected, even where one lies above the other.
        Assert.False(set.IsPathPossible(onRock.Node, upperOnly.Node));
    }

    [Fact]
    public void An_agent_walks_around_an_obstacle_to_its_destination_and_a_new_destination_is_judged_at_once()
    {
        Box("rock", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 2f));
        set.Scan();
        var agent = new SceneObject("Walker").AddComponent<AIPath>();
        agent.Transform.position = new Vector3(-0.3f, 0f, -5f);
        agent.maxSpeed = 3f;
        var destination = new Vector3(0.2f, 0f, 5f);

        agent.destination = destination;
        Assert.False(agent.reachedDestination);
        // 300 frames are 6 s, or 18 m at full speed, against a route of at most 13 m. Running out
        // of frames leaves the flag unset and fails the check below.
        for (var frame = 0; frame < 300 && !agent.reachedDestination; frame++)
        {
            Loop.Step(0.02);
            var p = agent.position;
            // The comparisons are strict, so the agent may touch the rock's faces at x ±3 and z ±1
            // but not enter.
            Assert.False(MathF.Abs(p.X) < 3f && MathF.Abs(p.Z) < 1f, $"frame {frame}: inside the rock at {p}");
            Assert.True(agent.velocity.Length() <= 3f + 1e-3f);
        }

        Assert.True(agent.reachedDestination);
        Assert.True(GridGraph.HorizontalDistance(agent.position, destination) <= agent.endReachedDistance);
        // Arrival may come while the agent is still moving, so it gets ten more frames to come to
        // a full stop.
        for (var frame = 0; frame < 10; frame++)
            Loop.Step(0.02);
        Assert.Equal(Vector3.Zero, agent.velocity);

        // No frame runs between these assignments and their checks: reachedDestination has to
        // answer for the new destination at once, and 0.05 m away already counts as reached.
        agent.destination = new Vector3(-8f, 0f, 8f);
        Assert.False(agent.reachedDestination);
        agent.destination = agent.position + new Vector3(0.05f, 0f, 0f);
        Assert.True(agent.reachedDestination);
    }

    [Fact]
    public void An_agent_carried_off_its_path_to_face_a_blocked_cell_with_its_corner_beyond_goes_round_and_arrives()
    {
        Box("rock", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 2f));
        set.Scan();
        var agent = new SceneObject("Walker").AddComponent<AIPath>();
        agent.Transform.position = new Vector3(-5f, 0f, -3.5f);
        agent.maxSpeed = 3f;
        // One straight leg south of the rock; then the agent is carried north of it, its corner straight across.
        var destination = new Vector3(0.2f, 0f, -3.5f);
        agent.destination = destination;
        // Searches immediately, so currentPath can be read without stepping the loop.
        agent.SearchPath();
        Assert.Equal(2, agent.currentPath.vectorPath.Count);
        // Keeping the path is the point of the case: its remaining corner now lies behind the
        // rock, and walking straight at it would end against a blocked cell.
        agent.Teleport(new Vector3(0.2f, 0f, 3.5f), clearPath: false);

        for (var frame = 0; frame < 400 && !agent.reachedDestination; frame++)
            Loop.Step(0.02);

        Assert.True(agent.reachedDestination, $"stood at {agent.position}");
        Assert.True(GridGraph.HorizontalDistance(agent.position, destination) <= agent.endReachedDistance);
    }

    [Fact]
    public void An_agent_sent_where_it_cannot_go_stops_at_the_nearest_reachable_point_and_counts_as_arrived()
    {
        WallWithOneCellGap();
        Box("gate", new Vector3(0.5f, 1f, -0.5f), new Vector3(1f, 2f, 0.4f));
        set.Scan();
        var agent = new SceneObject("Walker").AddComponent<AIPath>();
        agent.Transform.position = new Vector3(-5f, 0f, -5f);
        agent.maxSpeed = 4f;

        agent.destination = new Vector3(5f, 0f, 5f);
        // With the gate shut the path ends on the near side, and reachedDestination is judged by
        // that end, not by the unreachable destination.
        for (var frame = 0; frame < 400 && !agent.reachedDestination; frame++)
            Loop.Step(0.02);

        Assert.True(agent.reachedDestination);
        Assert.False(agent.currentPath.reachesTarget);
        // The wall's near face is at z −0.7.
        Assert.True(agent.position.Z < -0.7f, $"crossed the wall: {agent.position}");
    }

    [Fact]
    public void Two_agents_sent_to_one_spot_both_arrive_and_end_apart()
    {
        set.Scan();
        var a = new SceneObject("A").AddComponent<AIPath>();
        var b = new SceneObject("B").AddComponent<AIPath>();
        a.Transform.position = new Vector3(-4f, 0f, 0f);
        b.Transform.position = new Vector3(4f, 0f, 0.1f);
        a.destination = b.destination = new Vector3(0f, 0f, 5f);

        // There is no early exit on arrival, so both agents have the full 8 s to settle before
        // their distance is measured.
        for (var frame = 0; frame < 400; frame++)
            Loop.Step(0.02);

        Assert.True(a.reachedDestination && b.reachedDestination);
        // They share one target and cannot both stand on it, so an agent kept off the spot by the
        // other must still count as arrived.
        Assert.True(GridGraph.HorizontalDistance(a.position, b.position) >= 0.7f, $"{a.position} and {b.position}");
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Being equal within a tolerance is not transitive, so no finer hash could agree with
        /// Equals; the constant keeps the two consistent.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
