/*
 * Builds the game's interface in one container for the UI tests, together with small fakes that
 * record calls or return set values. The constructor goes in a fixed order: loop and error log,
 * main-loop binding, UI root, assets, service bindings, the caller's own bindings, the UI
 * installer, then start and window definitions. Tests open windows through Service, move time on
 * with Run or Frames, and read the fakes and Errors afterwards. Dispose must be called to detach
 * the main loop.
 */
using System.Numerics;
using Code.Gameplay.Remote.Services;
using Code.Infrastructure.Content;
using Code.Infrastructure.Input;
using Code.Infrastructure.UiManagement;
using Code.Infrastructure.UiManagement.Services;
using Marrowby.Game.Tests.Support;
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

namespace Marrowby.Game.Tests.UI;

/// <summary>
/// The interface as the game wires it: the shipped content behind the assets service, the view factory and pool, and
/// the UI installer in one container, with fakes for the services the windows take.
/// </summary>
public sealed class UiContainerFixture : IDisposable
{
    public const string LoadingGuid = "ba55290e-f182-4355-a74e-43e716dadad8";
    public const string FadeGuid = "f8cb932a-43f6-4d7c-a179-1a5deb54f709";
    public const string ErrorGuid = "c600db1d-870e-4976-ade5-812c93188d53";
    public const string RateUsGuid = "3f2b2118-f67f-454f-88fd-521bb1d0eb08";
    public const string JoystickGuid = "2a4b6c8e-1f3d-4e5a-9b7c-8d9e0f1a2b3c";

    private readonly MainLoopBinding binding;

    public UiContainerFixture() : this(null)
    {
    }

    /// <summary>With <paramref name="bind"/> adding the gameplay services the windows under test take.</summary>
    public UiContainerFixture(Action<InjectionContainer>? bind)
    {
        // The properties with initializers, such as Errors and the fakes, are already set when
        // this body runs, so the log handler and the bindings below can use them.
        Loop = new EngineLoop(new TestClock());
        Loop.Log.ConsoleOutput = false;
        // Subscribed before the interface is built, so errors logged during the set-up are
        // collected too. Warnings and plain messages are left out.
        Loop.Log.logMessageReceived += (condition, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception)
                Errors.Add(condition);
        };
        binding = MainLoopBinding.Attach(Loop);
        var project = new SceneObject("Project Context");
        EngineObject.DontDestroyOnLoad(project);
        var root = UiNode.CreateRootCanvas("UI Root");
        Holder = root.SceneObject.AddComponent<UiHolder>();
        Assets = new AssetSystem(new ContentDatabase(ContentDatabase.DefaultRoot, GameContentTypes.CreateRegistry()));

        Container = new InjectionContainer();
        Container.Bind<AssetSystem>().FromInstance(Assets);
        Container.BindAllInterfaces<AssetsService>();
        Container.BindAllInterfaces<SceneLoadService>();
        // Counts what it instantiates, so a test can check that windows were made through the
        // container's service.
        Container.BindAllInterfaces<CountingInstantiateService>();
        Container.Install(new ViewManagementInstaller(Container, project.Transform));
        Container.Bind<ITimeService>().FromInstance(Time);
        Container.Bind<ICursorLockService>().FromInstance(Cursor);
        Container.Bind<IRemoteConfigService>().FromInstance(Remote);
        Container.Bind<IJoystickInputService>().FromInstance(Joystick);
        Container.Bind<IFallbackBaseCameraService>().FromInstance(FallbackCamera);
        // The caller's services go in before the UI installer and the start, so that they are
        // there when windows ask for them. The parameterless constructor passes null and adds
        // none.
        bind?.Invoke(Container);
        // The three names are the layer ids that the window configs refer to.
        Container.Install(new UiInstaller(Container, ["Input", "Main", "Overlay"], Holder));
        Container.Start();
        Service = Container.Resolve<IUiService>();
        // Each definition ties a window type to the guid of its config, which is how a test can
        // open a window by type alone.
        Container.Resolve<IUiDefinitionService>()
            .AddDefinition(new WindowDefinition(typeof(Code.UI.Joystick.JoystickWindow), JoystickGuid))
            .AddDefinition(new WindowDefinition(typeof(Code.UI.Windows.FadeWindow), FadeGuid))
            .AddDefinition(new WindowDefinition(typeof(Code.UI.Windows.LoadingWindow), LoadingGuid))
            .AddDefinition(new WindowDefinition(typeof(Code.UI.Windows.ErrorWindow), ErrorGuid))
            .AddDefinition(new WindowDefinition(typeof(Code.UI.Windows.RateUsWindow), RateUsGuid))
            .AddDefinition(new WindowDefinition(typeof(Code.UI.Debug.DebugWindow), Code.Addresses.UI.DebugWindowPrefab))
            .AddDefinition(new WindowDefinition(typeof(Code.UI.Debug.CreateDebugBookmarkWindow), Code.Addresses.UI.CreateDebugBookmarkWindow));
        // The camera was bound before the UI service existed, so it gets the service here. A
        // DisableCamera call before this line would throw on the null Service.
        FallbackCamera.Service = Service;
    }

    public EngineLoop Loop { get; }
    public List<string> Errors { get; } = new();
    public UiHolder Holder { get; }
    public AssetSystem Assets { get; }
    public InjectionContainer Container { get; }
    public IUiService Service { get; }
    public CountingTime Time { get; } = new();
    public CountingCursor Cursor { get; } = new();
    public SwitchableRemote Remote { get; } = new();
    public RecordingJoystick Joystick { get; } = new();
    public RecordingFallbackCamera FallbackCamera { get; } = new();

    /// <summary>Runs frames of 1/60 s until <paramref name="task"/> has finished (at most two seconds of game time).</summary>
    public T Run<T>(Task<T> task)
    {
        // The cast picks the overload for a plain Task. Without it the call would bind to this
        // generic method again and recurse without end.
        Run((Task)task);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Plays up to 120 frames, and none if the task is already finished. A task still running after
    /// that fails the test.
    /// </summary>
    public void Run(Task task)
    {
        for (var i = 0; i < 120 && !task.IsCompleted; i++)
            Loop.Step(1.0 / 60);
        Assert.True(task.IsCompleted, "the operation should have finished");
        // The task is complete, so this does not block. It rethrows the exception of a failed
        // task, which the completion check alone would let pass.
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Plays a fixed stretch of game time at 60 frames a second: 30 frames are half a second.
    /// </summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Loop.Step(1.0 / 60);
    }

    public void Dispose()
    {
        // The container goes first, while the main loop is still attached.
        Container.Dispose();
        binding.Dispose();
    }
}

public sealed class SwitchableRemote : IRemoteConfigService
{
    public bool DebugEnabled;
    /// <summary>
    /// Reads the field on each call, so a test can switch it after the container has been built.
    /// </summary>
    public bool IsDebugEnabled() => DebugEnabled;
}

public sealed class RecordingJoystick : IJoystickInputService
{
    public readonly List<Vector3> Directions = new();
    /// <summary>
    /// Keeps every report in order, repeats and zero directions included.
    /// </summary>
    public void SetJoystickDirection(Vector3 direction) => Directions.Add(direction);
    public float GetHorizontalAxis() => 0f;
    public float GetVerticalAxis() => 0f;
    public bool IsRestartInputStarted() => false;
}

/// <summary>Notes each switch-off and whether the loading window was still open at that moment.</summary>
public sealed class RecordingFallbackCamera : IFallbackBaseCameraService
{
    public IUiService? Service;
    public readonly List<bool> DisabledWhileLoadingOpen = new();
    public void Register(FallbackBaseCamera fallbackBaseCamera) { }
    public void EnableCamera() { }
    public void DisableCamera() => DisabledWhileLoadingOpen.Add(Service!.IsWindowOpen<Code.UI.Windows.LoadingWindow>());
}
