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

/// <summary>At most one entity per key. A null key files nothing and finds nothing.</summary>
public sealed class PrimaryEntityIndex<TEntity, TKey> : AbstractEntityIndex<TEntity, TKey> where TEntity : class, IEntity
    where TKey : notnull
{
    private readonly Dictionary<TKey, TEntity> index;

    public PrimaryEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent, TKey> getKey)
        : this(name, group, getKey, null)
    {
    }

    public PrimaryEntityIndex(string name, IGroup<TEntity> group, Func<TEntity, IComponent, TKey> getKey, IEqualityComparer<TKey>? comparer)
        : base(name, group, getKey, null)
    {
        index = new Dictionary<TKey, TEntity>(comparer);
        Activate();
    }

    public int count => index.Count;

    public TEntity? GetEntity(TKey key) => key is not null && index.TryGetValue(key, out var entity) ? entity : null;

    protected override void AddEntity(TKey key, TEntity entity)
    {
        if (key is null)
            return;
        if (index.TryGetValue(key, out var existing))
        {
            if (ReferenceEquals(existing, entity))
                return;
            throw new EntityIndexException(
                "Entity for key '" + key + "' already exists!\n" + existing + " holds it in index '" + name + "'; " + entity + " was refused.",
                "Only one entity for a primary key is allowed.");
        }

        index.Add(key, entity);
    }

    protected override void RemoveEntity(TKey key, TEntity entity)
    {
        // Only the entity filed under the key leaves it: a refused duplicate never took the entry.
        if (key is not null && index.TryGetValue(key, out var existing) && ReferenceEquals(existing, entity))
            index.Remove(key);
    }

    protected override void Clear() => index.Clear();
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
