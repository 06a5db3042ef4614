/*
 * Registers the gameplay scene's services in the scene's container. InstallBindings is the single
 * entry point and runs the private steps in a fixed sequence: factories, queries, the gameplay
 * areas, then debug services. Each area has its own installer that receives the same Container, so
 * this class decides which areas take part and in what order, while the bindings of an area live
 * in its installer. The only scene object passed on from here is the snow component.
 */
using Code.Gameplay.Ads;
using Code.Gameplay.Analytics;
using Code.Gameplay.Camera.Factory;
using Code.Gameplay.Camera.Queries;
using Code.Gameplay.Cinematic;
using Code.Gameplay.Combat;
using Code.Gameplay.Customers;
using Code.Gameplay.Effects;
using Code.Gameplay.Enemy;
using Code.Gameplay.Environment;
using Code.Gameplay.Environment.SnowSystem.Services;
using Code.Gameplay.Haptics;
using Code.Gameplay.Harvesting.Factory;
using Code.Gameplay.Inventory;
using Code.Gameplay.Items;
using Code.Gameplay.Lifetime;
using Code.Gameplay.Loot;
using Code.Gameplay.LootPile;
using Code.Gameplay.Pathfinding;
using Code.Gameplay.Player;
using Code.Gameplay.Quests;
using Code.Gameplay.ResourceBox;
using Code.Gameplay.ResourcePile;
using Code.Gameplay.ResourceTransfer;
using Code.Gameplay.Spawners;
using Code.Gameplay.Statuses;
using Code.Gameplay.Structure;
using Code.Gameplay.Timers;
using Code.Gameplay.Tools;
using Code.Gameplay.UnitStats;
using Code.Gameplay.Vfx.Factory;
using Code.Gameplay.Workers;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.Factory;
using Code.UI.Debug;
using Code.UI.Debug.Services;
using Marrowby.Platform.Injection;
using QuorrinKit.Instantiation;

namespace Code.Infrastructure.Installers;

/// <summary>The gameplay scene's installer: factories, queries and one installer per gameplay area, in order.</summary>
public sealed class GameplayInstaller : SceneInstaller
{
    /// <summary>The scene's snow component.</summary>
    public SnowService? snowService;

    /// <summary>
    /// BootstrapInstaller documents that binding order decides creation and initialization there,
    /// so treat the sequence here as meaningful too: moving a line or a step can change more than
    /// layout.
    /// </summary>
    public override void InstallBindings()
    {
        Container.BindAllInterfaces<InstantiatorSetter>();
        BindFactories();
        BindQueries();
        BindGameplayServices();
        BindDebugServices();
    }

    /// <summary>
    /// Factories that are bound directly rather than by an area's installer. ZonesFactory is one of
    /// them, although ZonesInstaller runs later, so a change to zones may need edits in both
    /// places.
    /// </summary>
    private void BindFactories()
    {
        Container.BindAllInterfaces<CameraFactory>();
        Container.BindAllInterfaces<HarvestablesFactory>();
        Container.BindAllInterfaces<ZonesFactory>();
        Container.BindAllInterfaces<VfxFactory>();
    }

    private void BindQueries()
    {
        Container.BindAllInterfaces<CameraQuery>();
        // Written with its full namespace because no using directive here covers Code.UI.Common.
        Container.BindAllInterfaces<Code.UI.Common.ItemIconService>();
    }

    private void BindGameplayServices()
    {
        // The snowService field is read at this moment, so the component must be assigned before
        // InstallBindings runs; a later assignment would not reach the installer.
        Container.Install(new SnowInstaller(Container, snowService));
        Container.Install(new EffectsInstaller(Container));
        Container.Install(new UnitStatsInstaller(Container));
        Container.Install(new QuestsInstaller(Container));
        Container.Install(new InventoryInstaller(Container));
        Container.Install(new ZonesInstaller(Container));
        Container.Install(new ResourceTransferInstaller(Container));
        Container.Install(new LootInstaller(Container));
        Container.Install(new LootPileInstaller(Container));
        Container.Install(new ResourcePileInstaller(Container));
        Container.Install(new PlayerInstaller(Container));
        Container.Install(new ResourceBoxInstaller(Container));
        Container.Install(new StatusesInstaller(Container));
        Container.Install(new ToolInstaller(Container));
        Container.Install(new ItemsInstaller(Container));
        Container.Install(new LifetimeInstaller(Container));
        // Enemy comes before Combat, and Pathfinding before Spawners, Customer and Worker. A new
        // area needs a deliberate place in this list, not just a line at the end.
        Container.Install(new EnemyInstaller(Container));
        Container.Install(new CombatInstaller(Container));
        Container.Install(new TimersInstaller(Container));
        Container.Install(new StructureInstaller(Container));
        Container.Install(new PathfindingInstaller(Container));
        Container.Install(new SpawnersInstaller(Container));
        Container.Install(new CustomerInstaller(Container));
        Container.Install(new WorkerInstaller(Container));
        Container.Install(new CinematicInstaller(Container));
        Container.Install(new EnvironmentInstaller(Container));
        Container.Install(new AdsInstaller(Container));
        Container.Install(new AnalyticsInstaller(Container));
        Container.Install(new HapticsInstaller(Container));
    }

    /// <summary>
    /// Runs with no condition, so these bindings exist in every run that installs this scene.
    /// ScreenCoverQuery comes from the windows namespace, not the debug one, so removing this step
    /// would also remove that query.
    /// </summary>
    private void BindDebugServices()
    {
        Container.BindAllInterfaces<DebugPanelAccess>();
        Container.BindAllInterfaces<DebugDamageService>();
        Container.BindAllInterfaces<UiControlService>();
        Container.BindAllInterfaces<Code.UI.Windows.ScreenCoverQuery>();
    }
}
