/*
 * Builds the game entity of a harvestable placed in a scene. BuildEntity settles the maximum
 * health, looks up the saved state by the object's guid, chooses the loot stages and passes
 * everything to the harvestables factory. If the save holds nothing for the guid, the factory's
 * default snapshot at full health is used instead, so both cases continue along the same path.
 */
using System.Numerics;
using Code.Gameplay.Harvesting.Factory;
using Code.Gameplay.Harvesting.Snapshots;
using Code.Gameplay.Loot.Configs;
using Code.Gameplay.Loot.Data;
using Code.Gameplay.Tools;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Code.Gameplay.Harvesting.Scene;

/// <summary>A tree, rock or other scene object that is chopped or broken for its loot, found again in the save by its guid.</summary>
public sealed class HarvestableSceneEntity : SceneGameEntityView
{
    [Serialized] private ToolTypeId requiredToolTypeId = ToolTypeId.Unknown;
    /// <summary>
    /// The default of 0 does not pass the check in BuildEntity, so each object needs its own value
    /// here.
    /// </summary>
    [Serialized] private float maxHealth = 0;
    [Serialized] private float lootDropScatterRadius = 0.65f;
    /// <summary>
    /// When true, lootDropStages is used and lootTableConfig is not looked at.
    /// </summary>
    [Serialized] private bool overrideConfig = false;
    [Serialized] private LootTableConfig? lootTableConfig = null;
    [Serialized] private List<LootDropStage> lootDropStages = new();
    [Serialized] private bool respawnOnDeath = false;
    [Serialized] private float respawnDuration = 60;
    [Serialized] private AssetReference? hitVfxAsset = null;
    [Serialized] private Vector3 hitVfxOffset = Vector3.Zero;

    private IHarvestablesFactory _harvestablesFactory = null!;
    private ISaveLoadService _saveLoadService = null!;

    /// <summary>
    /// Has to run before BuildEntity, which uses both services without a null check.
    /// </summary>
    public void Construct(IHarvestablesFactory harvestablesFactory, ISaveLoadService saveLoadService)
    {
        _harvestablesFactory = harvestablesFactory;
        _saveLoadService = saveLoadService;
    }

    public override void ResolveReferences()
    {
    }

    protected override GameEntity BuildEntity()
    {
        var health = maxHealth;
        // The negated comparison also catches NaN, which a plain test for zero or less would let
        // through.
        if (!(health > 0))
        {
            // A harvestable without health would be dead from the start, with a damage fraction that is not a number.
            EngineLog.LogError($"{SceneObject.Name} has a maximum health of {maxHealth}; it needs a positive one and gets 1.");
            health = 1;
        }
        // Takes the corrected health rather than the field: with a maxHealth of 0, a new
        // harvestable starts at 1 of 1 and not at 0 of 1.
        var snapshot = LoadSnapshot(health);
        return _harvestablesFactory.Create(snapshot, health, respawnOnDeath, respawnDuration, Transform.position, lootDropScatterRadius,
            requiredToolTypeId, ResolveLootToDrop(), hitVfxAsset, hitVfxOffset);
    }

    private HarvestableSnapshot LoadSnapshot(float health)
    {
        // The first entry with a matching guid wins, and null entries in the list are skipped.
        foreach (var snapshot in _saveLoadService.Get<GeneralSaveFile>().Harvestables)
        {
            if (snapshot is not null && string.Equals(snapshot.SceneEntityGuid, sceneEntityGuid, StringComparison.Ordinal))
                return snapshot;
        }
        // The default snapshot is only returned; this method does not add it to the save file.
        return _harvestablesFactory.CreateDefaultSnapshot(sceneEntityGuid, health);
    }

    private List<LootDropStage> ResolveLootToDrop()
    {
        // The override wins even when its list is empty, which gives no staged loot and logs no
        // error.
        if (overrideConfig)
            return lootDropStages;
        if (lootTableConfig is not null)
            return lootTableConfig.LootDropStages;
        EngineLog.LogError(SceneObject.Name + " has no lootTableConfig assigned and override config is turned off. No loot will be dropped.");
        // An empty list makes the factory leave out the loot stage components; the harvestable
        // itself is still created.
        return new List<LootDropStage>();
    }
}
