using System.Numerics;
using Code.Gameplay.Remote.Services;
using Code.Infrastructure.Input;
using Code.UI.Joystick;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using QuorrinKit.AssetManagement;
using QuorrinKit.Essentials.CursorManagement;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.Essentials.ViewManagement;
using QuorrinKit.Essentials.ViewManagement.Services;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;
using QuorrinKit.UI.UiManagement.Services.SideEffects;

namespace Code.UI;

/// <summary>
/// Runs the loading, joystick, error and rate-us windows on their own until the boot chain wires the real services:
/// the loading window fills and closes, then the joystick steers a stored direction; "error" shows the error window
/// with the log, "rateus" the rate-us window.
/// </summary>
public sealed class UiShowcase
{
    public const string LoadingGuid = "ba55290e-f182-4355-a74e-43e716dadad8";
    public const string FadeGuid = "f8cb932a-43f6-4d7c-a179-1a5deb54f709";
    public const string ErrorGuid = "c600db1d-870e-4976-ade5-812c93188d53";
    public const string RateUsGuid = "3f2b2118-f67f-454f-88fd-521bb1d0eb08";
    public const string JoystickGuid = "2a4b6c8e-1f3d-4e5a-9b7c-8d9e0f1a2b3c";

    private readonly List<string> log = new();

    public UiShowcase(EngineLoop loop)
    {
        loop.Log.logMessageReceived += (condition, _, type) =>
        {
            log.Add($"[{type}] {condition}");
            if (log.Count > 100)
                log.RemoveAt(0);
        };
        var root = UiNode.CreateRootCanvas("UI Root");
        EngineObject.DontDestroyOnLoad(root.SceneObject);
        var holder = root.SceneObject.AddComponent<UiHolder>();
        var assets = new TemplateAssets();
        var pool = new SimplePool(root.Transform);
        Joystick = new StoredJoystick();
        var definitions = new UiDefinitionService(assets);
        var factory = new TemplateViewFactory(pool, assets, this);
        Service = new UiService(new UiFactory(factory), holder, definitions, pool, new WindowLayers(["Input", "Main", "Overlay"]),
            new WindowHistory(["Input", "Main", "Overlay"]), new WindowSideEffectsService([new CursorLockWindowSideEffect(new NoCursor()), new GamePauseWindowSideEffect(new TimeService())]));
        definitions.AddDefinition(new WindowDefinition(typeof(JoystickWindow), JoystickGuid))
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
        if (t.Exception is { } e)
            EngineLog.LogException(e.GetBaseException());
    }, TaskScheduler.FromCurrentSynchronizationContext());

    private async Task Run(string mode)
    {
        var loading = await Service.OpenWindow<LoadingWindow>();
        loading.SetProgress(0.33f);
        await GameTask.Delay(0.6f, ignoreTimeScale: true);
        await Task.WhenAll(Service.OpenWindow<JoystickWindow>(), Service.OpenWindow<FadeWindow>());
        loading.SetProgress(0.66f);
        await GameTask.Delay(0.6f, ignoreTimeScale: true);
        loading.SetProgress(1f);
        if (mode == "loading")
            return;
        await GameTask.Delay(0.5f);
        await Service.CloseWindow<LoadingWindow>();
        if (mode == "error")
        {
            EngineLog.LogError("Showcase: a system failed with InvalidOperationException: the lodge has no fireplace");
            EngineLog.Log("Showcase: entering the error state");
            var text = string.Join("\n", Enumerable.Reverse(log));
            await Service.OpenWindow<ErrorWindow>(w => w.Setup(text));
        }
        else if (mode == "rateus")
        {
            await Service.OpenWindow<RateUsWindow>();
        }
    }

    private void Inject(SceneObject root)
    {
        foreach (var w in root.GetComponentsInChildren<WindowBase>(true))
            w.Construct(Service);
        foreach (var e in root.GetComponentsInChildren<ErrorWindow>(true))
            e.Construct(new NoRemote());
        foreach (var j in root.GetComponentsInChildren<JoystickWidget>(true))
            j.Construct(Joystick);
    }

    /// <summary>The last joystick direction; the game's input service reads the keyboard when it is zero.</summary>
    public sealed class StoredJoystick : IJoystickInputService
    {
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
        public CursorLockStateHandler Request() => CursorLockStateHandler.New();
        public void Release(CursorLockStateHandler handler) { }
        public void SetLockPreference(LockPreferenceType preference) { }
        public LockPreferenceType LockPreference => LockPreferenceType.RequestMeansLock;
        public bool IsCursorLocked => false;
        public bool IsCursorUnlocked => true;
    }

    private sealed class TemplateAssets : IAssetsService
    {
        private readonly Dictionary<string, Func<SceneObject>> builders = new()
        {
            [LoadingGuid] = UiTemplates.Loading,
            [FadeGuid] = UiTemplates.Fade,
            [ErrorGuid] = UiTemplates.Error,
            [RateUsGuid] = UiTemplates.RateUs,
            [JoystickGuid] = UiTemplates.Joystick,
        };
        private readonly Dictionary<string, SceneObject> templates = new();

        public T? Load<T>(string key) where T : class
        {
            if (!templates.TryGetValue(key, out var t) && builders.TryGetValue(key, out var build))
                templates[key] = t = build();
            return t as T;
        }

        public T[] GetAssetsByLabel<T>(string label) where T : class
        {
            if (label != UiAddressableLabels.WindowConfigs)
                return [];
            object[] configs =
            [
                WindowConfig.CreateForTest(JoystickGuid, "Input"),
                WindowConfig.CreateForTest(FadeGuid, "Overlay"),
                WindowConfig.CreateForTest(LoadingGuid, "Overlay"),
                WindowConfig.CreateForTest(ErrorGuid, "Overlay", requiresCursor: true, pausesGame: true),
                WindowConfig.CreateForTest(RateUsGuid, "Main", requiresCursor: true, pausesGame: true),
            ];
            return configs.OfType<T>().ToArray();
        }

        // The showcase builds its templates in code; the rest of the assets service is not needed here.
        public Task Initialize() => Task.CompletedTask;
        public void Dispose() { }
        public void FullCleanUp() { }
        public void CleanUpCategory(string category) { }
        public void CleanAsset(string key) { }
        public void CleanAsset(Marrowby.Platform.Assets.AssetReference assetReference) { }
        public Task<T?> LoadAsync<T>(string key, string category, CancellationToken cancellationToken = default) where T : class => Task.FromResult(Load<T>(key));
        public Task<T?> LoadAsync<T>(Marrowby.Platform.Assets.AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class => Task.FromResult(Load<T>(assetReference.AssetGUID));
        public Task<T> LoadAsyncForComponent<T>(string key, string category, CancellationToken cancellationToken = default) where T : class => throw new NotSupportedException();
        public Task<T> LoadAsyncForComponent<T>(Marrowby.Platform.Assets.AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class => throw new NotSupportedException();
        public Task<T?[]> LoadAllAsync<T>(IList<string> keys) where T : class => Task.FromResult(keys.Select(Load<T>).ToArray());
        public List<string> GetAssetsListByLabel<T>(string label) where T : class => [];
        public List<string> GetAssetsListByLabel(string label, Type? type) => [];
        public Task<T[]> GetAssetsByLabelAsync<T>(string label, string category, CancellationToken cancellationToken = default) where T : class => Task.FromResult(GetAssetsByLabel<T>(label));
        public Task<List<string>> GetAssetsListByLabelAsync<T>(string label) where T : class => Task.FromResult(new List<string>());
        public Task<List<string>> GetAssetsListByLabelAsync(string label, Type? type, CancellationToken cancellationToken = default) => Task.FromResult(new List<string>());
        public SceneObject? LoadAssetFromResources(string path) => null;
        public T? LoadAssetFromResources<T>(string path) where T : class => null;
        public T[] LoadAssetsFromResources<T>(string path) where T : class => [];
    }

    private sealed class SimplePool : IViewPool
    {
        private readonly Dictionary<string, Queue<IView>> queues = new();
        private readonly Transform root;

        public SimplePool(Transform projectRoot)
        {
            root = UiNode.Create("View Pool", projectRoot).Transform;
        }

        public IView? Get(string viewPath)
        {
            if (!queues.TryGetValue(viewPath, out var q) || q.Count == 0)
                return null;
            var view = q.Dequeue();
            view.gameObject.SetActive(true);
            return view;
        }

        public void Put(IView view, string viewPath)
        {
            if (EngineObject.IsNullOrDestroyed(view.gameObject))
                return;
            view.transform.SetParent(root, false);
            view.gameObject.SetActive(false);
            if (!queues.TryGetValue(viewPath, out var q))
                queues[viewPath] = q = new Queue<IView>();
            q.Enqueue(view);
        }

        public bool Has(string viewPath) => queues.TryGetValue(viewPath, out var q) && q.Count > 0;
    }

    private sealed class TemplateViewFactory(SimplePool pool, TemplateAssets assets, UiShowcase owner) : IViewFactory
    {
        public IView CreateViewFromResourcesPath(string path, Vector3 at) => throw new NotSupportedException();

        public IView? CreateViewFromPrefab(IView prefab, Vector3 at) => throw new NotSupportedException();

        public Task<IView> CreateViewFromAssetReference(Marrowby.Platform.Assets.AssetReference assetReference, Vector3 at, CancellationToken cancellationToken = default) =>
            CreateViewFromAddressableKey(assetReference.AssetGUID, at, cancellationToken);
        public Task<IView> CreateViewFromAddressableKey(string addressableKey, Vector3 at, CancellationToken cancellationToken = default)
        {
            if (pool.Get(addressableKey) is { } pooled)
                return Task.FromResult(pooled);
            var template = assets.Load<SceneObject>(addressableKey) ?? throw new NullReferenceException("View prefab by path " + addressableKey + " is null");
            var instance = EngineObject.Instantiate(template, null, owner.Inject);
            return Task.FromResult(instance.GetComponent<IView>() ?? throw new NullReferenceException($"{addressableKey} has no view component."));
        }
    }
}
