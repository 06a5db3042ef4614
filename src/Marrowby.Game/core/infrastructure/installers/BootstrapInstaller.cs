using Code.Gameplay.Camera;
using Code.Gameplay.Cinematic.Services;
using Code.Gameplay.Customers.Services;
using Code.Gameplay.Emote.Services;
using Code.Gameplay.Enemy.Services;
using Code.Gameplay.Highlight.Services;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Player.Services;
using Code.Gameplay.Pullable.Services;
using Code.Gameplay.Quests.Services;
using Code.Gameplay.Remote.Services;
using Code.Gameplay.ResourceBox.Services;
using Code.Gameplay.ResourcePile.Services;
using Code.Gameplay.ResourceTransfer.Services;
using Code.Gameplay.ScreenEffect.Services;
using Code.Gameplay.Structure.Services;
using Code.Gameplay.Tools.Services;
using Code.Gameplay.Workers.Services;
using Code.Infrastructure.Content;
using Code.Infrastructure.EntityComponentSystem.Installers;
using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.Formatting.Services;
using Code.Infrastructure.Health;
using Code.Infrastructure.Input;
using Code.Infrastructure.Randomization;
using Code.Infrastructure.Satellite;
using Code.Infrastructure.Settings.Services;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.UiManagement.Services;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using Marrowby.Platform.Input;
using QuorrinKit.AssetManagement;
using QuorrinKit.Audio;
using QuorrinKit.Essentials.CursorManagement;
using QuorrinKit.Essentials.SceneManagement;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.Essentials.ViewManagement;
using QuorrinKit.Instantiation;
using QuorrinKit.StateManagement.Factories;
using QuorrinKit.Storage;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.Infrastructure.Installers;

/// <summary>
/// The project-wide container's installer, on the object that lives for the whole run: infrastructure, input and every
/// configs service, in the order that decides creation, initialization and the configs list.
/// </summary>
public sealed class BootstrapInstaller : SceneInstaller
{
    /// <summary>The UI root and camera.</summary>
    public UiHolder? uiHolder;

    /// <summary>The template of the audio package's core.</summary>
    public SceneObject? quorrinAudioPrefab;

    /// <summary>The keyboard, pointer and axes the game reads (the window's, or a scripted one without a window).</summary>
    public IInputDevice? inputDevice;

    /// <summary>The UTC wall clock (build timers and other saved times read it); the machine's when not set.</summary>
    public Func<DateTime>? utcNow;

    /// <summary>The content folder (default: the one next to the program).</summary>
    public string? contentRoot;

    /// <summary>The seed of the game's random choices (default: the launch option "--seed", else a time-dependent one).</summary>
    public int? seed;

    public override void InstallBindings()
    {
        BindInfrastructureServices();
        BindInputServices();
        BindConfigServices();
    }

    private void BindInfrastructureServices()
    {
        // Failures of fire-and-forget work are heard from before the first state enters: the bootstrap state's own
        // first steps run inside the entry point's initialization, and one failing there must reach the error state.
        Container.BindAllInterfaces<FatalErrorPolicy>();
        Container.BindAllInterfaces<AsyncExceptionHandlerService>();
        Container.BindAllInterfaces<EntryPoint>();
        Container.BindAllInterfaces<GameStateMachine>();
        Container.BindAllInterfaces<StateFactory>();
        Container.BindAllInterfaces<ApplicationHealthService>();
        Container.BindAllInterfaces<ExceptionCatchService>();
        Container.BindAllInterfaces<LogGuardService>();

        var content = contentRoot ?? ContentDatabase.DefaultRoot;
        var database = new ContentDatabase(content, GameContentTypes.CreateRegistry());
        StartupTimeline.Mark("content catalogue");
        var contentCheck = ContentCheck.Begin(database);
        StartupTimeline.Mark("installers");
        var contexts = new Contexts();
        Container.Install(new EcsInstaller(Container, contexts, Transform));
        StartupTimeline.Mark("entity contexts");
        Container.BindAllInterfacesAndSelf<QuestContext>().FromInstance(contexts.quest);
        Container.BindAllInterfacesAndSelf<InventoryContext>().FromInstance(contexts.inventory);

        Container.BindAllInterfaces<InstantiateService>();
        Container.BindAllInterfaces<SceneLoadService>();
        Container.Install(new ViewManagementInstaller(Container, Transform));
        var assetSystem = new AssetSystem(database);
        Container.Bind<AssetSystem>().FromInstance(assetSystem);
        Container.Bind<AssetsService>();
        Container.BindAllInterfaces<UiTemplateAssets>();
        Container.Install(new UiInstaller(Container, UiLayers.AllLayers, uiHolder ?? throw new InvalidOperationException("BootstrapInstaller needs its UI holder")));
        Container.BindAllInterfaces<CursorLockService>();
        Container.BindAllInterfaces<TimeService>().FromInstance(new TimeService(utcNow));
        // The one seeded source of the game's random choices; the sound, the engine's draws and the ads take streams of its seed.
        var random = new RandomService(seed);
        Container.BindAllInterfacesAndSelf<RandomService>().FromInstance(random);
        EngineRandom.InitState(RandomService.StreamSeed(random.Seed, "engine"));
        Container.BindAllInterfaces<DurationFormatterService>();
        StartupTimeline.Mark("interface");
        Container.Install(new AudioInstaller(Container, quorrinAudioPrefab ?? AudioInstaller.LoadTemplate(assetSystem), random));
        StartupTimeline.Mark("audio");
        // Checked (read and parsed for the loads) on other threads while the entity contexts, the interface and the
        // sounds were made; every file is there and whole before the saves are opened and the first state runs.
        contentCheck.Finish();
        StartupTimeline.Mark("content check");
        Container.BindAllInterfaces<FallbackBaseCameraService>();
        Container.BindAllInterfaces<SettingsService>();
        Container.BindAllInterfaces<SatelliteService>();
        Container.Install(new SaveManagementInstaller(Container, [typeof(GeneralSaveFile), typeof(SettingsSaveFile), typeof(DebugSaveFile)],
            gameFingerprint: () => GameFingerprint.Of(content)));
        Container.BindAllInterfaces<Code.UI.Windows.MovedProgressNotice>();
        StartupTimeline.Mark("saves");
        Container.BindAllInterfaces<RefreshStorageService>().FromNewComponentOnNewObject(Transform);
        Container.BindAllInterfacesAndSelf<CorvantisSpace.Desktop.PublishingStartup>();
    }

    private void BindInputServices()
    {
        Container.Bind<IInputDevice>().FromInstance(inputDevice ?? new SilentInputDevice());
        Container.BindAllInterfaces<JoystickInputService>();
    }

    private void BindConfigServices()
    {
        Container.BindAllInterfaces<QuestConfigsService>();
        Container.BindAllInterfaces<ItemConfigsService>();
        Container.BindAllInterfaces<ToolsConfigsService>();
        Container.BindAllInterfaces<PullableConfigsService>();
        Container.BindAllInterfaces<PlayerConfigsService>();
        Container.BindAllInterfaces<ResourceBoxConfigsService>();
        Container.BindAllInterfaces<EnemyConfigsService>();
        Container.BindAllInterfaces<StructureConfigsService>();
        Container.BindAllInterfaces<ResourcePileConfigsService>();
        Container.BindAllInterfaces<CameraConfigsService>();
        Container.BindAllInterfaces<CustomerConfigsService>();
        Container.BindAllInterfaces<HighlightConfigsService>();
        Container.BindAllInterfaces<WorkerConfigsService>();
        Container.BindAllInterfaces<CinematicConfigsService>();
        Container.BindAllInterfaces<RemoteConfigService>();
        Container.BindAllInterfaces<EmoteConfigsService>();
        Container.BindAllInterfaces<ResourceTransferConfigsService>();
        Container.BindAllInterfaces<ScreenEffectConfigsService>();
    }
}
