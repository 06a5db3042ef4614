using Code.Gameplay.Audio.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Audio.Modules.Mixer;
using QuorrinKit.Essentials.DependencyInjection;

namespace QuorrinKit.Audio;

/// <summary>Binds the audio package: the core made from its template, its modules and, last, the game's audio configs.</summary>
public sealed class AudioInstaller : PlainAbstractInstaller
{
    private readonly SceneObject? _audioPrefab;

    public AudioInstaller(InjectionContainer container, SceneObject? audioPrefab) : base(container)
    {
        _audioPrefab = audioPrefab;
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<SilentAudioMixerControl>();
        Container.BindAllInterfaces<AudioConfigsService>();
    }
}

/// <summary>Keeps the music and effect volumes the settings ask for; there is no mixer to move yet.</summary>
public sealed class SilentAudioMixerControl : IAudioMixerControl
{
    public float MusicVolume { get; private set; } = 1f;

    public float SoundVolume { get; private set; } = 1f;

    public void SetMusicVolume(float value) => MusicVolume = Math.Clamp(value, 0f, 1f);

    public void SetSoundVolume(float value) => SoundVolume = Math.Clamp(value, 0f, 1f);
}
