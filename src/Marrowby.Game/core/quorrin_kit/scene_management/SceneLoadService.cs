using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;

namespace QuorrinKit.Essentials.SceneManagement;

public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}

/// <summary>A loaded scene.</summary>
public sealed class SceneInstance
{
    public SceneInstance(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }
}

public interface ISceneLoadService
{
    Task<SceneInstance> LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single, Action<SceneInstance>? onLoaded = null);

    event Action OnSceneLoadStarted;
}

/// <summary>
/// Loads scenes on the next frame from the scene builders registered by name; a name without a builder loads an
/// empty scene.
/// </summary>
public sealed class SceneLoadService : ISceneLoadService
{
    /// <summary>Scene builders by scene name.</summary>
    public static readonly Dictionary<string, Action<Scene>> Sources = new(StringComparer.Ordinal);

    public event Action? OnSceneLoadStarted;

    public async Task<SceneInstance> LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single, Action<SceneInstance>? onLoaded = null)
    {
        OnSceneLoadStarted?.Invoke();
        await GameTask.NextFrame();
        Sources.TryGetValue(name, out var populate);
        Scene scene;
        if (mode == LoadSceneMode.Single)
        {
            scene = SceneManager.LoadSceneSingle(name, populate);
        }
        else
        {
            scene = SceneManager.CreateScene(name);
            populate?.Invoke(scene);
        }

        var instance = new SceneInstance(scene);
        onLoaded?.Invoke(instance);
        return instance;
    }
}
