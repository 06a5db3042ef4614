/*
 * Parks inactive views until their key is asked for again. Put hangs a view under the holder
 * object and queues it; Get takes the oldest one out, moves it under the project root and
 * activates it. The constructor subscribes to the start of scene loads, which destroys whatever is
 * still queued, and Dispose ends that subscription. A view handed out by Get is no longer tracked,
 * so a scene load does not destroy it from here.
 */
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.SceneManagement;

namespace QuorrinKit.Essentials.ViewManagement.Services;

/// <summary>
/// Inactive views kept for reuse, first in first out per key, under the object "View Pool" below the project-wide
/// root. Every start of a scene load destroys the pooled objects and forgets every key.
/// </summary>
public sealed class ViewPool : IViewPool, IDisposable
{
    private readonly ISceneLoadService _sceneLoadService;
    private readonly Dictionary<string, Queue<IView>> _pool = new(StringComparer.Ordinal);
    private readonly Transform _parent;
    private readonly Transform _projectRootTransform;

    public ViewPool(ISceneLoadService sceneLoadService, Transform projectRootTransform)
    {
        _sceneLoadService = sceneLoadService;
        _projectRootTransform = projectRootTransform;
        var holder = new SceneObject("View Pool");
        holder.Transform.SetParent(projectRootTransform, false);
        _parent = holder.Transform;
        _sceneLoadService.OnSceneLoadStarted += OnSceneLoadStarted;
    }

    public IView? Get(string viewPath)
    {
        ArgumentNullException.ThrowIfNull(viewPath);
        var queue = QueueOf(viewPath);
        if (queue.Count == 0)
            return null;
        var view = queue.Dequeue();
        view.transform.SetParent(_projectRootTransform, true);
        view.gameObject.SetActive(true);
        return view;
    }

    public void Put(IView view, string viewPath)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(viewPath);
        // A view whose component or object is already destroyed is dropped silently, so only live
        // ones are queued. The component is tested first, so that gameObject is not read from a
        // destroyed one.
        if (view is EngineObject component && EngineObject.IsNullOrDestroyed(component) || EngineObject.IsNullOrDestroyed(view.gameObject))
            return;
        var queue = QueueOf(viewPath);
        view.transform.SetParent(_parent, false);
        view.gameObject.SetActive(false);
        queue.Enqueue(view);
    }

    public bool Has(string viewPath)
    {
        ArgumentNullException.ThrowIfNull(viewPath);
        // Looks the queue up without creating one. A key drained by Get keeps its empty queue, so
        // the count has to be checked too.
        return _pool.TryGetValue(viewPath, out var queue) && queue.Count > 0;
    }

    public void Dispose() => _sceneLoadService.OnSceneLoadStarted -= OnSceneLoadStarted;

    private Queue<IView> QueueOf(string key)
    {
        if (!_pool.TryGetValue(key, out var queue))
            _pool[key] = queue = new Queue<IView>();
        return queue;
    }

    private void OnSceneLoadStarted()
    {
        foreach (var queue in _pool.Values)
        {
            while (queue.Count > 0)
            {
                var view = queue.Dequeue();
                // A view may have been destroyed while it waited in the queue, so it is tested
                // again before its object is read.
                if (view is EngineObject self && EngineObject.IsNullOrDestroyed(self))
                    continue;
                var obj = view.gameObject;
                if (!EngineObject.IsNullOrDestroyed(obj))
                    EngineObject.Destroy(obj);
            }
        }
        _pool.Clear();
    }
}
