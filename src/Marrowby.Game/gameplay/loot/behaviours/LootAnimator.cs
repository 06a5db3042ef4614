using Marrowby.Platform.Engine;

namespace Code.Gameplay.Loot.Behaviours;

/// <summary>Animates a loot item.</summary>
public class LootAnimator : Behaviour
{
}
