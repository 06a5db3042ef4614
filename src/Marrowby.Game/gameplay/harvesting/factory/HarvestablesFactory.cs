/*
 * Turns a harvestable's scene settings and saved state into a game entity. Create is the single
 * path for fresh and loaded objects alike: CreateDefaultSnapshot supplies the state where the save
 * has none, so Create needs no separate case for it. Saved health and loot stage pass through the
 * two Restored helpers before they reach the entity, while the other saved values are taken as
 * they are. Optional features such as respawning, staged loot and the hit effect are switched on
 * by adding their components, and systems that match on those components pass over entities
 * without them.
 */
using System.Numerics;
using Code.Gameplay.Harvesting.Snapshots;
using Code.Gameplay.Loot.Data;
using Code.Gameplay.Movement;
using Code.Gameplay.Combat;
using Code.Gameplay.Tools;
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.Services;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Harvesting.Factory;

public interface IHarvestablesFactory
{
    GameEntity Create(HarvestableSnapshot snapshot, float maxHealth, bool respawnOnDeath, float respawnDuration, Vector3 worldPosition,
        float lootDropScatterRadius, ToolTypeId requiredToolTypeId, List<LootDropStage>? lootDropStages, AssetReference? hitVfxAsset, Vector3 hitVfxOffset);

    HarvestableSnapshot CreateDefaultSnapshot(string sceneEntityGuid, float currentHealth);
}

public sealed class HarvestablesFactory : IHarvestablesFactory
{
    private readonly IEntityFactory _entityFactory;
    /// <summary>
    /// May be null; a repaired value is then only logged and not recorded.
    /// </summary>
    private readonly RepairedSetKeeper? _repairs;

    public HarvestablesFactory(IEntityFactory entityFactory, RepairedSetKeeper? repairs = null)
    {
        _entityFactory = entityFactory;
        _repairs = repairs;
    }

    public GameEntity Create(HarvestableSnapshot snapshot, float maxHealth, bool respawnOnDeath, float respawnDuration, Vector3 worldPosition,
        float lootDropScatterRadius, ToolTypeId requiredToolTypeId, List<LootDropStage>? lootDropStages, AssetReference? hitVfxAsset, Vector3 hitVfxOffset)
    {
        var entity = _entityFactory.Game();
        entity.isHarvestable = true;
        entity.isHideOnDeath = true;
        // Saved health 120 with a maximum of 100 comes back as 100, and -5 as 0. The maximum must
        // not be negative, because Math.Clamp throws when its upper bound is below its lower one.
        entity.AddCurrentHP(RestoredHealth(snapshot, maxHealth));
        entity.AddMaxHP(maxHealth);
        // For a harvestable that does not respawn, the saved respawn state is ignored and no
        // respawn component is added.
        if (respawnOnDeath)
        {
            entity.isRespawnOnDeath = true;
            entity.AddRespawnDuration(respawnDuration);
            entity.isRespawning = snapshot.IsRespawning;
            // The time left is present only while a respawn is running, so its presence agrees
            // with the flag set just above.
            if (snapshot.IsRespawning)
                entity.AddRespawnTimeLeft(snapshot.RespawnTimeLeft);
        }
        entity.AddTeamTypeId(TeamTypeId.Harvestables);
        entity.AddRequiredToolTypeId(requiredToolTypeId);
        entity.SetupTransformMovement(worldPosition);
        entity.isLootDropped = snapshot.IsLootDropped;
        // With a null or empty list none of these components is added, which keeps the entity out
        // of the group of LootDropOnHealthStageChangedSystem. It also guarantees that
        // RestoredLootDropStageIndex gets a count of at least 1.
        if (lootDropStages is { Count: > 0 })
        {
            entity.AddCurrentLootDropStageIndex(RestoredLootDropStageIndex(snapshot, lootDropStages.Count));
            entity.AddLootDropStages(lootDropStages);
            entity.AddScatterRadius(lootDropScatterRadius);
            entity.isDropLootOnHealthStage = true;
        }
        entity.AddHarvestableHitVfxOffset(hitVfxOffset);
        // The offset alone does nothing: ShowHarvestableHitVfxSystem matches on both components,
        // so leaving out the asset turns the effect off.
        if (hitVfxAsset is not null)
            entity.AddHarvestableHitVfxAsset(hitVfxAsset);
        return entity;
    }

    /// <summary>The saved health within 0 and the full health; a value no game writes (not a number) comes back full.</summary>
    private float RestoredHealth(HarvestableSnapshot snapshot, float maxHealth)
    {
        // NaN has to be caught before the clamp, since its comparisons are all false and
        // Math.Clamp would hand it back unchanged. Other out-of-range health is clamped without a
        // warning or a recorded repair.
        if (!float.IsNaN(snapshot.CurrentHealth))
            return Math.Clamp(snapshot.CurrentHealth, 0, maxHealth);
        EngineLog.LogWarning($"[Harvesting] Saved health NaN of {snapshot.SceneEntityGuid} is not a number; it is restored full ({maxHealth}).");
        _repairs?.RecordRepaired();
        return maxHealth;
    }

    /// <summary>The saved loot stage (-1 before the first) within the stages there are.</summary>
    private int RestoredLootDropStageIndex(HarvestableSnapshot snapshot, int stageCount)
    {
        var index = snapshot.CurrentLootDropStageIndex;
        if (index >= -1 && index < stageCount)
            return index;
        // With 3 stages a saved 5 becomes 2, so no stage drops again, and a saved -4 becomes -1,
        // so all of them are still to come.
        var restored = Math.Clamp(index, -1, stageCount - 1);
        EngineLog.LogWarning($"[Harvesting] Saved loot stage {index} of {snapshot.SceneEntityGuid} is outside its {stageCount} stages; it is restored as {restored}.");
        _repairs?.RecordRepaired();
        return restored;
    }

    /// <summary>
    /// Loot stage -1 means that no stage has been reached, so the first one to drop is stage 0.
    /// </summary>
    public HarvestableSnapshot CreateDefaultSnapshot(string sceneEntityGuid, float currentHealth) =>
        new(sceneEntityGuid, currentHealth, false, false, 0, -1);
}
