using Marrowby.Platform.Ecs;
using Marrowby.Platform.Injection;

namespace Code.Gameplay.Statuses.Indexing;

/// <summary>The key of the statuses of one type on one unit.</summary>
public readonly record struct StatusKey(int TargetId, StatusTypeId TypeId);

public sealed class StatusKeyEqualityComparer : IEqualityComparer<StatusKey>
{
    public static readonly StatusKeyEqualityComparer Instance = new();

    public bool Equals(StatusKey x, StatusKey y) => x.TargetId == y.TargetId && x.TypeId == y.TypeId;

    public int GetHashCode(StatusKey key) => HashCode.Combine(key.TargetId, key.TypeId);
}

/// <summary>Indexes the status entities by their target and type for as long as the gameplay scene lives.</summary>
public sealed class StatusIndicies : IInitializable, IDisposable
{
    public const string StatusesOfType = "StatusesOfType";

    private readonly GameContext _game;

    public StatusIndicies(GameContext game) => _game = game;

    public void Initialize()
    {
        if (_game.HasEntityIndex(StatusesOfType))
            _game.RemoveEntityIndex(StatusesOfType);
        _game.AddEntityIndex(new EntityIndex<GameEntity, StatusKey>(
            StatusesOfType,
            _game.GetGroup(GameMatcher.AllOf(GameMatcher.StatusTypeId, GameMatcher.TargetId, GameMatcher.Status)),
            GetTargetStatusKey,
            StatusKeyEqualityComparer.Instance));
    }

    public void Dispose()
    {
        if (_game.HasEntityIndex(StatusesOfType))
            _game.RemoveEntityIndex(StatusesOfType);
    }

    // A key component being replaced or removed carries the value the entity was filed under.
    public static StatusKey GetTargetStatusKey(GameEntity entity, IComponent? component) => new(
        component is Code.Common.TargetId target ? target.Value : entity.TargetId,
        component is StatusTypeIdComponent type ? type.Value : entity.StatusTypeId);
}

public static class ContextIndicesExtensions
{
    public static ReadOnlyEntitySet<GameEntity> TargetStatusesOfType(this GameContext game, StatusTypeId statusTypeId, int targetId) =>
        ((EntityIndex<GameEntity, StatusKey>)game.GetEntityIndex(StatusIndicies.StatusesOfType)).GetEntities(new StatusKey(targetId, statusTypeId));
}
