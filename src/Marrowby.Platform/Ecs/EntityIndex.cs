using System.Runtime.CompilerServices;
using System.Collections;

namespace Marrowby.Platform.Ecs;

public interface IEntityIndex
{
    string name { get; }

    void Activate();

    void Deactivate();
}

/// <summary>Shared upkeep: listens to its group and files members by the key read from the reported component.</summary>
public abstract class AbstractEntityIndex<TEntity, TKey> : IEntityIndex where TEntity : class, IEntity
{
    protected readonly IGroup<TEntity> group;
    private readonly Func<TEntity, IComponent, TKey>? getKey;
    private readonly Func<TEntity, IComponent, TKey[]>? getKeys;
    private readonly GroupChanged<TEntity> onAdded;
    private readonly GroupChanged<TEntity> onRemoved;
    private bool active;

    protected AbstractEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent, TKey>? getKey, Func<TEntity, IComponent, TKey[]>? getKeys)
    {
        this.name = name;
        this.group = group;
        this.getKey = getKey;
        this.getKeys = getKeys;
        onAdded = OnEntityAdded;
        onRemoved = OnEntityRemoved;
    }

    public string name { get; }

    public void Activate()
    {
        if (active)
            return;
        active = true;
        // Filed inside the add itself, so an entity can be found by its key as soon as Add returns, even from
        // within another group's event handler.
        if (group is IIndexedGroup<TEntity> indexed)
        {
            indexed.AddIndex(onAdded, onRemoved);
        }
        else
        {
            group.OnEntityAdded += onAdded;
            group.OnEntityRemoved += onRemoved;
        }

        foreach (var entity in group.GetEntities())
            OnEntityAdded(group, entity, -1, KeyComponentOf(entity));
    }

    public void Deactivate()
    {
        if (!active)
            return;
        active = false;
        if (group is IIndexedGroup<TEntity> indexed)
        {
            indexed.RemoveIndex(onAdded, onRemoved);
        }
        else
        {
            group.OnEntityAdded -= onAdded;
            group.OnEntityRemoved -= onRemoved;
        }

        Clear();
    }

    protected abstract void Clear();

    protected abstract void AddEntity(TKey key, TEntity entity);

    protected abstract void RemoveEntity(TKey key, TEntity entity);

    /// <summary>For members present when the index starts: the component at the first index of the group's
    /// matcher that the entity holds (for a single-component group, the key component).</summary>
    private IComponent KeyComponentOf(TEntity entity)
    {
        var indices = group.matcher is ICompoundMatcher<TEntity> compound && compound.allOfIndices.Length > 0
            ? compound.allOfIndices
            : group.matcher.indices;
        foreach (var index in indices)
        {
            if (entity.HasComponent(index))
                return entity.GetComponent(index);
        }

        return null!;
    }

    private void OnEntityAdded(IGroup<TEntity> source, TEntity entity, int index, IComponent component)
    {
        if (getKey != null)
        {
            AddEntity(getKey(entity, component), entity);
        }
        else
        {
            foreach (var key in getKeys!(entity, component))
                AddEntity(key, entity);
        }
    }

    private void OnEntityRemoved(IGroup<TEntity> source, TEntity entity, int index, IComponent component)
    {
        if (getKey != null)
        {
            RemoveEntity(getKey(entity, component), entity);
        }
        else
        {
            foreach (var key in getKeys!(entity, component))
                RemoveEntity(key, entity);
        }
    }

    public override string ToString() => name;
}

/// <summary>
/// At most one entity per key. A null key files nothing and finds nothing.
/// <para>Integer keys compared as plain numbers (no comparer of the caller's) that are not negative sit in an array
/// by key while the array stays within a small multiple of the entries (the game's ids are counted up from zero), so
/// looking one up is one bounds check and one read; other keys go to a dictionary.</para>
/// </summary>
public sealed class PrimaryEntityIndex<TEntity, TKey> : AbstractEntityIndex<TEntity, TKey> where TEntity : class, IEntity
    where TKey : notnull
{
    /// <summary>The array may run this many slots past twice the entries before keys beyond it go to the dictionary.</summary>
    private const int DenseSlack = 1024;

    private readonly Dictionary<TKey, TEntity> index;
    private readonly bool denseKeys;
    private TEntity?[] dense = [];
    private int denseCount;

    public PrimaryEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent, TKey> getKey)
        : this(name, group, getKey, null)
    {
    }

    public PrimaryEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent, TKey> getKey, IEqualityComparer<TKey>? comparer)
        : base(name, group, getKey, null)
    {
        index = new Dictionary<TKey, TEntity>(comparer);
        denseKeys = typeof(TKey) == typeof(int) && comparer is null;
        Activate();
    }

    public int count => index.Count + denseCount;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TEntity? GetEntity(TKey key)
    {
        if (typeof(TKey) == typeof(int) && denseKeys)
        {
            var k = Unsafe.As<TKey, int>(ref key);
            var d = dense;
            if ((uint)k < (uint)d.Length)
                return d[k];
            if (index.Count == 0)
                return null;
        }

        return key is not null && index.TryGetValue(key, out var entity) ? entity : null;
    }

    protected override void AddEntity(TKey key, TEntity entity)
    {
        if (key is null)
            return;
        if (typeof(TKey) == typeof(int) && denseKeys && FitsDense(Unsafe.As<TKey, int>(ref key)))
        {
            var k = Unsafe.As<TKey, int>(ref key);
            var held = dense[k];
            if (held != null)
            {
                if (ReferenceEquals(held, entity))
                    return;
                ThrowDuplicate(key);
            }

            dense[k] = entity;
            denseCount++;
            return;
        }

        if (index.TryGetValue(key, out var existing))
        {
            if (ReferenceEquals(existing, entity))
                return;
            ThrowDuplicate(key);
        }

        index.Add(key, entity);
    }

    /// <summary>Whether <paramref name="key"/> belongs in the array, growing it when the key is near enough.</summary>
    private bool FitsDense(int key)
    {
        if ((uint)key < (uint)dense.Length)
            return true;
        if (key < 0 || key >= 2 * (count + 1) + DenseSlack)
            return false;
        GrowDense(key);
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GrowDense(int key)
    {
        var length = Math.Max(key + 1, Math.Max(16, dense.Length * 2));
        Array.Resize(ref dense, length);
        if (index.Count == 0)
            return;
        // Keys the dictionary holds that the longer array now covers move into it.
        List<TKey>? moved = null;
        foreach (var (key2, entity) in index)
        {
            var k = Unsafe.As<TKey, int>(ref Unsafe.AsRef(in key2));
            if ((uint)k < (uint)length)
            {
                dense[k] = entity;
                denseCount++;
                (moved ??= new List<TKey>()).Add(key2);
            }
        }

        if (moved != null)
        {
            foreach (var key2 in moved)
                index.Remove(key2);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowDuplicate(TKey key) =>
        throw new EntityIndexException("Entity for key '" + key + "' already exists!", "Only one entity for a primary key is allowed.");

    protected override void RemoveEntity(TKey key, TEntity entity)
    {
        if (key is null)
            return;
        if (typeof(TKey) == typeof(int) && denseKeys)
        {
            var k = Unsafe.As<TKey, int>(ref key);
            if ((uint)k < (uint)dense.Length)
            {
                // Only the entity filed under the key leaves it: a refused duplicate never took the entry.
                if (ReferenceEquals(dense[k], entity))
                {
                    dense[k] = null;
                    denseCount--;
                }

                return;
            }
        }

        if (index.TryGetValue(key, out var existing) && ReferenceEquals(existing, entity))
            index.Remove(key);
    }

    protected override void Clear()
    {
        Array.Clear(dense);
        denseCount = 0;
        index.Clear();
    }
}

/// <summary>A set of entities per key. The set handed out for a key is the index's own, kept for good.</summary>
public sealed class EntityIndex<TEntity, TKey> : AbstractEntityIndex<TEntity, TKey> where TEntity : class, IEntity
    where TKey : notnull
{
    private static readonly ReadOnlyEntitySet<TEntity> nullKeySet = new(new HashSet<TEntity>());

    private readonly Dictionary<TKey, ReadOnlyEntitySet<TEntity>> index;

    public EntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent, TKey> getKey)
        : this(name, group, getKey, (IEqualityComparer<TKey>?)null)
    {
    }

    public EntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent, TKey> getKey, IEqualityComparer<TKey>? comparer)
        : base(name, group, getKey, null)
    {
        index = new Dictionary<TKey, ReadOnlyEntitySet<TEntity>>(comparer);
        Activate();
    }

    public EntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent, TKey[]> getKeys)
        : this(name, group, getKeys, null)
    {
    }

    public EntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent, TKey[]> getKeys, IEqualityComparer<TKey>? comparer)
        : base(name, group, null, getKeys)
    {
        index = new Dictionary<TKey, ReadOnlyEntitySet<TEntity>>(comparer);
        Activate();
    }

    /// <summary>The live set of the entities filed under the key; an unknown key gets an empty set that stays.</summary>
    public ReadOnlyEntitySet<TEntity> GetEntities(TKey key)
    {
        if (key is null)
            return nullKeySet;
        if (!index.TryGetValue(key, out var set))
        {
            set = new ReadOnlyEntitySet<TEntity>(new HashSet<TEntity>());
            index.Add(key, set);
        }

        return set;
    }

    protected override void AddEntity(TKey key, TEntity entity)
    {
        if (key is not null)
            GetEntities(key).set.Add(entity);
    }

    protected override void RemoveEntity(TKey key, TEntity entity)
    {
        if (key is not null && index.TryGetValue(key, out var set))
            set.set.Remove(entity);
    }

    protected override void Clear()
    {
        foreach (var set in index.Values)
            set.set.Clear();
    }
}

/// <summary>Read-only view of a set owned by an entity index; it changes as the index changes.</summary>
public sealed class ReadOnlyEntitySet<TEntity> : IReadOnlySet<TEntity>
{
    internal readonly HashSet<TEntity> set;

    internal ReadOnlyEntitySet(HashSet<TEntity> set) => this.set = set;

    public int Count => set.Count;

    public bool Contains(TEntity item) => item is not null && set.Contains(item);

    public HashSet<TEntity>.Enumerator GetEnumerator() => set.GetEnumerator();

    IEnumerator<TEntity> IEnumerable<TEntity>.GetEnumerator() => set.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => set.GetEnumerator();

    public bool IsProperSubsetOf(IEnumerable<TEntity> other) => set.IsProperSubsetOf(other);

    public bool IsProperSupersetOf(IEnumerable<TEntity> other) => set.IsProperSupersetOf(other);

    public bool IsSubsetOf(IEnumerable<TEntity> other) => set.IsSubsetOf(other);

    public bool IsSupersetOf(IEnumerable<TEntity> other) => set.IsSupersetOf(other);

    public bool Overlaps(IEnumerable<TEntity> other) => set.Overlaps(other);

    public bool SetEquals(IEnumerable<TEntity> other) => set.SetEquals(other);
}
