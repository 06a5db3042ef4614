using Marrowby.Platform.Engine;

namespace Code.Gameplay.Vfx.Behaviours;

/// <summary>Plays a visual effect.</summary>
public class VfxAnimator : Behaviour
{
}
