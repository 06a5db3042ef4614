/*
 * Fixes the order in which the game's systems run within a frame, purely by the order of the Add
 * calls in one constructor. ISystemFactory creates each entry, and RootFeature.Add records it in
 * Entries before handing it to the base list. An entry that is itself a feature runs its members
 * at its own position in each step, so one line can stand for many systems. To change when an area
 * acts, move its line, after checking which entries around it use the same components.
 */
using Code.Common.Cooldown;
using Code.Gameplay.Ads;
using Code.Gameplay.Analytics;
using Code.Gameplay.Audio;
using Code.Gameplay.BehaviourTree;
using Code.Gameplay.Camera;
using Code.Gameplay.Cinematic;
using Code.Gameplay.Collectables;
using Code.Gameplay.Collisions;
using Code.Gameplay.Combat;
using Code.Gameplay.Customers;
using Code.Gameplay.Droppable;
using Code.Gameplay.Effects;
using Code.Gameplay.Emote;
using Code.Gameplay.Enemy;
using Code.Gameplay.Environment;
using Code.Gameplay.Haptics;
using Code.Gameplay.Harvesting;
using Code.Gameplay.Highlight;
using Code.Gameplay.Input;
using Code.Gameplay.Inventory;
using Code.Gameplay.Items;
using Code.Gameplay.Lifetime;
using Code.Gameplay.Loot;
using Code.Gameplay.LootPile;
using Code.Gameplay.Movement;
using Code.Gameplay.Parent;
using Code.Gameplay.Pathfinding;
using Code.Gameplay.Player;
using Code.Gameplay.Pullable;
using Code.Gameplay.Quests;
using Code.Gameplay.RateUs;
using Code.Gameplay.ResourceBox;
using Code.Gameplay.ResourcePile;
using Code.Gameplay.ResourceTransfer;
using Code.Gameplay.Respawn;
using Code.Gameplay.ScreenEffect;
using Code.Gameplay.Seek;
using Code.Gameplay.Spawners;
using Code.Gameplay.Statuses;
using Code.Gameplay.Structure;
using Code.Gameplay.Timers;
using Code.Gameplay.Tools;
using Code.Gameplay.UI;
using Code.Gameplay.UnitStats;
using Code.Gameplay.Vfx;
using Code.Gameplay.Vision;
using Code.Gameplay.Workers;
using Code.Gameplay.Zones;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Destruct;
using Code.Infrastructure.EntityComponentSystem.Events.Systems;
using Code.Infrastructure.EntityComponentSystem.SceneEntities.Systems;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Code.Infrastructure.EntityComponentSystem.Views;
using Code.Storage.Systems;

namespace Code.Gameplay;

/// <summary>
/// Everything the game does in a frame, in the order the areas act: all execute steps, then all cleanup steps, of
/// which destruction, the change-marker cleanups and the events cleanup come last.
/// </summary>
public sealed class GameplayCoreFeature : RootFeature
{
    /// <summary>
    /// Passed to AutoSaveSystem as an extra argument of Create, so changing it here changes the
    /// value that system is built with.
    /// </summary>
    public const int AutoSaveIntervalSeconds = 5;

    public GameplayCoreFeature(ISystemFactory systems)
    {
        // First entry, so its execute step comes before that of all the features below, while
        // EventsCleanupSystem closes the cleanup pass; the two enclose the whole frame.
        Add(systems.Create<EventsReadySystem>());
        Add(systems.Create<MarkStaleRequestsSystem>());
        // Stands ahead of ViewFeature and the gameplay features, so scene entities it initializes
        // in its execute step are there for them in the same frame.
        Add(systems.Create<InitializeSceneEntitiesByRequestSystem>());
        Add(systems.Create<ViewFeature>());
        Add(systems.Create<InventoryFeature>());
        Add(systems.Create<TimersFeature>());
        // Runs before the behaviour trees, CustomerFeature and ZonesFeature, so a cooldown that
        // ends this frame is already lifted when they execute; placed after them, they would see
        // it one frame late.
        Add(systems.Create<CooldownFeature>());
        Add(systems.Create<AutoSaveSystem>(AutoSaveIntervalSeconds));
        Add(systems.Create<InputFeature>());
        Add(systems.Create<BehaviourTreeUpdateFeature>());
        Add(systems.Create<StatsFeature>());
        Add(systems.Create<VisionFeature>());
        Add(systems.Create<CombatFeature>());
        Add(systems.Create<EffectsFeature>());
        Add(systems.Create<DroppableFeature>());
        Add(systems.Create<ResourceTransferFeature>());
        Add(systems.Create<LootPileFeature>());
        Add(systems.Create<ResourcePileFeature>());
        Add(systems.Create<PullableFeature>());
        Add(systems.Create<CollectablesFeature>());
        Add(systems.Create<LootFeature>());
        Add(systems.Create<ItemFeature>());
        Add(systems.Create<RespawnFeature>());
        Add(systems.Create<LifetimeFeature>());
        Add(systems.Create<VfxFeature>());
        Add(systems.Create<ToolFeature>());
        Add(systems.Create<CollisionsFeature>());
        Add(systems.Create<HarvestingFeature>());
        Add(systems.Create<EnvironmentFeature>());
        Add(systems.Create<StatusesFeature>());
        Add(systems.Create<ScreenEffectFeature>());
        Add(systems.Create<ResourceBoxFeature>());
        Add(systems.Create<SpawnerFeature>());
        Add(systems.Create<ParentFeature>());
        // Separate from QuestsFeature, which comes after movement, so this part has its turn
        // before the player, enemy, customer and worker features.
        Add(systems.Create<QuestsInitializeFeature>());
        Add(systems.Create<PlayerFeature>());
        Add(systems.Create<SeekFeature>());
        Add(systems.Create<EnemyFeature>());
        Add(systems.Create<CustomerFeature>());
        Add(systems.Create<WorkerFeature>());
        Add(systems.Create<EmoteFeature>());
        Add(systems.Create<StructureFeature>());
        Add(systems.Create<ZonesFeature>());
        Add(systems.Create<HapticsFeature>());
        Add(systems.Create<CameraFeature>());
        Add(systems.Create<CinematicFeature>());
        Add(systems.Create<MovementUpdateFeature>());
        Add(systems.Create<QuestsFeature>());
        Add(systems.Create<HighlightFeature>());
        Add(systems.Create<UIFeature>());
        Add(systems.Create<PathfindingFeature>());
        Add(systems.Create<AudioFeature>());
        Add(systems.Create<InterstitialsFeature>());
        Add(systems.Create<AnalyticsFeature>());
        Add(systems.Create<RateUsFeature>());
        // Placed after the gameplay features, so their execute steps for this frame are done
        // before this one's turn comes.
        Add(systems.Create<SaveProgressByRequestSystem>());
        Add(systems.Create<OrphanRequestDetectionSystem>());
        Add(systems.Create<NotifyQueryChangesSystem>());
        // Comes after the gameplay features in both passes, so their own cleanup steps run before
        // the destruction cleanup.
        Add(systems.Create<ProcessDestructedFeature>());
        // The three change-marker cleanups follow destruction; moved up among the features, they
        // would clear markers before later cleanup steps had their turn.
        Add(systems.Create<GameWatchedCleanupSystems>());
        Add(systems.Create<QuestWatchedCleanupSystems>());
        Add(systems.Create<InventoryWatchedCleanupSystems>());
        Add(systems.Create<EventsCleanupSystem>());
    }
}
