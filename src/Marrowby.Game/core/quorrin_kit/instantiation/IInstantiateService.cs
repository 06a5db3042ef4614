using System.Numerics;
using Marrowby.Platform.Engine;

namespace QuorrinKit.Instantiation;

/// <summary>
/// Creates plain objects and instantiates templates through the current container with injection, and removes
/// "(Clone)" from the names of instantiated objects.
/// </summary>
public interface IInstantiateService
{
    T Instantiate<T>();

    T Instantiate<T>(IEnumerable<object> extraArgs);

    T Instantiate<T>(object[] extraArgs);

    T Instantiate<T>(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component;

    T InstantiatePrefabForComponent<T>(EngineObject prefab, Vector3 position, Quaternion rotation, Transform? parent) where T : Component;

    T InstantiatePrefabForComponent<T>(EngineObject prefab) where T : Component;

    SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent);

    T Instantiate<T>(SceneObject template) where T : Component;

    T InstantiateComponent<T>(SceneObject target) where T : Component;
}
