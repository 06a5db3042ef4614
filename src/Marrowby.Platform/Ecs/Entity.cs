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
/// An entity: one logical slot per component index, and the events that contexts, groups and printers listen
/// to. Entity objects are created by their context and reused after they are destroyed and released, so
/// instance fields of derived classes survive reuse.
/// <para>Storage: a bitmask of the occupied slots (64 per word, so matchers test a few words) and a dense array
/// of the held components in index order. A component's place in that array is its rank: the components
/// counted in the words before its own (kept per word in <see cref="wordStart"/>) plus the set bits below it
/// in its word. An entity of a 656-component context thus costs a few hundred bytes, not a 656-slot array.</para>
/// </summary>
public class Entity : IEntity
{
    private IComponent?[] dense = new IComponent?[4];
    private int componentCount;
    private int[] wordStart = [];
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
        componentMask = new ulong[(totalComponents + 63) >> 6];
        wordStart = new int[componentMask.Length];
        Array.Clear(dense);
        componentCount = 0;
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
        if (HasComponent(index))
            throw new EntityAlreadyHasComponentException(index,
                "Cannot add component '" + contextInfo.NameOf(index) + "' to " + this + "!",
                "You should check if an entity already has the component before adding it or use entity.ReplaceComponent().");

        Insert(index, component);
        componentsCache = null;
        indicesCache = null;
        OnComponentAdded?.Invoke(this, index, component);
    }

    public void RemoveComponent(int index)
    {
        if (!isEnabled)
            throw new EntityIsNotEnabledException("Cannot remove component '" + contextInfo.NameOf(index) + "' from " + this + "!");
        if (!HasComponent(index))
            throw new EntityDoesNotHaveComponentException(index,
                "Cannot remove component '" + contextInfo.NameOf(index) + "' from " + this + "!",
                "You should check if an entity has the component before removing it.");

        ReplaceSlot(index, null);
    }

    public void ReplaceComponent(int index, IComponent? component)
    {
        if (!isEnabled)
            throw new EntityIsNotEnabledException("Cannot replace component '" + contextInfo.NameOf(index) + "' on " + this + "!");

        if (HasComponent(index))
            ReplaceSlot(index, component);
        else if (component != null)
            AddComponent(index, component);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int RankOf(int index)
    {
        var word = index >> 6;
        return wordStart[word] + BitOperations.PopCount(componentMask[word] & ((1UL << index) - 1));
    }

    private void Insert(int index, IComponent component)
    {
        var rank = RankOf(index);
        if (componentCount == dense.Length)
            Array.Resize(ref dense, dense.Length * 2);
        if (rank < componentCount)
            dense.AsSpan(rank, componentCount - rank).CopyTo(dense.AsSpan(rank + 1));
        dense[rank] = component;
        componentCount++;
        var word = index >> 6;
        componentMask[word] |= 1UL << index;
        var starts = wordStart;
        for (var w = word + 1; w < starts.Length; w++)
            starts[w]++;
    }

    private void RemoveAt(int index, int rank)
    {
        componentCount--;
        if (rank < componentCount)
            dense.AsSpan(rank + 1, componentCount - rank).CopyTo(dense.AsSpan(rank));
        dense[componentCount] = null;
        var word = index >> 6;
        componentMask[word] &= ~(1UL << index);
        var starts = wordStart;
        for (var w = word + 1; w < starts.Length; w++)
            starts[w]--;
    }

    private void ReplaceSlot(int index, IComponent? replacement)
    {
        var rank = RankOf(index);
        var previous = dense[rank]!;
        if (!ReferenceEquals(replacement, previous))
        {
            componentsCache = null;
            if (replacement != null)
            {
                dense[rank] = replacement;
                OnComponentReplaced?.Invoke(this, index, previous, replacement);
            }
            else
            {
                RemoveAt(index, rank);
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
        var word = index >> 6;
        var bits = componentMask[word];
        var bit = 1UL << index;
        if ((bits & bit) == 0)
            ThrowMissing(index);
        return dense[wordStart[word] + BitOperations.PopCount(bits & (bit - 1))]!;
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
        return componentsCache = dense.AsSpan(0, componentCount).ToArray()!;
    }

    public int[] GetComponentIndices()
    {
        if (indicesCache != null)
            return indicesCache;
        var result = new int[componentCount];
        var n = 0;
        for (var word = 0; word < componentMask.Length; word++)
        {
            var bits = componentMask[word];
            while (bits != 0)
            {
                result[n++] = (word << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
            }
        }

        return indicesCache = result;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HasComponent(int index)
    {
        if ((uint)index >= (uint)totalComponents)
            ThrowOutOfRange(index);
        return (componentMask[index >> 6] & (1UL << index)) != 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowOutOfRange(int index) =>
        throw new IndexOutOfRangeException("Component index " + index + " is outside 0.." + (totalComponents - 1) + " of " + contextInfo?.name + ".");

    public bool HasComponents(int[] indices)
    {
        foreach (var index in indices)
        {
            if (!HasComponent(index))
                return false;
        }

        return true;
    }

    public bool HasAnyComponent(int[] indices)
    {
        foreach (var index in indices)
        {
            if (HasComponent(index))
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
        foreach (var i in GetComponentIndices())
        {
            if (!first)
                builder.Append(", ");
            builder.Append(contextInfo.NameOf(i));
            first = false;
        }

        return builder.Append(')').ToString();
    }
}
