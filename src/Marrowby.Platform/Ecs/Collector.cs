/*
 * Lets systems react to changes in groups in batches instead of at each event. CreateCollector
 * looks up a group for each matcher, and the Collector subscribes to those groups and gathers the
 * changed entities in a set. ReactiveSystem.Execute then moves the entities that pass Filter into
 * its own buffer, empties the collector and hands the buffer to the subclass. Both holders retain
 * what they keep and release it afterwards, so each Retain needs its matching Release.
 */
namespace Marrowby.Platform.Ecs;

public enum GroupEvent : byte
{
    Added,
    Removed,
    AddedOrRemoved,
}

public interface ICollector
{
    int count { get; }

    void Activate();

    void Deactivate();

    void ClearCollectedEntities();
}

public interface ICollector<TEntity> : ICollector where TEntity : class, IEntity
{
    /// <summary>
    /// Collector returns its live set, not a copy: clearing the collector empties it, and an entity
    /// added during enumeration breaks the enumeration.
    /// </summary>
    HashSet<TEntity> collectedEntities { get; }
}

/// <summary>A matcher paired with the group event that should collect its entities.</summary>
public readonly struct TriggerOnEvent<TEntity> where TEntity : class, IEntity
{
    public readonly IMatcher<TEntity> matcher;
    public readonly GroupEvent groupEvent;

    public TriggerOnEvent(IMatcher<TEntity> matcher, GroupEvent groupEvent)
    {
        this.matcher = matcher;
        this.groupEvent = groupEvent;
    }
}

/// <summary>
/// Collects the entities that enter and/or leave groups until it is cleared. Every collected entity is
/// retained by the collector, so it is not reused before whoever reads the collector has seen it.
/// </summary>
public sealed class Collector<TEntity> : ICollector<TEntity> where TEntity : class, IEntity
{
    private readonly IGroup<TEntity>[] groups;
    private readonly GroupEvent[] groupEvents;
    private readonly GroupChanged<TEntity> addEntity;
    private readonly HashSet<TEntity> collected = new(ReferenceEqualityComparer.Instance);
    private bool active;

    public Collector(IGroup<TEntity> group, GroupEvent groupEvent)
        : this([group], [groupEvent])
    {
    }

    public Collector(IGroup<TEntity>[] groups, GroupEvent[] groupEvents)
    {
        // The two arrays are paired by index: groupEvents[i] says which events of groups[i] count.
        if (groups.Length != groupEvents.Length)
            throw new EcsException("Unbalanced count with groups (" + groups.Length + ") and group events (" + groupEvents.Length + ").",
                "Group and group events count must be equal.");
        this.groups = groups;
        this.groupEvents = groupEvents;
        addEntity = AddEntity;
        Activate();
    }

    public HashSet<TEntity> collectedEntities => collected;

    public int count => collected.Count;

    public void Activate()
    {
        // A second subscription would outlive Deactivate, which removes the handler once per array
        // entry. Activating does not gather entities already in a group, only later changes.
        if (active)
            return;
        active = true;
        for (var i = 0; i < groups.Length; i++)
        {
            var group = groups[i];
            switch (groupEvents[i])
            {
                case GroupEvent.Added:
                    group.OnEntityAdded += addEntity;
                    break;
                case GroupEvent.Removed:
                    group.OnEntityRemoved += addEntity;
                    break;
                // AddedOrRemoved lands here, as would any value added to GroupEvent later.
                default:
                    group.OnEntityAdded += addEntity;
                    group.OnEntityRemoved += addEntity;
                    break;
            }
        }
    }

    public void Deactivate()
    {
        if (active)
        {
            active = false;
            foreach (var group in groups)
            {
                // Both handlers are removed whatever the group event was, since removing one that
                // was never added does nothing.
                group.OnEntityAdded -= addEntity;
                group.OnEntityRemoved -= addEntity;
            }
        }

        // Runs even when the collector is already inactive, so nothing stays retained after this
        // call.
        ClearCollectedEntities();
    }

    public void ClearCollectedEntities()
    {
        if (collected.Count == 0)
            return;
        foreach (var entity in collected)
            entity.Release(this);
        collected.Clear();
    }

    private void AddEntity(IGroup<TEntity> group, TEntity entity, int index, IComponent component)
    {
        // An entity that enters, leaves and enters again is added and retained just once. SafeAERC
        // throws on a second Retain by the same owner, and ClearCollectedEntities releases only
        // once.
        if (collected.Add(entity))
            entity.Retain(this);
    }

    public override string ToString() => "Collector(" + string.Join(", ", groups.Select(g => g.ToString())) + ")";
}

public static class CollectorExtensions
{
    public static TriggerOnEvent<TEntity> Added<TEntity>(this IMatcher<TEntity> matcher) where TEntity : class, IEntity =>
        new(matcher, GroupEvent.Added);

    public static TriggerOnEvent<TEntity> Removed<TEntity>(this IMatcher<TEntity> matcher) where TEntity : class, IEntity =>
        new(matcher, GroupEvent.Removed);

    public static TriggerOnEvent<TEntity> AddedOrRemoved<TEntity>(this IMatcher<TEntity> matcher) where TEntity : class, IEntity =>
        new(matcher, GroupEvent.AddedOrRemoved);

    public static ICollector<TEntity> CreateCollector<TEntity>(this IContext<TEntity> context, IMatcher<TEntity> matcher,
        GroupEvent groupEvent = GroupEvent.Added) where TEntity : class, IEntity =>
        new Collector<TEntity>(context.GetGroup(matcher), groupEvent);

    /// <summary>
    /// Without triggers the collector watches no group and stays empty.
    /// </summary>
    public static ICollector<TEntity> CreateCollector<TEntity>(this IContext<TEntity> context, params TriggerOnEvent<TEntity>[] triggers)
        where TEntity : class, IEntity
    {
        var groups = new IGroup<TEntity>[triggers.Length];
        var events = new GroupEvent[triggers.Length];
        for (var i = 0; i < triggers.Length; i++)
        {
            groups[i] = context.GetGroup(triggers[i].matcher);
            events[i] = triggers[i].groupEvent;
        }

        return new Collector<TEntity>(groups, events);
    }

    public static ICollector<TEntity> CreateCollector<TEntity>(this IMatcher<TEntity> matcher, IContext<TEntity> context,
        GroupEvent groupEvent = GroupEvent.Added) where TEntity : class, IEntity =>
        context.CreateCollector(matcher, groupEvent);
}

/// <summary>
/// Runs <see cref="Execute(List{TEntity})"/> with the entities its collector gathered since the last run that
/// still pass <see cref="Filter"/>. Empty collections do nothing.
/// </summary>
public abstract class ReactiveSystem<TEntity> : IReactiveSystem where TEntity : class, IEntity
{
    private readonly ICollector<TEntity> collector;
    /// <summary>
    /// Reused for each run and passed to the subclass as it is. The subclass must not keep the
    /// list, which is cleared afterwards, nor remove entries, which would then miss their Release.
    /// </summary>
    private readonly List<TEntity> buffer = new();

    /// <summary>
    /// GetTrigger runs here before the body of the derived constructor, so it must not rely on
    /// fields set there.
    /// </summary>
    protected ReactiveSystem(IContext<TEntity> context) => collector = GetTrigger(context);

    protected ReactiveSystem(ICollector<TEntity> collector) => this.collector = collector;

    protected abstract ICollector<TEntity> GetTrigger(IContext<TEntity> context);

    /// <summary>
    /// Judges the entity as it is when the system runs, not as it was at the event. It is called
    /// while the collected set is enumerated, so it must not cause new entities to be collected.
    /// </summary>
    protected abstract bool Filter(TEntity entity);

    protected abstract void Execute(List<TEntity> entities);

    public void Activate() => collector.Activate();

    public void Deactivate() => collector.Deactivate();

    public void Clear() => collector.ClearCollectedEntities();

    public void Execute()
    {
        if (collector.count == 0)
            return;
        foreach (var entity in collector.collectedEntities)
        {
            if (Filter(entity))
            {
                // Retained before the collector lets go below, so the entity has an owner
                // throughout. Of three collected entities with two passing, the collector releases
                // three and this system holds two.
                entity.Retain(this);
                buffer.Add(entity);
            }
        }

        // Cleared before the subclass runs, so changes it makes to watched groups are collected
        // for the next run instead of being wiped.
        collector.ClearCollectedEntities();
        if (buffer.Count == 0)
            return;
        try
        {
            Execute(buffer);
        }
        finally
        {
            // Releases also when the subclass throws; those entities are not offered again unless
            // a new event collects them.
            foreach (var entity in buffer)
                entity.Release(this);
            buffer.Clear();
        }
    }

    public override string ToString() => "ReactiveSystem(" + GetType().Name + ")";
}
