/*
 * Wraps the game's own instantiation service so that tests can see how many template copies were
 * made. Each call is forwarded unchanged to the inner service; those that copy a scene object or
 * prefab pass their result through Counted, while plain object creation and adding a component to
 * an existing target go uncounted.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Instantiation;

namespace Marrowby.Game.Tests.Support;

/// <summary>The game's <see cref="InstantiateService"/> over a test container, counting the objects it builds from templates.</summary>
public sealed class CountingInstantiateService(IInstantiator instantiator) : IInstantiateService
{
    private readonly InstantiateService inner = new(instantiator);

    /// <summary>How many template copies were made.</summary>
    public int Instantiated { get; private set; }

    /// <summary>
    /// Builds a plain object from its type, with no template involved, so the count stays as it is.
    /// </summary>
    public T Instantiate<T>() => inner.Instantiate<T>();

    public T Instantiate<T>(IEnumerable<object> extraArgs) => inner.Instantiate<T>(extraArgs);

    public T Instantiate<T>(object[] extraArgs) => inner.Instantiate<T>(extraArgs);

    public T Instantiate<T>(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
        Counted(inner.Instantiate<T>(template, position, rotation, parent));

    public T InstantiatePrefabForComponent<T>(EngineObject prefab, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
        Counted(inner.InstantiatePrefabForComponent<T>(prefab, position, rotation, parent));

    public T InstantiatePrefabForComponent<T>(EngineObject prefab) where T : Component => Counted(inner.InstantiatePrefabForComponent<T>(prefab));

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent) =>
        Counted(inner.Instantiate(template, position, rotation, parent));

    public T Instantiate<T>(SceneObject template) where T : Component => Counted(inner.Instantiate<T>(template));

    public T InstantiateComponent<T>(SceneObject target) where T : Component => inner.InstantiateComponent<T>(target);

    /// <summary>
    /// The copy is made before this runs, as its argument, so an inner call that throws leaves the
    /// count unchanged. Returning the same reference lets callers wrap the call inline.
    /// </summary>
    private T Counted<T>(T copy)
    {
        Instantiated++;
        return copy;
    }
}
