using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Collectables;

public static class CollectablesComponents
{
    /// <summary>Permission to be collected, recomputed every frame.</summary>
    [Game]
    public sealed class CanBeCollected : IComponent
    {
    }

    /// <summary>The entity may be collected at all.</summary>
    [Game, Watched]
    public sealed class Collectable : IComponent
    {
    }

    /// <summary>Seconds between the end of a drop and collectability.</summary>
    [Game]
    public sealed class CollectDelay : IComponent
    {
        public float Value;
    }

    /// <summary>
    /// Remaining collect delay: added by MakeLootCollectableAfterDropSystem, counted down and removed by
    /// CollectDelaySystem.
    /// </summary>
    [Game]
    public sealed class CollectDelayLeft : IComponent
    {
        public float Value;
    }

    /// <summary>Collect reach of the player: added by PlayerFactory; read by CollectCollectablesInRangeSystem.</summary>
    [Game]
    public sealed class CollectDistance : IComponent
    {
        public float Value;
    }

    /// <summary>
    /// The item was collected: set by CollectCollectablesInRangeSystem, and by LootFactory from the collected state
    /// it creates scene loot with; read by the collected-loot processing, view hiding, destruction and snapshot
    /// systems.
    /// </summary>
    [Game]
    public sealed class Collected : IComponent
    {
    }

    /// <summary>
    /// Id of the collector that took the item: set by CollectCollectablesInRangeSystem; read by
    /// ProcessCollectedLootSystem and InventoryQuery.
    /// </summary>
    [Game]
    public sealed class CollectedById : IComponent
    {
        public int Value;
    }

    /// <summary>The unit collects items (the player): set by PlayerFactory; required by the collection and pulling systems.</summary>
    [Game]
    public sealed class Collector : IComponent
    {
    }
}
