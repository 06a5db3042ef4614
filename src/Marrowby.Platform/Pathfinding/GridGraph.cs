using System.Numerics;
using Marrowby.Platform.Physics;

namespace Marrowby.Platform.Pathfinding;

/// <summary>
/// A flat grid of square cells over the walkable ground, scanned from the physics world. A cell is blocked when a
/// solid scenery collider of <see cref="obstacleLayers"/> comes within <see cref="collisionRadius"/> of the upright
/// column of <see cref="collisionHeight"/> standing on its centre. Walkable cells are numbered by connectivity
/// (an area id per cell, 0 for blocked cells), so whether two cells are connected is one comparison.
/// Moves go to the 8 neighbours; a diagonal move needs both cells beside it open, so paths never cut a corner.
/// </summary>
public sealed class GridGraph
{
    /// <summary>Middle of the grid; cells lie at this height.</summary>
    public Vector3 center;

    /// <summary>Cells along x.</summary>
    public int width = 100;

    /// <summary>Cells along z.</summary>
    public int depth = 100;

    /// <summary>Side of a cell in world units.</summary>
    public float nodeSize = 0.5f;

    /// <summary>Layer mask of the colliders that block cells.</summary>
    public int obstacleLayers = 1;

    /// <summary>Clearance kept from obstacles: about the radius of the units walking the grid.</summary>
    public float collisionRadius = 0.35f;

    /// <summary>Height of the column tested on each cell; colliders above it (branches) do not block.</summary>
    public float collisionHeight = 2f;

    /// <summary>How far from a position the nearest walkable cell is looked for.</summary>
    public float maxNearestNodeDistance = 10f;

    private bool[] walkable = Array.Empty<bool>();
    private byte[] connections = Array.Empty<byte>();
    private int[] areas = Array.Empty<int>();
    private int[] fillStack = Array.Empty<int>();
    private readonly List<Collider> obstacles = new(64);
    private bool areasDirty = true;
    private int areaCount;
    private Vector3 origin;
    private PathSearch? search;

    /// <summary>The graph's position in its set; nodes carry it.</summary>
    public int GraphIndex { get; internal set; }

    /// <summary>True once the grid has been scanned.</summary>
    public bool IsScanned { get; private set; }

    public int NodeCount => width * depth;

    /// <summary>The number of connected walkable areas.</summary>
    public int AreaCount
    {
        get
        {
            EnsureAreas();
            return areaCount;
        }
    }

    /// <summary>Raised after every scan or update; paths planned before it may be stale.</summary>
    public int Version { get; private set; }

    internal Vector3 Origin => origin;

    /// <summary>Scans every cell against the colliders of <paramref name="world"/>.</summary>
    public void Scan(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (width <= 0 || depth <= 0 || !(nodeSize > 0f))
            throw new InvalidOperationException($"A grid graph needs a positive size (it has {width} × {depth} cells of {nodeSize}).");
        var count = width * depth;
        if (walkable.Length != count)
        {
            walkable = new bool[count];
            connections = new byte[count];
            areas = new int[count];
            fillStack = new int[count];
            search = null;
        }
        origin = center - new Vector3(width * nodeSize * 0.5f, 0f, depth * nodeSize * 0.5f);
        RefreshCells(world, 0, 0, width - 1, depth - 1);
        RefreshConnections(0, 0, width - 1, depth - 1);
        IsScanned = true;
        RecomputeAreas();
        Version++;
    }

    /// <summary>
    /// Rescans the cells whose centres lie inside the box (only those; the rest keep their state). Area ids are
    /// refreshed at the next question that needs them. Nothing happens before the first scan.
    /// </summary>
    public void UpdateArea(PhysicsWorld world, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!IsScanned)
            return;
        var min = bounds.min;
        var max = bounds.max;
        if (max.Y < center.Y - collisionRadius || min.Y > center.Y + collisionHeight)
            return;
        var x0 = Math.Max(0, (int)MathF.Ceiling((min.X - origin.X) / nodeSize - 0.5f));
        var z0 = Math.Max(0, (int)MathF.Ceiling((min.Z - origin.Z) / nodeSize - 0.5f));
        var x1 = Math.Min(width - 1, (int)MathF.Floor((max.X - origin.X) / nodeSize - 0.5f));
        var z1 = Math.Min(depth - 1, (int)MathF.Floor((max.Z - origin.Z) / nodeSize - 0.5f));
        if (x0 > x1 || z0 > z1)
            return;
        if (RefreshCells(world, x0, z0, x1, z1))
        {
            // The moves of the cells around the box depend on the cells inside it.
            RefreshConnections(Math.Max(0, x0 - 1), Math.Max(0, z0 - 1), Math.Min(width - 1, x1 + 1), Math.Min(depth - 1, z1 + 1));
            areasDirty = true;
        }
        Version++;
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth && walkable[z * width + x];

    internal bool IsWalkable(int index) => walkable[index];

    internal bool[] WalkableCells => walkable;

    /// <summary>
    /// Per cell, the moves it allows (bit k for step k of <see cref="StepX"/>/<see cref="StepZ"/>): into an open cell
    /// of the grid and, for a diagonal, with both cells beside the move open too.
    /// </summary>
    internal byte[] Connections => connections;

    internal static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    internal static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    private void RefreshConnections(int x0, int z0, int x1, int z1)
    {
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var index = z * width + x;
                byte moves = 0;
                if (walkable[index])
                {
                    for (var k = 0; k < 8; k++)
                    {
                        var nx = x + StepX[k];
                        var nz = z + StepZ[k];
                        if (!IsWalkable(nx, nz))
                            continue;
                        if (k >= 4 && (!IsWalkable(nx, z) || !IsWalkable(x, nz)))
                            continue;
                        moves |= (byte)(1 << k);
                    }
                }
                connections[index] = moves;
            }
        }
    }

    /// <summary>The area id of a cell: 0 when blocked, else the same number for every cell it is connected to.</summary>
    public int AreaOf(int x, int z)
    {
        if (x < 0 || z < 0 || x >= width || z >= depth)
            return 0;
        EnsureAreas();
        return areas[z * width + x];
    }

    internal int AreaOf(int index)
    {
        EnsureAreas();
        return areas[index];
    }

    /// <summary>The centre of a cell, at the grid's height.</summary>
    public Vector3 NodePosition(int x, int z) => new(origin.X + (x + 0.5f) * nodeSize, center.Y, origin.Z + (z + 0.5f) * nodeSize);

    internal Vector3 NodePosition(int index) => NodePosition(index % width, index / width);

    /// <summary>The cell holding a world position (clamped into the grid), and whether the position lies inside it.</summary>
    public bool CellOf(Vector3 position, out int x, out int z)
    {
        var fx = (position.X - origin.X) / nodeSize;
        var fz = (position.Z - origin.Z) / nodeSize;
        x = (int)MathF.Floor(fx);
        z = (int)MathF.Floor(fz);
        var inside = x >= 0 && z >= 0 && x < width && z < depth;
        x = Math.Clamp(x, 0, width - 1);
        z = Math.Clamp(z, 0, depth - 1);
        return inside;
    }

    /// <summary>
    /// The walkable cell nearest to <paramref name="position"/> within <see cref="maxNearestNodeDistance"/> (and, when
    /// <paramref name="area"/> is not 0, of that area only), with the point of that cell nearest to the position.
    /// </summary>
    internal bool TryGetNearest(Vector3 position, int area, float maxDistance, out int node, out Vector3 point, out float distance)
    {
        node = -1;
        point = position;
        distance = float.PositiveInfinity;
        if (!IsScanned)
            return false;
        EnsureAreas();
        CellOf(position, out var cx, out var cz);
        var allRings = Math.Max(width, depth);
        var maxRings = (int)MathF.Min(MathF.Ceiling(maxDistance / nodeSize) + 1f, allRings);
        var best = float.PositiveInfinity;
        for (var r = 0; r <= maxRings; r++)
        {
            // Every cell of ring r is at least (r - 1) cells from the position.
            if (node >= 0 && (r - 1) * nodeSize > best)
                break;
            for (var dz = -r; dz <= r; dz++)
            {
                var z = cz + dz;
                if (z < 0 || z >= depth)
                    continue;
                var edge = dz == -r || dz == r;
                for (var dx = -r; dx <= r; dx += edge ? 1 : 2 * r)
                {
                    var x = cx + dx;
                    if (x >= 0 && x < width)
                    {
                        var index = z * width + x;
                        if (walkable[index] && (area == 0 || areas[index] == area))
                        {
                            var p = ClosestPointInCell(x, z, position);
                            var d = HorizontalDistance(p, position);
                            if (d < best)
                            {
                                best = d;
                                node = index;
                                point = p;
                            }
                        }
                    }
                    if (r == 0)
                        break;
                }
            }
        }
        if (node < 0 || best > maxDistance)
        {
            node = -1;
            point = position;
            return false;
        }
        distance = best;
        return true;
    }

    /// <summary>The point of a cell nearest to a position (kept a hair inside the cell), at the grid's height.</summary>
    internal Vector3 ClosestPointInCell(int x, int z, Vector3 position)
    {
        var minX = origin.X + x * nodeSize;
        var minZ = origin.Z + z * nodeSize;
        return new Vector3(IntoCell(position.X, minX), center.Y, IntoCell(position.Z, minZ));
    }

    /// <summary>A coordinate already within the cell's span stays; one outside is brought a hair inside it.</summary>
    private float IntoCell(float value, float min)
    {
        var max = min + nodeSize;
        if (value >= min && value <= max)
            return value;
        var inset = nodeSize * 0.01f;
        return value < min ? min + inset : max - inset;
    }

    /// <summary>Distance in the ground plane (heights ignored).</summary>
    public static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    internal PathSearch Search => search ??= new PathSearch(this);

    internal void EnsureAreas()
    {
        if (areasDirty)
            RecomputeAreas();
    }

    private const int Block = 16;

    /// <summary>Rescans a rectangle of cells block by block, so each cell is tested only against the colliders near it.</summary>
    /// <returns>Whether any cell changed.</returns>
    private bool RefreshCells(PhysicsWorld world, int x0, int z0, int x1, int z1)
    {
        var changed = false;
        for (var bz = z0; bz <= z1; bz += Block)
        for (var bx = x0; bx <= x1; bx += Block)
            changed |= RefreshBlock(world, bx, bz, Math.Min(x1, bx + Block - 1), Math.Min(z1, bz + Block - 1));
        return changed;
    }

    private bool RefreshBlock(PhysicsWorld world, int x0, int z0, int x1, int z1)
    {
        var r = collisionRadius;
        var bottom = center.Y + r;
        var top = center.Y + MathF.Max(collisionHeight - r, r);
        var lo = NodePosition(x0, z0);
        var hi = NodePosition(x1, z1);
        obstacles.Clear();
        world.CollectStaticObstacles(
            new Vector3(lo.X - r, center.Y, lo.Z - r),
            new Vector3(hi.X + r, top + r, hi.Z + r),
            obstacleLayers, obstacles);
        var changed = false;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = NodePosition(x, z);
                var open = true;
                if (obstacles.Count > 0)
                {
                    var column = Shape.Capsule(new Vector3(p.X, bottom, p.Z), new Vector3(p.X, top, p.Z), r);
                    for (var i = 0; i < obstacles.Count; i++)
                    {
                        var c = obstacles[i];
                        if (c.aabbMin.X > p.X + r || c.aabbMax.X < p.X - r || c.aabbMin.Z > p.Z + r || c.aabbMax.Z < p.Z - r
                            || c.aabbMin.Y > top + r || c.aabbMax.Y < bottom - r)
                            continue;
                        var shape = c.CurrentShape();
                        if (Geometry.Penetration(column, shape, 0f, out _, out _, out _))
                        {
                            open = false;
                            break;
                        }
                    }
                }
                var index = z * width + x;
                if (walkable[index] != open)
                {
                    walkable[index] = open;
                    changed = true;
                }
            }
        }
        obstacles.Clear();
        return changed;
    }

    /// <summary>
    /// Numbers the 4-connected groups of walkable cells (the same groups the corner-safe 8-neighbour moves reach),
    /// following the straight moves each cell allows.
    /// </summary>
    private void RecomputeAreas()
    {
        Array.Clear(areas);
        var w = width;
        var next = 0;
        for (var start = 0; start < walkable.Length; start++)
        {
            if (!walkable[start] || areas[start] != 0)
                continue;
            var id = ++next;
            var top = 0;
            fillStack[top++] = start;
            areas[start] = id;
            while (top > 0)
            {
                var i = fillStack[--top];
                int moves = connections[i];
                if ((moves & 1) != 0 && areas[i + 1] == 0)
                {
                    areas[i + 1] = id;
                    fillStack[top++] = i + 1;
                }
                if ((moves & 2) != 0 && areas[i - 1] == 0)
                {
                    areas[i - 1] = id;
                    fillStack[top++] = i - 1;
                }
                if ((moves & 4) != 0 && areas[i + w] == 0)
                {
                    areas[i + w] = id;
                    fillStack[top++] = i + w;
                }
                if ((moves & 8) != 0 && areas[i - w] == 0)
                {
                    areas[i - w] = id;
                    fillStack[top++] = i - w;
                }
            }
        }
        areaCount = next;
        areasDirty = false;
    }
}
