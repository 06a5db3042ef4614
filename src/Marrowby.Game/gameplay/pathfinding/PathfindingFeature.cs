using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Pathfinding;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class PathfindingFeature : Feature
{
    public PathfindingFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
