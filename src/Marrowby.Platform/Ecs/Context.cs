using System.Runtime.CompilerServices;

namespace Marrowby.Platform.Ecs;

public delegate void ContextEntityChanged(IContext context, IEntity entity);

public delegate void ContextGroupChanged(IContext context, IGroup group);

public interface IContext
{
    event ContextEntityChanged? OnEntityCreated;
    event ContextEntityChanged? OnEntityWillBeDestroyed;
    event ContextEntityChanged? OnEntityDestroyed;
    event ContextGroupChanged? OnGroupCreated;

    string name { get; }
    ContextInfo contextInfo { get; }
    int totalComponents { get; }
    int count { get; }
    int reusableEntitiesCount { get; }
    int retainedEntitiesCount { get; }
    Stack<IComponent>[] componentPools { get; }

    Stack<IComponent> GetComponentPool(int index);
    void DestroyAllEntities();
    void ResetCreationIndex();
    void ClearComponentPools();
    void ClearComponentPool(int index);
    void Reset();

    void AddEntityIndex(IEntityIndex entityIndex);
    IEntityIndex GetEntityIndex(string name);
    bool HasEntityIndex(string name);
    void RemoveEntityIndex(string name);
}

public interface IContext<TEntity> : IContext where TEntity : class, IEntity
{
    TEntity CreateEntity();

    bool HasEntity(TEntity entity);

    TEntity[] GetEntities();

    IGroup<TEntity> GetGroup(IMatcher<TEntity> matcher);
}

public interface IContexts
{
    IContext[] allContexts { get; }
}

/// <summary>
/// A context owns its entities, their component pools, its groups and its entity indices. It listens to every
/// entity it created and brings all affected groups up to date on each add, remove and replace before it
/// raises any group event. Main thread only.
/// </summary>
public partial class Context<TEntity> : EntityOwner, IContext<TEntity> where TEntity : Entity
{
    private readonly int startCreationIndex;
    private readonly Func<IEntity, IAERC> aercFactory;
    private readonly Func<TEntity> entityFactory;
    private readonly EntityList<TEntity> entities;
    private readonly Stack<TEntity> reusableEntities = new();
    private readonly HashSet<TEntity> retainedEntities = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IMatcher<TEntity>, Group<TEntity>> groups = new();
    private readonly List<Group<TEntity>> groupList = new();
    private readonly List<Group<TEntity>> unconditionalGroups = new();

    // Per index, the groups that require it (all-of), the others that mention it (any-of, none-of, or a
    // matcher of another kind), and all of them. Adding a required component can only let an entity join;
    // removing it can only make it leave, so those groups skip half of the work.
    private readonly GroupTable<TEntity>?[] requiringGroups;
    private readonly GroupTable<TEntity>?[] otherGroups;
    private readonly GroupTable<TEntity>?[] groupsForIndex;
    private readonly Dictionary<string, IEntityIndex> entityIndices = new();
    private readonly Func<int> slotCount;
    private readonly ComponentStore store;

    private int creationIndex;
    private TEntity[]? entitiesCache;

    // Entity objects made ahead in batches (16, doubling up to 256) when nothing is left to reuse, so entities
    // created one after another sit next to each other in memory; never handed out yet, never counted.
    private TEntity[] freshEntities = [];
    private int nextFreshEntity;


    public Context(int totalComponents, int startCreationIndex, ContextInfo contextInfo, Func<IEntity, IAERC> aercFactory, Func<TEntity> entityFactory)
        : this(totalComponents, startCreationIndex, contextInfo, aercFactory, entityFactory, typedColumns: false)
    {
    }

    /// <param name="typedColumns">
    /// Keep each index's components in an array of the type <paramref name="contextInfo"/> declares for it, as the
    /// generated members expect; adding a component of another type at such an index then fails.
    /// </param>
    protected Context(int totalComponents, int startCreationIndex, ContextInfo contextInfo, Func<IEntity, IAERC> aercFactory, Func<TEntity> entityFactory,
        bool typedColumns)
    {
        if (contextInfo == null)
            throw new ArgumentNullException(nameof(contextInfo));
        if (contextInfo.componentNames == null || contextInfo.componentNames.Length != totalComponents)
            throw new ContextInfoException(contextInfo.name, totalComponents, contextInfo.componentNames!);

        this.totalComponents = totalComponents;
        this.startCreationIndex = startCreationIndex;
        this.contextInfo = contextInfo;
        this.aercFactory = aercFactory;
        this.entityFactory = entityFactory;
        creationIndex = startCreationIndex;
        store = new ComponentStore(totalComponents, new Stack<IComponent>[totalComponents], contextInfo, 64, reserve: true, typedColumns) { owner = this };
        groupsForIndex = new GroupTable<TEntity>[totalComponents];
        requiringGroups = new GroupTable<TEntity>[totalComponents];
        otherGroups = new GroupTable<TEntity>[totalComponents];
        slotCount = () => groupList.Count + 1;
        entities = new EntityList<TEntity>(0, slotCount);
    }

    public event ContextEntityChanged? OnEntityCreated;
    public event ContextEntityChanged? OnEntityWillBeDestroyed;
    public event ContextEntityChanged? OnEntityDestroyed;
    public event ContextGroupChanged? OnGroupCreated;

    public string name => contextInfo.name;
    public ContextInfo contextInfo { get; }
    public int totalComponents { get; }
    public int count => entities.Count;
    public int reusableEntitiesCount => reusableEntities.Count;
    public int retainedEntitiesCount => retainedEntities.Count;
    public Stack<IComponent>[] componentPools => store.HandOutPools();

    public TEntity CreateEntity()
    {
        TEntity entity;
        if (reusableEntities.Count > 0)
        {
            entity = reusableEntities.Pop();
            entity.Reactivate(creationIndex++);
        }
        else
        {
            entity = TakeFreshEntity();
            entity.Initialize(store, creationIndex++, aercFactory(entity));
        }

        entities.Add(entity);
        entity.Retain(this);
        entitiesCache = null;
        // The context hears of the entity's changes, its destruction and its release directly (see EntityOwner).
        entity.attached = true;
        entity.releaseToOwner = true;

        if (unconditionalGroups.Count > 0)
        {
            foreach (var group in unconditionalGroups)
                group.HandleEntitySilently(entity);
        }

        OnEntityCreated?.Invoke(this, entity);
        return entity;
    }

    private TEntity TakeFreshEntity()
    {
        if (nextFreshEntity == freshEntities.Length)
        {
            var batch = freshEntities.Length == 0 ? ComponentReserve.FirstBatch : Math.Min(freshEntities.Length * 2, ComponentReserve.MaxBatch);
            if (batch != freshEntities.Length)
                freshEntities = new TEntity[batch];
            nextFreshEntity = batch; // a throwing factory leaves the batch empty, not half full of nulls
            for (var i = 0; i < freshEntities.Length; i++)
                freshEntities[i] = entityFactory();
            nextFreshEntity = 0;
        }

        var entity = freshEntities[nextFreshEntity];
        freshEntities[nextFreshEntity++] = null!;
        return entity;
    }

    public bool HasEntity(TEntity entity) => entity != null && entities.Contains(entity);

    public TEntity[] GetEntities() => entitiesCache ??= entities.ToArray();

    /// <summary>Clears the caller's list and fills it with all entities, in creation order.</summary>
    public List<TEntity> GetEntities(List<TEntity> buffer)
    {
        entities.CopyTo(buffer);
        return buffer;
    }

    private static void Append(GroupTable<TEntity>?[] tables, int index, Group<TEntity> group) =>
        (tables[index] ??= new GroupTable<TEntity>(index)).Add(group);

    public IGroup<TEntity> GetGroup(IMatcher<TEntity> matcher)
    {
        if (groups.TryGetValue(matcher, out var existing))
            return existing;
        foreach (var index in matcher.indices)
        {
            if ((uint)index >= (uint)totalComponents)
                throw new MatcherException("Cannot make a group for " + matcher + " in context '" + name + "'!\nComponent index " + index + " is outside 0.." + (totalComponents - 1) + ".",
                    "Matchers of a context use that context's component indices.");
        }

        var group = new Group<TEntity>(matcher, groupList.Count + 1, slotCount);
        groupList.Add(group);
        foreach (var entity in GetEntities())
            group.HandleEntitySilently(entity);
        groups.Add(matcher, group);

        var required = matcher is ICompoundMatcher<TEntity> compoundMatcher ? compoundMatcher.allOfIndices : [];
        foreach (var index in matcher.indices)
        {
            // From now on the entities tell this context of every change at the index (see ComponentStore.grouped).
            store.grouped[index] = true;
            Append(groupsForIndex, index, group);
            Append(Array.IndexOf(required, index) >= 0 ? requiringGroups : otherGroups, index, group);
        }

        if (matcher is ICompoundMatcher<TEntity> compound && compound.allOfIndices.Length == 0 && compound.anyOfIndices.Length == 0)
            unconditionalGroups.Add(group);

        OnGroupCreated?.Invoke(this, group);
        return group;
    }

    public Stack<IComponent> GetComponentPool(int index) => componentPools[index] ??= new Stack<IComponent>();

    public void DestroyAllEntities()
    {
        // Handlers may create or destroy entities while this runs; repeat until the context is empty.
        var guard = 0;
        while (entities.Count > 0 && guard++ < 64)
        {
            foreach (var entity in GetEntities())
            {
                if (entity.isEnabled && entities.Contains(entity))
                    entity.Destroy();
            }
        }
    }

    public void ResetCreationIndex() => creationIndex = startCreationIndex;

    public void ClearComponentPools() => store.ClearPools();

    public void ClearComponentPool(int index) => store.ClearPool(index);

    /// <summary>Destroys every entity and numbers new entities from the start creation index again;
    /// groups, indices and handlers stay.</summary>
    public void Reset()
    {
        DestroyAllEntities();
        ResetCreationIndex();
    }

    // Changes whenever an entity index is added or removed, so that a kept index can tell it is still current.
    private int entityIndicesVersion;

    /// <summary>
    /// For the generated lookup helpers: the entity index registered under <paramref name="name"/>, found by name once
    /// and kept in <paramref name="kept"/> until an index is added to or removed from this context.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected TIndex KeepEntityIndex<TIndex>(ref KeptEntityIndex<TIndex> kept, string name) where TIndex : class, IEntityIndex
    {
        if (kept.index is { } index && kept.version == entityIndicesVersion)
            return index;
        return FindEntityIndex(ref kept, name);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private TIndex FindEntityIndex<TIndex>(ref KeptEntityIndex<TIndex> kept, string name) where TIndex : class, IEntityIndex
    {
        var index = (TIndex)GetEntityIndex(name);
        kept.index = index;
        kept.version = entityIndicesVersion;
        return index;
    }

    public void AddEntityIndex(IEntityIndex entityIndex)
    {
        if (entityIndices.ContainsKey(entityIndex.name))
            throw new ContextEntityIndexDoesAlreadyExistException(this, entityIndex.name);
        entityIndices.Add(entityIndex.name, entityIndex);
        entityIndicesVersion++;
    }

    public IEntityIndex GetEntityIndex(string name)
    {
        if (!entityIndices.TryGetValue(name, out var index))
            throw new ContextEntityIndexDoesNotExistException(this, name);
        return index;
    }

    public bool HasEntityIndex(string name) => entityIndices.ContainsKey(name);

    /// <summary>Unregisters the index and stops it from listening to its group.</summary>
    public void RemoveEntityIndex(string name)
    {
        if (!entityIndices.Remove(name, out var index))
            throw new ContextEntityIndexDoesNotExistException(this, name);
        entityIndicesVersion++;
        index.Deactivate();
    }

    public override string ToString() => name;

    // Only entities this context made are attached to it, and it makes only TEntity objects.
    internal sealed override void ComponentAdded(Entity entity, int index, IComponent component) =>
        UpdateGroupsComponentAddedOrRemoved(Unsafe.As<TEntity>(entity), index, component, added: true);

    internal sealed override void ComponentRemoved(Entity entity, int index, IComponent component) =>
        UpdateGroupsComponentAddedOrRemoved(Unsafe.As<TEntity>(entity), index, component, added: false);

    internal sealed override void ComponentReplaced(Entity entity, int index, IComponent previousComponent, IComponent newComponent) =>
        UpdateGroupsComponentReplaced(Unsafe.As<TEntity>(entity), index, previousComponent, newComponent);

    internal sealed override void EntityDestroyed(Entity entity) => OnDestroyEntity(Unsafe.As<TEntity>(entity));

    internal sealed override void EntityReleased(Entity entity) => OnEntityReleased(Unsafe.As<TEntity>(entity));

    private void OnDestroyEntity(TEntity tEntity)
    {
        entities.Remove(tEntity);
        entitiesCache = null;
        OnEntityWillBeDestroyed?.Invoke(this, tEntity);
        tEntity.InternalDestroy();

        // Groups whose matcher has no all-of or any-of condition are not reached through component events.
        if (unconditionalGroups.Count > 0)
        {
            foreach (var group in unconditionalGroups)
                group.HandleEntitySilently(tEntity);
        }

        OnEntityDestroyed?.Invoke(this, tEntity);

        if (tEntity.retainCount == 1)
        {
            tEntity.releaseToOwner = false;
            reusableEntities.Push(tEntity);
            tEntity.Release(this);
            tEntity.RemoveAllOnEntityReleasedHandlers();
        }
        else
        {
            retainedEntities.Add(tEntity);
            tEntity.Release(this);
        }
    }

    private void OnEntityReleased(TEntity tEntity)
    {
        if (tEntity.isEnabled)
            throw new EntityIsNotDestroyedException("Cannot release " + tEntity + "!");
        tEntity.RemoveAllOnEntityReleasedHandlers();
        retainedEntities.Remove(tEntity);
        reusableEntities.Push(tEntity);
    }
}

/// <summary>An entity index a generated context keeps for its lookup helpers (see <c>KeepEntityIndex</c>).</summary>
public struct KeptEntityIndex<TIndex> where TIndex : class, IEntityIndex
{
    internal TIndex? index;
    internal int version;
}
