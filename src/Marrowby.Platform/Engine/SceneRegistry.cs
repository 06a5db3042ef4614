namespace Marrowby.Platform.Engine;

/// <summary>
/// The loaded scenes of one engine loop, the scene of kept objects, the destroy queue and the behaviours that
/// receive per-frame messages. Reach the current loop's registry statically through <see cref="SceneManager"/>.
/// </summary>
public sealed class SceneRegistry
{
    /// <summary>Name of the scene that holds objects kept across scene loads.</summary>
    public const string KeptSceneName = "DontDestroyOnLoad";

    private readonly List<Scene> scenes = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private readonly List<Behaviour> fixedUpdaters = new();
    private readonly List<Behaviour> buffer = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private int nextHandle;
    private Scene activeScene;

    internal SceneRegistry()
    {
        KeptScene = new Scene(this, KeptSceneName, ++nextHandle);
        activeScene = new Scene(this, "Untitled", ++nextHandle);
        scenes.Add(activeScene);
    }

    /// <summary>Where new objects go.</summary>
    public Scene ActiveScene => activeScene;

    /// <summary>The scene of objects kept across loads (not listed in <see cref="LoadedScenes"/>).</summary>
    public Scene KeptScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => scenes;

    /// <summary>Raised after a scene is created or loaded; the bool is true for single-mode loads.</summary>
    public event Action<Scene, bool>? sceneLoaded;

    public event Action<Scene>? sceneUnloaded;

    /// <summary>Raised when another scene becomes the active one (the one before, the one now).</summary>
    public event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Camera> EnabledCameras => cameras;

    /// <summary>The enabled lights, in the order they were enabled.</summary>
    public IReadOnlyList<Light> EnabledLights => lights;

    /// <summary>The enabled camera with the highest depth (the earliest enabled among equals), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var camera in cameras)
            {
                if (best is null || camera.Depth > best.Depth)
                    best = camera;
            }
            return best;
        }
    }

    public Scene? GetSceneByName(string name) => scenes.Find(s => s.Name == name);

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scenes (kept objects last), depth-first in sibling order.</summary>
    public T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scenes (kept objects last).</summary>
    public List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in AllScenes())
            scene.GetComponentsInScene(includeInactive, results);
        return results;
    }

    /// <summary>Adds an empty scene beside the loaded ones.</summary>
    public Scene CreateScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var scene = new Scene(this, name, ++nextHandle);
        scenes.Add(scene);
        RaiseLoaded(scene, false);
        return scene;
    }

    /// <summary>
    /// Single-mode load: unloads every loaded scene (kept objects survive), then creates the new, empty scene and makes
    /// it active. Filling it from a document is the caller's business; <paramref name="populate"/> runs before the
    /// loaded event, with the new scene active.
    /// </summary>
    public Scene LoadSceneSingle(string name, Action<Scene>? populate = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var old in scenes.ToArray())
            Unload(old);
        var scene = new Scene(this, name, ++nextHandle);
        scenes.Add(scene);
        MakeActive(scene);
        populate?.Invoke(scene);
        RaiseLoaded(scene, true);
        return scene;
    }

    /// <summary>Destroys every object of the scene at once and removes it. The last loaded scene is replaced by an empty one.</summary>
    public void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene == KeptScene)
            throw new ArgumentException("The scene of kept objects can't be unloaded.", nameof(scene));
        Unload(scene);
        if (scenes.Count == 0)
            scenes.Add(new Scene(this, "Untitled", ++nextHandle));
        if (activeScene == scene)
            MakeActive(scenes[0]);
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scenes.Contains(scene))
            throw new ArgumentException("The scene is not loaded.", nameof(scene));
        MakeActive(scene);
    }

    private void MakeActive(Scene scene)
    {
        var before = activeScene;
        activeScene = scene;
        if (before == scene || activeSceneChanged is not { } handlers)
            return;
        foreach (var handler in handlers.GetInvocationList())
            Guarded(() => ((Action<Scene, Scene>)handler)(before, scene));
    }

    /// <summary>The loaded scenes in load order, without the kept objects' scene.</summary>
    internal List<Scene> LoadedSceneList => scenes;

    /// <summary>Every live scene, kept objects last: the walk order of the render queue and of application messages.</summary>
    public IEnumerable<Scene> AllScenes()
    {
        foreach (var s in scenes)
            yield return s;
        yield return KeptScene;
    }

    internal void Keep(SceneObject root)
    {
        if (root.scene == KeptScene)
            return;
        if (root.scene is null)
        {
            EngineLog.LogWarning($"{root.Name} is not in a scene and can't be kept across scene loads.");
            return;
        }
        root.scene.RemoveRoot(root);
        KeptScene.AddRoot(root);
    }

    private void Unload(Scene scene)
    {
        if (!scenes.Remove(scene))
            return;
        foreach (var root in scene.RootList.ToArray())
            DestroyNow(root);
        scene.IsLoaded = false;
        if (sceneUnloaded is { } handlers)
        {
            foreach (var handler in handlers.GetInvocationList())
                Guarded(() => ((Action<Scene>)handler)(scene));
        }
    }

    private void RaiseLoaded(Scene scene, bool single)
    {
        if (sceneLoaded is not { } handlers)
            return;
        foreach (var handler in handlers.GetInvocationList())
            Guarded(() => ((Action<Scene, bool>)handler)(scene, single));
    }

    private static void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    internal int PendingDestroyCount => destroyQueue.Count;

    /// <summary>Destroys everything queued by <see cref="EngineObject.Destroy"/>, including what OnDestroy queues meanwhile.</summary>
    public void ProcessDestroyQueue()
    {
        for (var round = 0; destroyQueue.Count > 0 && round < 64; round++)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var obj in batch)
                DestroyNow(obj);
        }
    }

    /// <summary>
    /// Destruction: first OnDisable through the whole subtree (parents before children, components in order), then
    /// OnDestroy in the same order for behaviours that were awoken; then the objects leave the hierarchy.
    /// </summary>
    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed)
            return;
        switch (obj)
        {
            case Transform t:
                DestroyNow(t.SceneObject);
                break;
            case SceneObject so:
                DestroyObject(so);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private static void DestroyObject(SceneObject root)
    {
        var objects = Lifecycle.PreOrder(root);
        foreach (var so in objects)
            so.destroying = true;
        foreach (var so in objects)
        {
            foreach (var c in so.ComponentList.ToArray())
            {
                if (c is Behaviour b)
                {
                    b.destroying = true;
                    b.RefreshState();
                }
            }
        }
        foreach (var so in objects)
        {
            foreach (var c in so.ComponentList.ToArray())
            {
                if (c is Behaviour { awoken: true } b && !b.destroyed)
                    b.SendDestroy();
            }
        }
        if (!root.Transform.destroyed)
            root.Transform.DetachFromHierarchy();
        foreach (var so in objects)
        {
            foreach (var c in so.ComponentList)
                c.destroyed = true;
            so.destroyed = true;
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            b.destroying = true;
            b.RefreshState();
            if (b.awoken)
                b.SendDestroy();
        }
        c.destroyed = true;
        if (c.IsAttached)
            c.SceneObject.DetachComponent(c);
    }

    internal void BehaviourEnabled(Behaviour b)
    {
        var kinds = b.Kinds;
        if (!b.started && (kinds & UpdateKinds.Start) != 0)
            pendingStart.Add(b);
        if ((kinds & UpdateKinds.Update) != 0)
            updaters.Add(b);
        if ((kinds & UpdateKinds.LateUpdate) != 0)
            lateUpdaters.Add(b);
        if ((kinds & UpdateKinds.FixedUpdate) != 0)
            fixedUpdaters.Add(b);
        if (b is Camera camera)
            cameras.Add(camera);
        else if (b is Light light)
            lights.Add(light);
    }

    internal void BehaviourDisabled(Behaviour b)
    {
        var kinds = b.Kinds;
        if ((kinds & UpdateKinds.Update) != 0)
            updaters.Remove(b);
        if ((kinds & UpdateKinds.LateUpdate) != 0)
            lateUpdaters.Remove(b);
        if ((kinds & UpdateKinds.FixedUpdate) != 0)
            fixedUpdaters.Remove(b);
        if (b is Camera camera)
            cameras.Remove(camera);
        else if (b is Light light)
            lights.Remove(light);
    }

    /// <summary>Start for every behaviour enabled since the last call, in the order they were enabled.</summary>
    internal void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            buffer.Clear();
            buffer.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in buffer)
            {
                if (b.enabledState && !b.started)
                    b.SendStart();
            }
        }
        buffer.Clear();
    }

    internal void RunUpdates() => Run(updaters, static b => b.SendUpdate());

    internal void RunLateUpdates() => Run(lateUpdaters, static b => b.SendLateUpdate());

    internal void RunFixedUpdates() => Run(fixedUpdaters, static b => b.SendFixedUpdate());

    private void Run(List<Behaviour> list, Action<Behaviour> send)
    {
        if (list.Count == 0)
            return;
        buffer.Clear();
        buffer.AddRange(list);
        foreach (var b in buffer)
        {
            if (!b.enabledState)
                continue;
            if (!b.started && (b.Kinds & UpdateKinds.Start) != 0)
                continue; // enabled during this pass: starts first, updates from the next pass
            send(b);
        }
        buffer.Clear();
    }

    /// <summary>Every enabled behaviour of every scene (kept objects last), depth-first, components in order.</summary>
    internal List<Behaviour> CollectEnabledBehaviours()
    {
        var result = new List<Behaviour>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootList.ToArray())
            {
                foreach (var so in Lifecycle.PreOrder(root))
                {
                    foreach (var c in so.ComponentList)
                    {
                        if (c is Behaviour { enabledState: true } b)
                            result.Add(b);
                    }
                }
            }
        }
        return result;
    }
}
