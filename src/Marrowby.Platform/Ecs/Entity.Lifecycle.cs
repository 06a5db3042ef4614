namespace Marrowby.Platform.Ecs;

/// <summary>Pools, reference counting and destruction of an entity.</summary>
public partial class Entity
{
    public Stack<IComponent> GetComponentPool(int index) => store.HandOutPools()[index] ??= new Stack<IComponent>();

    public IComponent CreateComponent(int index, Type type) => store.Take(index) ?? (IComponent)store.NewComponent(index, type);

    public T CreateComponent<T>(int index) where T : new()
    {
        var pooled = store.Take(index);
        return pooled != null ? (T)pooled : store.NewComponent<T>(index);
    }

    public void Retain(object owner)
    {
        if (aerc is SafeAERC safe)
            safe.Retain(owner);
        else
            aerc.Retain(owner);
    }

    public void Release(object owner)
    {
        var counter = aerc;
        int left;
        if (counter is SafeAERC safe)
        {
            safe.Release(owner);
            left = safe.retainCount;
        }
        else
        {
            counter.Release(owner);
            left = counter.retainCount;
        }

        if (left == 0)
        {
            // The owning context hears of it first, as the first handler did; the handlers taken here still run
            // when the context drops them.
            var released = side?.entityReleased;
            if (releaseToOwner)
            {
                releaseToOwner = false;
                store.owner!.EntityReleased(this);
            }

            released?.Invoke(this);
        }
    }

    public void Destroy()
    {
        if (!isEnabled)
            throw new EntityIsNotEnabledException("Cannot destroy " + this + "!");
        var destroyed = side?.destroyEntity;
        if (attached)
            store.owner!.EntityDestroyed(this);
        destroyed?.Invoke(this);
    }

    /// <summary>Called by the context: removes every component, disables the entity and drops the
    /// component and destroy handlers. The released handler stays until the entity is released.</summary>
    public void InternalDestroy()
    {
        RemoveAllComponents();
        isEnabled = false;
        attached = false;
        if (side is { } h)
        {
            h.componentAdded = null;
            h.componentRemoved = null;
            h.componentReplaced = null;
            h.destroyEntity = null;
        }
    }

    public void RemoveAllOnEntityReleasedHandlers()
    {
        releaseToOwner = false;
        if (side != null)
            side.entityReleased = null;
    }
}
