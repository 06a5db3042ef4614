using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Respawn;

/// <summary>On harvestables: seconds between death and respawn.</summary>
[Game]
public sealed class RespawnDuration : IComponent
{
    public float Value;
}

/// <summary>
/// Event per respawned entity (Id, ShouldResetOnRespawn); a respawned harvestable plays its respawn animation and
/// restarts its loot stages; when the flag is set, the player is moved to the active spawn point, its indoors state
/// refreshed and permanent loot expired.
/// </summary>
[Game]
public sealed class RespawnedEvent : IComponent
{
    public int Id;
    public bool ShouldResetOnRespawn;
}

/// <summary>
/// On a respawnable: waiting for respawn after death; saved with harvestables; a respawning entity ignores respawn
/// requests and deaths.
/// </summary>
[Game]
public sealed class Respawning : IComponent
{
}

/// <summary>Marks entities that respawn after death (harvestables).</summary>
[Game]
public sealed class RespawnOnDeath : IComponent
{
}

/// <summary>
/// Request to respawn EntityId: an entity with health is healed to its maximum, its view is shown and a respawned
/// event is raised; sent by the defeat window and when a respawn timer ends (then ShouldResetOnRespawn is false).
/// </summary>
[Game]
public sealed class RespawnRequest : IComponent
{
    public int EntityId;
    public bool ShouldResetOnRespawn;
}

/// <summary>
/// On a respawning entity: seconds left, counted down by game delta time; at zero or below a respawn request is made;
/// saved with harvestables.
/// </summary>
[Game]
public sealed class RespawnTimeLeft : IComponent
{
    public float Value;
}
