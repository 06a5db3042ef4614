using Marrowby.Platform.Engine;

namespace Code.Gameplay.Loot.Providers;

/// <summary>Animates sword loot.</summary>
public class SwordLootAnimator : Behaviour
{
}
