using Marrowby.Platform.Ecs;
using Marrowby.Platform.Injection;

namespace Code.Gameplay.Effects.Indexing;

/// <summary>The key of the effects of one kind aimed at one unit.</summary>
public readonly record struct EffectKey(int TargetId, EffectTypeId TypeId);

public sealed class EffectKeyEqualityComparer : IEqualityComparer<EffectKey>
{
    public static readonly EffectKeyEqualityComparer Instance = new();

    public bool Equals(EffectKey x, EffectKey y) => x.TargetId == y.TargetId && x.TypeId == y.TypeId;

    public int GetHashCode(EffectKey key) => HashCode.Combine(key.TargetId, key.TypeId);
}

/// <summary>Indexes the effect entities by their target and kind for as long as the gameplay scene lives.</summary>
public sealed class EffectIndicies : IInitializable, IDisposable
{
    public const string EffectsOfType = "EffectsOfType";

    private readonly GameContext _game;

    public EffectIndicies(GameContext game) => _game = game;

    public void Initialize()
    {
        if (_game.HasEntityIndex(EffectsOfType))
            _game.RemoveEntityIndex(EffectsOfType);
        _game.AddEntityIndex(new EntityIndex<GameEntity, EffectKey>(
            EffectsOfType,
            _game.GetGroup(GameMatcher.AllOf(GameMatcher.Effect, GameMatcher.EffectTypeId, GameMatcher.TargetId, GameMatcher.ProducerId)),
            KeyOf,
            EffectKeyEqualityComparer.Instance));
    }

    public void Dispose()
    {
        if (_game.HasEntityIndex(EffectsOfType))
            _game.RemoveEntityIndex(EffectsOfType);
    }

    // A key component being replaced or removed carries the value the entity was filed under.
    private static EffectKey KeyOf(GameEntity entity, IComponent? component) => new(
        component is Code.Common.TargetId target ? target.Value : entity.TargetId,
        component is EffectTypeIdComponent type ? type.Value : entity.EffectTypeId);
}

public static class EffectIndicesExtensions
{
    public static ReadOnlyEntitySet<GameEntity> TargetEffectsOfType(this GameContext game, EffectTypeId type, int targetId) =>
        ((EntityIndex<GameEntity, EffectKey>)game.GetEntityIndex(EffectIndicies.EffectsOfType)).GetEntities(new EffectKey(targetId, type));
}
