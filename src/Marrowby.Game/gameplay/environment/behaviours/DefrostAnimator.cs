using Marrowby.Platform.Engine;

namespace Code.Gameplay.Environment.Behaviours;

/// <summary>Animates a frozen object thawing.</summary>
public class DefrostAnimator : Behaviour
{
}
