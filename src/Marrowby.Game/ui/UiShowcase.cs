/*
 * Builds a small container with the UI services and plays a scripted sequence of windows on it.
 * The constructor does the wiring in a fixed order: log capture, persistent root objects,
 * bindings, container start, then window definitions. Only after that can Start be called, which
 * runs the sequence asynchronously and sends a failure to the engine log. The captured log lines
 * become the text of the error window, and the joystick object is shared between the container and
 * the caller. The nested classes at the end supply the services the windows need, some of them as
 * fixed answers without behaviour.
 */
using System.Numerics;
using Code.Gameplay.Remote.Services;
using Code.Infrastructure.Input;
using Code.UI.Joystick;
using Code.UI.Windows;
using Code.Infrastructure.Content;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using QuorrinKit.AssetManagement;
using QuorrinKit.Essentials.CursorManagement;
using QuorrinKit.Essentials.SceneManagement;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.Essentials.ViewManagement;
using QuorrinKit.Instantiation;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI;

/// <summary>
/// Runs the loading, joystick, error and rate-us windows on their own until the boot chain wires the real services:
/// the loading window fills and closes, then the joystick steers a stored direction; "error" shows the error window
/// with the log, "rateus" the rate-us window.
/// </summary>
public sealed class UiShowcase
{
    /// <summary>
    /// The constructor pairs each of these ids with its window type; Run then opens windows by type
    /// alone, so a new window needs a definition there first.
    /// </summary>
    public const string LoadingGuid = "ba55290e-f182-4355-a74e-43e716dadad8";
    public const string FadeGuid = "f8cb932a-43f6-4d7c-a179-1a5deb54f709";
    public const string ErrorGuid = "c600db1d-870e-4976-ade5-812c93188d53";
    public const string RateUsGuid = "3f2b2118-f67f-454f-88fd-521bb1d0eb08";
    public const string JoystickGuid = "2a4b6c8e-1f3d-4e5a-9b7c-8d9e0f1a2b3c";

    /// <summary>
    /// Oldest entry first, at most 100 entries; the error scenario joins them into its text.
    /// </summary>
    private readonly List<string> log = new();
    private readonly InjectionContainer container;

    /// <param name="contentRoot">The content folder holding the window templates and configs; the shipped one by default.</param>
    public UiShowcase(EngineLoop loop, string? contentRoot = null)
    {
        // Subscribed before anything else is built, so messages logged during the rest of the
        // constructor are captured too.
        loop.Log.logMessageReceived += (condition, _, type) =>
        {
            log.Add($"[{type}] {condition}");
            // One entry is added per message, so removing one is enough: the 101st message pushes
            // out the first and 100 remain.
            if (log.Count > 100)
                log.RemoveAt(0);
        };
        var project = new SceneObject("Project Context");
        EngineObject.DontDestroyOnLoad(project);
        var root = UiNode.CreateRootCanvas("UI Root");
        EngineObject.DontDestroyOnLoad(root.SceneObject);
        var holder = root.SceneObject.AddComponent<UiHolder>();
        var assets = new AssetSystem(new ContentDatabase(contentRoot ?? ContentDatabase.DefaultRoot, GameContentTypes.CreateRegistry()));
        Joystick = new StoredJoystick();

        container = new InjectionContainer();
        container.Bind<AssetSystem>().FromInstance(assets);
        container.BindAllInterfaces<AssetsService>();
        container.BindAllInterfaces<SceneLoadService>();
        container.BindAllInterfaces<ContainerInstantiateService>();
        container.Install(new ViewManagementInstaller(container, project.Transform));
        container.Bind<ITimeService>().To<TimeService>();
        container.Bind<ICursorLockService>().To<NoCursor>();
        container.Bind<IRemoteConfigService>().To<NoRemote>();
        // The same instance is bound here and exposed by the Joystick property, so a direction set
        // through the service can be read by the owner of the showcase.
        container.Bind<IJoystickInputService>().FromInstance(Joystick);
        container.Install(new UiInstaller(container, ["Input", "Main", "Overlay"], holder));
        // All bindings of this constructor come before this call and its first Resolve comes after
        // it; add new bindings above.
        container.Start();
        loop.Application.quitting += container.Dispose;

        // The cast holds only while IUiService resolves to a UiService; any other implementation
        // throws here.
        Service = (UiService)container.Resolve<IUiService>();
        container.Resolve<IUiDefinitionService>()
            .AddDefinition(new WindowDefinition(typeof(JoystickWindow), JoystickGuid))
            .AddDefinition(new WindowDefinition(typeof(FadeWindow), FadeGuid))
            .AddDefinition(new WindowDefinition(typeof(LoadingWindow), LoadingGuid))
            .AddDefinition(new WindowDefinition(typeof(ErrorWindow), ErrorGuid))
            .AddDefinition(new WindowDefinition(typeof(RateUsWindow), RateUsGuid));
    }

    public UiService Service { get; }

    public StoredJoystick Joystick { get; }

    /// <summary>Starts the chosen scenario: "loading" (default), "error" or "rateus".</summary>
    public void Start(string mode) => Run(mode).ContinueWith(t =>
    {
        // The continuation also runs after success, when Exception is null. GetBaseException
        // unwraps the AggregateException, so the log shows the real cause. The scheduler needs a
        // current synchronization context, so Start throws when called on a thread without one.
        if (t.Exception is { } e)
            EngineLog.LogException(e.GetBaseException());
    }, TaskScheduler.FromCurrentSynchronizationContext());

    private async Task Run(string mode)
    {
        var loading = await Service.OpenWindow<LoadingWindow>();
        loading.SetProgress(0.33f);
        await GameTask.Delay(0.6f, ignoreTimeScale: true);
        // Both windows open in parallel, and progress moves to 0.66 only once both have finished
        // opening.
        await Task.WhenAll(Service.OpenWindow<JoystickWindow>(), Service.OpenWindow<FadeWindow>());
        loading.SetProgress(0.66f);
        await GameTask.Delay(0.6f, ignoreTimeScale: true);
        loading.SetProgress(1f);
        // "loading" ends here, before the CloseWindow call below. Any other mode goes on to it,
        // and an unrecognised one then opens nothing further.
        if (mode == "loading")
            return;
        await GameTask.Delay(0.5f);
        await Service.CloseWindow<LoadingWindow>();
        if (mode == "error")
        {
            // Both messages are logged before the text is built, so that the captured log has
            // something to show.
            EngineLog.LogError("Showcase: a system failed with InvalidOperationException: the lodge has no fireplace");
            EngineLog.Log("Showcase: entering the error state");
            // Newest line first. The static Enumerable.Reverse leaves the list untouched, whereas
            // List's own Reverse would reorder the stored log.
            var text = string.Join("\n", Enumerable.Reverse(log));
            await Service.OpenWindow<ErrorWindow>(w => w.Setup(text));
        }
        else if (mode == "rateus")
        {
            await Service.OpenWindow<RateUsWindow>();
        }
    }

    /// <summary>The last joystick direction; the game's input service reads the keyboard when it is zero.</summary>
    public sealed class StoredJoystick : IJoystickInputService
    {
        /// <summary>
        /// Zero until a direction is first set. The axis getters read X and Y; Z is stored but
        /// plays no part in them.
        /// </summary>
        public Vector3 Direction { get; private set; }
        public void SetJoystickDirection(Vector3 direction) => Direction = direction;
        public float GetHorizontalAxis() => Direction.X;
        public float GetVerticalAxis() => Direction.Y;
        public bool IsRestartInputStarted() => false;
    }

    private sealed class NoRemote : IRemoteConfigService
    {
        public bool IsDebugEnabled() => false;
    }

    private sealed class NoCursor : ICursorLockService
    {
        /// <summary>
        /// Hands out a fresh handler without recording it, so Release has nothing to undo and the
        /// cursor reports unlocked throughout.
        /// </summary>
        public CursorLockStateHandler Request() => CursorLockStateHandler.New();
        public void Release(CursorLockStateHandler handler) { }
        public void SetLockPreference(LockPreferenceType preference) { }
        public LockPreferenceType LockPreference => LockPreferenceType.RequestMeansLock;
        public bool IsCursorLocked => false;
        public bool IsCursorUnlocked => true;
    }

    /// <summary>Instantiation through the container: every component of a new object gets its Construct call.</summary>
    private sealed class ContainerInstantiateService(IInstantiator instantiator) : IInstantiateService
    {
        public T Instantiate<T>() => instantiator.Instantiate<T>();
        public T Instantiate<T>(IEnumerable<object> extraArgs) => instantiator.Instantiate<T>(extraArgs.ToArray());
        public T Instantiate<T>(object[] extraArgs) => instantiator.Instantiate<T>(extraArgs);
        /// <summary>
        /// The null-forgiving mark is no check: a template lacking the component is not caught
        /// here.
        /// </summary>
        public T Instantiate<T>(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
            Instantiate(template, position, rotation, parent).GetComponent<T>()!;
        /// <summary>
        /// Accepts a SceneObject or a component on one, in which case the component's owner is
        /// copied; any other kind of engine object fails the cast.
        /// </summary>
        public T InstantiatePrefabForComponent<T>(EngineObject prefab, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
            Instantiate<T>(prefab as SceneObject ?? ((Component)prefab).SceneObject, position, rotation, parent);
        public T InstantiatePrefabForComponent<T>(EngineObject prefab) where T : Component =>
            InstantiatePrefabForComponent<T>(prefab, Vector3.Zero, Quaternion.Identity, null);
        /// <summary>
        /// The overloads taking a template or prefab all end here, so the renaming applies to each
        /// of them. With the suffix removed, a copy named "Window(Clone)" becomes "Window".
        /// </summary>
        public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
        {
            var copy = instantiator.InstantiateTemplate(template, position, rotation, parent);
            copy.Name = copy.Name.Replace("(Clone)", "", StringComparison.Ordinal);
            return copy;
        }
        public T Instantiate<T>(SceneObject template) where T : Component => Instantiate<T>(template, Vector3.Zero, Quaternion.Identity, null);
        public T InstantiateComponent<T>(SceneObject target) where T : Component => instantiator.AddComponent<T>(target);
    }
}
