using Code.Gameplay.Workers.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Workers.Services;

public interface IWorkerConfigsService : IConfigsService
{
    IEnumerable<WorkerConfig> GetAllConfigs();
}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class WorkerConfigsService : LabelledConfigsService, IWorkerConfigsService
{
    public const string WorkerConfigsLabel = "worker_configs";

    public WorkerConfigsService(IAssetsService assets) : base(assets, WorkerConfigsLabel)
    {
    }

    public IEnumerable<WorkerConfig> GetAllConfigs() => Loaded.OfType<WorkerConfig>();
}
