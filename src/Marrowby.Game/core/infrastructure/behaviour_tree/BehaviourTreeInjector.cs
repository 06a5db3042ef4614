using Marrowby.Platform.Assets;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;

namespace Code.Infrastructure.BehaviourTree;

/// <summary>
/// Placed on every object that carries a behaviour tree: the container injects it like any scene component, and the
/// tree's tasks ask it at their awake to give them their services, since the runtime, not the container, creates them.
/// </summary>
public sealed class BehaviourTreeInjector : Behaviour
{
    private InjectionContainer? _diContainer;

    public void Construct(InjectionContainer diContainer) => _diContainer = diContainer;

    /// <summary>Injects every task of <paramref name="behavior"/>; nothing when the tree has no tasks to give.</summary>
    public void Inject(Marrowby.Platform.BehaviourTrees.BehaviourTree behavior)
    {
        IReadOnlyList<BehaviourTask>? tasks;
        try
        {
            tasks = behavior.GetAllTasks();
        }
        catch (Exception)
        {
            return;
        }

        if (tasks == null)
            return;
        foreach (var task in tasks)
            Inject(task);
    }

    /// <summary>Calls the task's <c>Construct</c> methods with services of the container; a failure is logged and the tree goes on.</summary>
    public void Inject(BehaviourTask? task)
    {
        if (task == null)
            return;
        try
        {
            if (_diContainer == null)
                throw new InvalidOperationException("the injector of '" + SceneObject.Name + "' has not been given a container");
            _diContainer.Inject(task);
        }
        catch (Exception e)
        {
            EngineLog.LogError("Failed to inject task " + task.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>
    /// A content asset (a config) named by a tree document, by catalogue key or guid; null, with a line in the log,
    /// when the catalogue does not know it or it is not a <paramref name="type"/>.
    /// </summary>
    public object? LoadAsset(string key, Type type)
    {
        try
        {
            if (_diContainer == null)
                throw new InvalidOperationException("the injector of '" + SceneObject.Name + "' has not been given a container");
            IContentAssetResolver content = _diContainer.Resolve<AssetSystem>().Content;
            var asset = content.ResolveAsset(key, SceneObject.Name);
            if (type.IsInstanceOfType(asset))
                return asset;
            EngineLog.LogError($"Tree asset '{key}' on '{SceneObject.Name}' is a {asset.GetType().Name}, not a {type.Name}.");
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException)
        {
            EngineLog.LogError($"Tree asset '{key}' on '{SceneObject.Name}' could not be loaded: {e.Message}");
        }
        return null;
    }
}
