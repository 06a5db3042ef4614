/*
 * Ties the type names written in content documents to the C# types that they stand for, in one
 * chained call on a registry supplied by the caller. Components and assets are registered by type
 * and name alone, while the two document assets at the end of the chain bring a function that
 * builds the asset from the document's text and path. The class keeps no state of its own, so the
 * registry holds the whole result. Register has to run before content that uses these names is
 * read, since a name can only be resolved once the registry knows it.
 */
using Code.Gameplay.Audio.Configs;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Audio.Synthesis;
using QuorrinKit.Audio.Modules;
using QuorrinKit.Audio.Modules.AudioPauseManager;
using QuorrinKit.Audio.Modules.AudioResources;
using QuorrinKit.Audio.Modules.DynamicListener;
using QuorrinKit.Audio.Modules.Mixer;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Modules.StingerPlayer.Scriptables;

namespace QuorrinKit.Audio;

/// <summary>The audio types content documents may name: the core and its modules, sources, clips, effects and the mixer.</summary>
public static class AudioContentTypes
{
    /// <summary>
    /// Adds the names to the given registry and returns nothing; the caller keeps the registry and
    /// goes on using it. The list reaches beyond sound: the highlight animator and its config, the
    /// emote bubble animator, widget and config, and the flying currency sounds and data are
    /// registered here too. A setup that leaves this call out because it needs no audio therefore
    /// also loses those names. When a new component or asset type should be usable from content, it
    /// needs its own entry with the matching kind of call.
    /// </summary>
    public static void Register(ContentTypeRegistry registry)
    {
        // Each name is a literal, not taken from the type, so renaming a class leaves existing
        // documents valid, while changing a literal breaks those that use the old name. Partly
        // qualified types are looked up from the enclosing namespace:
        // Modules.MusicPlayer.MusicPlayer is QuorrinKit.Audio.Modules.MusicPlayer.MusicPlayer, yet
        // content knows it just as "MusicPlayer". The last two entries take their key from the
        // DocumentType of the class that reads the document, which keeps key and reader together.
        // Their functions capture nothing and pass on the source's text and path, so the result
        // depends on the document alone.
        registry
            .RegisterComponent<AudioCore>("AudioCore")
            .RegisterComponent<AudioPlayback>("AudioPlayback")
            .RegisterComponent<Modules.AudioPauseManager.AudioPauseManager>("AudioPauseManager")
            .RegisterComponent<Modules.DynamicListener.DynamicListener>("DynamicListener")
            .RegisterComponent<DynamicListenerHelper>("DynamicListenerHelper")
            .RegisterComponent<AudioMixerControl>("AudioMixerControl")
            .RegisterComponent<Modules.AudioResources.AudioResources>("AudioResources")
            .RegisterComponent<Modules.StingerPlayer.StingerPlayer>("StingerPlayer")
            .RegisterComponent<AddressablesMixerResolver>("AddressablesMixerResolver")
            .RegisterComponent<AudioSourceMixerBinder>("AudioSourceMixerBinder")
            .RegisterComponent<LooseAudioSourceMixerPathResolver>("LooseAudioSourceMixerPathResolver")
            .RegisterComponent<AudioListener>("AudioListener")
            .RegisterComponent<AudioSource>("AudioSource")
            .RegisterComponent<AudioLowPassFilter>("AudioLowPassFilter")
            .RegisterComponent<AudioReverbZone>("AudioReverbZone")
            .RegisterComponent<Modules.MusicPlayer.MusicPlayer>("MusicPlayer")
            .RegisterComponent<Modules.AmbientSourcePlayer.AmbienceSourcePlayer>("AmbienceSourcePlayer")
            .RegisterComponent<Modules.AmbientPresetPlayer.AmbientPresetPlayer>("AmbientPresetPlayer")
            .RegisterComponent<Modules.AcousticPropagation.AcousticPropagationProcessor>("AcousticPropagationProcessor")
            .RegisterComponent<Dynamic.Behaviours.DynamicAmbienceProcessor>("DynamicAmbienceProcessor")
            .RegisterComponent<Dynamic.Behaviours.DynamicFootstepsProcessor>("DynamicFootstepsProcessor")
            .RegisterComponent<Dynamic.Behaviours.DynamicFootstepsAnimEventReceiver>("DynamicFootstepsAnimEventReceiver")
            .RegisterComponent<Dynamic.RoomOcclusionId>("RoomOcclusionId")
            .RegisterComponent<Dynamic.RoomOcclusionParent>("RoomOcclusionParent")
            .RegisterComponent<Dynamic.AmbientAreaId>("AmbientAreaId")
            .RegisterComponent<Dynamic.AmbientAreaParent>("AmbientAreaParent")
            .RegisterComponent<Dynamic.FootstepsSurfaceId>("FootstepsSurfaceId")
            .RegisterComponent<Dynamic.FootstepSurfaceParent>("FootstepSurfaceParent")
            .RegisterComponent<Behaviours.SoundEmitter>("SoundEmitter")
            .RegisterComponent<Behaviours.SimpleSoundTrigger>("SimpleSoundTrigger")
            .RegisterComponent<Behaviours.SoundOnEnableDisable>("SoundOnEnableDisable")
            .RegisterComponent<Behaviours.SoundOnParticlePlay>("SoundOnParticlePlay")
            .RegisterComponent<Behaviours.AudioSourceHelper>("AudioSourceHelper")
            .RegisterComponent<Behaviours.AudioSourcePauseable>("AudioSourcePauseable")
            .RegisterComponent<Behaviours.CinematicAudioStateActivation>("CinematicAudioStateActivation")
            .RegisterComponent<Behaviours.CinematicMusicClip>("CinematicMusicClip")
            .RegisterComponent<Behaviours.CinematicMusicClips>("CinematicMusicClips")
            .RegisterComponent<Behaviours.Muffle>("Muffle")
            .RegisterComponent<Behaviours.AudioLoadingMuteObject>("AudioLoadingMuteObject")
            .RegisterComponent<Behaviours.AnimationSound>("AnimationSound")
            .RegisterComponent<Behaviours.AnimationSoundReceiver>("AnimationSoundReceiver")
            .RegisterAsset<Modules.MusicPlayer.Scriptables.MusicState>("MusicState")
            .RegisterAsset<Modules.MusicPlayer.Scriptables.MusicSubState>("MusicSubState")
            .RegisterAsset<Dynamic.Scriptables.AmbientSoundPreset>("AmbientSoundPreset")
            .RegisterAsset<Dynamic.Scriptables.AmbientTriggerType>("AmbientTriggerType")
            .RegisterAsset<Dynamic.Scriptables.FootstepTriggerType>("FootstepTriggerType")
            .RegisterAsset<Dynamic.Scriptables.AmbientAreaSoundData>("AmbientAreaSoundData")
            .RegisterAsset<Dynamic.Scriptables.FootstepSoundsData>("FootstepSoundsData")
            .RegisterAsset<GameMusic>("GameMusic")
            .RegisterComponent<Modules.FlyingCurrency.FlyingCurrencySounds>("FlyingCurrencySounds")
            .RegisterAsset<Modules.FlyingCurrency.FlyingCurrencyData>("FlyingCurrencyData")
            .RegisterComponent<Code.Gameplay.Highlight.Scene.HighlightAnimator>("HighlightAnimator")
            .RegisterAsset<Code.Gameplay.Highlight.Configs.HighlightConfig>("HighlightConfig")
            .RegisterComponent<Code.Gameplay.Emote.Behaviours.EmoteBubbleAnimator>("EmoteBubbleAnimator")
            .RegisterComponent<Code.UI.Widgets.EmoteBubbleWidget>("EmoteBubbleWidget")
            .RegisterAsset<Code.Gameplay.Emote.Configs.EmoteConfig>("EmoteConfig")
            .RegisterAsset<SoundEffect>("SoundEffect")
            .RegisterAsset<SoundSettings3D>("SoundSettings3D")
            .RegisterAsset<PolyGroup>("PolyGroup")
            .RegisterAsset<StingerCue>("StingerCue")
            .RegisterAsset<Modules.AudioResources.Scriptables.AudioBank>("AudioBank")
            .RegisterAsset<GameSounds>("GameSounds")
            .RegisterAsset<UiSoundsConfig>("UiSoundsConfig")
            .RegisterDocumentAsset(ClipSynthesizer.DocumentType, source => ClipSynthesizer.RenderDocument(source.Text, source.Path))
            .RegisterDocumentAsset(AudioMixerDocument.DocumentType, source => AudioMixerDocument.Read(source.Text, source.Path));
    }
}
