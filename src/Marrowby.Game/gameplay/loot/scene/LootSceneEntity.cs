/*
 * Builds the entity of loot placed in the scene from its saved state. BuildEntity hands the
 * factory the snapshot found by LoadSnapshot along with the serialized type, amount and position.
 * Construct must run first, since both services are null until then.
 */
using Code.Gameplay.Loot.Factory;
using Code.Gameplay.Loot.Snapshots;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Assets;
using QuorrinKit.Storage;

namespace Code.Gameplay.Loot.Scene;

/// <summary>Loot placed in the scene (a tool lying somewhere); once collected it stays hidden, saved by its guid.</summary>
public class LootSceneEntity : SceneGameEntityView
{
    [Serialized] private ItemTypeId itemTypeId = ItemTypeId.None;
    [Serialized] private bool isInitiallyCollectable = false;
    [Serialized] private int amount = 1;

    private ILootFactory _lootFactory = null!;
    private ISaveLoadService _saveLoadService = null!;

    public void Construct(ILootFactory lootFactory, ISaveLoadService saveLoadService)
    {
        _lootFactory = lootFactory;
        _saveLoadService = saveLoadService;
    }

    public override void ResolveReferences()
    {
    }

    protected override GameEntity BuildEntity() => _lootFactory.CreateSceneLoot(LoadSnapshot(), itemTypeId, amount, Transform.position);

    private LootSnapshot LoadSnapshot()
    {
        // The first entry with this guid wins, so guids must be unique among scene loot; null
        // entries are skipped.
        foreach (var snapshot in _saveLoadService.Get<GeneralSaveFile>().Loot)
        {
            if (snapshot is not null && string.Equals(snapshot.SceneEntityGuid, sceneEntityGuid, StringComparison.Ordinal))
                return snapshot;
        }
        // With no saved entry, the serialized flag decides whether the loot starts collectable.
        return _lootFactory.CreateDefaultSnapshot(sceneEntityGuid, isInitiallyCollectable);
    }
}
