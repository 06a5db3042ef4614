using Code.Gameplay.Audio.Services;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules;

namespace Code.Gameplay.Audio.Systems;

/// <summary>Starts the gameplay music state when gameplay starts (after 0.1 s, 1 s cross-fade). Without a music player or config it warns and plays nothing.</summary>
public sealed class StartGameplayMusicSystem : IInitializeSystem
{
    private readonly IMusicPlayer? _musicPlayer;
    private readonly IAudioConfigsService _audioConfigsService;

    public StartGameplayMusicSystem(IAudioConfigsService audioConfigsService, IAudioCore core)
    {
        _audioConfigsService = audioConfigsService;
        _musicPlayer = core.MusicPlayer;
    }

    public void Initialize()
    {
        var state = _audioConfigsService.GameMusic?.Gameplay;
        if (_musicPlayer is null || state is null || string.IsNullOrEmpty(state.StateName))
        {
            EngineLog.LogWarning("[Audio] No music player or gameplay music state; gameplay starts without music.");
            return;
        }
        _musicPlayer.ApplyMusic(state.StateName, 1f, 1f, 0.1f, true);
    }
}

/// <summary>Stops all music at once when gameplay ends.</summary>
public sealed class StopGameplayMusicSystem : ITearDownSystem
{
    private readonly IMusicPlayer? _musicPlayer;

    public StopGameplayMusicSystem(IAudioCore core)
    {
        _musicPlayer = core.MusicPlayer;
    }

    public void TearDown() => _musicPlayer?.StopMusic();
}
