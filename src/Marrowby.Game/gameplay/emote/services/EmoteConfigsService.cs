using Code.Gameplay.Emote.Configs;
using Code.Infrastructure.Configs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Emote.Services;

public interface IEmoteConfigsService : IConfigsService
{
    IReadOnlyList<EmoteConfig> GetAllEmoteConfigs() => Array.Empty<EmoteConfig>();

    /// <summary>The emote's config; null (logged) when it has none.</summary>
    EmoteConfig? GetEmoteConfig(EmoteTypeId typeId)
    {
        foreach (var config in GetAllEmoteConfigs())
        {
            if (config.TypeId == typeId)
                return config;
        }
        EngineLog.LogError(string.Format("Emote config with type {0} not found.", typeId));
        return null;
    }
}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class EmoteConfigsService : LabelledConfigsService, IEmoteConfigsService
{
    public const string EmoteConfigsLabel = "emote_configs";

    public EmoteConfigsService(IAssetsService assets) : base(assets, EmoteConfigsLabel)
    {
    }

    public IReadOnlyList<EmoteConfig> GetAllEmoteConfigs() => Loaded.OfType<EmoteConfig>().ToList();
}
