using Code.Gameplay.Spawners.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Spawners;

/// <summary>Spawners: start and stop requests, cooldowns after a target's death, the allow-then-forbid gate, and the dens' spawning.</summary>
public sealed class SpawnerFeature : Feature
{
    public SpawnerFeature(ISystemFactory systems)
    {
        Add(systems.Create<StartSpawnerByRequestSystem>());
        Add(systems.Create<StopSpawnerByRequestSystem>());
        Add(systems.Create<StartSpawnerCooldownOnTargetDeathSystem>());
        Add(systems.Create<TickSpawnerCooldownSystem>());
        Add(systems.Create<AllowSpawnerToSpawnSystem>());
        Add(systems.Create<ForbidSpawnWhilePausedSystem>());
        Add(systems.Create<ForbidSpawnWhileTargetsAliveSystem>());
        Add(systems.Create<ForbidSpawnWhileOnCooldownSystem>());
        Add(systems.Create<SpawnEnemySystem>());
    }
}
