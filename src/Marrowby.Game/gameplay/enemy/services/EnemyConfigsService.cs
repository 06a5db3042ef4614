using Code.Gameplay.Enemy.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Enemy.Services;

public interface IEnemyConfigsService : IConfigsService
{
    IEnumerable<EnemyConfig> GetAllConfigs();
}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class EnemyConfigsService : LabelledConfigsService, IEnemyConfigsService
{
    public const string EnemyConfigsLabel = "enemy_configs";

    public EnemyConfigsService(IAssetsService assets) : base(assets, EnemyConfigsLabel)
    {
    }

    public IEnumerable<EnemyConfig> GetAllConfigs() => Loaded.OfType<EnemyConfig>();
}
