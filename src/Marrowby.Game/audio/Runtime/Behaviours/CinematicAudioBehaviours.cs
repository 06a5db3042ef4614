using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using AudioFacade = QuorrinKit.Audio.Modules.Audio;

namespace QuorrinKit.Audio.Behaviours;

/// <summary>Switches the mixer into the cinematic state while its object is active.</summary>
public sealed class CinematicAudioStateActivation : Behaviour
{
    public float timeToSwitchToCinematicMode = 0.5f;
    public float timeToSwitchFromCinematicMode = 0.5f;

    protected override void OnEnable() => AudioFacade.MixerControl?.CinematicStart(timeToSwitchToCinematicMode);

    protected override void OnDisable() => AudioFacade.MixerControl?.CinematicEnd(timeToSwitchFromCinematicMode);

    protected override void Start()
    {
        if (SceneObject.activeSelf) SceneObject.SetActive(false);
    }
}

/// <summary>Plays a clip on the music player's cinematic source when its object becomes active.</summary>
public sealed class CinematicMusicClip : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;

    protected override void OnEnable() => AudioFacade.MusicPlayer?.PlayCinematicMusic(clip, volume);
}

/// <summary>Hides its cinematic clip objects when created; each plays when activated later.</summary>
public sealed class CinematicMusicClips : Behaviour
{
    public SceneObject?[] CinematicMusicClip = [];

    protected override void Awake()
    {
        foreach (var clip in CinematicMusicClip) clip?.SetActive(false);
    }
}

/// <summary>Muffles music (or everything) with a low-pass while its object is active.</summary>
public sealed class Muffle : Behaviour
{
    public float Frequency = 1500f;
    public bool MuffleOnlyMusic;

    protected override void OnEnable()
    {
        var mixer = AudioFacade.MixerControl;
        if (mixer is null) return;
        if (MuffleOnlyMusic) mixer.MuffleMusic(Frequency, this, 1f);
        else mixer.MuffleAll(Frequency, this, 1f);
    }

    protected override void OnDisable()
    {
        var mixer = AudioFacade.MixerControl;
        if (mixer is null) return;
        if (MuffleOnlyMusic) mixer.UnMuffleMusic(this, 1f);
        else mixer.UnMuffleAll(this, 1f);
    }
}

/// <summary>Mutes the game's sounds as a loading screen while its object is active.</summary>
public sealed class AudioLoadingMuteObject : Behaviour
{
    protected override void OnEnable() => AudioFacade.MixerControl?.LoadingScreenStart();

    protected override void OnDisable() => AudioFacade.MixerControl?.LoadingScreenEnd();
}
