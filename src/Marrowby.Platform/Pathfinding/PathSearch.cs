using System.Numerics;

namespace Marrowby.Platform.Pathfinding;

/// <summary>
/// A* over one grid graph with its own reusable buffers (one search at a time, on the main thread), and the
/// string pulling that turns a chain of cells into the few straight legs the grid allows.
/// </summary>
internal sealed class PathSearch
{
    private const float Diagonal = 1.41421356f;

    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly GridGraph graph;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private readonly int[] heap;
    private readonly float[] heapKey;
    private readonly int[] heapSlot;
    private readonly List<int> chain = new(256);
    private int heapCount;
    private int stamp;

    public PathSearch(GridGraph graph)
    {
        this.graph = graph;
        var n = graph.NodeCount;
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heap = new int[n];
        heapKey = new float[n];
        heapSlot = new int[n];
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a path from <paramref name="start"/> (a point of cell
    /// <paramref name="startNode"/>) to <paramref name="end"/> (a point of cell <paramref name="endNode"/>, of the same
    /// area): the start, each turning point, the end. False when the cells are not connected.
    /// </summary>
    public bool FindPath(int startNode, Vector3 start, int endNode, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        chain.Clear();
        if (startNode == endNode)
        {
            corners.Add(start);
            corners.Add(end);
            return true;
        }
        if (!AStar(startNode, endNode))
            return false;
        for (var node = endNode; node != -1; node = parent[node])
            chain.Add(node);
        chain.Reverse();
        Pull(start, end, corners);
        return true;
    }

    /// <summary>Whether the last search looked at a cell.</summary>
    public bool Visited(int node) => seen[node] == stamp;

    private bool AStar(int startNode, int endNode)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        var width = graph.width;
        var depth = graph.depth;
        var ex = endNode % width;
        var ez = endNode / width;
        heapCount = 0;
        seen[startNode] = stamp;
        cost[startNode] = 0f;
        parent[startNode] = -1;
        Push(startNode, Heuristic(startNode % width, startNode / width, ex, ez));
        while (heapCount > 0)
        {
            var current = Pop();
            if (current == endNode)
                return true;
            closed[current] = stamp;
            var cx = current % width;
            var cz = current / width;
            for (var k = 0; k < 8; k++)
            {
                var nx = cx + StepX[k];
                var nz = cz + StepZ[k];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
                    continue;
                var next = nz * width + nx;
                if (!graph.IsWalkable(next) || closed[next] == stamp)
                    continue;
                float step = 1f;
                if (k >= 4)
                {
                    // No corner cutting: both cells beside a diagonal move must be open.
                    if (!graph.IsWalkable(cz * width + nx) || !graph.IsWalkable(nz * width + cx))
                        continue;
                    step = Diagonal;
                }
                var g = cost[current] + step;
                if (seen[next] == stamp && g >= cost[next])
                    continue;
                cost[next] = g;
                parent[next] = current;
                var f = g + Heuristic(nx, nz, ex, ez);
                if (seen[next] == stamp)
                    DecreaseKey(next, f);
                else
                {
                    seen[next] = stamp;
                    Push(next, f);
                }
            }
        }
        return false;
    }

    /// <summary>Octile distance in cells, nudged up a hair so that among equal paths the one nearer the goal is taken first.</summary>
    private static float Heuristic(int x, int z, int ex, int ez)
    {
        var dx = Math.Abs(x - ex);
        var dz = Math.Abs(z - ez);
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        return ((hi - lo) + lo * Diagonal) * 1.0001f;
    }

    /// <summary>Keeps the start, then from each kept point the farthest cell of the chain still in straight sight, then the end.</summary>
    private void Pull(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Add(start);
        var anchor = start;
        var last = chain.Count - 1;
        var i = 1;
        while (i <= last)
        {
            var target = i == last ? end : graph.NodePosition(chain[i]);
            if (LineOfSight(anchor, target))
            {
                i++;
                continue;
            }
            // chain[i - 1] was the farthest point in sight: it becomes a corner.
            var corner = graph.NodePosition(chain[i - 1]);
            if (i - 1 == 0 || Vector3.DistanceSquared(corner, anchor) < 1e-8f)
            {
                // Not even the next cell is in sight from the anchor (it sits across a cell corner): step to it.
                corner = graph.NodePosition(chain[i]);
                i++;
            }
            corners.Add(corner);
            anchor = corner;
        }
        corners.Add(end);
    }

    /// <summary>
    /// Whether the straight segment between two points crosses only walkable cells; passing exactly through a cell
    /// corner needs both cells beside the corner open.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        var size = graph.nodeSize;
        var origin = graph.Origin;
        var ax = (a.X - origin.X) / size;
        var az = (a.Z - origin.Z) / size;
        var bx = (b.X - origin.X) / size;
        var bz = (b.Z - origin.Z) / size;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var endX = (int)MathF.Floor(bx);
        var endZ = (int)MathF.Floor(bz);
        if (!graph.IsWalkable(x, z))
            return false;
        var dx = bx - ax;
        var dz = bz - az;
        var stepX = Math.Sign(dx);
        var stepZ = Math.Sign(dz);
        var tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (x + 1 - ax) * tDeltaX : stepX < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (z + 1 - az) * tDeltaZ : stepZ < 0 ? (az - z) * tDeltaZ : float.PositiveInfinity;
        var guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!graph.IsWalkable(x + stepX, z) || !graph.IsWalkable(x, z + stepZ))
                    return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!graph.IsWalkable(x, z))
                return false;
        }
        return true;
    }

    private void Push(int node, float key)
    {
        var i = heapCount++;
        heap[i] = node;
        heapKey[i] = key;
        heapSlot[node] = i;
        SiftUp(i);
    }

    private int Pop()
    {
        var top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapKey[0] = heapKey[heapCount];
            heapSlot[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void DecreaseKey(int node, float key)
    {
        var i = heapSlot[node];
        if (i >= heapCount || heap[i] != node)
        {
            Push(node, key);
            return;
        }
        heapKey[i] = key;
        SiftUp(i);
    }

    private void SiftUp(int i)
    {
        var node = heap[i];
        var key = heapKey[i];
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heapKey[up] <= key)
                break;
            heap[i] = heap[up];
            heapKey[i] = heapKey[up];
            heapSlot[heap[i]] = i;
            i = up;
        }
        heap[i] = node;
        heapKey[i] = key;
        heapSlot[node] = i;
    }

    private void SiftDown(int i)
    {
        var node = heap[i];
        var key = heapKey[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount)
                break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child])
                child++;
            if (heapKey[child] >= key)
                break;
            heap[i] = heap[child];
            heapKey[i] = heapKey[child];
            heapSlot[heap[i]] = i;
            i = child;
        }
        heap[i] = node;
        heapKey[i] = key;
        heapSlot[node] = i;
    }
}
