using Marrowby.Platform.Engine;

namespace Code.Gameplay.Structure.Behaviours;

/// <summary>Animates a table.</summary>
public class TableAnimator : Behaviour
{
}
