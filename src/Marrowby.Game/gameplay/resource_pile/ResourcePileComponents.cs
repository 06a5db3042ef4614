using Marrowby.Platform.Ecs;

namespace Code.Gameplay.ResourcePile;

/// <summary>
/// Request to claim a resource pile: made by ResourcePileAnimator when the pile is claimed, handled by
/// ClaimResourcePileRequestHandlerSystem.
/// </summary>
[Game]
public sealed class ClaimResourcePileRequest : IComponent
{
    public int ResourcePileId;
}

/// <summary>
/// Marks a resource pile entity (made by ResourcePileFactory); selects it for claiming, availability, player-near and
/// drop-persistence systems and for its snapshot.
/// </summary>
[Game]
public sealed class ResourcePile : IComponent
{
}

/// <summary>
/// On a resource pile: claimable; recomputed each frame: its quest gate is open, it is enabled, and it was never
/// claimed or its cooldown has passed since the last claim (unix seconds).
/// </summary>
[Game, Watched]
public sealed class ResourcePileAvailable : IComponent
{
}

/// <summary>Event raised when a resource pile is claimed (ResourcePileId, ConfigGuid); nothing reads it.</summary>
[Game]
public sealed class ResourcePileClaimedEvent : IComponent
{
    public int ResourcePileId;
    public string ConfigGuid = null!;
}

/// <summary>On a resource pile: guid of its config (loot, cooldown, near radius, quest gate).</summary>
[Game]
public sealed class ResourcePileConfigGuid : IComponent
{
    public string Value = null!;
}

/// <summary>On a resource pile: unix seconds of the last claim, 0 or less for never; saved with the pile.</summary>
[Game]
public sealed class ResourcePileLastClaimedUnixTime : IComponent
{
    public long Value;
}

/// <summary>On a resource pile: the player is within the config's near radius; set only when the state changes.</summary>
[Game, Watched]
public sealed class ResourcePilePlayerNear : IComponent
{
}
