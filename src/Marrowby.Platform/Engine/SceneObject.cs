namespace Marrowby.Platform.Engine;

/// <summary>
/// An object of a scene: a name, an active switch, a tag and layer, a <see cref="Engine.Transform"/>
/// and an ordered list of components. New objects become roots of the current loop's active scene;
/// <see cref="CreateDetached"/> makes objects outside every scene (templates), which receive no messages.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> components = new(2);
    private string name;
    private bool selfActive = true;
    private int tag;
    private int layer;

    /// <summary>Set on root objects only: the scene whose root list holds this object.</summary>
    internal Scene? scene;
    /// <summary>The registry of a detached object (for its destroy queue).</summary>
    internal SceneRegistry? detachedRegistry;
    /// <summary>True while the engine builds the object (instantiation): no messages are sent yet.</summary>
    internal bool underConstruction;

    /// <summary>Creates an active root object in the active scene of the current loop.</summary>
    public SceneObject(string name = "SceneObject") : this(name, EngineLoop.Current.Scenes.ActiveScene)
    {
    }

    /// <summary>Creates an active root object in <paramref name="scene"/>; a null scene makes a detached object (a template).</summary>
    public SceneObject(string name, Scene? scene)
    {
        this.name = name ?? string.Empty;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (scene is null)
            detachedRegistry = EngineLoop.Current.Scenes;
        else
            scene.AddRoot(this);
    }

    /// <summary>Creates an object outside every scene, as templates are held: it is never awoken or enabled.</summary>
    public static SceneObject CreateDetached(string name) => new(name, null);

    internal SceneObject(string name, Scene? scene, bool underConstruction) : this(name, scene)
    {
        this.underConstruction = underConstruction;
    }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public Transform Transform { get; }

    /// <summary>The scene of this object's root; null for detached objects.</summary>
    public Scene? Scene => Transform.Root.SceneObject.scene;

    /// <summary>The object's own active switch.</summary>
    public bool activeSelf => selfActive;

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.parent)
            {
                if (!t.SceneObject.selfActive)
                    return false;
            }
            return true;
        }
    }

    /// <summary>In a loaded scene, not destroyed and not being built: behaviours of live, active objects get messages.</summary>
    internal bool IsLive
    {
        get
        {
            if (destroyed)
                return false;
            for (var t = Transform; ; t = t.parent)
            {
                var so = t.SceneObject;
                if (so.underConstruction || so.destroying)
                    return false;
                if (t.parent is null)
                    return so.scene is { IsLoaded: true };
            }
        }
    }

    internal bool destroying;

    /// <summary>Physics and rendering layer, 0–31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = CheckRange(value, nameof(Layer));
    }

    /// <summary>Tag index, 0–31.</summary>
    public int Tag
    {
        get => tag;
        set => tag = CheckRange(value, nameof(Tag));
    }

    /// <summary>The components in order; the transform is always first.</summary>
    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    internal override SceneRegistry Registry => Scene?.Registry ?? Transform.Root.SceneObject.detachedRegistry ?? EngineLoop.Current.Scenes;

    /// <summary>Switches the object on or off; behaviours below it get OnEnable/OnDisable, parents before children.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || selfActive == value)
            return;
        selfActive = value;
        Lifecycle.RefreshTree(this);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (destroyed)
            throw new InvalidOperationException($"Can't add a component to the destroyed object {name}.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
        {
            EngineLog.LogWarning($"{name} already has a Transform.");
            return Transform;
        }
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create {type.FullName}."));
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour behaviour)
            behaviour.RefreshState();
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends the matching components of this object to <paramref name="results"/> (not cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
                results.Add(t);
        }
    }

    /// <summary>First match on this object, then depth-first through the children in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject so, bool includeInactive) where T : class
    {
        if (!includeInactive && !so.selfActive)
            return null;
        var own = so.GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in so.Transform.ChildList)
        {
            var found = FindInChildren<T>(child.SceneObject, includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    /// <summary>Appends matches of this object and its descendants (depth-first, sibling order) to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        CollectInChildren(this, includeInactive, results);
    }

    private static void CollectInChildren<T>(SceneObject so, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !so.selfActive)
            return;
        so.GetComponents(results);
        foreach (var child in so.Transform.ChildList)
            CollectInChildren(child.SceneObject, includeInactive, results);
    }

    /// <summary>First match on this object, then on each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy)
                continue;
            var found = so.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    private static int CheckRange(int value, string what)
    {
        if (value is < 0 or > 31)
            throw new ArgumentOutOfRangeException(what, value, "must be 0..31");
        return value;
    }
}
