using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Spawners;

/// <summary>
/// Permission for a spawner to spawn this frame: set by AllowSpawnerToSpawnSystem, cleared by
/// ForbidSpawnWhileOnCooldownSystem, ForbidSpawnWhilePausedSystem, ForbidSpawnWhileTargetsAliveSystem,
/// ForbidCustomerSpawnWhenMaxReachedSystem and ForbidCustomerSpawnWhileQueueDelaySystem; read by the customer,
/// tutorial customer, enemy and worker spawn systems.
/// </summary>
[Game]
public sealed class CanSpawn : IComponent
{
}

/// <summary>
/// Flag of random-customer spawners, set by CustomerSpawnerSceneEntity; selects the customer spawn, spawn-delay and
/// forbid systems.
/// </summary>
[Game]
public sealed class CustomerSpawner : IComponent
{
}

/// <summary>
/// Flag of player spawn points, copied from the spawner's indoors scene setting by PlayerSpawnerSceneEntity; read
/// when the player's view has loaded and on respawn to set the player's indoors state.
/// </summary>
[Game]
public sealed class IndoorsSpawner : IComponent
{
}

/// <summary>Worker spawner of a work structure, added by WorkStructureSceneEntity; read by SpawnWorkerOnStructureBuildSystem.</summary>
[Game]
public sealed class LinkedSpawnerId : IComponent
{
    public int Value;
}

/// <summary>
/// Cap of a customer or worker spawner; added by CustomerSpawnerSceneEntity and WorkerSpawnerSceneEntity;
/// ForbidCustomerSpawnWhenMaxReachedSystem clears a customer spawner's CanSpawn while the living customers in the
/// reception queue number at least this; no feature reads a worker spawner's value.
/// </summary>
[Game]
public sealed class MaxSpawnAmount : IComponent
{
    public int Value;
}

/// <summary>
/// Marks a customer spawner that spawns only on request: a spawn-at-spawner request creates the customer of the
/// requested guid at its spawn point.
/// </summary>
[Game]
public sealed class RequestCustomerSpawner : IComponent
{
}

[Game]
public sealed class ShouldRespawnTargets : IComponent
{
}

[Game]
public sealed class SingleSpawnerTypeId : IComponent
{
}

[Game]
public sealed class Spawned : IComponent
{
}

[Game]
public sealed class SpawnedBySpawnerId : IComponent
{
    public int Value;
}

[Game]
public sealed class Spawner : IComponent
{
}

[Game]
public sealed class SpawnerCooldown : IComponent
{
    public float Value;
}

[Game]
public sealed class SpawnerCooldownLeft : IComponent
{
    public float Value;
}

[Game]
public sealed class SpawnerPaused : IComponent
{
}

[Game]
public sealed class SpawnPoint : IComponent
{
    public Transform Value = null!;
}

[Game]
public sealed class StartCustomerSpawnerRequest : IComponent
{
}

[Game]
public sealed class StartSpawnerRequest : IComponent
{
    public int SpawnerId;
}

[Game]
public sealed class StopSpawnerRequest : IComponent
{
    public int SpawnerId;
}

[Game]
public sealed class TutorialCustomerSpawner : IComponent
{
}

[Game]
public sealed class WorkerSpawner : IComponent
{
}
