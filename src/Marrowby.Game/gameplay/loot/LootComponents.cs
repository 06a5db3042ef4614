using System.Numerics;
using Code.Gameplay.Loot.Behaviours;
using Code.Gameplay.Loot.Providers;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Loot;

/// <summary>Item of the loot; key of the entity index "LootItemTypeId".</summary>
[Game]
public sealed class LootItemTypeId : IComponent
{
    public ItemTypeId Value;
}

/// <summary>
/// The ItemView scene component of an item's view, added and removed by that component as it registers and
/// unregisters; DetachItemViewOnDestructSystem selects entities that carry it.
/// </summary>
[Game]
public sealed class ItemViewComponent : IComponent
{
    public ItemView Value = null!;
}

/// <summary>
/// Marks a loot entity; set by LootFactory.CreateLootBase and LootPileFactory.CreateItemInCell; selects loot for
/// collection, expiry, destruction, respawn clean-up, loot snapshots and quest camera pans.
/// </summary>
[Game]
public sealed class Loot : IComponent
{
}

/// <summary>
/// Number of items a loot entity gives; added by the loot and loot-pile factories, replaced by LootFactory.Split;
/// read by ProcessCollectedLootSystem, inventory slot counting and loot-drop snapshots.
/// </summary>
[Game]
public sealed class LootAmount : IComponent
{
    public int Value;
}

/// <summary>
/// The LootAnimator scene component of a loot view, added and removed by that component as it registers and
/// unregisters; read by UpdateCollectableVisualsSystem.
/// </summary>
[Game]
public sealed class LootAnimatorComponent : IComponent
{
    public LootAnimator Value = null!;
}

/// <summary>
/// Event: entity EntityId picked up PickedUpAmount of ItemTypeId from a loot entity whose scene entity guid (or none)
/// and world position it carries; created by ProcessCollectedLootSystem; read by the pickup-ceremony queue, LootQuery
/// and the resource sounds.
/// </summary>
[Game]
public sealed class LootCollectedEvent : IComponent
{
    public int EntityId;
    public int PickedUpAmount;
    public ItemTypeId ItemTypeId;
    public string SceneEntityGuid = null!;
    public Vector3 Position;
}

/// <summary>
/// The loot plays its destroy animation; set by StartLootDropDestroyAnimationSystem, cleared by
/// LootDestroyAnimationSystem when LootDestroyTimeLeft runs out; the lifetime systems and DestroyExpiredLootSystem
/// leave out loot that carries it.
/// </summary>
[Game]
public sealed class LootDestroying : IComponent
{
}

/// <summary>
/// Seconds left of a loot drop's destroy animation; added by StartLootDropDestroyAnimationSystem, lowered each frame
/// and removed, with LootDestroying cleared, by LootDestroyAnimationSystem once it would fall to 0 or less.
/// </summary>
[Game]
public sealed class LootDestroyTimeLeft : IComponent
{
    public float Value;
}

/// <summary>
/// Unix time in seconds at which loot expires; added by StartLootLifetimeTimerSystem (now plus LootLifetime) and by
/// LootFactory.CreatePersistentLootDrop; TickLootLifetimeTimerSystem sets LootLifetimeExpired once it is reached;
/// saved in loot-drop snapshots.
/// </summary>
[Game]
public sealed class LootExpiresAtUnixTime : IComponent
{
    public double Value;
}

/// <summary>
/// Seconds dropped loot lives before it expires; added by DropLootBySelfRequestSystem when above 0, or by the
/// LootDrop scene component from its own lifetime setting when the entity has neither Permanent nor a lifetime yet
/// (that component removes it again when it unregisters); read by StartLootLifetimeTimerSystem.
/// </summary>
[Game]
public sealed class LootLifetime : IComponent
{
    public float Value;
}

/// <summary>
/// The loot's lifetime is over; set by TickLootLifetimeTimerSystem and, for permanent loot, by
/// DestroyPermanentLootOnPlayerRespawnSystem; selects loot for the destroy animation and DestroyExpiredLootSystem.
/// </summary>
[Game]
public sealed class LootLifetimeExpired : IComponent
{
}

/// <summary>
/// Dropped loot that does not expire by time; set by DropLootBySelfRequestSystem from the drop's setting, after which
/// the LootDrop scene component adds no lifetime; DestroyPermanentLootOnPlayerRespawnSystem expires it when the
/// player respawns.
/// </summary>
[Game]
public sealed class Permanent : IComponent
{
}

/// <summary>
/// On loot: revealed; hidden sword loot is revealed for the take-sword quest, when an order is finished and by a tree
/// task; saved with the loot; a revealed loot's view is shown until collected.
/// </summary>
[Game, Watched]
public sealed class Revealed : IComponent
{
}

[Game]
public sealed class SwordLoot : IComponent
{
}

[Game]
public sealed class SwordLootAnimatorComponent : IComponent
{
    public SwordLootAnimator Value = null!;
}

[Game]
public sealed class TakesInventorySlot : IComponent
{
}
