using Marrowby.Platform.Ecs;

namespace Code.Common.Cooldown;

/// <summary>
/// Seconds of cooldown left beside the OnCooldown flag: CooldownExtensions.PutOnCooldown sets both (completion
/// animations of order, timed and buy-resource zones), CooldownSystem subtracts the game delta time each frame and
/// clears OnCooldown at 0 or below.
/// </summary>
[Game]
public sealed class CooldownTimeLeft : IComponent
{
    public float Value;
}

/// <summary>
/// The entity is cooling down; set with CooldownTimeLeft by CooldownExtensions.PutOnCooldown, cleared by
/// CooldownSystem when the time left reaches 0 or less; read by the customers' WaitForZoneInteractionNode and the
/// zone progress reset after the completion animation.
/// </summary>
[Game]
public sealed class OnCooldown : IComponent
{
}
