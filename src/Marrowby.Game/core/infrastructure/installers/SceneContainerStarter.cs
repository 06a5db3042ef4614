using Code.Gameplay.Environment;
using Code.Gameplay.Environment.SnowSystem.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;

namespace Code.Infrastructure.Installers;

/// <summary>
/// Gives every scene that loads its own container, a child of the project-wide one, torn down when the scene unloads.
/// The gameplay scene always gets its <see cref="GameplayInstaller"/>: one is added when the scene carries none.
/// </summary>
public sealed class SceneContainerStarter : IDisposable
{
    private readonly InjectionContainer _projectContainer;
    private readonly EngineLoop _loop;

    public SceneContainerStarter(InjectionContainer projectContainer, EngineLoop loop)
    {
        _projectContainer = projectContainer;
        _loop = loop;
        _loop.Scenes.sceneLoaded += OnSceneLoaded;
    }

    /// <summary>The container of the newest scene.</summary>
    public InjectionContainer? SceneContainer { get; private set; }

    public void Dispose() => _loop.Scenes.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, bool single)
    {
        if (_projectContainer.IsDisposed)
            return;
        if (scene.Name == Addresses.SceneNames.GameplayScene)
            EnsureGameplayInstaller(scene);
        SceneContainer = ContainerStartup.StartScene(_projectContainer, scene, _loop);
    }

    private static void EnsureGameplayInstaller(Scene scene)
    {
        foreach (var root in scene.GetRootObjects())
        {
            if (root.GetComponentInChildren<GameplayInstaller>(true) is not null)
                return;
        }

        var holder = SceneObject.CreateDetached("GameplayInstaller");
        var installer = holder.AddComponent<GameplayInstaller>();
        foreach (var root in scene.GetRootObjects())
        {
            if (root.GetComponentInChildren<SnowService>(true) is { } snow)
            {
                installer.snowService = snow;
                break;
            }
        }

        scene.AddRootObject(holder);
    }
}
