/*
 * Finds the effects of one kind on one target by key instead of by a scan. EffectIndicies gives
 * KeyedEntityIndexService the matcher, the comparer and the way to form a key; TargetEffectsOfType
 * builds an equal key and asks for it under the same index name.
 */
using Code.Infrastructure.EntityComponentSystem.Indexing;
using Marrowby.Platform.Ecs;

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
public sealed class EffectIndicies : KeyedEntityIndexService<EffectKey>
{
    public const string EffectsOfType = "EffectsOfType";

    public EffectIndicies(GameContext game) : base(game, EffectsOfType)
    {
    }

    /// <summary>
    /// ProducerId is no part of the key but is still required, so an effect without it is not
    /// indexed.
    /// </summary>
    protected override IMatcher<GameEntity> Matcher =>
        GameMatcher.AllOf(GameMatcher.Effect, GameMatcher.EffectTypeId, GameMatcher.TargetId, GameMatcher.ProducerId);

    protected override IEqualityComparer<EffectKey> Comparer => EffectKeyEqualityComparer.Instance;

    /// <summary>
    /// When the component passed in is one of the two key parts, its value wins over the entity's;
    /// the other part, or both when it is null, comes from the entity.
    /// </summary>
    protected override EffectKey KeyOf(GameEntity entity, IComponent? component) => new(
        component is Code.Common.TargetId target ? target.Value : entity.TargetId,
        component is EffectTypeIdComponent type ? type.Value : entity.EffectTypeId);
}

public static class EffectIndicesExtensions
{
    public static ReadOnlyEntitySet<GameEntity> TargetEffectsOfType(this GameContext game, EffectTypeId type, int targetId) =>
        KeyedEntityIndexService<EffectKey>.Entities(game, EffectIndicies.EffectsOfType, new EffectKey(targetId, type));
}
