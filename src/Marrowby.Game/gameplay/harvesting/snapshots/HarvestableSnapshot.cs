/*
 * Carries the health, loot and respawn state of one harvestable from the save to
 * HarvestablesFactory.Create, matched to its scene object by guid.
 */
namespace Code.Gameplay.Harvesting.Snapshots;

/// <summary>Saved state of a harvestable scene object; times in seconds of game time.</summary>
public class HarvestableSnapshot
{
    public string SceneEntityGuid;

    public float CurrentHealth;

    public bool IsLootDropped;

    public bool IsRespawning;

    /// <summary>
    /// Create reads it only when IsRespawning is set and the harvestable is one that respawns.
    /// </summary>
    public float RespawnTimeLeft;

    /// <summary>
    /// The last loot stage reached, counted from 0.
    /// </summary>
    public int CurrentLootDropStageIndex;

    public HarvestableSnapshot(string sceneEntityGuid, float currentHealth, bool isLootDropped, bool isRespawning, float respawnTimeLeft, int currentLootDropStageIndex)
    {
        SceneEntityGuid = sceneEntityGuid;
        CurrentHealth = currentHealth;
        IsLootDropped = isLootDropped;
        IsRespawning = isRespawning;
        RespawnTimeLeft = respawnTimeLeft;
        CurrentLootDropStageIndex = currentLootDropStageIndex;
    }
}
