using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Marrowby.Platform.Ecs;

/// <summary>
/// An entity: one logical slot per component index, and the events that contexts, groups and printers listen
/// to. Entity objects are created by their context and reused after they are destroyed and released, so
/// instance fields of derived classes survive reuse.
/// <para>Storage: the components live in the context's columns (one array per component index, see
/// <see cref="ComponentStore"/>) at this entity's slot, and the context keeps a bitmask row per slot (64
/// indices per word) that matchers test. Reading a component is two array loads from this object; walking a
/// group in creation order walks each column in order. An entity initialized outside a context gets a store
/// of its own.</para>
/// </summary>
public partial class Entity : IEntity
{
    /// <summary>This entity's row in its store; first among the non-reference fields (see <see cref="columns"/>).</summary>
    internal int slot;

    private int componentCount;

    /// <summary>True from the moment the owning context made (or reused) this entity until it destroys it: while
    /// set, component changes go straight to the context (<see cref="ComponentStore.owner"/>), before any handler.</summary>
    internal bool attached;

    /// <summary>Set while the owning context waits for this destroyed entity to be released by its last owner.</summary>
    internal bool releaseToOwner;
    private ComponentStore store = ComponentStore.Empty;

    // Handlers and snapshot caches live beside the entity, not in it: a group walk reads only the slot and the
    // column table, and the smaller the entity objects, the more of them share a cache line.
    private Side? side;

    private Side handlers => side ??= new Side();

    /// <summary>Membership positions (position + 1, 0 = absent) in the context's dense lists, by list slot:
    /// slot 0 is the context itself, every group has its own slot.</summary>
    internal int[] positions = [];

    public event EntityComponentChanged? OnComponentAdded
    {
        add => handlers.componentAdded += value;
        remove => handlers.componentAdded -= value;
    }

    public event EntityComponentChanged? OnComponentRemoved
    {
        add => handlers.componentRemoved += value;
        remove => handlers.componentRemoved -= value;
    }

    public event EntityComponentReplaced? OnComponentReplaced
    {
        add => handlers.componentReplaced += value;
        remove => handlers.componentReplaced -= value;
    }

    public event EntityEvent? OnEntityReleased
    {
        add => handlers.entityReleased += value;
        remove => handlers.entityReleased -= value;
    }

    public event EntityEvent? OnDestroyEntity
    {
        add => handlers.destroyEntity += value;
        remove => handlers.destroyEntity -= value;
    }

    public int totalComponents => store.totalComponents;
    public int creationIndex { get; private set; }
    public bool isEnabled { get; private set; }
    public Stack<IComponent>[] componentPools => store.HandOutPools();
    public ContextInfo contextInfo => store.contextInfo;
    public IAERC aerc { get; private set; } = null!;
    // The safe counter (the generated contexts' choice) is called directly; others through the interface.
    public int retainCount => aerc is SafeAERC safe ? safe.retainCount : aerc.retainCount;

    // A component read needs only this and the slot. The runtime lays out references first, in declaration
    // order, then the other fields: declared last among the references, it sits right before the slot.
    private IComponent?[]?[] columns = [];

    /// <summary>The bitmask words of this entity: <c>componentMasks[maskOffset + word]</c>.</summary>
    internal ulong[] componentMasks => store.masks;

    internal int maskOffset => slot * store.words;

    internal int maskWords => store.words;

    /// <summary>Outside a context: the entity gets a store of its own.</summary>
    public void Initialize(int creationIndex, int totalComponents, Stack<IComponent>[] componentPools, ContextInfo contextInfo, IAERC aerc)
    {
        // The caller holds these stacks, so they are used as they are (see ComponentStore.HandOutPools).
        var own = new ComponentStore(totalComponents, componentPools, contextInfo, 1);
        own.HandOutPools();
        Initialize(own, creationIndex, aerc);
    }

    /// <summary>Called by a context for a new entity object: takes the next slot of the context's store.</summary>
    internal void Initialize(ComponentStore componentStore, int creationIndex, IAERC aerc)
    {
        Reactivate(creationIndex);
        store = componentStore;
        columns = componentStore.columns;
        slot = componentStore.NewSlot();
        componentCount = 0;
        this.aerc = aerc;
        side?.ClearCaches();
    }

    public void Reactivate(int creationIndex)
    {
        this.creationIndex = creationIndex;
        isEnabled = true;
    }

    public void AddComponent(int index, IComponent component)
    {
        if (!isEnabled)
            ThrowNotEnabled("Cannot add component '", index, "' to ");
        if ((uint)index >= (uint)columns.Length)
            ThrowOutOfRange(index);
        var column = columns[index];
        if (column != null && (uint)slot < (uint)column.Length && column[slot] != null)
            ThrowAlreadyHas(index);
        AddAbsent(index, column, component);
    }

    /// <summary>Adds a component the entity does not hold; <paramref name="column"/> is its column as read
    /// (null or too short when the column has to grow).</summary>
    private void AddAbsent(int index, IComponent?[]? column, IComponent component)
    {
        if (!isEnabled)
            ThrowNotEnabled("Cannot add component '", index, "' to ");
        var s = store;
        if (column == null || (uint)slot >= (uint)column.Length)
            column = s.Grow(index, slot);
        column[slot] = component;
        s.masks[slot * s.words + (index >> 6)] |= 1UL << index;
        componentCount++;
        var h = side;
        h?.ClearCaches();
        if (attached && s.grouped[index])
            s.owner!.ComponentAdded(this, index, component);
        h?.componentAdded?.Invoke(this, index, component);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowAlreadyHas(int index)
    {
        throw new EntityAlreadyHasComponentException(index,
            "Cannot add component '" + contextInfo.NameOf(index) + "' to " + this + "!",
            "You should check if an entity already has the component before adding it or use entity.ReplaceComponent().");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowNotEnabled(string verb, int index, string preposition) =>
        throw new EntityIsNotEnabledException(verb + contextInfo.NameOf(index) + preposition + this + "!");

    public void RemoveComponent(int index)
    {
        if (!isEnabled)
            ThrowNotEnabled("Cannot remove component '", index, "' from ");
        if (!TryRemoveComponent(index))
            throw new EntityDoesNotHaveComponentException(index,
                "Cannot remove component '" + contextInfo.NameOf(index) + "' from " + this + "!",
                "You should check if an entity has the component before removing it.");
    }

    /// <summary>Removes the component when the entity holds it (one column read); false when it does not.</summary>
    protected bool TryRemoveComponent(int index)
    {
        if ((uint)index >= (uint)columns.Length)
            ThrowOutOfRange(index);
        var column = columns[index];
        if (column == null || (uint)slot >= (uint)column.Length || column[slot] is not { } previous)
            return false;
        if (!isEnabled)
            ThrowNotEnabled("Cannot remove component '", index, "' from ");
        ReplaceHeld(index, column, previous, null);
        return true;
    }

    public void ReplaceComponent(int index, IComponent? component)
    {
        if (!isEnabled)
            ThrowNotEnabled("Cannot replace component '", index, "' on ");
        if ((uint)index >= (uint)columns.Length)
            ThrowOutOfRange(index);
        var column = columns[index];
        if (column != null && (uint)slot < (uint)column.Length && column[slot] is { } previous)
            ReplaceHeld(index, column, previous, component);
        else if (component != null)
            AddAbsent(index, column, component);
    }

    /// <summary>
    /// For the generated flag members: gives the entity the flag (a pooled instance, else <paramref name="shared"/>)
    /// or takes it away, with one read of the column. False when the entity already was as asked.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected bool SetFlag(int index, bool value, IComponent shared)
    {
        // The column table has one entry per index of the store, so its length is the store's component count.
        var table = columns;
        if ((uint)index >= (uint)table.Length)
            ThrowOutOfRange(index);
        var column = table[index];
        var previous = column != null && (uint)slot < (uint)column.Length ? column[slot] : null;
        if (value == (previous != null))
            return false;
        ChangeFlag(index, value, shared, column, previous);
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ChangeFlag(int index, bool value, IComponent shared, IComponent?[]? column, IComponent? previous)
    {
        if (value)
        {
            AddAbsent(index, column, store.Take(index) ?? shared);
        }
        else
        {
            if (!isEnabled)
                ThrowNotEnabled("Cannot remove component '", index, "' from ");
            ReplaceHeld(index, column!, previous!, null);
        }
    }

    /// <summary>For an index the entity holds: <paramref name="previous"/> is <c>column[slot]</c>.</summary>
    private void ReplaceHeld(int index, IComponent?[] column, IComponent previous, IComponent? replacement)
    {
        var h = side;
        if (!ReferenceEquals(replacement, previous))
        {
            if (h != null)
                h.componentsCache = null;
            column[slot] = replacement;
            if (replacement != null)
            {
                if (attached && store.grouped[index])
                    store.owner!.ComponentReplaced(this, index, previous, replacement);
                h?.componentReplaced?.Invoke(this, index, previous, replacement);
            }
            else
            {
                var s = store;
                s.masks[slot * s.words + (index >> 6)] &= ~(1UL << index);
                componentCount--;
                if (h != null)
                    h.indicesCache = null;
                if (attached && s.grouped[index])
                    s.owner!.ComponentRemoved(this, index, previous);
                h?.componentRemoved?.Invoke(this, index, previous);
            }

            store.GiveBack(index, previous);
        }
        else
        {
            if (attached && store.grouped[index])
                store.owner!.ComponentReplaced(this, index, previous, previous);
            h?.componentReplaced?.Invoke(this, index, previous, previous);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public IComponent GetComponent(int index)
    {
        var column = columns[index];
        var s = slot;
        if (column == null || (uint)s >= (uint)column.Length || column[s] is not { } component)
            return ThrowMissing(index);
        return component;
    }

    /// <summary>
    /// For the generated members: the component at <paramref name="index"/>, read straight from its typed column
    /// (a context made by the generated code keeps one array of the declared type per index); fails as
    /// <see cref="GetComponent"/> does when the entity does not hold it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected T ReadComponent<T>(int index) where T : class, IComponent
    {
        var column = columns[index];
        var s = slot;
        if (column is T[] typed && (uint)s < (uint)typed.Length && typed[s] is { } component)
            return component;
        return ReadUntyped<T>(index);
    }

    /// <summary>As <see cref="ReadComponent{T}"/>, but null when the entity does not hold the component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected T? FindComponent<T>(int index) where T : class, IComponent
    {
        var column = columns[index];
        var s = slot;
        if (column is T[] typed)
            return (uint)s < (uint)typed.Length ? typed[s] : null;
        return FindUntyped<T>(index);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T ReadUntyped<T>(int index) where T : class, IComponent => (T)GetComponent(index);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T? FindUntyped<T>(int index) where T : class, IComponent
    {
        if ((uint)index >= (uint)columns.Length)
            ThrowOutOfRange(index);
        var column = columns[index];
        return column != null && (uint)slot < (uint)column.Length ? (T?)column[slot] : null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private IComponent ThrowMissing(int index) =>
        throw new EntityDoesNotHaveComponentException(index,
            "Cannot get component '" + contextInfo.NameOf(index) + "' from " + this + "!",
            "You should check if an entity has the component before getting it.");

    public IComponent[] GetComponents()
    {
        var h = handlers;
        if (h.componentsCache != null)
            return h.componentsCache;
        var indices = GetComponentIndices();
        var result = new IComponent[indices.Length];
        for (var i = 0; i < indices.Length; i++)
            result[i] = columns[indices[i]]![slot]!;
        return h.componentsCache = result;
    }

    public int[] GetComponentIndices()
    {
        var h = handlers;
        if (h.indicesCache != null)
            return h.indicesCache;
        var result = new int[componentCount];
        var n = 0;
        var s = store;
        var offset = slot * s.words;
        for (var word = 0; word < s.words; word++)
        {
            var bits = s.masks[offset + word];
            while (bits != 0)
            {
                result[n++] = (word << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
            }
        }

        return h.indicesCache = result;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HasComponent(int index)
    {
        var table = columns;
        if ((uint)index >= (uint)table.Length)
            ThrowOutOfRange(index);
        var column = table[index];
        return column != null && (uint)slot < (uint)column.Length && column[slot] != null;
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
        // Handlers may create entities (which can move the mask rows), so the row is read afresh each time; the
        // walk stops at the last component instead of reading every mask word.
        var s = store;
        for (var word = 0; word < s.words && componentCount > 0; word++)
        {
            ulong bits;
            while ((bits = s.masks[slot * s.words + word]) != 0)
            {
                var index = (word << 6) + BitOperations.TrailingZeroCount(bits);
                var column = columns[index]!;
                ReplaceHeld(index, column, column[slot]!, null);
            }
        }
    }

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

    private sealed class Side
    {
        internal EntityComponentChanged? componentAdded;
        internal EntityComponentChanged? componentRemoved;
        internal EntityComponentReplaced? componentReplaced;
        internal EntityEvent? entityReleased;
        internal EntityEvent? destroyEntity;
        internal IComponent[]? componentsCache;
        internal int[]? indicesCache;

        internal void ClearCaches()
        {
            componentsCache = null;
            indicesCache = null;
        }
    }
}
