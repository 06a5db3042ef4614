using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Pathfinding;
using Marrowby.Platform.Physics;

namespace Code.Gameplay.Pathfinding.Services;

/// <summary>Rescans of the navigation grid.</summary>
public interface IPathfindingService
{
    /// <summary>Updates the graphs inside the axis-aligned box centred on <paramref name="position"/> with extents <paramref name="size"/> / 2.</summary>
    void LocalRescan(Vector3 position, Vector3 size);

    /// <summary>Rescans every graph of the active graph set, at once.</summary>
    void Rescan();
}

/// <summary>
/// Rescans on the active graph set. A full rescan without one fails inside the pathfinding layer (so its failure is
/// that layer's, which the error policy lets pass); a local rescan without one is skipped with a warning, because it
/// is asked for in the middle of a frame and must not cut that frame short.
/// </summary>
public sealed class PathfindingService : IPathfindingService
{
    public void LocalRescan(Vector3 position, Vector3 size)
    {
        var graphs = GraphSet.Active;
        if (graphs is null)
        {
            EngineLog.LogWarning($"[PathfindingService] No active graph set: the local rescan at {position} is skipped.");
            return;
        }
        graphs.UpdateGraphs(new Bounds(position, size));
    }

    public void Rescan() => GraphSet.RequireActive().Scan();
}
