using Code.Gameplay.Pathfinding.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Pathfinding;

/// <summary>
/// Feeds each unit's path agent what the game decided (speed, destination, whether it may move, position jumps,
/// final rotation), reads back what the agent did, turns path requests into destinations and rescans the grid
/// where the world changed.
/// </summary>
public sealed class PathfindingFeature : Feature
{
    public PathfindingFeature(ISystemFactory systems)
    {
        Add(systems.Create<AstarRescanInitializeSystem>());
        Add(systems.Create<UpdateSeekerMovementSpeedSystem>());
        Add(systems.Create<UpdateSeekerDestinationSystem>());
        Add(systems.Create<SyncAIPathMovementEnabledSystem>());
        Add(systems.Create<ReadSeekerMovementDirectionSystem>());
        Add(systems.Create<ReadSeekerVelocitySystem>());
        Add(systems.Create<ReadSeekerWorldPositionSystem>());
        Add(systems.Create<ReadSeekerLookDirectionSystem>());
        Add(systems.Create<UpdateSeekerDestinationReachedSystem>());
        Add(systems.Create<RotateSeekerTowardsDestinationRotationSystem>());
        Add(systems.Create<BuildPathByRequestSystem>());
        Add(systems.Create<BuildReturnHomePathByRequestSystem>());
        Add(systems.Create<BuildWanderPathByRequestSystem>());
        Add(systems.Create<LocalRescanOnHiddenChangedSystem>());
        Add(systems.Create<LocalRescanOnDestructedSystem>());
        Add(systems.Create<RescanInPositionByRequestSystem>());
    }
}
