using Code.Gameplay.Loot.Data;
using Code.Gameplay.Loot.LootDrop.Scene;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Loot.LootDrop;

public static class LootDropComponents
{
    /// <summary>
    /// Index of the last loot-drop stage a harvestable has dropped (-1 none), added from the harvestable's snapshot
    /// when it has stages; raised by LootDropOnHealthStageChangedSystem as health falls, reset to -1 on respawn,
    /// saved by RefreshHarvestableSnapshotsSystem.
    /// </summary>
    [Game, Watched]
    public sealed class CurrentLootDropStageIndex : IComponent
    {
        public int Value;
    }

    /// <summary>Flag set on enemies by EnemyFactory.CreateEnemy; LootDropOnDeathSystem drops their loot on death.</summary>
    [Game]
    public sealed class DropLootOnDeath : IComponent
    {
    }

    /// <summary>
    /// Flag set by HarvestablesFactory.Create on harvestables that have loot-drop stages;
    /// LootDropOnHealthStageChangedSystem drops loot as their health passes the stages.
    /// </summary>
    [Game]
    public sealed class DropLootOnHealthStage : IComponent
    {
    }

    /// <summary>
    /// Request placed on the dropping entity itself: the Loot entries to scatter, IsPermanent, and
    /// LifetimeSecondsOverride (a positive value becomes each dropped item's lifetime); added on death, on health
    /// stages, on player death and when a resource pile is claimed; DropLootBySelfRequestSystem drops the loot and
    /// removes it.
    /// </summary>
    [Game]
    public sealed class DropLootSelfRequest : IComponent
    {
        public List<LootEntry> Loot = null!;
        public bool IsPermanent;
        public float LifetimeSecondsOverride;
    }

    /// <summary>
    /// The LootDropAnimations scene component of a loot drop, added and removed by that component as it registers and
    /// unregisters; StartLootDropDestroyAnimationSystem plays its destroy animation.
    /// </summary>
    [Game]
    public sealed class LootDropAnimationsComponent : IComponent
    {
        public LootDropAnimations Value = null!;
    }

    /// <summary>
    /// Marks loot created at run time as a drop (LootFactory.CreateRuntimeLoot); selects drops for item-view
    /// attachment and loot-drop snapshots.
    /// </summary>
    [Game]
    public sealed class LootDropItem : IComponent
    {
    }

    /// <summary>
    /// A loot holder has dropped its loot; set by LootDropOnDeathSystem and restored from the harvestable snapshot by
    /// HarvestablesFactory; LootDropOnDeathSystem leaves out holders that carry it; saved by
    /// RefreshHarvestableSnapshotsSystem.
    /// </summary>
    [Game]
    public sealed class LootDropped : IComponent
    {
    }

    /// <summary>
    /// Event: loot entity LootEntityId was dropped by entity SourceEntityId; created by DropLootBySelfRequestSystem;
    /// read by MarkResourcePileDropAsPersistentSystem.
    /// </summary>
    [Game]
    public sealed class LootDropSpawnedEvent : IComponent
    {
        public int LootEntityId;
        public int SourceEntityId;
    }

    /// <summary>
    /// Loot a harvestable or enemy drops stage by stage as its health falls (one LootDropStage per equal step of lost
    /// health); added by the harvestable and enemy factories; read by the death and health-stage loot drops and by
    /// quest camera pans that look for loot holders.
    /// </summary>
    [Game]
    public sealed class LootDropStagesComponent : IComponent
    {
        public List<LootDropStage> Value = null!;
    }
}
