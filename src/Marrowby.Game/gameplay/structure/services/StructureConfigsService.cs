using Code.Gameplay.Remote.Services;
using Code.Gameplay.Structure.Configs;
using Code.Infrastructure.Configs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Structure.Services;

public interface IStructureConfigsService : IConfigsService
{
    /// <summary>The config with that guid; null when unknown or not loaded yet.</summary>
    StructureConfig? GetStructureConfig(string guid);

    /// <summary>Seconds a structure of that config takes to build, the remote value first for the tuned ones.</summary>
    float GetEffectiveBuildDurationSeconds(string configGuid);

    /// <summary>Seconds one skip takes off a running build timer.</summary>
    long GetSkipBuildTimerDurationSeconds();
}

/// <summary>The structure configs by guid, and the remote tuning of their build times.</summary>
public sealed class StructureConfigsService : LabelledConfigsService, IStructureConfigsService
{
    public const string StructureConfigsLabel = "structure_configs";

    private readonly IRemoteConfigService _remoteConfig;
    private readonly Dictionary<string, StructureConfig> _byGuid = new(StringComparer.Ordinal);

    public StructureConfigsService(IAssetsService assets, IRemoteConfigService remoteConfig) : base(assets, StructureConfigsLabel)
    {
        _remoteConfig = remoteConfig;
    }

    public override void LoadConfigs()
    {
        base.LoadConfigs();
        _byGuid.Clear();
        foreach (var config in Loaded.OfType<StructureConfig>())
        {
            // A second config under one guid is a content mistake; the first one stays and the game goes on.
            if (!_byGuid.TryAdd(config.Guid, config))
                EngineLog.LogError($"[StructureConfigsService] Two structure configs share the guid '{config.Guid}'; the first one is used.");
        }
    }

    public StructureConfig? GetStructureConfig(string guid) => _byGuid.GetValueOrDefault(guid);

    public float GetEffectiveBuildDurationSeconds(string configGuid)
    {
        var remote = _remoteConfig.Config;
        return configGuid switch
        {
            StructureGuids.GateWest => remote.GateWestBuildDuration,
            StructureGuids.Corridor => remote.CorridorBuildDuration,
            StructureGuids.Restaurant => remote.RestaurantBuildDuration,
            StructureGuids.GateExpand2 => remote.GateExpand2BuildDuration,
            _ => GetStructureConfig(configGuid)?.BuildDurationSeconds ?? 0f,
        };
    }

    public long GetSkipBuildTimerDurationSeconds() => _remoteConfig.Config.SkipBuildTimerDurationSeconds;
}
