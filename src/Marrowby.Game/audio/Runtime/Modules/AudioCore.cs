/*
 * Gives the game one access point to its audio modules. On Awake the core claims the singleton
 * slot, copies its debug switches to DebugAudio and then initializes the assigned modules one
 * after another; OnDestroy stops them before the slot is cleared. Callers go through the static
 * Audio class, which asks GetCore for the live core and reads the module from it, so a lookup
 * gives null when the core or the module is missing or destroyed. Module fields have to be
 * assigned before Awake runs, because nothing here starts a module that is assigned later.
 */
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Attributes;
using QuorrinKit.Audio.Modules.AudioPauseManager;
using QuorrinKit.Audio.Modules.AudioResources;
using QuorrinKit.Audio.Modules.DynamicListener;
using QuorrinKit.Audio.Modules.Mixer;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.StingerPlayer;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules;

public interface IAudioCore
{
    IAudioPlayback? Playback { get; }
    IAudioMixerControl? MixerControl { get; }
    IAudioResources? Resources { get; }
    IAmbientPresetPlayer? AmbientPresetPlayer { get; }
    IAmbienceSourcePlayer? AmbienceSourcePlayer { get; }
    IDynamicListener? Listener { get; }
    IMusicPlayer? MusicPlayer { get; }
    IFlyingCurrencySounds? FlyingCurrency { get; }
    IAudioPauseManager? PauseManager { get; }
    IStingerPlayer? StingerPlayer { get; }
}

/// <summary>
/// The root of the audio package on the audio template object: it holds one module of each kind, starts them in a
/// fixed order when it wakes and stops them in the reverse order when it is destroyed. It survives scene loads.
/// </summary>
public sealed class AudioCore : AudioSingleton<AudioCore>, IAudioCore
{
    /// <summary>
    /// A null field is allowed for both kinds: Start logs it and goes on. The Core or Optional mark
    /// is not read in this class; the bool passed to Start in Awake picks the log text, so keep the
    /// two in step when a module changes kind.
    /// </summary>
    [AudioModule(AudioModuleKind.Core)] public AudioPlayback? playbackModule;
    [AudioModule(AudioModuleKind.Core)] public AudioPauseManager.AudioPauseManager? pauseManagerModule;
    [AudioModule(AudioModuleKind.Core)] public DynamicListener.DynamicListener? listenerModule;
    [AudioModule(AudioModuleKind.Core)] public AudioMixerControl? mixerControlModule;
    [AudioModule(AudioModuleKind.Core)] public AudioResources.AudioResources? resourcesModule;
    /// <summary>
    /// Typed as the base class, so any module can be assigned here. The MusicPlayer getter casts
    /// it, and a module that does not implement IMusicPlayer is still started but reads as null to
    /// callers.
    /// </summary>
    [AudioModule(AudioModuleKind.Core)] public AudioModuleBase? musicPlayerModule;
    [AudioModule(AudioModuleKind.Optional)] public AudioModuleBase? ambientPresetPlayerModule;
    [AudioModule(AudioModuleKind.Optional)] public AudioModuleBase? ambienceSourcePlayerModule;
    [AudioModule(AudioModuleKind.Optional)] public StingerPlayer.StingerPlayer? stingerPlayerModule;
    [AudioModule(AudioModuleKind.Optional)] public AudioModuleBase? flyingCurrencyModule;
    [AudioModule(AudioModuleKind.Optional)] public AudioModuleBase? acousticPropagationModule;
    /// <summary>
    /// The three debug switches are read once, in Awake; changing them on a running core does not
    /// reach DebugAudio.
    /// </summary>
    public bool debugShowLogs;
    public bool debugShowWarnings = true;
    public bool debugShowErrors = true;

    /// <summary>
    /// Turns a destroyed core into a plain null, because the ?. operator used by callers tests only
    /// the reference and would go on to use a destroyed object.
    /// </summary>
    public static IAudioCore? GetCore() => EngineObject.IsNullOrDestroyed(Instance) ? null : Instance;

    public IAudioPlayback? Playback => Live(playbackModule);
    public IAudioMixerControl? MixerControl => Live(mixerControlModule);
    public IAudioResources? Resources => Live(resourcesModule);
    public IAmbientPresetPlayer? AmbientPresetPlayer => Live(ambientPresetPlayerModule) as IAmbientPresetPlayer;
    public IAmbienceSourcePlayer? AmbienceSourcePlayer => Live(ambienceSourcePlayerModule) as IAmbienceSourcePlayer;
    public IDynamicListener? Listener => Live(listenerModule);
    public IMusicPlayer? MusicPlayer => Live(musicPlayerModule) as IMusicPlayer;
    public IFlyingCurrencySounds? FlyingCurrency => Live(flyingCurrencyModule) as IFlyingCurrencySounds;
    public IAudioPauseManager? PauseManager => Live(pauseManagerModule);
    public IStingerPlayer? StingerPlayer => Live(stingerPlayerModule);
    /// <summary>
    /// Tells only that the module is assigned and not destroyed, not that it has been initialized.
    /// </summary>
    public bool HasAcousticPropagation => Live(acousticPropagationModule) is not null;

    protected override void Awake()
    {
        base.Awake();
        // base.Awake has already asked for the destruction of a duplicate's object. Returning here
        // keeps that duplicate from overwriting the debug switches or starting a second set of
        // modules.
        if (!ReferenceEquals(Instance, this))
            return;
        // Set before the first module starts, so that messages logged during initialization
        // already obey the switches.
        DebugAudio.ShowLogs = debugShowLogs;
        DebugAudio.ShowWarnings = debugShowWarnings;
        DebugAudio.ShowErrors = debugShowErrors;
        // The calls run one by one and nothing here catches exceptions, so a module that throws
        // keeps those after it from starting. A new module needs a line here and a matching one at
        // the mirrored place in OnDestroy.
        Start(playbackModule, "IAudioPlayback", true);
        Start(pauseManagerModule, "IAudioPauseManager", true);
        Start(listenerModule, "IDynamicListener", true);
        Start(mixerControlModule, "IAudioMixerControl", true);
        Start(resourcesModule, "IAudioResources", true);
        Start(musicPlayerModule, "IMusicPlayer", true);
        Start(ambientPresetPlayerModule, "IAmbientPresetPlayer", false);
        Start(ambienceSourcePlayerModule, "IAmbienceSourcePlayer", false);
        Start(stingerPlayerModule, "IStingerPlayer", false);
        Start(flyingCurrencyModule, "IFlyingCurrencySounds", false);
        Start(acousticPropagationModule, "AcousticPropagationProcessor", false);
    }

    protected override void OnDestroy()
    {
        // A duplicate core never started its modules, so it must not stop them. The test has to
        // come before base.OnDestroy, which clears the instance it compares with.
        if (ReferenceEquals(Instance, this))
        {
            Stop(acousticPropagationModule);
            Stop(flyingCurrencyModule);
            Stop(stingerPlayerModule);
            Stop(ambienceSourcePlayerModule);
            Stop(ambientPresetPlayerModule);
            Stop(musicPlayerModule);
            Stop(resourcesModule);
            Stop(mixerControlModule);
            Stop(listenerModule);
            Stop(pauseManagerModule);
            Stop(playbackModule);
        }
        base.OnDestroy();
    }

    /// <summary>
    /// Maps a destroyed module to a real null, which lets callers rely on ?. and "is null" alone.
    /// </summary>
    private static T? Live<T>(T? module) where T : EngineObject => EngineObject.IsNullOrDestroyed(module) ? null : module;

    private static void Start(IAudioModule? module, string name, bool core)
    {
        // The parameter is an interface, so the destroyed check needs a cast to EngineObject
        // first; a module that is not an engine object is tested for null only.
        if (module is null || (module is EngineObject o && EngineObject.IsNullOrDestroyed(o)))
        {
            DebugAudio.Log(core
                ? "Core audio module '" + name + "' is missing or not assigned."
                : "Optional audio module '" + name + "' is not present - skipped.");
            return;
        }
        module.InitializeModule();
    }

    private static void Stop(IAudioModule? module)
    {
        if (module is null || (module is EngineObject o && EngineObject.IsNullOrDestroyed(o)))
            return;
        module.DestroyModule();
    }
}

/// <summary>The package's modules for its own scene components and data assets; every getter may be null.</summary>
public static class Audio
{
    /// <summary>
    /// Looks up the core again on each read, so the result follows a core that is replaced or
    /// destroyed. A reference that a caller stores does not.
    /// </summary>
    public static IAudioPlayback? Playback => AudioCore.GetCore()?.Playback;
    public static IAudioMixerControl? MixerControl => AudioCore.GetCore()?.MixerControl;
    public static IAudioResources? Resources => AudioCore.GetCore()?.Resources;
    public static IAmbientPresetPlayer? AmbientPresetPlayer => AudioCore.GetCore()?.AmbientPresetPlayer;
    public static IAmbienceSourcePlayer? AmbienceSourcePlayer => AudioCore.GetCore()?.AmbienceSourcePlayer;
    public static IDynamicListener? Listener => AudioCore.GetCore()?.Listener;
    public static IMusicPlayer? MusicPlayer => AudioCore.GetCore()?.MusicPlayer;
    public static IFlyingCurrencySounds? FlyingCurrency => AudioCore.GetCore()?.FlyingCurrency;
    public static IAudioPauseManager? PauseManager => AudioCore.GetCore()?.PauseManager;
    public static IStingerPlayer? StingerPlayer => AudioCore.GetCore()?.StingerPlayer;
}

/// <summary>The music player module (states, sub-states and their transitions).</summary>
public partial interface IMusicPlayer
{
    void ApplyMusic(string state, float customFadeOutDuration = -1f, float customFadeInDuration = -1f, float optionalDelay = 0f, bool ignoreIfSameState = true);

    void StopMusic();
}

/// <summary>The ambient preset player module.</summary>
public partial interface IAmbientPresetPlayer;

/// <summary>The ambience source player module.</summary>
public partial interface IAmbienceSourcePlayer;

/// <summary>The flying currency sounds module.</summary>
public partial interface IFlyingCurrencySounds;
