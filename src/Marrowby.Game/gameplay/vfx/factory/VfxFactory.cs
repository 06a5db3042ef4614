/*
 * Builds an effect entity from a spawn request in a single call, without loading or playing
 * anything itself: it only attaches the template reference and the placement.
 */
using Code.Gameplay.Vfx.Data;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Vfx.Factory;

public interface IVfxFactory
{
    GameEntity Create(VfxSpawnRequest request);
}

/// <summary>Makes one effect entity whose view is the effect's template, placed where the request says.</summary>
public sealed class VfxFactory : IVfxFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;

    public VfxFactory(IEntityFactory entityFactory, IIdentifierService identifiers)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
    }

    public GameEntity Create(VfxSpawnRequest request)
    {
        var effect = _entityFactory.Game().AddId(_identifiers.Next());
        // The flag is set in its own statement, outside the chain; DestructCompletedVfxSystem
        // selects effects by it, so an entity without it would not be cleaned up there.
        effect.isVfx = true;
        return effect
            .AddWorldPosition(request.Position)
            .AddWorldRotation(request.Rotation)
            .AddLossyScale(request.Scale)
            .AddViewAssetReference(request.Asset);
    }
}
