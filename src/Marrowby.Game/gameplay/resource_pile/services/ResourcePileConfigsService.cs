/*
 * Holds the loaded pile configs by guid and works out the values the game uses once remote
 * settings are applied. LoadConfigs has to run first, since lookups before it find nothing. The
 * switch and the cooldown depend on the pile's first resource, while amounts and stack limits are
 * chosen for each entry's own item type. The availability system asks for the switch and cooldown,
 * and a claim asks for the loot.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Data;
using Code.Gameplay.Remote;
using Code.Gameplay.Remote.Services;
using Code.Gameplay.ResourcePile.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.ResourcePile.Services;

public interface IResourcePileConfigsService : IConfigsService
{
    ResourcePileConfig? GetResourcePileConfig(string guid);

    bool IsEnabled(string configGuid);

    float GetEffectiveCooldownSeconds(string configGuid);

    int GetEffectiveAmount(string configGuid, ItemTypeId itemTypeId, int baseAmount);

    List<LootEntry> GetEffectiveLoot(string configGuid);
}

/// <summary>The pile configs, loaded by label, with the remote config's switches, amounts, stacks and cooldowns applied.</summary>
public sealed class ResourcePileConfigsService : IResourcePileConfigsService
{
    public const string ResourcePileConfigsLabel = "resource_pile_configs";

    private readonly IAssetsService _assets;
    private readonly IRemoteConfigService _remote;
    private readonly List<ResourcePileConfig> _configs = new();
    private readonly Dictionary<string, ResourcePileConfig> _byGuid = new(StringComparer.Ordinal);

    public ResourcePileConfigsService(IAssetsService assets, IRemoteConfigService remote)
    {
        _assets = assets;
        _remote = remote;
    }

    public void LoadConfigs()
    {
        // Emptied first so that loading again replaces the configs; otherwise each guid would
        // collide with its own earlier entry and throw.
        _configs.Clear();
        _byGuid.Clear();
        foreach (var config in _assets.GetAssetsByLabel<ResourcePileConfig>(ResourcePileConfigsLabel))
        {
            if (config is null)
                continue;
            if (!_byGuid.TryAdd(config.Guid, config))
                throw new InvalidOperationException($"[ResourcePileConfigsService] Two resource pile configs have the guid {config.Guid}.");
            _configs.Add(config);
        }
    }

    /// <summary>
    /// The null check is needed because a dictionary lookup throws on a null key; an unknown guid
    /// gives null.
    /// </summary>
    public ResourcePileConfig? GetResourcePileConfig(string guid) => guid is null ? null : _byGuid.GetValueOrDefault(guid);

    /// <summary>
    /// The first entry stands for the whole pile, so reordering Resources can change its switch and
    /// cooldown: a pile listing Wood, then Stone follows the wood settings. An unknown config or an
    /// empty list gives None.
    /// </summary>
    public ItemTypeId ResolvePileItemType(string configGuid) =>
        GetResourcePileConfig(configGuid) is { Resources.Count: > 0 } config ? config.Resources[0].ItemTypeId : ItemTypeId.None;

    /// <summary>
    /// Item types without a switch count as enabled, and so does None, so an unknown config is not
    /// closed by this check.
    /// </summary>
    public bool IsEnabled(string configGuid)
    {
        var remote = _remote.Config;
        return ResolvePileItemType(configGuid) switch
        {
            ItemTypeId.Cash => remote.CashPileEnabled,
            ItemTypeId.GrilledMeat => remote.GrilledMeatPileEnabled,
            ItemTypeId.Meat => remote.MeatPileEnabled,
            ItemTypeId.Stone => remote.StonePileEnabled,
            ItemTypeId.Wood => remote.WoodPileEnabled,
            _ => true,
        };
    }

    /// <summary>
    /// For the five listed types the remote cooldown replaces the config's own; other types keep
    /// the config's, or 0 if there is no config. The global multiplier applies in every case: 180
    /// seconds at 0.5 becomes 90. The availability system drops any fraction of a second.
    /// </summary>
    public float GetEffectiveCooldownSeconds(string configGuid)
    {
        var remote = _remote.Config;
        var seconds = ResolvePileItemType(configGuid) switch
        {
            ItemTypeId.Cash => remote.CashPileCooldownSeconds,
            ItemTypeId.GrilledMeat => remote.GrilledMeatPileCooldownSeconds,
            ItemTypeId.Meat => remote.MeatPileCooldownSeconds,
            ItemTypeId.Stone => remote.StonePileCooldownSeconds,
            ItemTypeId.Wood => remote.WoodPileCooldownSeconds,
            _ => GetResourcePileConfig(configGuid)?.CooldownSeconds ?? 0,
        };
        return seconds * remote.ResourcePileGlobalCooldownMultiplier;
    }

    public int GetEffectiveAmount(string configGuid, ItemTypeId itemTypeId, int baseAmount)
    {
        var remote = _remote.Config;
        var amount = itemTypeId switch
        {
            ItemTypeId.Cash => remote.CashPileAmount,
            ItemTypeId.GrilledMeat => remote.GrilledMeatPileAmount,
            ItemTypeId.Meat => remote.MeatPileAmount,
            ItemTypeId.Stone => remote.StonePileAmount,
            ItemTypeId.Wood => remote.WoodPileAmount,
            _ => baseAmount,
        };
        var product = remote.ResourcePileGlobalAmountMultiplier * amount;
        // NaN and infinity have no meaningful int value, so they fall back to the minimum of 1.
        if (!float.IsFinite(product))
            return 1;
        // Exact halves round to the even number: 5 at 0.5 is 2.5 and gives 2, while 7 at 0.5 is
        // 3.5 and gives 4. A zero or negative product is raised to 1, so a multiplier of 0 still
        // leaves one item per entry.
        return Math.Max(1, (int)MathF.Round(product, MidpointRounding.ToEven));
    }

    /// <summary>
    /// The global amount multiplier does not touch this limit, so raising it makes amounts larger
    /// but not the stack count.
    /// </summary>
    public int GetMaxStackCount(ItemTypeId itemTypeId, int baseMaxStackCount)
    {
        var remote = _remote.Config;
        return itemTypeId switch
        {
            ItemTypeId.Cash => remote.CashPileMaxStackCount,
            ItemTypeId.GrilledMeat => remote.GrilledMeatPileMaxStackCount,
            ItemTypeId.Meat => remote.MeatPileMaxStackCount,
            ItemTypeId.Stone => remote.StonePileMaxStackCount,
            ItemTypeId.Wood => remote.WoodPileMaxStackCount,
            _ => baseMaxStackCount,
        };
    }

    /// <summary>
    /// An unknown config yields an empty list, not null. Each call builds a new list, so the one a
    /// claim stores on its pile is not shared with later calls.
    /// </summary>
    public List<LootEntry> GetEffectiveLoot(string configGuid)
    {
        var loot = new List<LootEntry>();
        if (GetResourcePileConfig(configGuid) is not { } config)
            return loot;
        foreach (var entry in config.Resources)
        {
            var amount = GetEffectiveAmount(configGuid, entry.ItemTypeId, entry.Amount);
            loot.Add(new LootEntry(entry.ItemTypeId, amount, amount, GetMaxStackCount(entry.ItemTypeId, entry.MaxStackCount)));
        }
        return loot;
    }
}
