using Code.Gameplay.Emote.Configs;
using Code.Infrastructure.Configs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Emote.Services;

public interface IEmoteConfigsService : IConfigsService
{
    EmoteConfig? GetEmoteConfig(EmoteTypeId emoteType);

    IReadOnlyList<EmoteConfig> GetAllEmoteConfigs();
}

/// <summary>Loads the emote configs (label "emote_configs") by type; a second config of a type is ignored with a warning.</summary>
public sealed class EmoteConfigsService : LabelledConfigsService, IEmoteConfigsService
{
    public const string EmoteConfigsLabel = "emote_configs";

    private readonly List<EmoteConfig> _emoteConfigs = new();
    private Dictionary<EmoteTypeId, EmoteConfig>? _emoteByTypeId;

    public EmoteConfigsService(IAssetsService assets) : base(assets, EmoteConfigsLabel)
    {
    }

    public override void LoadConfigs()
    {
        base.LoadConfigs();
        _emoteConfigs.Clear();
        _emoteConfigs.AddRange(Loaded.OfType<EmoteConfig>());
        _emoteByTypeId = new Dictionary<EmoteTypeId, EmoteConfig>();
        foreach (var config in _emoteConfigs)
        {
            if (!_emoteByTypeId.TryAdd(config.emoteType, config))
                EngineLog.LogWarning($"[Emote] A second emote config for {config.emoteType} is ignored; the first one is kept.");
        }
    }

    public EmoteConfig? GetEmoteConfig(EmoteTypeId emoteType)
    {
        if (_emoteByTypeId is not null && _emoteByTypeId.TryGetValue(emoteType, out var config))
            return config;
        EngineLog.LogError(string.Format("Emote config with type {0} not found.", emoteType));
        return null;
    }

    public IReadOnlyList<EmoteConfig> GetAllEmoteConfigs() => _emoteConfigs;
}
