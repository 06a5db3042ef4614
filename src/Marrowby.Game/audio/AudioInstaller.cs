using Code.Gameplay.Audio.Configs;
using Code.Gameplay.Audio.Services;
using Code.Infrastructure.Randomization;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Audio.Modules;
using QuorrinKit.Audio.Modules.AudioResources;
using QuorrinKit.Essentials.DependencyInjection;

namespace QuorrinKit.Audio;

/// <summary>
/// Brings the audio package into the project-wide container: creates the audio template object (whose core starts
/// every module), binds each module's interface to the module the core holds, the game's sound bank, and last the
/// game's audio configs. A module the core lacks is not bound.
/// </summary>
public sealed class AudioInstaller : PlainAbstractInstaller
{
    public const string TemplateKey = "quorrin_audio_prefab";

    private readonly SceneObject? _quorrinAudioPrefab;
    private readonly RandomService? _random;

    /// <param name="random">The game's random source: the sound effects and the ambience draw from streams of its seed.</param>
    public AudioInstaller(InjectionContainer container, SceneObject? quorrinAudioPrefab, RandomService? random = null) : base(container)
    {
        _quorrinAudioPrefab = quorrinAudioPrefab;
        _random = random;
    }

    /// <summary>The audio template from the content; null (with a warning) when it is missing or broken.</summary>
    public static SceneObject? LoadTemplate(AssetSystem assets)
    {
        try
        {
            return assets.LoadAssetAsync(TemplateKey, typeof(SceneObject)).WaitForCompletion() as SceneObject;
        }
        catch (Exception e) when (e is ContentException or InvalidKeyException or InvalidDataException)
        {
            EngineLog.LogWarning($"[Audio] The audio template '{TemplateKey}' could not be loaded ({e.Message}); the game runs without sound.");
            return null;
        }
    }

    public override void InstallBindings()
    {
        var core = CreateCore();
        if (core is not null)
        {
            UseGameRandom(core);
            Container.Bind<IAudioCore>().FromInstance(core);
            Container.BindAllInterfaces<AudioCoreLifetime>().FromInstance(new AudioCoreLifetime(core));
            BindModule(core.Playback);
            BindModule(core.MixerControl);
            BindModule(core.Resources);
            BindModule(core.AmbientPresetPlayer);
            BindModule(core.AmbienceSourcePlayer);
            BindModule(core.Listener);
            BindModule(core.MusicPlayer);
            BindModule(core.FlyingCurrency);
            BindModule(core.PauseManager);
            BindModule(core.StingerPlayer);
        }
        // Looked up when first asked for, so a missing bank is said only when something wants it.
        Container.Bind<GameSounds>().FromMethod(() => ResolveGameSounds(core?.Resources));
        Container.BindAllInterfaces<AudioConfigsService>();
        Container.BindAllInterfaces<UiClickSounds>();
    }

    public static GameSounds ResolveGameSounds(IAudioResources? audioResources)
    {
        if (audioResources?.GameBank is GameSounds sounds)
            return sounds;
        EngineLog.LogWarning("GameSounds bank is not assigned to AudioResources.gameBank on the QuorrinAudio prefab -- resource audio will be silent.");
        return new GameSounds();
    }

    /// <summary>Each play's variant, pitch and delay and the ambience's choices follow the game's seed, so a seeded run sounds the same every time.</summary>
    private void UseGameRandom(AudioCore core)
    {
        if (_random is null)
            return;
        core.playbackModule?.UseRandom(_random.Stream("sound effects"));
        (core.ambientPresetPlayerModule as Modules.AmbientPresetPlayer.AmbientPresetPlayer)?.UseRandom(_random.Stream("ambience"));
    }

    private AudioCore? CreateCore()
    {
        var core = _quorrinAudioPrefab is null ? null : EngineObject.Instantiate(_quorrinAudioPrefab).GetComponent<AudioCore>();
        if (core is null)
        {
            EngineLog.LogWarning("[Audio] No usable audio template object; a bare audio core (mixer, playback, pause) stands in and no sounds are loaded.");
            core = CreateBareCore();
        }
        return AudioCore.Instance ?? core;
    }

    /// <summary>A core with the modules the rest of the game relies on, at their code defaults.</summary>
    private static AudioCore CreateBareCore()
    {
        var root = new SceneObject("QuorrinAudio");
        root.SetActive(false);
        var core = root.AddComponent<AudioCore>();
        core.playbackModule = root.AddComponent<Modules.Playback.AudioPlayback>();
        core.pauseManagerModule = root.AddComponent<Modules.AudioPauseManager.AudioPauseManager>();
        core.mixerControlModule = root.AddComponent<Modules.Mixer.AudioMixerControl>();
        core.resourcesModule = root.AddComponent<Modules.AudioResources.AudioResources>();
        root.SetActive(true);
        return core;
    }

    private void BindModule<T>(T? module) where T : class
    {
        if (module is not null)
            Container.Bind<T>().FromInstance(module);
    }
}

/// <summary>Ends the audio object with the project-wide container: its modules stop and the core is no longer the live one.</summary>
public sealed class AudioCoreLifetime(AudioCore core) : IDisposable
{
    public void Dispose()
    {
        if (!EngineObject.IsNullOrDestroyed(core))
            EngineObject.DestroyImmediate(core.SceneObject);
        // The package's process-wide state belongs to this run's objects; a next run (a test, a reboot of the host) starts clean.
        Modules.Playback.SoundCoroutineHelper.ResetStaticState();
        Modules.Mixer.MixerGuard.SetCanonical(null);
        Modules.Mixer.MixerRoutingResolver.ClearCache();
    }
}
