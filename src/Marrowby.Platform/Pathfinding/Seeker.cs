using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Pathfinding;

/// <summary>A planned path: the points to walk through, from the start to the end.</summary>
public sealed class GridPath
{
    /// <summary>The start, every turning point, the end.</summary>
    public readonly List<Vector3> vectorPath = new(16);

    /// <summary>Where the path ends: the target itself, or the nearest point to it that can be reached.</summary>
    public Vector3 endPoint;

    /// <summary>The target asked for.</summary>
    public Vector3 targetPoint;

    /// <summary>False when the target could not be reached and the path ends at the nearest reachable point.</summary>
    public bool reachesTarget;

    /// <summary>True while the path holds points.</summary>
    public bool IsValid => vectorPath.Count > 0;

    public void Clear()
    {
        vectorPath.Clear();
        reachesTarget = false;
    }

    /// <summary>The length of the legs.</summary>
    public float Length()
    {
        var total = 0f;
        for (var i = 1; i < vectorPath.Count; i++)
            total += Vector3.Distance(vectorPath[i - 1], vectorPath[i]);
        return total;
    }
}

/// <summary>
/// The path-search settings of its object (which graphs it may walk) and the search itself. Searches run at once on
/// the main thread. A target that cannot be reached answers straight away with a path to the nearest reachable point.
/// </summary>
public class Seeker : Behaviour
{
    /// <summary>Bits of the graphs of the active set this seeker may use.</summary>
    public int graphMask = -1;

    public GraphMask GraphMask => new(graphMask);

    /// <summary>
    /// Plans a path from <paramref name="start"/> to <paramref name="end"/> into <paramref name="path"/> on the active
    /// graph set. False (and an empty path) when there is no set or the start is off every graph of the mask.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, GridPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        path.targetPoint = end;
        var set = GraphSet.For(Registry);
        return set is not null && FindPath(set, GraphMask, start, end, path);
    }

    internal static bool FindPath(GraphSet set, GraphMask mask, Vector3 start, Vector3 end, GridPath path)
    {
        path.Clear();
        path.targetPoint = end;
        var from = set.GetNearest(start, mask);
        if (!from.IsValid)
            return false;
        var graph = set.Graph(from.Node.Graph)!;
        var area = graph.AreaOf(from.Node.Index);

        // The end cell: the target's own when it lies in the start's area, else the nearest cell of that area.
        int endNode;
        Vector3 endPoint;
        var reaches = false;
        if (graph.CellOf(end, out var ex, out var ez) && graph.AreaOf(ex, ez) == area)
        {
            endNode = ez * graph.width + ex;
            endPoint = new Vector3(end.X, graph.center.Y, end.Z);
            reaches = true;
        }
        else if (!graph.TryGetNearest(end, area, float.PositiveInfinity, out endNode, out endPoint, out _))
        {
            return false;
        }

        if (!graph.Search.FindPath(from.Node.Index, from.Position, endNode, endPoint, path.vectorPath))
            return false;
        path.endPoint = endPoint;
        path.reachesTarget = reaches;
        return true;
    }
}
