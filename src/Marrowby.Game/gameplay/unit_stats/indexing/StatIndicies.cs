using Marrowby.Platform.Ecs;
using Marrowby.Platform.Injection;

namespace Code.Gameplay.UnitStats.Indexing;

/// <summary>The key of one unit's changes of one stat.</summary>
public readonly record struct StatKey(int TargetId, Stats Stat);

public sealed class StatKeyEqualityComparer : IEqualityComparer<StatKey>
{
    public static readonly StatKeyEqualityComparer Instance = new();

    public bool Equals(StatKey x, StatKey y) => x.TargetId == y.TargetId && x.Stat == y.Stat;

    public int GetHashCode(StatKey key) => HashCode.Combine(key.TargetId, key.Stat);
}

/// <summary>Indexes the stat-change entities by the unit and stat they change, for as long as the gameplay scene lives.</summary>
public sealed class StatIndicies : IInitializable, IDisposable
{
    public const string StatChanges = "StatChanges";

    private readonly GameContext _game;

    public StatIndicies(GameContext game) => _game = game;

    public void Initialize()
    {
        if (_game.HasEntityIndex(StatChanges))
            _game.RemoveEntityIndex(StatChanges);
        _game.AddEntityIndex(new EntityIndex<GameEntity, StatKey>(
            StatChanges,
            _game.GetGroup(GameMatcher.AllOf(GameMatcher.StatChange, GameMatcher.TargetId)),
            KeyOf,
            StatKeyEqualityComparer.Instance));
    }

    public void Dispose()
    {
        if (_game.HasEntityIndex(StatChanges))
            _game.RemoveEntityIndex(StatChanges);
    }

    // When a key component is being replaced or removed, the component handed over holds the value the entity was
    // filed under, so the entity leaves the bucket of its old key.
    private static StatKey KeyOf(GameEntity entity, IComponent? component) => new(
        component is Code.Common.TargetId target ? target.Value : entity.TargetId,
        component is StatChange change ? change.Value : entity.StatChange);
}

public static class StatsIndicesExtensions
{
    public static ReadOnlyEntitySet<GameEntity> TargetStatChanges(this GameContext game, Stats stat, int targetId) =>
        ((EntityIndex<GameEntity, StatKey>)game.GetEntityIndex(StatIndicies.StatChanges)).GetEntities(new StatKey(targetId, stat));
}
