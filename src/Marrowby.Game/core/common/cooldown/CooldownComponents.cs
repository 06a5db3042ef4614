using Marrowby.Platform.Ecs;

namespace Code.Common.Cooldown;

/// <summary>Seconds of cooldown left beside <see cref="OnCooldown"/>; may end at 0 or below.</summary>
[Game]
public sealed class CooldownTimeLeft : IComponent
{
    public float Value;
}

/// <summary>The entity is cooling down.</summary>
[Game]
public sealed class OnCooldown : IComponent
{
}
