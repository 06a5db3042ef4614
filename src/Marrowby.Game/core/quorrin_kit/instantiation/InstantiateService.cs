/*
 * Creates objects through whichever container instantiator was set last and tidies the results.
 * Every creation call ends at the single instantiator field, which InstantiatorSetter replaces
 * from its constructor. The template overloads also strip the clone suffix and write the pose.
 * Objects built before a switch are not touched by it; only later calls use the new container.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;

namespace QuorrinKit.Instantiation;

/// <summary>Something that builds through a container's instantiator and follows it to the newest scene container.</summary>
public interface IInstantiatorDependant
{
    void SetInstantiator(IInstantiator instantiator);
}

/// <summary>
/// The project-wide door to object creation. It starts on the project container's instantiator; each gameplay scene's
/// container points it at itself, so everything built afterwards also sees the scene's bindings.
/// </summary>
public sealed class InstantiateService : IInstantiateService, IInstantiatorDependant
{
    private const string CloneSuffix = "(Clone)";
    /// <summary>
    /// Not readonly, because SetInstantiator replaces it; it is read afresh on each call, so a
    /// switch takes effect at the next creation.
    /// </summary>
    private IInstantiator _instantiator;

    public InstantiateService(IInstantiator instantiator)
    {
        _instantiator = instantiator;
    }

    public void SetInstantiator(IInstantiator instantiator) => _instantiator = instantiator;

    public T Instantiate<T>() => _instantiator.Instantiate<T>();

    public T Instantiate<T>(IEnumerable<object> extraArgs) => _instantiator.Instantiate<T>(extraArgs.ToArray());

    public T Instantiate<T>(object[] extraArgs) => _instantiator.Instantiate<T>(extraArgs);

    public T Instantiate<T>(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component
    {
        var component = _instantiator.InstantiateTemplateForComponent<T>(template, position, rotation, parent);
        CleanName(component.SceneObject);
        // The pose is written again on the finished object, so the caller gets exactly the
        // requested position and rotation, whatever instantiation left there.
        component.Transform.position = position;
        component.Transform.rotation = rotation;
        return component;
    }

    /// <summary>
    /// Reduces the prefab to its scene object first, so naming and pose follow the same path as a
    /// direct template call.
    /// </summary>
    public T InstantiatePrefabForComponent<T>(EngineObject prefab, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
        Instantiate<T>(TemplateOf(prefab), position, rotation, parent);

    public T InstantiatePrefabForComponent<T>(EngineObject prefab) where T : Component =>
        InstantiatePrefabForComponent<T>(prefab, Vector3.Zero, Quaternion.Identity, null);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var instance = _instantiator.InstantiateTemplate(template, position, rotation, parent);
        CleanName(instance);
        instance.Transform.position = position;
        instance.Transform.rotation = rotation;
        return instance;
    }

    /// <summary>
    /// Only the rotation is reset here; the position stays as the instantiator left it, unlike the
    /// single-argument prefab overload, which passes a zero position.
    /// </summary>
    public T Instantiate<T>(SceneObject template) where T : Component
    {
        var component = _instantiator.InstantiateTemplateForComponent<T>(template);
        CleanName(component.SceneObject);
        component.Transform.rotation = Quaternion.Identity;
        return component;
    }

    public T InstantiateComponent<T>(SceneObject target) where T : Component => _instantiator.AddComponent<T>(target);

    /// <summary>
    /// Accepts a scene object or any component on one; a component stands for the whole object that
    /// carries it.
    /// </summary>
    private static SceneObject TemplateOf(EngineObject prefab) => prefab switch
    {
        SceneObject sceneObject => sceneObject,
        Component component => component.SceneObject,
        null => throw new ArgumentNullException(nameof(prefab)),
        _ => throw new ArgumentException($"{prefab.Name} is not a template object", nameof(prefab)),
    };

    /// <summary>
    /// Removes every occurrence, not just a trailing one: "Door(Clone)(Clone)" becomes "Door".
    /// </summary>
    private static void CleanName(SceneObject instance) => instance.Name = instance.Name.Replace(CloneSuffix, string.Empty, StringComparison.Ordinal);
}

/// <summary>Points every instantiator dependant at the container it lives in, as soon as that container creates it.</summary>
public sealed class InstantiatorSetter : IInitializable
{
    public InstantiatorSetter(IInstantiator instantiator, IEnumerable<IInstantiatorDependant> dependants)
    {
        foreach (var dependant in dependants)
            dependant.SetInstantiator(instantiator);
    }

    /// <summary>
    /// Nothing is left to do here, as the constructor has already repointed the dependants.
    /// </summary>
    public void Initialize()
    {
    }
}
