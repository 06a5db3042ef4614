using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Injection;

public sealed partial class InjectionContainer
{
    private readonly List<IDisposable> loopRegistrations = [];
    private readonly List<SceneObject> ownedObjects = [];

    /// <summary>
    /// Hooks the bound tickables into the loop's Tick, FixedTick and LateTick phases, one handler per service in binding
    /// order (so one failing service does not stop the others). Undone when the container is disposed.
    /// </summary>
    public void AttachTo(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (!IsStarted)
            throw new InvalidOperationException("Start the container before attaching it to a loop");
        if (loopRegistrations.Count > 0)
            throw new InvalidOperationException("The container is already attached to a loop");
        foreach (var tickable in tickables)
            loopRegistrations.Add(loop.AddHandler(FramePhase.Tick, tickable.Tick));
        foreach (var tickable in fixedTickables)
            loopRegistrations.Add(loop.AddHandler(FramePhase.FixedTick, tickable.FixedTick));
        foreach (var tickable in lateTickables)
            loopRegistrations.Add(loop.AddHandler(FramePhase.LateTick, tickable.LateTick));
    }

    /// <summary>
    /// Starts the container: creates the start-up instances, hooks the tickables into <paramref name="loop"/>, injects
    /// every component under <paramref name="sceneRoots"/>, then calls <c>Initialize</c> in binding order.
    /// </summary>
    public void Start(EngineLoop loop, IEnumerable<SceneObject> sceneRoots)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var roots = sceneRoots.ToArray();
        Start(afterCreation: () =>
        {
            AttachTo(loop);
            foreach (var root in roots)
                InjectHierarchy(root);
        });
    }

    /// <summary>Raised once when the container has been torn down.</summary>
    public event Action? Disposed;

    partial void OnDisposed()
    {
        foreach (var registration in loopRegistrations)
            registration.Dispose();
        loopRegistrations.Clear();
        foreach (var owned in ownedObjects)
        {
            if (!EngineObject.IsNullOrDestroyed(owned))
                EngineObject.Destroy(owned);
        }

        ownedObjects.Clear();
        Disposed?.Invoke();
    }

    // ---- Objects ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Clones a template under <paramref name="parent"/> (null: root of the active scene) keeping its local pose, and
    /// injects every component of the copy before any of them wakes up.
    /// </summary>
    public SceneObject InstantiateTemplate(SceneObject template, Transform? parent = null) =>
        InstantiateTemplate(template, parent, pose: null);

    /// <summary>The same, placing the copy at a world position and rotation.</summary>
    public SceneObject InstantiateTemplate(SceneObject template, Vector3 position, Quaternion rotation,
        Transform? parent = null) =>
        InstantiateTemplate(template, parent, (position, rotation));

    /// <summary>Clones a template as <see cref="InstantiateTemplate(SceneObject, Transform?)"/> and returns its root's <typeparamref name="T"/>.</summary>
    public T InstantiateTemplateForComponent<T>(SceneObject template, Transform? parent = null) where T : class =>
        RootComponent<T>(InstantiateTemplate(template, parent), template);

    /// <summary>The same, placing the copy at a world position and rotation.</summary>
    public T InstantiateTemplateForComponent<T>(SceneObject template, Vector3 position, Quaternion rotation,
        Transform? parent = null) where T : class =>
        RootComponent<T>(InstantiateTemplate(template, position, rotation, parent), template);

    /// <summary>Adds a new component to an object and calls its <c>Construct</c> methods.</summary>
    public T AddComponent<T>(SceneObject target) where T : Component => (T)AddComponent(target, typeof(T));

    /// <inheritdoc cref="AddComponent{T}"/>
    public Component AddComponent(SceneObject target, Type componentType)
    {
        ArgumentNullException.ThrowIfNull(target);
        var component = target.AddComponent(componentType);
        Inject(component);
        return component;
    }

    /// <summary>Calls the <c>Construct</c> methods of every component under <paramref name="root"/>, active or not, depth-first, components in order.</summary>
    public void InjectHierarchy(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (component is not Transform)
                Inject(component);
        }
    }

    private SceneObject InstantiateTemplate(SceneObject template, Transform? parent,
        (Vector3 Position, Quaternion Rotation)? pose)
    {
        ArgumentNullException.ThrowIfNull(template);
        // The copy is built under a detached holder, where nothing wakes up, so that its components see their services
        // from their first message on.
        var holder = SceneObject.CreateDetached("Injection holder");
        try
        {
            var copy = pose is { } p
                ? EngineObject.Instantiate(template, p.Position, p.Rotation, holder.Transform)
                : EngineObject.Instantiate(template, holder.Transform);
            InjectHierarchy(copy);
            copy.Transform.SetParent(parent, worldPositionStays: pose.HasValue);
            return copy;
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
    }

    private static T RootComponent<T>(SceneObject copy, SceneObject template) where T : class =>
        copy.GetComponent<T>() ?? throw new InjectionException(
            $"Template {template.Name} has no {TypeNames.Short(typeof(T))} on its root object");

    private object CreateComponentOnNewObject(Binding binding, BuildChain chain)
    {
        if (!typeof(Component).IsAssignableFrom(binding.Concrete) || binding.Concrete.IsAbstract)
            throw new InjectionException(
                $"Cannot create {TypeNames.Short(binding.Concrete)} on a new object: it is not a concrete component{chain.WhileBuilding()}");

        var holder = SceneObject.CreateDetached("Injection holder");
        try
        {
            var owner = SceneObject.CreateDetached(binding.Concrete.Name);
            owner.Transform.SetParent(holder.Transform, worldPositionStays: false);
            var component = owner.AddComponent(binding.Concrete);
            InjectMethods(component, chain);
            owner.Transform.SetParent(binding.ComponentParent, worldPositionStays: false);
            ownedObjects.Add(owner);
            return component;
        }
        finally
        {
            EngineObject.DestroyImmediate(holder);
        }
    }
}
