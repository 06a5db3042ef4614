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
    private readonly IEntity entity;
    private readonly HashSet<object> ownerSet = new(ReferenceEqualityComparer.Instance);

    // The first owner of an entity without owners (its context, as a rule) is held here, not hashed: creating and
    // destroying an entity then touches no hash set at all.
    private object? first;

    public SafeAERC(IEntity entity) => this.entity = entity;

    public int retainCount => ownerSet.Count + (first is null ? 0 : 1);

    public IReadOnlySet<object> owners
    {
        get
        {
            if (first is null)
                return ownerSet;
            var all = new HashSet<object>(ownerSet, ReferenceEqualityComparer.Instance) { first };
            return all;
        }
    }

    public void Retain(object owner)
    {
        if (owner is not null && ReferenceEquals(owner, first))
            throw new EntityIsAlreadyRetainedByOwnerException(entity, owner);
        if (owner is not null && first is null && ownerSet.Count == 0)
        {
            first = owner;
            return;
        }

        if (!ownerSet.Add(owner!))
            throw new EntityIsAlreadyRetainedByOwnerException(entity, owner!);
    }

    public void Release(object owner)
    {
        if (owner is not null && ReferenceEquals(owner, first))
        {
            first = null;
            return;
        }

        if (!ownerSet.Remove(owner!))
            throw new EntityIsNotRetainedByOwnerException(entity, owner!);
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
