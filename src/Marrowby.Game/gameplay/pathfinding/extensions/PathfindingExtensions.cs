using System.Numerics;
using Marrowby.Platform.Pathfinding;

namespace Code.Gameplay.Pathfinding.Extensions;

/// <summary>Reachability questions on the navigation grid.</summary>
public static class PathfindingExtensions
{
    /// <summary>
    /// Whether <paramref name="to"/> can be reached from <paramref name="from"/> over the graphs of
    /// <paramref name="graphMask"/>: both have a nearest walkable node and the two nodes are connected. On success
    /// <paramref name="reachablePoint"/> is the walkable point nearest to <paramref name="to"/>; otherwise it stays
    /// <paramref name="to"/>.
    /// </summary>
    public static bool TryGetReachablePoint(Vector3 to, Vector3 from, GraphMask graphMask, out Vector3 reachablePoint)
    {
        reachablePoint = to;
        var graphs = GraphSet.Active;
        if (graphs is null)
            return false;
        var fromNode = graphs.GetNearest(from, graphMask);
        var toNode = graphs.GetNearest(to, graphMask);
        if (!fromNode.IsValid || !toNode.IsValid || !graphs.IsPathPossible(fromNode.Node, toNode.Node))
            return false;
        reachablePoint = toNode.Position;
        return true;
    }

    /// <summary><see cref="TryGetReachablePoint"/> over every graph, without the point.</summary>
    public static bool IsReachableFrom(this Vector3 to, Vector3 from) => TryGetReachablePoint(to, from, GraphMask.Everything, out _);
}
