/*
 * Ties a pile placed in the scene to its game entity and its saved state. Construct has to run
 * before BuildEntity, which uses both services: LoadSnapshot finds the last claim, and the factory
 * joins it with the config and the transform's position.
 */
using Code.Gameplay.ResourcePile.Configs;
using Code.Gameplay.ResourcePile.Factory;
using Code.Gameplay.ResourcePile.Snapshots;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Assets;
using QuorrinKit.Storage;

namespace Code.Gameplay.ResourcePile.Scene;

/// <summary>A heap in the scene that the player can claim for a burst of loot, then waits out its cooldown.</summary>
public sealed class ResourcePileSceneEntity : SceneGameEntityView
{
    [Serialized] private ResourcePileConfig config = null!;

    private IResourcePileFactory _factory = null!;
    private ISaveLoadService _saveLoadService = null!;

    public void Construct(IResourcePileFactory factory, ISaveLoadService saveLoadService)
    {
        _factory = factory;
        _saveLoadService = saveLoadService;
    }

    public override void ResolveReferences()
    {
    }

    protected override GameEntity BuildEntity() => _factory.CreateResourcePile(config.Guid, LoadSnapshot(), Transform.position);

    /// <summary>
    /// Matches on the scene entity's guid, not the config's, so two heaps sharing one config keep
    /// separate cooldowns. Null entries are skipped and the first match wins.
    /// </summary>
    public ResourcePileSnapshot LoadSnapshot()
    {
        foreach (var snapshot in _saveLoadService.Get<GeneralSaveFile>().ResourcePiles)
        {
            if (snapshot is not null && string.Equals(snapshot.SceneEntityGuid, sceneEntityGuid, StringComparison.Ordinal))
                return snapshot;
        }
        // The default is only returned, not added to the save file here.
        return _factory.CreateDefaultSnapshot(sceneEntityGuid);
    }
}
