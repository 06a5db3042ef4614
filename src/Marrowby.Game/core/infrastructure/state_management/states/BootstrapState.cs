/*
 * Runs the start-up sequence from the first window to the request for the gameplay scene. Enter
 * starts Initialize without waiting for it; Initialize registers the window definitions, opens the
 * loading window, loads the configs and then asks for the scene. Control leaves this state through
 * the scene load's callback, which tells the game state machine to enter LoadProgressState.
 */
using Marrowby.Platform.Tasks;
using Code.Infrastructure.Configs;
using Code.Infrastructure.UiManagement.Services;
using Code.UI.Debug;
using Code.UI.Joystick;
using Code.UI.Windows;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.CursorManagement;
using QuorrinKit.Essentials.SceneManagement;
using QuorrinKit.StateManagement;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Infrastructure.StateManagement.States;

/// <summary>
/// Prepares the interface, shows the loading window, loads every configs service and loads the gameplay scene; the
/// scene's arrival enters <see cref="LoadProgressState"/>.
/// </summary>
public class BootstrapState : IState, IEnter
{
    /// <summary>
    /// Progress is a fraction of 1, so the loading bar stands at about a third once the configs are
    /// in.
    /// </summary>
    public const float LoadingProgressAfterConfigs = 0.33f;
    public const float MaximumDeltaTime = 0.1f;

    private readonly IUiDefinitionService _uiDefinitionService;
    private readonly IGameStateMachine _gameStateMachine;
    private readonly IEnumerable<IConfigsService> _configs;
    private readonly ICursorLockService _cursorLockService;
    private readonly ISceneLoadService _sceneLoadService;
    private readonly IUiService _uiService;
    private readonly IFallbackBaseCameraService _fallbackBaseCameraService;

    public BootstrapState(IUiDefinitionService uiDefinitionService, IGameStateMachine gameStateMachine, IEnumerable<IConfigsService> configs,
        ICursorLockService cursorLockService, ISceneLoadService sceneLoadService, IUiService uiService, IFallbackBaseCameraService fallbackBaseCameraService)
    {
        _uiDefinitionService = uiDefinitionService;
        _gameStateMachine = gameStateMachine;
        _configs = configs;
        _cursorLockService = cursorLockService;
        _sceneLoadService = sceneLoadService;
        _uiService = uiService;
        _fallbackBaseCameraService = fallbackBaseCameraService;
    }

    public static string GetSceneAddressToLoad() => Addresses.SceneNames.GameplayScene;

    /// <summary>
    /// Returns as soon as Initialize first has to wait, so the state counts as entered while
    /// start-up is still under way.
    /// </summary>
    public virtual void Enter() => Initialize().Forget();

    private async Task Initialize()
    {
        // Has to come first: the loading window opened next is among the definitions registered
        // here.
        InitializeUI();
        await ShowLoadingWindow();

        // Configs services load one after another in the order they were supplied. An exception
        // from one ends Initialize, so the scene is not requested.
        foreach (var configsService in _configs)
            configsService.LoadConfigs();

        Time.maximumDeltaTime = MaximumDeltaTime;
        // GetWindow may give null, in which case the progress update is skipped and start-up goes
        // on.
        _uiService.GetWindow<LoadingWindow>()?.SetProgress(LoadingProgressAfterConfigs);

        // The load is not awaited; the callback ignores its argument and moves the state machine
        // on, so nothing after this call may rely on the scene being there.
        _sceneLoadService.LoadScene(GetSceneAddressToLoad(), LoadSceneMode.Single, _ => _gameStateMachine.Enter<LoadProgressState>()).Forget();
    }

    /// <summary>
    /// A window type needs its entry here to be tied to its prefab address; a new window is added
    /// to this chain.
    /// </summary>
    private void InitializeUI()
    {
        _uiDefinitionService
            .AddDefinition(new WindowDefinition(typeof(DebugWindow), Addresses.UI.DebugWindowPrefab))
            .AddDefinition(new WindowDefinition(typeof(CreateDebugBookmarkWindow), Addresses.UI.CreateDebugBookmarkWindow))
            .AddDefinition(new WindowDefinition(typeof(HudWindow), Addresses.UI.HudWindow))
            .AddDefinition(new WindowDefinition(typeof(JoystickWindow), Addresses.UI.JoystickWindow))
            .AddDefinition(new WindowDefinition(typeof(WorldOverlayWindow), Addresses.UI.WorldOverlayWindow))
            .AddDefinition(new WindowDefinition(typeof(QuestWindow), Addresses.UI.QuestWindow))
            .AddDefinition(new WindowDefinition(typeof(FadeWindow), Addresses.UI.FadeWindow))
            .AddDefinition(new WindowDefinition(typeof(LoadingWindow), Addresses.UI.LoadingWindow))
            .AddDefinition(new WindowDefinition(typeof(DefeatWindow), Addresses.UI.DefeatWindow))
            .AddDefinition(new WindowDefinition(typeof(SettingsWindow), Addresses.UI.SettingsWindow))
            .AddDefinition(new WindowDefinition(typeof(ErrorWindow), Addresses.UI.ErrorWindow))
            .AddDefinition(new WindowDefinition(typeof(ScreenEffectWindow), Addresses.UI.ScreenEffectWindow))
            .AddDefinition(new WindowDefinition(typeof(RateUsWindow), Addresses.UI.RateUsWindow))
            .AddDefinition(new WindowDefinition(typeof(MovedProgressWindow), Addresses.UI.MovedProgressWindow));
        _cursorLockService.SetLockPreference(LockPreferenceType.RequestMeansLock);
    }

    private async Task ShowLoadingWindow()
    {
        // The fallback camera is enabled before the window opens, as this runs before the gameplay
        // scene is requested.
        _fallbackBaseCameraService.EnableCamera();
        await _uiService.OpenWindow<LoadingWindow>(null, true, CancellationToken.None);
    }
}
