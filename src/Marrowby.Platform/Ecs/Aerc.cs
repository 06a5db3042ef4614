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

    public SafeAERC(IEntity entity) => this.entity = entity;

    public int retainCount => ownerSet.Count;

    public IReadOnlySet<object> owners => ownerSet;

    public void Retain(object owner)
    {
        if (!ownerSet.Add(owner))
            throw new EntityIsAlreadyRetainedByOwnerException(entity, owner);
    }

    public void Release(object owner)
    {
        if (!ownerSet.Remove(owner))
            throw new EntityIsNotRetainedByOwnerException(entity, owner);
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
