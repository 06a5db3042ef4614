using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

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

/// <summary>
/// An entity: one slot per component index, a bitmask of the occupied slots (so matchers test a few words),
/// and the events that contexts, groups and printers listen to. Entity objects are created by their context
/// and reused after they are destroyed and released, so instance fields of derived classes survive reuse.
/// </summary>
public class Entity : IEntity
{
    private IComponent?[] components = [];
    private IComponent[]? componentsCache;
    private int[]? indicesCache;

    /// <summary>One bit per component index, 64 per word.</summary>
    internal ulong[] componentMask = [];

    /// <summary>Membership positions (position + 1, 0 = absent) in the context's dense lists, by list slot:
    /// slot 0 is the context itself, every group has its own slot.</summary>
    internal int[] positions = [];

    public event EntityComponentChanged? OnComponentAdded;
    public event EntityComponentChanged? OnComponentRemoved;
    public event EntityComponentReplaced? OnComponentReplaced;
    public event EntityEvent? OnEntityReleased;
    public event EntityEvent? OnDestroyEntity;

    public int totalComponents { get; private set; }
    public int creationIndex { get; private set; }
    public bool isEnabled { get; private set; }
    public Stack<IComponent>[] componentPools { get; private set; } = [];
    public ContextInfo contextInfo { get; private set; } = null!;
    public IAERC aerc { get; private set; } = null!;
    public int retainCount => aerc.retainCount;

    public void Initialize(int creationIndex, int totalComponents, Stack<IComponent>[] componentPools, ContextInfo contextInfo, IAERC aerc)
    {
        Reactivate(creationIndex);
        this.totalComponents = totalComponents;
        components = new IComponent?[totalComponents];
        componentMask = new ulong[(totalComponents + 63) >> 6];
        this.componentPools = componentPools;
        this.contextInfo = contextInfo;
        this.aerc = aerc;
        componentsCache = null;
        indicesCache = null;
    }

    public void Reactivate(int creationIndex)
    {
        this.creationIndex = creationIndex;
        isEnabled = true;
    }

    public void AddComponent(int index, IComponent component)
    {
        if (!isEnabled)
            throw new EntityIsNotEnabledException("Cannot add component '" + contextInfo.NameOf(index) + "' to " + this + "!");
        if (components[index] != null)
            throw new EntityAlreadyHasComponentException(index,
                "Cannot add component '" + contextInfo.NameOf(index) + "' to " + this + "!",
                "You should check if an entity already has the component before adding it or use entity.ReplaceComponent().");

        components[index] = component;
        componentMask[index >> 6] |= 1UL << index;
        componentsCache = null;
        indicesCache = null;
        OnComponentAdded?.Invoke(this, index, component);
    }

    public void RemoveComponent(int index)
    {
        if (!isEnabled)
            throw new EntityIsNotEnabledException("Cannot remove component '" + contextInfo.NameOf(index) + "' from " + this + "!");
        if (components[index] == null)
            throw new EntityDoesNotHaveComponentException(index,
                "Cannot remove component '" + contextInfo.NameOf(index) + "' from " + this + "!",
                "You should check if an entity has the component before removing it.");

        ReplaceSlot(index, null);
    }

    public void ReplaceComponent(int index, IComponent? component)
    {
        if (!isEnabled)
            throw new EntityIsNotEnabledException("Cannot replace component '" + contextInfo.NameOf(index) + "' on " + this + "!");

        if (components[index] != null)
            ReplaceSlot(index, component);
        else if (component != null)
            AddComponent(index, component);
    }

    private void ReplaceSlot(int index, IComponent? replacement)
    {
        var previous = components[index]!;
        if (!ReferenceEquals(replacement, previous))
        {
            components[index] = replacement;
            componentsCache = null;
            if (replacement != null)
            {
                OnComponentReplaced?.Invoke(this, index, previous, replacement);
            }
            else
            {
                componentMask[index >> 6] &= ~(1UL << index);
                indicesCache = null;
                OnComponentRemoved?.Invoke(this, index, previous);
            }

            GetComponentPool(index).Push(previous);
        }
        else
        {
            OnComponentReplaced?.Invoke(this, index, previous, replacement!);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public IComponent GetComponent(int index)
    {
        var component = components[index];
        if (component == null)
            ThrowMissing(index);
        return component!;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowMissing(int index) =>
        throw new EntityDoesNotHaveComponentException(index,
            "Cannot get component '" + contextInfo.NameOf(index) + "' from " + this + "!",
            "You should check if an entity has the component before getting it.");

    public IComponent[] GetComponents()
    {
        if (componentsCache != null)
            return componentsCache;
        var list = new List<IComponent>();
        foreach (var component in components)
        {
            if (component != null)
                list.Add(component);
        }

        return componentsCache = list.ToArray();
    }

    public int[] GetComponentIndices()
    {
        if (indicesCache != null)
            return indicesCache;
        var list = new List<int>();
        for (var i = 0; i < components.Length; i++)
        {
            if (components[i] != null)
                list.Add(i);
        }

        return indicesCache = list.ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HasComponent(int index) => components[index] != null;

    public bool HasComponents(int[] indices)
    {
        foreach (var index in indices)
        {
            if (components[index] == null)
                return false;
        }

        return true;
    }

    public bool HasAnyComponent(int[] indices)
    {
        foreach (var index in indices)
        {
            if (components[index] != null)
                return true;
        }

        return false;
    }

    /// <summary>Removes every component through the normal path (events, pools), in index order.</summary>
    public void RemoveAllComponents()
    {
        var mask = componentMask;
        for (var word = 0; word < mask.Length; word++)
        {
            while (mask[word] != 0)
            {
                var index = (word << 6) + BitOperations.TrailingZeroCount(mask[word]);
                ReplaceSlot(index, null);
            }
        }
    }

    public Stack<IComponent> GetComponentPool(int index) => componentPools[index] ??= new Stack<IComponent>();

    public IComponent CreateComponent(int index, Type type)
    {
        var pool = GetComponentPool(index);
        return pool.Count > 0 ? pool.Pop() : (IComponent)Activator.CreateInstance(type)!;
    }

    public T CreateComponent<T>(int index) where T : new()
    {
        var pool = GetComponentPool(index);
        return pool.Count > 0 ? (T)pool.Pop() : new T();
    }

    public void Retain(object owner) => aerc.Retain(owner);

    public void Release(object owner)
    {
        aerc.Release(owner);
        if (aerc.retainCount == 0)
            OnEntityReleased?.Invoke(this);
    }

    public void Destroy()
    {
        if (!isEnabled)
            throw new EntityIsNotEnabledException("Cannot destroy " + this + "!");
        OnDestroyEntity?.Invoke(this);
    }

    /// <summary>Called by the context: removes every component, disables the entity and drops the
    /// component and destroy handlers. The released handler stays until the entity is released.</summary>
    public void InternalDestroy()
    {
        RemoveAllComponents();
        isEnabled = false;
        OnComponentAdded = null;
        OnComponentRemoved = null;
        OnComponentReplaced = null;
        OnDestroyEntity = null;
    }

    public void RemoveAllOnEntityReleasedHandlers() => OnEntityReleased = null;

    public override string ToString()
    {
        var builder = new StringBuilder();
        builder.Append("Entity_").Append(creationIndex).Append('(');
        var first = true;
        for (var i = 0; i < components.Length; i++)
        {
            if (components[i] == null)
                continue;
            if (!first)
                builder.Append(", ");
            builder.Append(contextInfo.NameOf(i));
            first = false;
        }

        return builder.Append(')').ToString();
    }
}
