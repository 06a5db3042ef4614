using System.Runtime.CompilerServices;

namespace Marrowby.Platform.Ecs;

/// <summary>The raw storage an enumerator walks: entries from <see cref="head"/> to before <see cref="tail"/>, nulls
/// being holes.</summary>
public abstract class EntityStorage<TEntity> where TEntity : class
{
    internal TEntity?[] items = new TEntity?[16];
    internal int head;
    internal int tail;
    internal int version;

    private protected EntityStorage()
    {
    }
}

/// <summary>Allocation-free enumerator over a group's members in insertion order; it fails fast with
/// <see cref="InvalidOperationException"/> when membership changes during the enumeration.</summary>
public struct GroupEnumerator<TEntity> : IEnumerator<TEntity> where TEntity : class
{
    private readonly EntityStorage<TEntity> storage;
    private readonly int version;
    private int position;
    private TEntity? current;

    internal GroupEnumerator(EntityStorage<TEntity> storage)
    {
        this.storage = storage;
        version = storage.version;
        position = storage.head - 1;
        current = null;
    }

    public readonly TEntity Current => current!;

    readonly object System.Collections.IEnumerator.Current => current!;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MoveNext()
    {
        var s = storage;
        if (version != s.version)
            ThrowChanged();
        var items = s.items;
        var tail = s.tail;
        while (++position < tail)
        {
            var entity = items[position];
            if (entity != null)
            {
                current = entity;
                return true;
            }
        }

        current = null;
        return false;
    }

    public void Reset()
    {
        position = storage.head - 1;
        current = null;
    }

    public readonly void Dispose()
    {
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowChanged() =>
        throw new InvalidOperationException("The group changed during enumeration; copy it with GetEntities(buffer) before changing its members.");
}

/// <summary>
/// Dense, insertion-ordered set of entities used by contexts and groups.
/// Adding appends; removing leaves a hole (null) so the order of the others never changes, and the holes
/// are squeezed out lazily (when they outnumber the live entries, or when the array would have to grow).
/// Removing the first or the last entry moves the start or the end instead, so a list emptied in the order it was
/// filled (requests made in a batch and destroyed in a batch) never moves an entry.
/// Each entity stores its own position in every list it belongs to (<see cref="Entity.positions"/>, by the
/// list's slot), so membership tests, adds and removes are O(1) and touch no hash table.
/// </summary>
internal sealed class EntityList<TEntity> : EntityStorage<TEntity> where TEntity : Entity
{
    private const int MinHolesToCompact = 64;

    private readonly int slot;
    private readonly Func<int> slotCount;
    private int count;

    /// <param name="slot">this list's position slot in every entity</param>
    /// <param name="slotCount">current number of slots of the context, to size an entity's position array once</param>
    public EntityList(int slot, Func<int> slotCount)
    {
        this.slot = slot;
        this.slotCount = slotCount;
    }

    public int Count => count;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Contains(TEntity entity)
    {
        var p = entity.positions;
        if ((uint)slot >= (uint)p.Length)
            return false;
        var position = p[slot] - 1;
        return (uint)position < (uint)tail && ReferenceEquals(items[position], entity);
    }

    public void Add(TEntity entity)
    {
        if (tail == items.Length)
            MakeRoom();
        var p = entity.positions;
        if ((uint)slot >= (uint)p.Length)
        {
            Array.Resize(ref entity.positions, Math.Max(slot + 1, slotCount()));
            p = entity.positions;
        }

        items[tail] = entity;
        p[slot] = ++tail;
        count++;
        version++;
    }

    /// <summary>Removes an entity known to be a member.</summary>
    public void Remove(TEntity entity)
    {
        var p = entity.positions;
        var position = p[slot] - 1;
        p[slot] = 0;
        items[position] = null;
        count--;
        version++;
        if (count == 0)
        {
            head = 0;
            tail = 0;
        }
        else if (position == tail - 1)
        {
            while (items[tail - 1] == null)
                tail--;
        }
        else if (position == head)
        {
            while (items[head] == null)
                head++;
        }
        else if (tail - head - count > MinHolesToCompact && tail - head - count > count)
        {
            Compact();
        }
    }

    private void MakeRoom()
    {
        var holes = tail - count;
        if (holes > 0 && holes >= tail / 4)
            Compact();
        else
            Array.Resize(ref items, items.Length * 2);
    }

    private void Compact()
    {
        var write = 0;
        for (var read = head; read < tail; read++)
        {
            var entity = items[read];
            if (entity == null)
                continue;
            if (write != read)
            {
                items[write] = entity;
                entity.positions[slot] = write + 1;
            }

            write++;
        }

        Array.Clear(items, write, tail - write);
        head = 0;
        tail = write;
    }

    public TEntity[] ToArray()
    {
        var result = new TEntity[count];
        var n = 0;
        for (var i = head; i < tail; i++)
        {
            var entity = items[i];
            if (entity != null)
                result[n++] = entity;
        }

        return result;
    }

    public void CopyTo(List<TEntity> buffer)
    {
        buffer.Clear();
        if (buffer.Capacity < count)
            buffer.Capacity = count;
        for (var i = head; i < tail; i++)
        {
            var entity = items[i];
            if (entity != null)
                buffer.Add(entity);
        }
    }

    public TEntity? First()
    {
        for (var i = head; i < tail; i++)
        {
            if (items[i] != null)
                return items[i];
        }

        return null;
    }
}
