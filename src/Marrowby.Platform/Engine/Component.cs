using System.Collections.Concurrent;
using System.Reflection;

namespace Marrowby.Platform.Engine;

/// <summary>
/// Something attached to a <see cref="Engine.SceneObject"/>. Create components with
/// <see cref="Engine.SceneObject.AddComponent{T}"/>; a component needs a parameterless constructor (it may be non-public).
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the scene object.</summary>
    public override string Name
    {
        get => sceneObject?.Name ?? string.Empty;
        set => SceneObject.Name = value;
    }

    internal override SceneRegistry Registry => sceneObject?.Registry ?? EngineLoop.Current.Scenes;

    internal bool IsAttached => sceneObject is not null;

    internal virtual void Attach(SceneObject owner) => sceneObject = owner;

    internal void ResetForClone()
    {
        sceneObject = null;
        AssignFreshIdentity();
        OnResetForClone();
    }

    private protected virtual void OnResetForClone()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// First half of instantiation: makes the copy of this component for the clone. The default is a memberwise
    /// copy of every field. Override to deep-copy state the clone must not share with the template.
    /// </summary>
    protected internal virtual Component CloneComponent() => (Component)MemberwiseClone();

    /// <summary>
    /// Second half of instantiation, called on the copy once the whole tree is cloned: by default every field
    /// (and every element of an array or list field, which are copied) that refers to an object or component of the
    /// template tree is pointed at its clone. Overrides should call the base.
    /// </summary>
    protected internal virtual void RemapReferences(CloneMap map) => map.RemapFields(this);
}

/// <summary>
/// A component with an enabled switch and the engine's messages. Messages are sent while the object is live
/// (in a loaded scene) and active in the hierarchy: Awake once, OnEnable/OnDisable as the effective state flips,
/// Start before the first update, Update/LateUpdate/FixedUpdate every frame while enabled, OnDestroy at destruction.
/// An exception escaping a message is logged and the engine goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, UpdateKinds> UpdateKindsByType = new();

    private bool enabledSwitch = true;
    internal bool awoken;
    internal bool enabledState;
    internal bool started;

    /// <summary>The component's own switch; effective only while its object is active in the hierarchy.</summary>
    public bool enabled
    {
        get => enabledSwitch;
        set
        {
            if (enabledSwitch == value)
                return;
            enabledSwitch = value;
            if (IsAttached && !destroyed)
                RefreshState();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy (and live).</summary>
    public bool IsActiveAndEnabled => enabledState;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>Engine-side hooks run before the user's OnEnable and after the user's OnDisable (cameras, renderers).</summary>
    private protected virtual void OnEnabledInternal()
    {
    }

    private protected virtual void OnDisabledInternal()
    {
    }

    private protected override void OnResetForClone()
    {
        awoken = false;
        enabledState = false;
        started = false;
    }

    internal UpdateKinds Kinds => UpdateKindsByType.GetOrAdd(GetType(), FindKinds);

    /// <summary>Brings Awake/OnEnable/OnDisable up to date with the current switches.</summary>
    internal void RefreshState()
    {
        var owner = SceneObject;
        var live = !destroyed && !destroying && owner.IsLive && owner.ActiveInHierarchy;
        if (live && !awoken)
        {
            awoken = true;
            Lifecycle.Invoke(this, static b => b.Awake());
            live = !destroyed && !destroying && owner.IsLive && owner.ActiveInHierarchy;
        }
        var want = live && enabledSwitch;
        if (want && !enabledState)
        {
            enabledState = true;
            OnEnabledInternal();
            Registry.BehaviourEnabled(this);
            Lifecycle.Invoke(this, static b => b.OnEnable());
        }
        else if (!want && enabledState)
        {
            enabledState = false;
            Registry.BehaviourDisabled(this);
            Lifecycle.Invoke(this, static b => b.OnDisable());
            OnDisabledInternal();
        }
    }

    internal bool destroying;

    internal void SendStart()
    {
        if (started)
            return;
        started = true;
        Lifecycle.Invoke(this, static b => b.Start());
    }

    internal void SendUpdate() => Lifecycle.Invoke(this, static b => b.Update());

    internal void SendLateUpdate() => Lifecycle.Invoke(this, static b => b.LateUpdate());

    internal void SendFixedUpdate() => Lifecycle.Invoke(this, static b => b.FixedUpdate());

    internal void SendDestroy() => Lifecycle.Invoke(this, static b => b.OnDestroy());

    internal void SendApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    internal void SendApplicationFocus(bool focused)
    {
        try
        {
            OnApplicationFocus(focused);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    internal void SendApplicationQuit() => Lifecycle.Invoke(this, static b => b.OnApplicationQuit());

    private static UpdateKinds FindKinds(Type type)
    {
        var kinds = UpdateKinds.None;
        if (Overrides(type, nameof(Start))) kinds |= UpdateKinds.Start;
        if (Overrides(type, nameof(Update))) kinds |= UpdateKinds.Update;
        if (Overrides(type, nameof(LateUpdate))) kinds |= UpdateKinds.LateUpdate;
        if (Overrides(type, nameof(FixedUpdate))) kinds |= UpdateKinds.FixedUpdate;
        return kinds;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}

[Flags]
internal enum UpdateKinds
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    FixedUpdate = 8,
}

/// <summary>The engine's message plumbing: deterministic hierarchy walks and guarded calls.</summary>
internal static class Lifecycle
{
    public static void Invoke(Behaviour behaviour, Action<Behaviour> message)
    {
        try
        {
            message(behaviour);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    /// <summary>The object and its descendants, parents before children, children in sibling order.</summary>
    public static List<SceneObject> PreOrder(SceneObject root)
    {
        var list = new List<SceneObject>();
        AddPreOrder(root, list);
        return list;
    }

    private static void AddPreOrder(SceneObject so, List<SceneObject> list)
    {
        list.Add(so);
        foreach (var child in so.Transform.ChildList)
            AddPreOrder(child.SceneObject, list);
    }

    // Buffers for RefreshTree, one pair per nesting level: a behaviour's OnEnable or OnDisable may change the activity
    // of other objects, which refreshes their trees from inside this one. Activating a pooled object (a sound source,
    // a flying item) happens many times a minute, and fresh lists each time would be garbage on the frame.
    [ThreadStatic]
    private static Stack<List<SceneObject>>? spareObjectLists;

    [ThreadStatic]
    private static Stack<List<Component>>? spareComponentLists;

    /// <summary>Re-evaluates every behaviour under <paramref name="root"/> after a change of activity or liveness.</summary>
    public static void RefreshTree(SceneObject root)
    {
        var objectLists = spareObjectLists ??= new Stack<List<SceneObject>>();
        var componentLists = spareComponentLists ??= new Stack<List<Component>>();
        var objects = objectLists.Count > 0 ? objectLists.Pop() : new List<SceneObject>();
        var snapshot = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
        try
        {
            AddPreOrder(root, objects);
            foreach (var so in objects)
            {
                if (so.destroyed)
                    continue;
                snapshot.Clear();
                snapshot.AddRange(so.ComponentList);
                foreach (var c in snapshot)
                {
                    if (c is Behaviour b && !b.destroyed && b.IsAttached && b.SceneObject == so)
                        b.RefreshState();
                }
            }
        }
        finally
        {
            objects.Clear();
            snapshot.Clear();
            objectLists.Push(objects);
            componentLists.Push(snapshot);
        }
    }
}
