using System.Runtime.CompilerServices;

namespace Marrowby.Platform.Ecs;

/// <summary>Group upkeep: bringing the affected groups (and the entity indices over them) up to date on each change, then
/// raising the queued group events.</summary>
public partial class Context<TEntity>
{
    // Group events wait in a first-in-first-out queue: membership of every affected group (and the entity indices
    // over them) is brought up to date first, then the events are raised. Changes made by event handlers update
    // membership and indices at once and queue their events behind the ones already waiting, so every group reports
    // its changes in the order they happened.
    private PendingEvent[] pending = new PendingEvent[64];
    // Changes of groups with entity indices, filed in the indices before any event is raised.
    private readonly List<PendingEvent> indexUpdates = new();
    private int pendingHead;
    private int pendingTail;
    private bool dispatching;

    /// <summary>
    /// The groups that require the component take the entity in (added) or let it go (removed); the other groups that
    /// name the component re-check the entity's membership.
    /// </summary>
    private void UpdateGroupsComponentAddedOrRemoved(TEntity tEntity, int index, IComponent component, bool added)
    {
        var queued = false;
        var requiring = requiringGroups[index];
        if (requiring != null && requiring.MayReach(tEntity.componentMasks, tEntity.maskOffset))
        {
            var groups = requiring.Collect(tEntity.componentMasks, tEntity.maskOffset, out var n);
            for (var i = 0; i < n; i++)
            {
                var group = groups[i];
                var changed = added ? group.JoinIfMatching(tEntity) : group.Leave(tEntity);
                if (changed)
                    queued |= Record(new PendingEvent(group, added ? Group<TEntity>.Added : Group<TEntity>.Removed, tEntity, index, component, component));
            }
        }

        var others = otherGroups[index];
        if (others != null)
            queued |= UpdateOthers(others, tEntity, index, component);

        Deliver(queued);
    }

    /// <summary>Files a group change for the indices and, when the group has handlers, queues its event.</summary>
    private bool Record(in PendingEvent entry)
    {
        if (entry.group.hasIndices)
            indexUpdates.Add(entry);
        if (!entry.group.hasHandlers)
            return false;
        Enqueue(entry);
        return true;
    }

    /// <summary>
    /// The indices learn the changes first, then (unless an outer change is already raising them) the queued events
    /// are raised. A failure (a duplicate key, a throwing handler) does not stop the rest: it is thrown once all
    /// are done.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Deliver(bool queued)
    {
        if (!queued && indexUpdates.Count == 0)
            return;
        var failure = UpdateIndices();
        if (queued && !dispatching)
            Dispatch(ref failure);
        if (failure is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    private Exception? UpdateIndices()
    {
        if (indexUpdates.Count == 0)
            return null;
        Exception? failure = null;
        for (var i = 0; i < indexUpdates.Count; i++)
        {
            var entry = indexUpdates[i];
            try
            {
                entry.group.UpdateIndices(entry.change, entry.entity, entry.index, entry.previousComponent, entry.newComponent);
            }
            catch (Exception e)
            {
                failure ??= e;
            }
        }

        indexUpdates.Clear();
        return failure;
    }

    private bool UpdateOthers(GroupTable<TEntity> others, TEntity entity, int index, IComponent component)
    {
        var queued = false;
        var groups = others.Collect(entity.componentMasks, entity.maskOffset, out var n);
        for (var i = 0; i < n; i++)
        {
            var group = groups[i];
            var change = group.UpdateMembership(entity);
            if (change != Group<TEntity>.NoChange)
                queued |= Record(new PendingEvent(group, change, entity, index, component, component));
        }

        return queued;
    }

    private void UpdateGroupsComponentReplaced(TEntity tEntity, int index, IComponent previousComponent, IComponent newComponent)
    {
        var affected = groupsForIndex[index];
        if (affected == null)
            return;

        var queued = false;
        var groups = affected.Collect(tEntity.componentMasks, tEntity.maskOffset, out var n);
        for (var i = 0; i < n; i++)
        {
            var group = groups[i];
            var change = group.UpdateMembershipOnReplace(tEntity);
            if (change != Group<TEntity>.NoChange)
                queued |= Record(new PendingEvent(group, change, tEntity, index, previousComponent, newComponent));
        }

        Deliver(queued);
    }

    private void Enqueue(in PendingEvent entry)
    {
        if (pendingTail == pending.Length)
        {
            if (pendingHead > 0)
            {
                Array.Copy(pending, pendingHead, pending, 0, pendingTail - pendingHead);
                Array.Clear(pending, pendingTail - pendingHead, pendingHead);
                pendingTail -= pendingHead;
                pendingHead = 0;
            }
            else
            {
                Array.Resize(ref pending, pending.Length * 2);
            }
        }

        pending[pendingTail++] = entry;
    }

    private void Dispatch(ref Exception? failure)
    {
        dispatching = true;
        try
        {
            while (pendingHead < pendingTail)
            {
                var entry = pending[pendingHead];
                pending[pendingHead++] = default;
                try
                {
                    switch (entry.change)
                    {
                        case Group<TEntity>.Added:
                            entry.group.RaiseAdded(entry.entity, entry.index, entry.newComponent);
                            break;
                        case Group<TEntity>.Removed:
                            entry.group.RaiseRemoved(entry.entity, entry.index, entry.previousComponent);
                            break;
                        default:
                            entry.group.RaiseUpdated(entry.entity, entry.index, entry.previousComponent, entry.newComponent);
                            break;
                    }
                }
                catch (Exception e)
                {
                    // A throwing handler does not cost the other groups their events; the first failure is thrown
                    // once the queue is empty.
                    failure ??= e;
                }
            }
        }
        finally
        {
            Array.Clear(pending, pendingHead, pendingTail - pendingHead);
            pendingHead = 0;
            pendingTail = 0;
            dispatching = false;
        }
    }

    private readonly struct PendingEvent
    {
        public readonly Group<TEntity> group;
        public readonly int change;
        public readonly TEntity entity;
        public readonly int index;
        public readonly IComponent previousComponent;
        public readonly IComponent newComponent;

        public PendingEvent(Group<TEntity> group, int change, TEntity entity, int index, IComponent previousComponent, IComponent newComponent)
        {
            this.group = group;
            this.change = change;
            this.entity = entity;
            this.index = index;
            this.previousComponent = previousComponent;
            this.newComponent = newComponent;
        }
    }
}
