using System.Collections;
using System.Runtime.CompilerServices;

namespace Marrowby.Platform.Ecs;

public delegate void GroupChanged<TEntity>(IGroup<TEntity> group, TEntity entity, int index, IComponent component)
    where TEntity : class, IEntity;

public delegate void GroupUpdated<TEntity>(IGroup<TEntity> group, TEntity entity, int index, IComponent previousComponent, IComponent newComponent)
    where TEntity : class, IEntity;

public interface IGroup
{
    int count { get; }

    void RemoveAllEventHandlers();
}

public interface IGroup<TEntity> : IGroup, IEnumerable<TEntity> where TEntity : class, IEntity
{
    event GroupChanged<TEntity>? OnEntityAdded;
    event GroupChanged<TEntity>? OnEntityRemoved;
    event GroupUpdated<TEntity>? OnEntityUpdated;

    IMatcher<TEntity> matcher { get; }

    bool ContainsEntity(TEntity? entity);

    TEntity[] GetEntities();

    List<TEntity> GetEntities(List<TEntity> buffer);

    TEntity? GetSingleEntity();

    /// <summary>Brings membership up to date without raising events.</summary>
    void HandleEntitySilently(TEntity entity);

    /// <summary>Brings membership up to date and raises added or removed when it changed.</summary>
    void HandleEntity(TEntity entity, int index, IComponent component);

    /// <summary>For a member whose component was replaced: raises removed, added and updated, in that order.</summary>
    void UpdateEntity(TEntity entity, int index, IComponent previousComponent, IComponent newComponent);

    /// <summary>Allocation-free <c>foreach</c>, also through this interface.</summary>
    new GroupEnumerator<TEntity> GetEnumerator();
}

/// <summary>A group that keeps entity indices up to date itself, at the moment membership changes.</summary>
internal interface IIndexedGroup<TEntity> where TEntity : class, IEntity
{
    void AddIndex(GroupChanged<TEntity> added, GroupChanged<TEntity> removed);

    void RemoveIndex(GroupChanged<TEntity> added, GroupChanged<TEntity> removed);
}

/// <summary>
/// The entities of one context that satisfy a matcher, kept current by the context on every add, remove and
/// replace. Members are kept in insertion order (see <see cref="EntityList{TEntity}"/>); <c>foreach</c> over a
/// group allocates nothing and fails fast when membership changes during the enumeration.
/// </summary>
public sealed class Group<TEntity> : IGroup<TEntity>, IIndexedGroup<TEntity> where TEntity : Entity
{
    internal const int NoChange = 0;
    internal const int Added = 1;
    internal const int Removed = 2;
    internal const int Updated = 3;

    private readonly EntityList<TEntity> list;
    private readonly MaskTerm[]? terms;
    private readonly bool needsAny;
    private TEntity[]? entitiesCache;
    private TEntity? singleEntityCache;

    // Entity indices over this group: told of every change as it happens, before any queued event is raised.
    private GroupChanged<TEntity>? indexAdded;
    private GroupChanged<TEntity>? indexRemoved;

    /// <summary>Creation order within the context (1 = first group).</summary>
    internal readonly int order;

    internal Group(IMatcher<TEntity> matcher, int slot, Func<int> slotCount)
    {
        this.matcher = matcher;
        order = slot;
        list = new EntityList<TEntity>(slot, slotCount);
        if (matcher is Matcher<TEntity> m)
        {
            terms = m.terms;
            needsAny = m.anyOfIndices.Length != 0;
        }
    }

    public event GroupChanged<TEntity>? OnEntityAdded;
    public event GroupChanged<TEntity>? OnEntityRemoved;
    public event GroupUpdated<TEntity>? OnEntityUpdated;

    public IMatcher<TEntity> matcher { get; }

    public int count => list.Count;

    internal bool hasHandlers => OnEntityAdded != null || OnEntityRemoved != null || OnEntityUpdated != null;

    internal bool hasIndices => indexAdded != null;

    void IIndexedGroup<TEntity>.AddIndex(GroupChanged<TEntity> added, GroupChanged<TEntity> removed)
    {
        indexAdded += added;
        indexRemoved += removed;
    }

    void IIndexedGroup<TEntity>.RemoveIndex(GroupChanged<TEntity> added, GroupChanged<TEntity> removed)
    {
        indexAdded -= added;
        indexRemoved -= removed;
    }

    /// <summary>Files a membership change (or a replaced component of a member) in the indices over this group.</summary>
    internal void UpdateIndices(int change, TEntity entity, int index, IComponent previousComponent, IComponent newComponent)
    {
        if (change != Added)
            indexRemoved?.Invoke(this, entity, index, previousComponent);
        if (change != Removed)
            indexAdded?.Invoke(this, entity, index, newComponent);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Matches(TEntity entity) =>
        terms != null ? MaskTerm.Matches(entity.componentMasks, entity.maskOffset, entity.maskWords, terms, needsAny) : matcher.Matches(entity);

    public bool ContainsEntity(TEntity? entity) => entity != null && list.Contains(entity);

    /// <summary>Updates membership for an added or removed component; returns what changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int UpdateMembership(TEntity entity) => Settle(entity, entity.isEnabled && Matches(entity), list.Contains(entity));

    /// <summary>The entity just gained a component this group requires: it was no member before, so only a match
    /// can change anything.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool JoinIfMatching(TEntity entity)
    {
        if (list.Contains(entity) || !Matches(entity))
            return false;
        AddSilently(entity);
        return true;
    }

    /// <summary>The entity just lost a component this group requires: it cannot match any more.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool Leave(TEntity entity)
    {
        if (!list.Contains(entity))
            return false;
        RemoveSilently(entity);
        return true;
    }

    /// <summary>Updates membership for a replaced component; a member that still matches is updated. With a mask
    /// matcher nothing is re-checked: a replace leaves the entity's mask as it was, so only members are updated.</summary>
    internal int UpdateMembershipOnReplace(TEntity entity)
    {
        if (terms != null)
            return list.Contains(entity) ? Updated : NoChange;
        var matches = entity.isEnabled && Matches(entity);
        var contains = list.Contains(entity);
        return matches && contains ? Updated : Settle(entity, matches, contains);
    }

    /// <summary>Joins or leaves as the match says, when that differs from the membership.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Settle(TEntity entity, bool matches, bool contains)
    {
        if (matches == contains)
            return NoChange;
        if (matches)
            AddSilently(entity);
        else
            RemoveSilently(entity);
        return matches ? Added : Removed;
    }

    private void AddSilently(TEntity entity)
    {
        list.Add(entity);
        entitiesCache = null;
        singleEntityCache = null;
    }

    private void RemoveSilently(TEntity entity)
    {
        list.Remove(entity);
        entitiesCache = null;
        singleEntityCache = null;
    }

    internal void RaiseAdded(TEntity entity, int index, IComponent component) => OnEntityAdded?.Invoke(this, entity, index, component);

    internal void RaiseRemoved(TEntity entity, int index, IComponent component) => OnEntityRemoved?.Invoke(this, entity, index, component);

    internal void RaiseUpdated(TEntity entity, int index, IComponent previousComponent, IComponent newComponent)
    {
        OnEntityRemoved?.Invoke(this, entity, index, previousComponent);
        OnEntityAdded?.Invoke(this, entity, index, newComponent);
        OnEntityUpdated?.Invoke(this, entity, index, previousComponent, newComponent);
    }

    public void HandleEntitySilently(TEntity entity) => UpdateMembership(entity);

    public void HandleEntity(TEntity entity, int index, IComponent component)
    {
        var change = UpdateMembership(entity);
        if (change != NoChange)
            UpdateIndices(change, entity, index, component, component);
        switch (change)
        {
            case Added:
                RaiseAdded(entity, index, component);
                break;
            case Removed:
                RaiseRemoved(entity, index, component);
                break;
        }
    }

    public void UpdateEntity(TEntity entity, int index, IComponent previousComponent, IComponent newComponent)
    {
        if (!list.Contains(entity))
            return;
        UpdateIndices(Updated, entity, index, previousComponent, newComponent);
        RaiseUpdated(entity, index, previousComponent, newComponent);
    }

    public void RemoveAllEventHandlers()
    {
        OnEntityAdded = null;
        OnEntityRemoved = null;
        OnEntityUpdated = null;
    }

    /// <summary>The members in insertion order; the same array until membership changes.</summary>
    public TEntity[] GetEntities() => entitiesCache ??= list.ToArray();

    /// <summary>Clears the caller's list and fills it with the members in insertion order.</summary>
    public List<TEntity> GetEntities(List<TEntity> buffer)
    {
        list.CopyTo(buffer);
        return buffer;
    }

    public TEntity? GetSingleEntity()
    {
        if (singleEntityCache != null)
            return singleEntityCache;
        var n = list.Count;
        if (n == 0)
            return null;
        if (n > 1)
            throw new GroupSingleEntityException(this, n);
        return singleEntityCache = list.First();
    }

    public GroupEnumerator<TEntity> GetEnumerator() => new(list);

    IEnumerator<TEntity> IEnumerable<TEntity>.GetEnumerator() => new GroupEnumerator<TEntity>(list);

    IEnumerator IEnumerable.GetEnumerator() => new GroupEnumerator<TEntity>(list);

    public override string ToString() => "Group(" + matcher + ")";
}
