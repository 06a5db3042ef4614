using Marrowby.Platform.Engine;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>Animates a fireplace.</summary>
public class FireplaceAnimator : Behaviour
{
}
