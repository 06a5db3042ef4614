using Code.Infrastructure.Installers;
using Code.Infrastructure.UiManagement;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using Marrowby.Platform.Input;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.Infrastructure;

/// <summary>
/// Brings the game up on an engine loop: the object that lives for the whole run (its installer, the fallback camera,
/// the interface root), the project-wide container started from it, and a container for every scene loaded afterwards.
/// Dispose it when the application has quit.
/// </summary>
public sealed class GameBootstrapper : IDisposable
{
    public const string ProjectObjectName = "ProjectContainer";
    public const string UiRootName = "UI Root";

    private readonly SceneContainerStarter _sceneContainers;
    private bool _disposed;

    private GameBootstrapper(EngineLoop loop, SceneObject projectObject, SceneObject uiRoot, InjectionContainer projectContainer)
    {
        Loop = loop;
        ProjectObject = projectObject;
        UiRoot = uiRoot;
        ProjectContainer = projectContainer;
        _sceneContainers = new SceneContainerStarter(projectContainer, loop);
    }

    public EngineLoop Loop { get; }

    public SceneObject ProjectObject { get; }

    public SceneObject UiRoot { get; }

    public InjectionContainer ProjectContainer { get; }

    /// <summary>The container of the newest loaded scene, if any.</summary>
    public InjectionContainer? SceneContainer => _sceneContainers.SceneContainer;

    /// <summary>Builds the project-wide objects, starts the container and with it the first state.</summary>
    /// <param name="seed">The seed of the game's random choices; the launch option "--seed" (else a time-dependent one) when not given.</param>
    public static GameBootstrapper Start(EngineLoop loop, IInputDevice inputDevice, string? contentRoot = null, Func<DateTime>? utcNow = null,
        int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        loop.MakeCurrent();
        Marrowby.Platform.DebugConsole.DebugConsole.Current.StartCapture();

        var canvas = UiNode.CreateRootCanvas(UiRootName);
        var uiRoot = canvas.SceneObject;
        EngineObject.DontDestroyOnLoad(uiRoot);
        var holder = uiRoot.AddComponent<UiHolder>();

        var projectObject = new SceneObject(ProjectObjectName);
        EngineObject.DontDestroyOnLoad(projectObject);
        projectObject.AddComponent<FallbackBaseCamera>();
        var installer = projectObject.AddComponent<BootstrapInstaller>();
        installer.uiHolder = holder;
        installer.inputDevice = inputDevice;
        installer.contentRoot = contentRoot;
        installer.utcNow = utcNow;
        installer.seed = seed;

        var container = ContainerStartup.StartProject(projectObject, loop);
        StartupTimeline.Mark("project container started");
        return new GameBootstrapper(loop, projectObject, uiRoot, container);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _sceneContainers.Dispose();
        ProjectContainer.Dispose();
    }
}
