namespace Marrowby.Platform.Ecs;

/// <summary>Automatic entity reference counting: who keeps an entity object from being reused.</summary>
public interface IAERC
{
    int retainCount { get; }

    void Retain(object owner);

    void Release(object owner);
}

/// <summary>Tracks every owner, so a double retain or a release by a stranger fails at once.</summary>
public sealed class SafeAERC : IAERC
{
    private static readonly IReadOnlySet<object> noOwners = new HashSet<object>(ReferenceEqualityComparer.Instance);

    private readonly IEntity entity;

    // The first owner of an entity without owners (its context, as a rule) is held here, not hashed, and the set of
    // the others is made only when a second owner comes: creating and destroying an entity then touches no hash set
    // at all, and the count is a field of this object.
    private object? first;
    private HashSet<object>? ownerSet;
    private int count;

    public SafeAERC(IEntity entity) => this.entity = entity;

    public int retainCount => count;

    public IReadOnlySet<object> owners
    {
        get
        {
            if (first is null)
                return ownerSet ?? noOwners;
            var all = ownerSet is null ? new HashSet<object>(ReferenceEqualityComparer.Instance) : new HashSet<object>(ownerSet, ReferenceEqualityComparer.Instance);
            all.Add(first);
            return all;
        }
    }

    public void Retain(object owner)
    {
        if (owner is not null && ReferenceEquals(owner, first))
            throw new EntityIsAlreadyRetainedByOwnerException(entity, owner);
        if (owner is not null && count == 0)
        {
            first = owner;
            count = 1;
            return;
        }

        if (!(ownerSet ??= new HashSet<object>(ReferenceEqualityComparer.Instance)).Add(owner!))
            throw new EntityIsAlreadyRetainedByOwnerException(entity, owner!);
        count++;
    }

    public void Release(object owner)
    {
        if (owner is not null && ReferenceEquals(owner, first))
        {
            first = null;
            count--;
            return;
        }

        if (ownerSet is null || !ownerSet.Remove(owner!))
            throw new EntityIsNotRetainedByOwnerException(entity, owner!);
        count--;
    }
}

/// <summary>Counts only; cheaper, but cannot tell who retains an entity.</summary>
public sealed class UnsafeAERC : IAERC
{
    private int count;

    public int retainCount => count;

    public void Retain(object owner) => count++;

    public void Release(object owner) => count--;
}
