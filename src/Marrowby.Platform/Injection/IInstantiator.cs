using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Injection;

/// <summary>
/// Creates objects with injection through a container: the container's bindings (and its parents') fill what the
/// extra arguments do not.
/// </summary>
public interface IInstantiator
{
    /// <summary>
    /// Constructs a new <typeparamref name="T"/> through its public constructor. Each extra argument is offered first,
    /// matched to parameters by type in order; the rest come from the container, then from parameter defaults.
    /// </summary>
    T Instantiate<T>(params object[] extraArguments);

    /// <inheritdoc cref="Instantiate{T}(object[])"/>
    object Instantiate(Type type, params object[] extraArguments);

    /// <summary>
    /// Injects an existing object: calls every method named <c>Construct</c> that its class and its bases declare,
    /// base class first, with arguments from the container.
    /// </summary>
    void Inject(object target);

    /// <summary>
    /// Clones a template under <paramref name="parent"/> (null: root of the active scene) keeping its local pose, and
    /// injects every component of the copy before any of them wakes up.
    /// </summary>
    SceneObject InstantiateTemplate(SceneObject template, Transform? parent = null);

    /// <summary>The same, placing the copy at a world position and rotation.</summary>
    SceneObject InstantiateTemplate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null);

    /// <summary>Clones a template with injection and returns the <typeparamref name="T"/> of the copy's root object.</summary>
    T InstantiateTemplateForComponent<T>(SceneObject template, Transform? parent = null) where T : class;

    /// <summary>The same, placing the copy at a world position and rotation.</summary>
    T InstantiateTemplateForComponent<T>(SceneObject template, Vector3 position, Quaternion rotation,
        Transform? parent = null) where T : class;

    /// <summary>Adds a new component to an object and calls its <c>Construct</c> methods.</summary>
    T AddComponent<T>(SceneObject target) where T : Component;

    /// <inheritdoc cref="AddComponent{T}"/>
    Component AddComponent(SceneObject target, Type componentType);

    /// <summary>Injects every component under <paramref name="root"/>, active or not, depth-first, components in order.</summary>
    void InjectHierarchy(SceneObject root);
}
