using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Marrowby.Platform.Engine;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components.
/// A destroyed object stays a valid .NET reference but counts as gone: test it with
/// <see cref="IsNullOrDestroyed"/> rather than against null.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    private int instanceId = NewInstanceId();
    internal bool destroyed;
    internal bool destroyQueued;

    /// <summary>Unique within the run; clones receive fresh ids.</summary>
    public int InstanceId => instanceId;

    /// <summary>True once the object has actually been destroyed (end of the frame for <see cref="Destroy"/>).</summary>
    public bool IsDestroyed => destroyed;

    public abstract string Name { get; set; }

    /// <summary>"Destroyed equals null": true for a null reference and for a destroyed object.</summary>
    public static bool IsNullOrDestroyed([NotNullWhen(false)] EngineObject? obj) => obj is null || obj.destroyed;

    /// <summary>Queues the object (a scene object with its whole subtree, or a single component) for destruction at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (IsNullOrDestroyed(obj) || obj.destroyQueued)
            return;
        if (obj is Transform)
        {
            EngineLog.LogError("Can't destroy a Transform component; destroy its scene object instead.");
            return;
        }
        obj.Registry.QueueDestroy(obj);
    }

    /// <summary>Destroys the object at once, with the same messages as <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsNullOrDestroyed(obj))
            return;
        if (obj is Transform)
        {
            EngineLog.LogError("Can't destroy a Transform component; destroy its scene object instead.");
            return;
        }
        SceneRegistry.DestroyNow(obj);
    }

    /// <summary>Keeps the root of the object's hierarchy alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var sceneObject = obj switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("Only scene objects and components can be kept across scene loads.", nameof(obj)),
        };
        var root = sceneObject.Transform.Root.SceneObject;
        if (root != sceneObject)
            EngineLog.LogWarning("DontDestroyOnLoad only works for root objects; keeping the root of " + sceneObject.Name + ".");
        root.Registry.Keep(root);
    }

    /// <summary>Clones a template tree. The clone's root is named after the template with "(Clone)" appended,
    /// keeps the template's local position, rotation and scale, and is placed under <paramref name="parent"/> (or at the scene root).</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        Cloning.Instantiate(template, parent, null, null);

    /// <summary>
    /// Clones a template tree and calls <paramref name="beforeAwake"/> with the finished clone before any of its
    /// behaviours receive Awake or OnEnable (injection of services into the clone belongs there).
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent, Action<SceneObject>? beforeAwake) =>
        Cloning.Instantiate(template, parent, null, beforeAwake);

    /// <summary>Clones a template tree and places its root at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloning.Instantiate(template, parent, (position, rotation), null);

    /// <summary>Clones the object tree holding <paramref name="original"/> and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var map = Cloning.InstantiateWithMap(original.SceneObject, parent, null, null);
        return map.Remap(original);
    }

    /// <summary>The scene registry this object belongs to (its scene's, or the current loop's when it has none).</summary>
    internal abstract SceneRegistry Registry { get; }

    internal void AssignFreshIdentity()
    {
        instanceId = NewInstanceId();
        destroyed = false;
        destroyQueued = false;
    }

    private static int NewInstanceId() => Interlocked.Increment(ref nextInstanceId);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
