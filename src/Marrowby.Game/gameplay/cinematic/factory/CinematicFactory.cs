using System.Numerics;
using Code.Gameplay.Cinematic.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Cinematic.Factory;

public interface ICinematicFactory
{
    /// <summary>The new cinematic entity, or null when the type has no config (nothing to show).</summary>
    GameEntity? CreateCinematic(CinematicTypeId typeId);
}

/// <summary>Makes a cinematic entity whose view is the cinematic's template, placed at the world origin.</summary>
public sealed class CinematicFactory : ICinematicFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;
    private readonly ICinematicConfigsService _configs;

    public CinematicFactory(IEntityFactory entityFactory, IIdentifierService identifiers, ICinematicConfigsService configs)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
        _configs = configs;
    }

    public GameEntity? CreateCinematic(CinematicTypeId typeId)
    {
        var config = _configs.GetCinematicConfig(typeId);
        if (config is null)
        {
            EngineLog.LogError($"[Cinematic] No config for the cinematic {typeId}; it is not played.");
            return null;
        }

        var cinematic = _entityFactory.Game().AddId(_identifiers.Next());
        cinematic.isCinematic = true;
        return cinematic
            .AddCinematicTypeId(typeId)
            .AddWorldPosition(Vector3.Zero)
            .AddViewAssetReference(config.CinematicAsset);
    }
}
