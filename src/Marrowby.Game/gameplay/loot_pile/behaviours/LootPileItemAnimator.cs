using Marrowby.Platform.Engine;

namespace Code.Gameplay.LootPile.Behaviours;

/// <summary>Animates an item of a loot pile.</summary>
public class LootPileItemAnimator : Behaviour
{
}
