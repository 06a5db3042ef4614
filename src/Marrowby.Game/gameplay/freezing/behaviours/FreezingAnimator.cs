using Marrowby.Platform.Engine;

namespace Code.Gameplay.Freezing.Behaviours;

/// <summary>Shows a unit freezing.</summary>
public class FreezingAnimator : Behaviour
{
}
