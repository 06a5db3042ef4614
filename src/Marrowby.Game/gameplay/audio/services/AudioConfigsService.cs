using Code.Gameplay.Audio.Configs;
using Code.Infrastructure.Configs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.Audio.Services;

public interface IAudioConfigsService : IConfigsService
{
    /// <summary>The loaded music config, or null.</summary>
    GameMusic? GameMusic { get; }
}

/// <summary>Loads the game's audio configs (label "audio_configs"); the first <see cref="Configs.GameMusic"/> is the music config.</summary>
public sealed class AudioConfigsService : LabelledConfigsService, IAudioConfigsService
{
    public const string AudioConfigsLabel = "audio_configs";

    private GameMusic? _gameMusic;

    public AudioConfigsService(IAssetsService assets) : base(assets, AudioConfigsLabel)
    {
    }

    public GameMusic? GameMusic => _gameMusic;

    public override void LoadConfigs()
    {
        base.LoadConfigs();
        _gameMusic = Loaded.OfType<GameMusic>().FirstOrDefault();
        if (_gameMusic is null)
            EngineLog.LogWarning("[Audio] GameMusic config not loaded - is the 'audio_configs' label set on the GameMusic asset?");
    }
}
