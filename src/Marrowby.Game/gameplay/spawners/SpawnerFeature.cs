/*
 * Fixes the order of the spawner systems, on which the CanSpawn flag depends: one system sets it,
 * five may clear it, and the spawn systems act on what is left.
 */
using Code.Gameplay.Spawners.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Spawners;

/// <summary>Starts and stops spawners, decides which may spawn this frame (allow, then forbid), then spawns.</summary>
public sealed class SpawnerFeature : Feature
{
    public SpawnerFeature(ISystemFactory systems)
    {
        Add(systems.Create<StartSpawnerByRequestSystem>());
        Add(systems.Create<StopSpawnerByRequestSystem>());
        Add(systems.Create<StartCustomerSpawnerByRequestSystem>());
        Add(systems.Create<StartSpawnerCooldownOnTargetDeathSystem>());
        Add(systems.Create<TickSpawnerCooldownSystem>());
        // Has to come before the forbid systems. They only clear CanSpawn, so allowing after them
        // would undo their veto.
        Add(systems.Create<AllowSpawnerToSpawnSystem>());
        Add(systems.Create<ForbidSpawnWhilePausedSystem>());
        Add(systems.Create<ForbidSpawnWhileTargetsAliveSystem>());
        Add(systems.Create<ForbidSpawnWhileOnCooldownSystem>());
        Add(systems.Create<ForbidCustomerSpawnWhenMaxReachedSystem>());
        Add(systems.Create<ForbidCustomerSpawnWhileQueueDelaySystem>());
        // Spawning starts after the last veto; a forbid system added below this point would be too
        // late for this frame's enemies.
        Add(systems.Create<SpawnEnemySystem>());
        Add(systems.Create<SpawnCustomerSystem>());
        Add(systems.Create<SpawnTutorialCustomerSystem>());
        Add(systems.Create<SpawnWorkerSystem>());
    }
}
