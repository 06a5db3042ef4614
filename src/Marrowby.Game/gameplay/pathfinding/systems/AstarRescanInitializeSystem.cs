using Code.Gameplay.Pathfinding.Services;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Tasks;

namespace Code.Gameplay.Pathfinding.Systems;

/// <summary>
/// Scans the whole grid once the gameplay has started: after the first physics step that follows initialisation, so
/// that the scene's colliders are in the physics world. A failed scan is reported as an unobserved failure carrying
/// the original one; the game goes on with the graphs as they were.
/// </summary>
public sealed class AstarRescanInitializeSystem : IInitializeSystem
{
    private readonly IPathfindingService _pathfindingService;

    public AstarRescanInitializeSystem(IPathfindingService pathfindingService)
    {
        _pathfindingService = pathfindingService;
    }

    public void Initialize() => RescanAfterPhysicsStep().Forget();

    private async Task RescanAfterPhysicsStep()
    {
        await GameTask.NextFixedStep();
        try
        {
            _pathfindingService.Rescan();
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Failed to rescan A* graphs on start. Message: " + e.Message, e);
        }
    }
}
