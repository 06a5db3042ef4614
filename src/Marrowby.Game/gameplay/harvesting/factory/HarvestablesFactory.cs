using System.Numerics;
using Code.Gameplay.Harvesting.Snapshots;
using Code.Gameplay.Loot.Data;
using Code.Gameplay.Movement;
using Code.Gameplay.Combat;
using Code.Gameplay.Tools;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;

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

    public HarvestablesFactory(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public GameEntity Create(HarvestableSnapshot snapshot, float maxHealth, bool respawnOnDeath, float respawnDuration, Vector3 worldPosition,
        float lootDropScatterRadius, ToolTypeId requiredToolTypeId, List<LootDropStage>? lootDropStages, AssetReference? hitVfxAsset, Vector3 hitVfxOffset)
    {
        var entity = _entityFactory.Game();
        entity.isHarvestable = true;
        entity.isHideOnDeath = true;
        entity.AddCurrentHP(Math.Clamp(snapshot.CurrentHealth, 0, maxHealth));
        entity.AddMaxHP(maxHealth);
        if (respawnOnDeath)
        {
            entity.isRespawnOnDeath = true;
            entity.AddRespawnDuration(respawnDuration);
            entity.isRespawning = snapshot.IsRespawning;
            if (snapshot.IsRespawning)
                entity.AddRespawnTimeLeft(snapshot.RespawnTimeLeft);
        }
        entity.AddTeamTypeId(TeamTypeId.Harvestables);
        entity.AddRequiredToolTypeId(requiredToolTypeId);
        entity.SetupTransformMovement(worldPosition);
        entity.isLootDropped = snapshot.IsLootDropped;
        if (lootDropStages is { Count: > 0 })
        {
            entity.AddCurrentLootDropStageIndex(snapshot.CurrentLootDropStageIndex);
            entity.AddLootDropStages(lootDropStages);
            entity.AddScatterRadius(lootDropScatterRadius);
            entity.isDropLootOnHealthStage = true;
        }
        entity.AddHarvestableHitVfxOffset(hitVfxOffset);
        if (hitVfxAsset is not null)
            entity.AddHarvestableHitVfxAsset(hitVfxAsset);
        return entity;
    }

    public HarvestableSnapshot CreateDefaultSnapshot(string sceneEntityGuid, float currentHealth) =>
        new(sceneEntityGuid, currentHealth, false, false, 0, -1);
}
