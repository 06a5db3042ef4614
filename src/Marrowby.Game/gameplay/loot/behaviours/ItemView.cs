using Marrowby.Platform.Engine;

namespace Code.Gameplay.Loot.Behaviours;

/// <summary>The visual of an item.</summary>
public class ItemView : Behaviour
{
}
