using Code.Gameplay.ScreenEffect.Configs;
using Code.Infrastructure.Configs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.ScreenEffect.Services;

public interface IScreenEffectConfigsService : IConfigsService
{
    IReadOnlyList<ScreenEffectConfig> GetAll() => Array.Empty<ScreenEffectConfig>();

    /// <summary>The effect's config; null (logged) when it has none.</summary>
    ScreenEffectConfig? GetScreenEffectConfig(ScreenEffectTypeId typeId)
    {
        foreach (var config in GetAll())
        {
            if (config.TypeId == typeId)
                return config;
        }
        EngineLog.LogError(string.Format("Screen effect config with type {0} not found.", typeId));
        return null;
    }
}

/// <summary>Loads this area's data assets by label when the game boots; finding none is not a failure.</summary>
public sealed class ScreenEffectConfigsService : LabelledConfigsService, IScreenEffectConfigsService
{
    public const string ScreenEffectConfigsLabel = "screen_effect_configs";

    public ScreenEffectConfigsService(IAssetsService assets) : base(assets, ScreenEffectConfigsLabel)
    {
    }

    public IReadOnlyList<ScreenEffectConfig> GetAll() => Loaded.OfType<ScreenEffectConfig>().ToList();
}
