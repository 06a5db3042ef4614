using Code.Gameplay.Audio.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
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
        Container.BindAllInterfaces<AudioConfigsService>();
    }
}
