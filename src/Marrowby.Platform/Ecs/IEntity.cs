/*
 * Sets out the contract between an entity and the code that stores and watches it. Components sit
 * in slots addressed by an integer index, and each change event passes the entity along, so one
 * handler can serve many entities. Initialize supplies the slot count, pools, context data and
 * reference counter, whereas Reactivate takes just a new creation index and so relies on what an
 * earlier Initialize supplied.
 */
namespace Marrowby.Platform.Ecs;

public delegate void EntityComponentChanged(IEntity entity, int index, IComponent component);

public delegate void EntityComponentReplaced(IEntity entity, int index, IComponent previousComponent, IComponent newComponent);

public delegate void EntityEvent(IEntity entity);

public interface IEntity : IAERC
{
    event EntityComponentChanged? OnComponentAdded;
    event EntityComponentChanged? OnComponentRemoved;
    event EntityComponentReplaced? OnComponentReplaced;
    event EntityEvent? OnEntityReleased;
    event EntityEvent? OnDestroyEntity;

    int totalComponents { get; }
    int creationIndex { get; }
    bool isEnabled { get; }
    Stack<IComponent>[] componentPools { get; }
    ContextInfo contextInfo { get; }
    IAERC aerc { get; }

    void Initialize(int creationIndex, int totalComponents, Stack<IComponent>[] componentPools, ContextInfo contextInfo, IAERC aerc);
    void Reactivate(int creationIndex);

    void AddComponent(int index, IComponent component);
    void RemoveComponent(int index);
    /// <summary>
    /// Accepts null, unlike AddComponent, although OnComponentReplaced declares its new component
    /// as non-null.
    /// </summary>
    void ReplaceComponent(int index, IComponent? component);
    IComponent GetComponent(int index);
    IComponent[] GetComponents();
    int[] GetComponentIndices();
    bool HasComponent(int index);
    bool HasComponents(int[] indices);
    bool HasAnyComponent(int[] indices);
    void RemoveAllComponents();
    Stack<IComponent> GetComponentPool(int index);
    IComponent CreateComponent(int index, Type type);
    T CreateComponent<T>(int index) where T : new();

    void Destroy();
    void InternalDestroy();
    void RemoveAllOnEntityReleasedHandlers();
}
