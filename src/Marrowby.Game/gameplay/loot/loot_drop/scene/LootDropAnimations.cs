using Marrowby.Platform.Engine;

namespace Code.Gameplay.Loot.LootDrop.Scene;

/// <summary>The animations of a loot drop.</summary>
public class LootDropAnimations : Behaviour
{
}
