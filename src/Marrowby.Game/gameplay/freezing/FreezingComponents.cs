using Code.Gameplay.Freezing.Behaviours;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Freezing;

/// <summary>
/// The freezing animator scene component of a character; it adds itself on registration and removes itself on
/// unregistration; played by PlayFreezingAffectedSystem and PlayFreezingUnaffectedSystem.
/// </summary>
[Game]
public sealed class FreezingAnimatorComponent : IComponent
{
    public FreezingAnimator Value = null!;
}
