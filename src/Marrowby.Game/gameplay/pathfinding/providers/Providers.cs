/*
 * Puts a view's Seeker and AIPath on its entity and takes them off again. OnAwake has to settle
 * the reference before RegisterComponents passes it on.
 */
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Pathfinding;

namespace Code.Gameplay.Pathfinding.Providers;

/// <summary>Publishes the view's seeker (its path-search settings) as the entity's <c>Seeker</c>.</summary>
public sealed class SeekerProvider : EntityComponentProvider
{
    public Seeker seeker = null!;

    protected override void OnAwake()
    {
        // A seeker assigned beforehand is kept; only a missing or destroyed one is looked up.
        if (IsNullOrDestroyed(seeker))
            seeker = GetComponent<Seeker>()!;
    }

    /// <summary>
    /// Does nothing while the view has no entity.
    /// </summary>
    public override void RegisterComponents() => Entity?.AddSeeker(seeker);

    public override void UnregisterComponents() => Entity?.SafeRemoveSeeker();
}

/// <summary>Publishes the view's path-following agent as the entity's <c>AIPath</c>.</summary>
public sealed class AIPathProvider : EntityComponentProvider
{
    public AIPath aiPath = null!;

    protected override void OnAwake()
    {
        if (IsNullOrDestroyed(aiPath))
            aiPath = GetComponent<AIPath>()!;
    }

    public override void RegisterComponents() => Entity?.AddAIPath(aiPath);

    /// <summary>
    /// Skipped without an entity, like the registration.
    /// </summary>
    public override void UnregisterComponents() => Entity?.SafeRemoveAIPath();
}
