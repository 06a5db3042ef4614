/*
 * Loads the pull settings by a fixed key and holds them for their users. LoadConfigs must run
 * before PullableSettings is read.
 */
using Code.Gameplay.Pullable.Configs;
using Code.Infrastructure.Configs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Pullable.Services;

public interface IPullableConfigsService : IConfigsService
{
    PullableSettingsConfig PullableSettings { get; }
}

/// <summary>Loads the pull settings asset once when the game boots.</summary>
public sealed class PullableConfigsService : IPullableConfigsService
{
    public const string PullableSettingsKey = "pullable_settings";

    private readonly IAssetsService _assets;

    public PullableConfigsService(IAssetsService assets) => _assets = assets;

    /// <summary>
    /// Null until LoadConfigs has run, although the type says otherwise.
    /// </summary>
    public PullableSettingsConfig PullableSettings { get; private set; } = null!;

    public void LoadConfigs() => LoadDefaultPullableSettings();

    /// <summary>
    /// A load that yields null throws here, so a missing asset stops at loading rather than at the
    /// first pull.
    /// </summary>
    private void LoadDefaultPullableSettings() =>
        PullableSettings = _assets.Load<PullableSettingsConfig>(PullableSettingsKey)
            ?? throw new InvalidOperationException($"[PullableConfigsService] The asset '{PullableSettingsKey}' could not be loaded.");
}
