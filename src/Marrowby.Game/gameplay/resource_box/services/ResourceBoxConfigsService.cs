/*
 * Loads the tuning for resource boxes through the assets service and answers how many units a box
 * of an item type holds. LoadConfigs must run before the first lookup, since it sets the config
 * and fills the per-type table that GetCapacityByType tries before falling back to the default.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.ResourceBox.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.ResourceBox.Services;

public interface IResourceBoxConfigsService : IConfigsService
{
    ResourceBoxConfig ResourceBoxConfig { get; }

    /// <summary>Units one box of the type holds.</summary>
    int GetCapacityByType(ItemTypeId itemTypeId);
}

/// <summary>Loads the box stack's tuning asset once when the game boots.</summary>
public sealed class ResourceBoxConfigsService : IResourceBoxConfigsService
{
    public const string ResourceStackConfigKey = "resource_stack_config";

    private readonly IAssetsService _assets;
    private readonly Dictionary<ItemTypeId, int> _capacities = new();

    public ResourceBoxConfigsService(IAssetsService assets) => _assets = assets;

    public ResourceBoxConfig ResourceBoxConfig { get; private set; } = null!;

    public int GetCapacityByType(ItemTypeId itemTypeId) =>
        _capacities.TryGetValue(itemTypeId, out var capacity) ? capacity : ResourceBoxConfig.DefaultCapacity;

    public void LoadConfigs()
    {
        ResourceBoxConfig = _assets.Load<ResourceBoxConfig>(ResourceStackConfigKey)
            ?? throw new InvalidOperationException($"[ResourceBoxConfigsService] The asset '{ResourceStackConfigKey}' could not be loaded.");
        _capacities.Clear();
        // A capacity of 0 or less becomes 1, so a listed type can hold at least one unit; if a
        // type is listed twice, the later entry wins.
        foreach (var entry in ResourceBoxConfig.CapacityOverrides)
            _capacities[entry.ItemTypeId] = Math.Max(1, entry.Capacity);
    }
}
