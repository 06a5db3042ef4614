using Code.Gameplay.Workers.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Workers.Services;

public interface IWorkerConfigsService : IConfigsService
{
    /// <summary>The config of that worker type; none when there is none or nothing is loaded yet.</summary>
    WorkerConfig? GetConfig(WorkerTypeId workerTypeId);

    /// <summary>Every config in load order; empty before loading.</summary>
    IReadOnlyList<WorkerConfig> GetAllConfigs();
}

/// <summary>The worker configs, loaded by label when the game boots; two configs of one type fail the load.</summary>
public sealed class WorkerConfigsService : LabelledConfigsService, IWorkerConfigsService
{
    public const string WorkerConfigsLabel = "worker_configs";

    private readonly List<WorkerConfig> _all = new();
    private readonly Dictionary<WorkerTypeId, WorkerConfig> _byType = new();

    public WorkerConfigsService(IAssetsService assets) : base(assets, WorkerConfigsLabel)
    {
    }

    public override void LoadConfigs()
    {
        base.LoadConfigs();
        _all.Clear();
        _byType.Clear();
        _all.AddRange(Loaded.OfType<WorkerConfig>());
        foreach (var config in _all)
            _byType.Add(config.WorkerTypeId, config);
    }

    public WorkerConfig? GetConfig(WorkerTypeId workerTypeId) => _byType.GetValueOrDefault(workerTypeId);

    public IReadOnlyList<WorkerConfig> GetAllConfigs() => _all;
}
