/*
 * Serves emote configs by type to the emote bubble. LoadConfigs has the base class load the
 * labelled assets, keeps those that are EmoteConfig and fills the list and the map from them. Both
 * getters read only what it stored, so it must run before a lookup can succeed.
 */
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

/// <summary>Loads the emote configs (label "emote_configs") by type; two configs of one type fail the load.</summary>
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
        // The list is emptied and the map built anew, so a second load replaces the first instead
        // of failing on duplicate keys.
        _emoteConfigs.Clear();
        _emoteConfigs.AddRange(Loaded.OfType<EmoteConfig>());
        _emoteByTypeId = new Dictionary<EmoteTypeId, EmoteConfig>();
        // Two configs of one type fail the load with the map's own duplicate-key error.
        foreach (var config in _emoteConfigs)
            _emoteByTypeId.Add(config.emoteType, config);
    }

    public EmoteConfig? GetEmoteConfig(EmoteTypeId emoteType)
    {
        // A lookup before loading is treated like an unknown type: an error is logged and null
        // returned, on which EmoteBubbleAnimator.Open opens nothing.
        if (_emoteByTypeId is not null && _emoteByTypeId.TryGetValue(emoteType, out var config))
            return config;
        EngineLog.LogError(string.Format("Emote config with type {0} not found.", emoteType));
        return null;
    }

    public IReadOnlyList<EmoteConfig> GetAllEmoteConfigs() => _emoteConfigs;
}
