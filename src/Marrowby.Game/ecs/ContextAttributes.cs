using Marrowby.Platform.Ecs;

// Context attributes: a component record type carries the attribute of every context it belongs to. The entity API
// generator reads them from the declarations; nothing reads them while the game runs.

[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class GameAttribute() : ContextAttribute("Game");

[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class InputAttribute() : ContextAttribute("Input");

[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class InventoryAttribute() : ContextAttribute("Inventory");

[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class QuestAttribute() : ContextAttribute("Quest");

[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ShopAttribute() : ContextAttribute("Shop");
