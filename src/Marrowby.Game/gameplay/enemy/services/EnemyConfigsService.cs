/*
 * Loads the enemy configs by label into a list and indexes them by type; LoadConfigs has to run
 * before the getters have anything to give.
 */
using Code.Gameplay.Enemy.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Enemy.Services;

public interface IEnemyConfigsService : IConfigsService
{
    EnemyConfig? GetEnemyConfig(EnemyTypeId enemyTypeId);

    IReadOnlyList<EnemyConfig> GetAllConfigs();
}

/// <summary>The enemy configs, loaded by label when the game boots and served by type; two configs of one type are a fatal data error.</summary>
public sealed class EnemyConfigsService : IEnemyConfigsService
{
    public const string EnemyConfigsLabel = "enemy_configs";

    private readonly IAssetsService _assets;
    private readonly List<EnemyConfig> _configs = new();
    private readonly Dictionary<EnemyTypeId, EnemyConfig> _byType = new();

    public EnemyConfigsService(IAssetsService assets) => _assets = assets;

    /// <summary>
    /// Gives null for a type without a config, and for every type before loading.
    /// </summary>
    public EnemyConfig? GetEnemyConfig(EnemyTypeId enemyTypeId) => _byType.GetValueOrDefault(enemyTypeId);

    public IReadOnlyList<EnemyConfig> GetAllConfigs() => _configs;

    public void LoadConfigs()
    {
        // Emptying both first lets a second load start afresh; otherwise the types already present
        // would collide below.
        _configs.Clear();
        _byType.Clear();
        foreach (var config in _assets.GetAssetsByLabel<EnemyConfig>(EnemyConfigsLabel))
        {
            if (config is not null)
                _configs.Add(config);
        }
        // Add, unlike the indexer, throws on a type that is already present.
        foreach (var config in _configs)
            _byType.Add(config.EnemyTypeId, config);
    }
}
