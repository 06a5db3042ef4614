/*
 * Loads and unloads scenes by delegating to the asset system, wrapping the engine scene for the
 * caller. A load announces itself first, then awaits the scene, activates it and calls back before
 * the returned task completes. Failures other than cancellation are rethrown with the scene's name
 * in the message.
 */
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace QuorrinKit.Essentials.SceneManagement;

/// <summary>A loaded scene: the engine scene and its activation.</summary>
public sealed class SceneInstance
{
    public SceneInstance(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    /// <summary>Scenes are active as soon as they are loaded; activation completes at once.</summary>
    public Task ActivateAsync() => Task.CompletedTask;
}

public interface ISceneLoadService
{
    Task<SceneInstance> LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single, Action<SceneInstance>? onLoaded = null);

    Task UnloadScene(SceneInstance sceneInstance, Action? onUnloaded = null);

    event Action OnSceneLoadStarted;
}

/// <summary>Loads scenes from the content and tells its listeners when a load starts.</summary>
public sealed class SceneLoadService : ISceneLoadService
{
    private readonly AssetSystem _assets;

    public SceneLoadService(AssetSystem assets)
    {
        _assets = assets;
    }

    public event Action? OnSceneLoadStarted;

    public async Task<SceneInstance> LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single, Action<SceneInstance>? onLoaded = null)
    {
        // Raised before the first await, so listeners run on the caller's stack before loading
        // begins; it is also raised for loads that then fail.
        OnSceneLoadStarted?.Invoke();
        Scene scene;
        try
        {
            scene = await _assets.LoadSceneAsync(name, mode);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Keeps the original failure as the inner exception; cancellation passes through
            // unwrapped, so callers can still tell it apart.
            throw new InvalidOperationException("Scene " + name + " loading failed", e);
        }
        var instance = new SceneInstance(scene);
        await instance.ActivateAsync();
        onLoaded?.Invoke(instance);
        return instance;
    }

    public async Task UnloadScene(SceneInstance sceneInstance, Action? onUnloaded = null)
    {
        // Because the method is async, this exception arrives through the returned task, not at
        // the call itself.
        ArgumentNullException.ThrowIfNull(sceneInstance);
        try
        {
            await _assets.UnloadSceneAsync(sceneInstance.Scene);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new InvalidOperationException("Scene " + sceneInstance.Scene.Name + " unloading failed", e);
        }
        onUnloaded?.Invoke();
    }
}
