using System.Runtime.CompilerServices;

namespace Marrowby.Platform.Ecs;

/// <summary>
/// Component storage shared by the entities of one context: one column per component index, addressed by the
/// entity's slot, and one bitmask row per slot. A slot is handed out once per entity object and kept for
/// its whole life (contexts reuse entity objects, never drop them), so a column walked in slot order is
/// walked in creation order. Columns are created on first use and grow independently, so an index nobody
/// uses costs nothing and a rare one only reaches as far as the highest slot that ever held it.
/// </summary>
internal sealed partial class ComponentStore
{
    /// <summary>The store of an entity that was never initialized: no components, no slots.</summary>
    internal static readonly ComponentStore Empty = new(0, [], null!, 0);

    internal readonly int totalComponents;

    /// <summary>Mask words per slot (64 component indices each).</summary>
    internal readonly int words;

    internal readonly IComponent?[]?[] columns;
    internal readonly Stack<IComponent>[] pools;
    internal readonly ContextInfo contextInfo;

    /// <summary>Slot <c>s</c> owns <c>masks[s * words .. (s + 1) * words)</c>. Reallocated as slots are added:
    /// read it through the store, never keep it across code that may create entities.</summary>
    internal ulong[] masks;

    private int slotCount;

    /// <summary>Per index, fresh instances made in batches (see <see cref="ComponentReserve"/>); null in the
    /// store of a lone entity, and per index until the index first needs a new instance.</summary>
    private readonly ComponentReserve?[]? reserves;

    /// <summary>The context whose entities live here, told of every change of an attached entity at an index that
    /// some group names (see <see cref="grouped"/>).</summary>
    internal EntityOwner? owner;

    /// <summary>Per index: some group of the owner names it (set for good when such a group is made). The owner
    /// has nothing to do for a change at any other index, so entities do not tell it of those.</summary>
    internal readonly bool[] grouped;

    /// <summary>Columns are arrays of the declared component types (see <see cref="Grow"/>).</summary>
    private readonly bool typedColumns;

    internal ComponentStore(int totalComponents, Stack<IComponent>[] pools, ContextInfo contextInfo, int initialSlots, bool reserve = false,
        bool typedColumns = false)
    {
        this.typedColumns = typedColumns;
        if (reserve)
            reserves = new ComponentReserve[totalComponents];
        this.totalComponents = totalComponents;
        words = (totalComponents + 63) >> 6;
        columns = new IComponent?[totalComponents][];
        grouped = new bool[totalComponents];
        this.pools = pools;
        this.contextInfo = contextInfo;
        masks = new ulong[initialSlots * words];
    }

    internal int NewSlot()
    {
        var needed = (slotCount + 1) * words;
        if (needed > masks.Length)
            Array.Resize(ref masks, Math.Max(needed, masks.Length * 2));
        return slotCount++;
    }

    /// <summary>A column long enough for <paramref name="slot"/>, made or grown; a typed store makes it an array of
    /// the index's declared component type, so the generated members read it without a cast.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal IComponent?[] Grow(int index, int slot)
    {
        var column = columns[index];
        var length = Math.Max(slot + 1, Math.Max(16, (column?.Length ?? 0) * 2));
        IComponent?[] grown;
        if (column != null)
            grown = (IComponent?[])Array.CreateInstance(column.GetType().GetElementType()!, length);
        else if (typedColumns && contextInfo.componentTypes is { } types && (uint)index < (uint)types.Length
                 && types[index] is { IsValueType: false } type && typeof(IComponent).IsAssignableFrom(type))
            grown = (IComponent?[])Array.CreateInstance(type, length);
        else
            grown = new IComponent?[length];
        if (column != null)
            Array.Copy(column, grown, column.Length);
        return columns[index] = grown;
    }

    /// <summary>A new instance for an index whose pool is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T NewComponent<T>(int index) where T : new()
    {
        if (typeof(T).IsValueType || reserves == null)
            return new T();
        return reserves[index] is ComponentReserve<T> reserve ? reserve.Take() : NewReserve<T>(index);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private T NewReserve<T>(int index) where T : new()
    {
        // An index asked for another type than its reserve holds keeps the reserve it has.
        if (reserves![index] != null)
            return new T();
        var reserve = new ComponentReserve<T>();
        reserves[index] = reserve;
        return reserve.Take();
    }

    /// <summary>The untyped path: uses the index's reserve when it holds <paramref name="type"/>.</summary>
    internal object NewComponent(int index, Type type) =>
        reserves?[index] is { } reserve && reserve.type == type ? reserve.TakeObject() : Activator.CreateInstance(type)!;
}
