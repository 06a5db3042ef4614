using Marrowby.Platform.Engine;

namespace Code.Gameplay.Inventory.Behaviours;

/// <summary>Shows that an inventory is full.</summary>
public class InventoryFullAnimator : Behaviour
{
}
