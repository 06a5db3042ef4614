/*
 * Builds a small, real audio core that tests can drive frame by frame. The constructor installs a
 * loop and an offline output, registers a mixer as the canonical one, and assembles the modules on
 * an inactive object that it activates last. Tests then play sounds through the exposed modules
 * and advance time with Frame or Seconds. The canonical mixer, routing cache and coroutine helper
 * are static state, so Dispose must run before another test relies on them.
 */
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using QuorrinKit.Audio.Modules;
using QuorrinKit.Audio.Modules.Mixer;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using AudioPauseManagerModule = QuorrinKit.Audio.Modules.AudioPauseManager.AudioPauseManager;
using StingerPlayerModule = QuorrinKit.Audio.Modules.StingerPlayer.StingerPlayer;

namespace Marrowby.Game.Tests.Audio;

/// <summary>
/// A live audio core on a test loop: playback (with small pools), pause manager, mixer control on a two-group mixer,
/// stinger player and a listener at the origin; clips are ramps so what was mixed can be checked sample by sample.
/// </summary>
public sealed class AudioCoreFixture : IDisposable
{
    private readonly MainLoopBinding binding;

    /// <summary>
    /// The pool size is given to the 2D pool and the 3D pool separately, so a size of 2 allows two
    /// voices of each kind.
    /// </summary>
    public AudioCoreFixture(int poolSize = 4, Func<SceneObject, AudioCore, object>? beforeStart = null)
    {
        Clock = new TestClock();
        Loop = new EngineLoop(Clock);
        Loop.Log.ConsoleOutput = false;
        Loop.MakeCurrent();
        binding = MainLoopBinding.Attach(Loop);
        Engine = AudioEngine.For(Loop);
        Output = (OfflineAudioOutput)Engine.Output;

        Mixer = new AudioMixer("GameMixer");
        var master = Mixer.AddGroup("Master");
        Sfx = Mixer.AddGroup("SFX", master);
        Mixer.Expose("SfxBusVol", Sfx, MixerParameterKind.Volume);
        Mixer.Expose("GameSoundsFilter", Sfx, MixerParameterKind.Cutoff);
        var music = Mixer.AddGroup("Music", master);
        Mixer.Expose("MusicBusVol", music, MixerParameterKind.Volume);
        MixerGuard.SetCanonical(Mixer);
        // Cached routes could still point at groups of an earlier fixture's mixer, so they are
        // dropped once the new mixer is in place.
        MixerRoutingResolver.ClearCache();

        ListenerObject = new SceneObject("Ears");
        ListenerObject.AddComponent<AudioListener>();

        Root = new SceneObject("QuorrinAudio");
        // Kept inactive while modules are added and their fields set, so that they start with the
        // pool sizes, mixer and references already in place.
        Root.SetActive(false);
        Core = Root.AddComponent<AudioCore>();
        Playback = Root.AddComponent<AudioPlayback>();
        Playback.initial2DSourcePoolSize = poolSize;
        Playback.initial3DSourcePoolSize = poolSize;
        Playback.maximumTotalVoices = poolSize;
        Pause = Root.AddComponent<AudioPauseManagerModule>();
        MixerControl = Root.AddComponent<AudioMixerControl>();
        MixerControl.mixer = Mixer;
        Stingers = Root.AddComponent<StingerPlayerModule>();
        Core.playbackModule = Playback;
        Core.pauseManagerModule = Pause;
        Core.mixerControlModule = MixerControl;
        Core.stingerPlayerModule = Stingers;
        // Runs after the standard wiring and before activation, so a callback can add or replace
        // modules in time for start-up.
        Extra = beforeStart?.Invoke(Root, Core);
        Root.SetActive(true);
    }

    /// <summary>What the set-up callback made (further modules).</summary>
    public object? Extra { get; }

    public TestClock Clock { get; }
    public EngineLoop Loop { get; }
    public AudioEngine Engine { get; }
    public OfflineAudioOutput Output { get; }
    public AudioMixer Mixer { get; }
    public AudioMixerGroup Sfx { get; }
    public SceneObject ListenerObject { get; }
    public SceneObject Root { get; }
    public AudioCore Core { get; }
    public AudioPlayback Playback { get; }
    public AudioPauseManagerModule Pause { get; }
    public AudioMixerControl MixerControl { get; }
    public StingerPlayerModule Stingers { get; }
    public SoundEffectManager Manager => Playback.Manager!;
    public VoicePool Voices => Manager.VoicePool;

    /// <summary>
    /// Values climb from 0.25 to 0.4975 and start again every 100 frames: frame 0 gives 0.25, frame
    /// 99 gives 0.4975, frame 100 gives 0.25. No sample is zero, so silence can be told from sound.
    /// </summary>
    public static AudioClip Ramp(int frames, string name = "ramp") =>
        AudioClip.Create(name, Enumerable.Range(0, frames).Select(i => 0.25f + (i % 100) / 400f).ToArray(), 1, AudioEngine.OutputSampleRate);

    /// <summary>
    /// The callback runs after the name and clip are set, so it may override them as well.
    /// </summary>
    public static SoundEffect Effect(string name, int frames = 48000, Action<SoundEffect>? setup = null)
    {
        var effect = new SoundEffect { name = name, Clips = [Ramp(frames, name)] };
        setup?.Invoke(effect);
        return effect;
    }

    public Transform At(string name, Vector3 position)
    {
        var so = new SceneObject(name);
        so.Transform.position = position;
        return so.Transform;
    }

    /// <summary>Runs frames of 1/60 s for about <paramref name="seconds"/>.</summary>
    public void Seconds(double seconds)
    {
        // Rounds to whole frames: 0.25 s runs 15 frames, and anything under half a frame runs
        // none.
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++) Loop.Step(1.0 / 60);
    }

    public void Frame() => Loop.Step(1.0 / 60);

    public void Dispose()
    {
        // The modules are destroyed while the loop is still bound, and the static state is cleared
        // after them.
        EngineObject.DestroyImmediate(Root);
        binding.Dispose();
        MixerGuard.SetCanonical(null);
        MixerRoutingResolver.ClearCache();
        SoundCoroutineHelper.ResetStaticState();
    }
}
