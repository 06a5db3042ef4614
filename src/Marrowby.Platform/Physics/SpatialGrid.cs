/*
 * Narrows a box query to nearby colliders and leaves exact overlap tests to the caller. Insert
 * turns a collider's bounds into a range of cells and stores that range, so Remove and Update work
 * from what was listed, not from bounds that may have moved since. Query marks the colliders it
 * meets with a fresh stamp, so one that spans several cells is added once. After its bounds
 * change, a collider needs Update, or queries go on using its old cells.
 */
using System.Numerics;

namespace Marrowby.Platform.Physics;

/// <summary>
/// Broad phase: a uniform grid of cubic cells hashed by their integer coordinates. A collider is listed in every cell
/// its bounds touch; colliders too large for that (ground planes, big volumes) sit in one list that every query sees.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>
    /// A range of 4 x 4 x 4 = 64 cells is still listed cell by cell; 5 x 4 x 4 = 80 goes to the
    /// oversized list.
    /// </summary>
    private const int MaxCellsPerCollider = 64;

    private readonly float cellSize;
    private readonly float inverseCell;
    private readonly Dictionary<long, List<Collider>> cells = new();
    private readonly List<Collider> oversized = new();
    private readonly Dictionary<Collider, CellRange> ranges = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<List<Collider>> spareLists = new();
    private int stamp;

    public SpatialGrid(float cellSize)
    {
        this.cellSize = cellSize;
        inverseCell = 1f / cellSize;
    }

    public float CellSize => cellSize;

    /// <summary>
    /// The collider must not be listed already: its stored range would be overwritten and the old
    /// cells would keep it.
    /// </summary>
    public void Insert(Collider c)
    {
        var range = RangeOf(c.aabbMin, c.aabbMax);
        ranges[c] = range;
        if (range.Oversized)
        {
            oversized.Add(c);
            return;
        }
        for (var x = range.MinX; x <= range.MaxX; x++)
        for (var y = range.MinY; y <= range.MaxY; y++)
        for (var z = range.MinZ; z <= range.MaxZ; z++)
        {
            var key = Key(x, y, z);
            if (!cells.TryGetValue(key, out var list))
            {
                list = spareLists.Count > 0 ? spareLists.Pop() : new List<Collider>(4);
                cells[key] = list;
            }
            list.Add(c);
        }
    }

    public void Remove(Collider c)
    {
        if (!ranges.Remove(c, out var range))
            return;
        if (range.Oversized)
        {
            oversized.Remove(c);
            return;
        }
        for (var x = range.MinX; x <= range.MaxX; x++)
        for (var y = range.MinY; y <= range.MaxY; y++)
        for (var z = range.MinZ; z <= range.MaxZ; z++)
        {
            var key = Key(x, y, z);
            if (!cells.TryGetValue(key, out var list))
                continue;
            list.Remove(c);
            if (list.Count == 0)
            {
                cells.Remove(key);
                spareLists.Push(list);
            }
        }
    }

    /// <summary>Moves a collider whose bounds changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (ranges.TryGetValue(c, out var old) && old.Equals(RangeOf(c.aabbMin, c.aabbMax)))
            return;
        // For a collider not listed yet, Remove does nothing and this is a plain insert.
        Remove(c);
        Insert(c);
    }

    /// <summary>Appends every collider whose listed cells touch the box, once each (bounds are not tested here).</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        var s = ++stamp;
        foreach (var c in oversized)
        {
            c.queryStamp = s;
            results.Add(c);
        }
        var range = RangeOf(min, max);
        // With 200 occupied cells, a box of 10 x 10 x 10 = 1000 cells takes this path, which can
        // also add colliders far outside the box.
        if (range.CellCount > cells.Count)
        {
            // A huge query box: walking the occupied cells is cheaper than walking the box.
            foreach (var list in cells.Values)
                AddUnseen(list, results, s);
            return;
        }
        for (var x = range.MinX; x <= range.MaxX; x++)
        for (var y = range.MinY; y <= range.MaxY; y++)
        for (var z = range.MinZ; z <= range.MaxZ; z++)
        {
            if (cells.TryGetValue(Key(x, y, z), out var list))
                AddUnseen(list, results, s);
        }
    }

    private static void AddUnseen(List<Collider> list, List<Collider> results, int s)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.queryStamp == s)
                continue;
            c.queryStamp = s;
            results.Add(c);
        }
    }

    private CellRange RangeOf(Vector3 min, Vector3 max)
    {
        var minX = Cell(min.X);
        var minY = Cell(min.Y);
        var minZ = Cell(min.Z);
        var maxX = Cell(max.X);
        var maxY = Cell(max.Y);
        var maxZ = Cell(max.Z);
        // Widened to long before multiplying: with coordinates clamped to ±1,000,000 the largest
        // count is 2,000,001 cubed, about 8.0e18, which still fits.
        var count = (long)(maxX - minX + 1) * (maxY - minY + 1) * (maxZ - minZ + 1);
        return new CellRange(minX, minY, minZ, maxX, maxY, maxZ, count > MaxCellsPerCollider, count);
    }

    private int Cell(float v)
    {
        // Floor keeps negative cells apart: with a cell size of 4, -0.5 gives -1 and 0.5 gives 0,
        // where truncation would give 0 for both.
        var f = MathF.Floor(v * inverseCell);
        if (float.IsNaN(f))
            return 0;
        return (int)Math.Clamp(f, -1_000_000f, 1_000_000f);
    }

    /// <summary>
    /// Packs three signed 21-bit coordinates side by side; -1 becomes 0x1FFFFF. Cell's clamp keeps
    /// them within -1,048,576 to 1,048,575, so different cells get different keys.
    /// </summary>
    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private readonly record struct CellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ, bool Oversized, long CellCount);
}
