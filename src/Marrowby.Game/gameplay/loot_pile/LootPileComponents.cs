using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.LootPile.Behaviours;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.LootPile;

/// <summary>
/// Request to add an amount of loot to a loot pile: made by PayByRequestSystem when a customer pays, handled by
/// AddLootToPileByRequestSystem.
/// </summary>
[Game]
public sealed class AddLootToPileRequest : IComponent
{
    public int PileId;
    public int Amount;
}

/// <summary>
/// Marks a loot pile (LootPileFactory.CreateScenePile); selects piles for the pile systems, PayByRequestSystem and
/// loot-pile snapshots.
/// </summary>
[Game]
public sealed class LootPile : IComponent
{
}

/// <summary>
/// Marks an item lying in a loot pile cell (LootPileFactory.CreateItemInCell); selects pile items for the pile
/// systems; read by RefreshCanBePulledSystem.
/// </summary>
[Game]
public sealed class LootPileItem : IComponent
{
}

/// <summary>
/// The LootPileItemAnimator scene component of a pile item's view, added and removed by that component as it
/// registers and unregisters; no feature of the game reads the component.
/// </summary>
[Game]
public sealed class LootPileItemAnimatorComponent : IComponent
{
    public LootPileItemAnimator Value = null!;
}

/// <summary>
/// Event: pile PileId spawned an item of ItemTypeId at Position; created by SpawnNextLootPileItemSystem; read by
/// PlayResourceSoundsSystem.
/// </summary>
[Game]
public sealed class LootPileItemSpawnedEvent : IComponent
{
    public int PileId;
    public ItemTypeId ItemTypeId;
    public Vector3 Position;
}

/// <summary>
/// On a loot-pile item: its cell index in the pile (the pile is the item's OwnerId); removed, and the cell freed,
/// when the item is collected.
/// </summary>
[Game]
public sealed class PileCellIndex : IComponent
{
    public int Value;
}

/// <summary>On a loot pile: spacing of the cells along x (column), y (layer) and z (row), from the scene setting.</summary>
[Game]
public sealed class PileCellSize : IComponent
{
    public Vector3 Value;
}

/// <summary>
/// On a loot pile: columns (x) and rows (y) of one layer; cell index i lies in layer i / (x·y), column (i mod x·y)
/// mod x and row (i mod x·y) / x.
/// </summary>
[Game]
public sealed class PileGridSize : IComponent
{
    public Vector2Int Value;
}

/// <summary>On a loot pile: the loot amount each spawned pile item carries (scene setting).</summary>
[Game]
public sealed class PileItemAmount : IComponent
{
    public int Value;
}

/// <summary>On a loot pile: the item type of its items (scene setting).</summary>
[Game]
public sealed class PileItemTypeId : IComponent
{
    public ItemTypeId Value;
}

/// <summary>
/// On a loot pile: indices of occupied cells; a new item takes the lowest free index; saved with the pile and
/// restored from the save.
/// </summary>
[Game]
public sealed class PileOccupiedCells : IComponent
{
    public HashSet<int> Value = null!;
}

/// <summary>On a loot pile: world position of cell 0 (the pile's scene position).</summary>
[Game]
public sealed class PileOrigin : IComponent
{
    public Vector3 Value;
}

/// <summary>On a loot pile: items still to be spawned; raised by add-loot-to-pile requests, lowered by one per spawned item.</summary>
[Game]
public sealed class PilePendingSpawns : IComponent
{
    public int Value;
}

/// <summary>
/// On a loot pile: seconds until the next item may spawn; counts down by game delta time while spawns are pending and
/// grows by PileSpawnInterval at each spawn; starts at 0.
/// </summary>
[Game]
public sealed class PileSpawnDelay : IComponent
{
    public float Value;
}

/// <summary>On a loot pile: seconds between two spawned items (scene setting).</summary>
[Game]
public sealed class PileSpawnInterval : IComponent
{
    public float Value;
}

/// <summary>On a loot pile: the PullReadyDelay given to the item beneath an item that starts being pulled (scene setting).</summary>
[Game]
public sealed class PileStackPullDelay : IComponent
{
    public float Value;
}

/// <summary>
/// On a loot-pile item: seconds before it can be pulled, counted down by game delta time and removed at zero or when
/// the item above it is collected; while present the item is not ready to pull.
/// </summary>
[Game]
public sealed class PullReadyDelay : IComponent
{
    public float Value;
}

/// <summary>
/// On a loot-pile item: it lies on top of its column and has no pull delay; set and cleared by the stack-top marking,
/// cleared on the item beneath a pulled item.
/// </summary>
[Game, Watched]
public sealed class ReadyToPull : IComponent
{
}

/// <summary>On a loot pile: its items have been restored from the save once.</summary>
[Game]
public sealed class Restored : IComponent
{
}
