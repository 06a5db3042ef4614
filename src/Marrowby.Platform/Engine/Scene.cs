namespace Marrowby.Platform.Engine;

/// <summary>A loaded scene: a name, its root objects in order and its render settings.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(SceneRegistry registry, string name, int handle)
    {
        Registry = registry;
        Name = name;
        Handle = handle;
        IsLoaded = true;
    }

    public string Name { get; }

    /// <summary>Distinguishes scenes of the same name loaded one after another.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The scenes of the loop this scene belongs to.</summary>
    public SceneRegistry Registry { get; }

    internal List<SceneObject> RootList => roots;

    public SceneObject[] GetRootObjects() => roots.ToArray();

    /// <summary>Appends every component of type <typeparamref name="T"/> in the scene, depth-first in sibling order.</summary>
    public void GetComponentsInScene<T>(bool includeInactive, List<T> results) where T : class
    {
        foreach (var root in roots)
            root.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>
    /// Moves a root object (detached, or of another scene) into this scene; a detached tree built quietly
    /// (e.g. from a document) comes to life here: its behaviours get Awake and OnEnable, parents before children.
    /// </summary>
    public void AddRootObject(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.IsDestroyed)
            throw new ArgumentException("Can't add a destroyed object to a scene.", nameof(root));
        if (root.Transform.Parent is not null)
            throw new ArgumentException($"{root.Name} is not a root object.", nameof(root));
        if (!IsLoaded)
            throw new InvalidOperationException($"The scene {Name} is not loaded.");
        if (root.scene == this)
            return;
        root.scene?.RemoveRoot(root);
        root.detachedRegistry = null;
        AddRoot(root);
        if (!root.underConstruction)
            Lifecycle.RefreshTree(root);
    }

    internal void AddRoot(SceneObject so)
    {
        so.scene = this;
        roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so)
    {
        roots.Remove(so);
        if (so.scene == this)
            so.scene = null;
    }

    public override string ToString() => Name;
}

/// <summary>Static access to the scenes of the current engine loop.</summary>
public static class SceneManager
{
    public static SceneRegistry Registry => EngineLoop.Current.Scenes;

    public static Scene ActiveScene => Registry.ActiveScene;

    public static Scene KeptScene => Registry.KeptScene;

    public static IReadOnlyList<Scene> LoadedScenes => Registry.LoadedScenes;

    public static Scene CreateScene(string name) => Registry.CreateScene(name);

    public static Scene LoadSceneSingle(string name, Action<Scene>? populate = null) => Registry.LoadSceneSingle(name, populate);

    public static void UnloadScene(Scene scene) => Registry.UnloadScene(scene);

    public static Scene? GetSceneByName(string name) => Registry.GetSceneByName(name);

    public static void SetActiveScene(Scene scene) => Registry.SetActiveScene(scene);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class => Registry.FindFirstObjectByType<T>(includeInactive);

    public static List<T> FindObjectsByType<T>(bool includeInactive = false) where T : class => Registry.FindObjectsByType<T>(includeInactive);
}
