/*
 * Loads the overlay configs by asset label into a list and a dictionary keyed by type, then
 * answers lookups from memory. LoadConfigs has to run before the getters: until then the list is
 * empty, and a lookup logs an error and returns null.
 */
using Code.Gameplay.ScreenEffect.Configs;
using Code.Infrastructure.Configs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.ScreenEffect.Services;

public interface IScreenEffectConfigsService : IConfigsService
{
    ScreenEffectConfig? GetScreenEffectConfig(ScreenEffectTypeId typeId);

    IReadOnlyList<ScreenEffectConfig> GetAll();
}

/// <summary>The screen overlays' fade configs, loaded by label when the game boots; two configs of one kind are a fatal data error.</summary>
public sealed class ScreenEffectConfigsService : IScreenEffectConfigsService
{
    public const string ScreenEffectConfigsLabel = "screen_effect_configs";

    private readonly IAssetsService _assets;
    private readonly List<ScreenEffectConfig> _configs = new();
    private readonly Dictionary<ScreenEffectTypeId, ScreenEffectConfig> _byType = new();

    public ScreenEffectConfigsService(IAssetsService assets) => _assets = assets;

    public ScreenEffectConfig? GetScreenEffectConfig(ScreenEffectTypeId typeId)
    {
        if (_byType.TryGetValue(typeId, out var config))
            return config;
        EngineLog.LogError($"Screen effect config with type {typeId} not found.");
        return null;
    }

    /// <summary>
    /// Hands out the live list, which a later LoadConfigs empties and refills.
    /// </summary>
    public IReadOnlyList<ScreenEffectConfig> GetAll() => _configs;

    public void LoadConfigs()
    {
        // Both collections are emptied so that a repeated load does not meet its own earlier
        // types, on which Add below would throw.
        _configs.Clear();
        _byType.Clear();
        foreach (var config in _assets.GetAssetsByLabel<ScreenEffectConfig>(ScreenEffectConfigsLabel))
        {
            if (config is not null)
                _configs.Add(config);
        }
        // Add throws on a type that is already present; two configs left at the default Unknown
        // collide as well.
        foreach (var config in _configs)
            _byType.Add(config.TypeId, config);
    }
}
