using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.SceneManagement;

namespace QuorrinKit.Essentials.ViewManagement.Services;

/// <summary>Inactive views kept under the project root for reuse, by key; a scene load destroys them.</summary>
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
        if (!_pool.TryGetValue(viewPath, out var queue) || queue.Count == 0)
            return null;
        var view = queue.Dequeue();
        view.transform.SetParent(_projectRootTransform, true);
        view.gameObject.SetActive(true);
        return view;
    }

    public void Put(IView view, string viewPath)
    {
        if (EngineObject.IsNullOrDestroyed(view.gameObject))
            return;
        if (!_pool.TryGetValue(viewPath, out var queue))
            _pool[viewPath] = queue = new Queue<IView>();
        view.transform.SetParent(_parent, false);
        view.gameObject.SetActive(false);
        queue.Enqueue(view);
    }

    public bool Has(string viewPath) => _pool.TryGetValue(viewPath, out var queue) && queue.Count > 0;

    public void Dispose() => _sceneLoadService.OnSceneLoadStarted -= OnSceneLoadStarted;

    private void OnSceneLoadStarted()
    {
        foreach (var queue in _pool.Values)
        {
            foreach (var view in queue)
                EngineObject.Destroy(view.gameObject);
        }

        _pool.Clear();
    }
}
