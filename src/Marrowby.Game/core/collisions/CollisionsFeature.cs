/*
 * Registers the cleanup of collision records, building the system through the factory so its
 * dependencies are supplied.
 */
using Code.Gameplay.Collisions.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Collisions;

public sealed class CollisionsFeature : Feature
{
    public CollisionsFeature(ISystemFactory systems)
    {
        Add(systems.Create<CleanupCollisionsSystem>());
    }
}
