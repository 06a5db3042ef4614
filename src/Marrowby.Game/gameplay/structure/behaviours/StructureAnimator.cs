using Marrowby.Platform.Engine;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>Animates a structure.</summary>
public class StructureAnimator : Behaviour
{
}
