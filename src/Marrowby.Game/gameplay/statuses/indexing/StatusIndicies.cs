/*
 * Finds the statuses of one type on one target by key instead of scanning all statuses.
 * StatusIndicies gives its base class the index name, the matcher, the comparer and the key
 * function, and TargetStatusesOfType queries under that same name. ApplyStatusByRequestSystem uses
 * the result to refresh a status rather than add a second.
 */
using Code.Infrastructure.EntityComponentSystem.Indexing;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Statuses.Indexing;

/// <summary>The key of the statuses of one type on one unit.</summary>
public readonly record struct StatusKey(int TargetId, StatusTypeId TypeId);

public sealed class StatusKeyEqualityComparer : IEqualityComparer<StatusKey>
{
    public static readonly StatusKeyEqualityComparer Instance = new();

    public bool Equals(StatusKey x, StatusKey y) => x.TargetId == y.TargetId && x.TypeId == y.TypeId;

    /// <summary>
    /// Must combine the same fields that Equals compares, or equal keys could miss each other in a
    /// lookup.
    /// </summary>
    public int GetHashCode(StatusKey key) => HashCode.Combine(key.TargetId, key.TypeId);
}

/// <summary>Indexes the status entities by their target and type for as long as the gameplay scene lives.</summary>
public sealed class StatusIndicies : KeyedEntityIndexService<StatusKey>
{
    public const string StatusesOfType = "StatusesOfType";

    public StatusIndicies(GameContext game) : base(game, StatusesOfType)
    {
    }

    /// <summary>
    /// Unapplied is not excluded, so a status that is ending can still be found.
    /// </summary>
    protected override IMatcher<GameEntity> Matcher => GameMatcher.AllOf(GameMatcher.StatusTypeId, GameMatcher.TargetId, GameMatcher.Status);

    protected override IEqualityComparer<StatusKey> Comparer => StatusKeyEqualityComparer.Instance;

    protected override StatusKey KeyOf(GameEntity entity, IComponent? component) => GetTargetStatusKey(entity, component);

    /// <summary>
    /// A passed component overrides the entity's own value for its half of the key; null takes both
    /// halves from the entity. A TargetId component of 7 on a Poison status gives (7, Poison),
    /// whatever target the entity holds.
    /// </summary>
    public static StatusKey GetTargetStatusKey(GameEntity entity, IComponent? component) => new(
        component is Code.Common.TargetId target ? target.Value : entity.TargetId,
        component is StatusTypeIdComponent type ? type.Value : entity.StatusTypeId);
}

public static class ContextIndicesExtensions
{
    public static ReadOnlyEntitySet<GameEntity> TargetStatusesOfType(this GameContext game, StatusTypeId statusTypeId, int targetId) =>
        KeyedEntityIndexService<StatusKey>.Entities(game, StatusIndicies.StatusesOfType, new StatusKey(targetId, statusTypeId));
}
