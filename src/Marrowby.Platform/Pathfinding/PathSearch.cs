using System.Numerics;

namespace Marrowby.Platform.Pathfinding;

/// <summary>
/// A* over one grid graph with its own reusable buffers (one search at a time, on the main thread), and the
/// string pulling that turns a chain of cells into the few straight legs the grid allows.
/// </summary>
internal sealed class PathSearch
{
    private const float Diagonal = 1.41421356f;

    /// <summary>
    /// The distance estimate is weighted a little: a search then looks at a fraction of the cells, and the path it
    /// finds is at most this factor longer than the shortest (string pulling straightens most of the difference).
    /// </summary>
    private const float HeuristicWeight = 1.1f;

    private readonly GridGraph graph;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private readonly int[] heap;
    private readonly float[] heapKey;
    private readonly int[] heapSlot;
    private readonly int[] offsets;
    private readonly List<int> chain = new(256);
    private int heapCount;
    private int stamp;

    /// <summary>Cells taken off the open list by the last search.</summary>
    public int Expanded { get; private set; }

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
        var w = graph.width;
        offsets = [1, -1, w, -w, w + 1, -w + 1, w - 1, -w - 1];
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
        var connections = graph.Connections;
        var offsets = this.offsets;
        var ex = endNode % width;
        var ez = endNode / width;
        var s = stamp;
        heapCount = 0;
        Expanded = 0;
        seen[startNode] = s;
        cost[startNode] = 0f;
        parent[startNode] = -1;
        Push(startNode, Heuristic(startNode % width, startNode / width, ex, ez));
        while (heapCount > 0)
        {
            var current = Pop();
            Expanded++;
            if (current == endNode)
                return true;
            closed[current] = s;
            int moves = connections[current];
            if (moves == 0)
                continue;
            var cz = current / width;
            var cx = current - cz * width;
            var g0 = cost[current];
            for (var k = 0; k < 8; k++)
            {
                if ((moves & (1 << k)) == 0)
                    continue;
                var next = current + offsets[k];
                if (closed[next] == s)
                    continue;
                var g = g0 + (k < 4 ? 1f : Diagonal);
                var open = seen[next] == s;
                if (open && g >= cost[next])
                    continue;
                cost[next] = g;
                parent[next] = current;
                var f = g + Heuristic(cx + GridGraph.StepX[k], cz + GridGraph.StepZ[k], ex, ez);
                if (open)
                    DecreaseKey(next, f);
                else
                {
                    seen[next] = s;
                    Push(next, f);
                }
            }
        }
        return false;
    }

    /// <summary>Octile distance in cells, weighted (see <see cref="HeuristicWeight"/>).</summary>
    private static float Heuristic(int x, int z, int ex, int ez)
    {
        var dx = Math.Abs(x - ex);
        var dz = Math.Abs(z - ez);
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        return ((hi - lo) + lo * Diagonal) * HeuristicWeight;
    }

    /// <summary>
    /// Keeps the start, then from each kept point the farthest cell of the chain still in straight sight (found by
    /// doubling steps, then halving), then the end. Every leg kept has been checked for sight.
    /// </summary>
    private void Pull(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Add(start);
        var anchor = start;
        var at = 0;
        var last = chain.Count - 1;
        while (!LineOfSight(anchor, end))
        {
            var seen = at;
            var step = 1;
            var probe = at + 1;
            while (probe < last && LineOfSight(anchor, graph.NodePosition(chain[probe])))
            {
                seen = probe;
                step *= 2;
                probe = at + step;
            }
            var blocked = Math.Min(probe, last);
            while (blocked - seen > 1)
            {
                var mid = (seen + blocked) >> 1;
                if (LineOfSight(anchor, graph.NodePosition(chain[mid])))
                    seen = mid;
                else
                    blocked = mid;
            }
            // Not even the next cell in sight (the anchor sits across a cell corner from it): step onto it.
            if (seen == at)
                seen = at + 1;
            if (seen >= last)
                break;
            anchor = graph.NodePosition(chain[seen]);
            at = seen;
            corners.Add(anchor);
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
        var width = graph.width;
        var depth = graph.depth;
        var open = graph.WalkableCells;
        var ax = (a.X - origin.X) / size;
        var az = (a.Z - origin.Z) / size;
        var bx = (b.X - origin.X) / size;
        var bz = (b.Z - origin.Z) / size;
        var x = (int)MathF.Floor(ax);
        var z = (int)MathF.Floor(az);
        var endX = (int)MathF.Floor(bx);
        var endZ = (int)MathF.Floor(bz);
        if ((uint)x >= (uint)width || (uint)z >= (uint)depth || !open[z * width + x])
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
                // Through a cell corner: both cells beside it must be open.
                var sx = x + stepX;
                var sz = z + stepZ;
                if ((uint)sx >= (uint)width || (uint)sz >= (uint)depth || !open[z * width + sx] || !open[sz * width + x])
                    return false;
                x = sx;
                z = sz;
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
            if ((uint)x >= (uint)width || (uint)z >= (uint)depth || !open[z * width + x])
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
