/*
 * Plays the two halves of the background ambience: a looping bed and random one-shot layers above
 * it. AmbienceSourcePlayer cross-fades clips between two sources whose roles swap when the
 * fade-out time is over. AmbientPresetPlayer picks a preset from the active scene or takes one
 * through UpdatePreset, and its Update counts down each layer and plays effects.
 * AmbientSoundPreset ties them together, since area code reads it to drive the preset player, the
 * bed, the music and the reverb. Both players hook into tweens, coroutines or events at init and
 * must be released through DestroyModule.
 */
using System.Collections;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using QuorrinKit.Audio.Dynamic.Scriptables;
using QuorrinKit.Audio.Modules.Mixer;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules
{
    public partial interface IAmbienceSourcePlayer
    {
        void StopAmbience();
        void ApplyAmbience(string state, float customFadeOutDuration, float customFadeInDuration, float optionalDelay);
    }

    public partial interface IAmbientPresetPlayer
    {
        void UpdatePreset(AmbientSoundPreset? preset);
        void Init();
        /// <summary>
        /// The preset of the last matched scene, or the default chosen at startup. Area code takes
        /// it as the baseline to return to.
        /// </summary>
        AmbientSoundPreset? InitialScenePreset { get; set; }
        AmbientSoundPreset? DefaultPreset { get; }
    }
}

namespace QuorrinKit.Audio.Dynamic.Scriptables
{
    using QuorrinKit.Audio.Modules.AmbientPresetPlayer;

    /// <summary>What an ambient area sounds like: one-shot layers, reverb, and the music and ambience bed to switch to.</summary>
    public sealed class AmbientSoundPreset
    {
        public string name = "";
        /// <summary>
        /// The layer objects carry their own timers, so a preset that comes back into force
        /// continues its waits where they stopped.
        /// </summary>
        public AmbientPresetPlayer.SoundLayer[] SoundLayers = [];
        public bool ApplyReverb;
        public int Preset;
        /// <summary>
        /// In millibels, like Reverb; DynamicAmbienceProcessor adds the two before turning them
        /// into a linear level.
        /// </summary>
        public int Room;
        public int Reverb;
        public int ReferenceHF = 3000;
        public int ReferenceLF = 250;
        public float MinDistance;
        public float MaxDistance = 50f;
        /// <summary>
        /// False leaves the current music alone; it does not stop it.
        /// </summary>
        public bool SwitchMusic;
        public bool SwitchMusicSubstate;
        public string MusicKey = "";
        public string SubStateKey = "";
        public float NewMusicFadeInDuration = 1f;
        public float OldMusicFadeOutDuration = 1f;
        public bool SwitchAmbientSource;
        public string AmbientKey = "";
        public float NewAmbientFadeInDuration = 1f;
        public float OldAmbientFadeOutDuration = 1f;
        /// <summary>
        /// Played at the listener-side processor's object when the preset comes into force, and
        /// only while that processor has reverb enabled.
        /// </summary>
        public SoundEffect?[] TransitionInSoundEffects = [];
        public SoundEffect?[] TransitionOutSoundEffects = [];

        public override string ToString() => name;
    }
}

namespace QuorrinKit.Audio.Modules.AmbientSourcePlayer
{
    /// <summary>One looping ambience bed on two alternating 2D sources, cross-faded by key.</summary>
    public sealed class AmbienceSourcePlayer : AudioModuleBase, IAmbienceSourcePlayer
    {
        /// <summary>
        /// Level the incoming source fades up to.
        /// </summary>
        public float finalAmbientVol = 0.05f;
        public AudioMixerGroup? ambienceOutputMixerGroup;
        public AudioSerializableDictionary<string, AudioClip> clipMap = new();
        private AudioSource? _sourceA;
        private AudioSource? _sourceB;
        /// <summary>
        /// During a cross-fade this is still the outgoing source; the delayed call moves it on once
        /// the fade-out time has passed.
        /// </summary>
        private AudioSource? _activeSource;
        private Tween? _activeSourceFadeTween;
        private Tween? _newSourceFadeTween;
        private Tween? _delayedCallTween;
        private AudioSource? _pendingActiveSource;

        public bool HasBeenUnblocked { get; set; }

        public AudioSource? ActiveSource => _activeSource;
        public AudioSource? SourceA => _sourceA;
        public AudioSource? SourceB => _sourceB;

        protected override void InitModule()
        {
            _sourceA = MakeSource("SourceA");
            _sourceB = MakeSource("SourceB");
            // Source A counts as active although it is silent, so the first bed starts on B.
            _activeSource = _sourceA;
            var pause = AudioCore.GetCore()?.PauseManager;
            pause?.RegisterAudioSource(_sourceA);
            pause?.RegisterAudioSource(_sourceB);
            // The mixer may not be known yet when the sources are made, so their output group is
            // set again once it is.
            this.StartCoroutine(RebindWhenCanonical());
        }

        public override void DestroyModule()
        {
            // The coroutine and tweens end before the sources are destroyed; otherwise a fade or
            // the delayed call could still reach a destroyed source.
            this.StopAllCoroutines();
            var pause = AudioCore.GetCore()?.PauseManager;
            pause?.UnregisterAudioSource(_sourceA);
            pause?.UnregisterAudioSource(_sourceB);
            // Catches the delayed call, which has this module as its target; the volume fades have
            // the sources as theirs.
            Tweens.KillByTarget(this);
            KillFades();
            if (!EngineObject.IsNullOrDestroyed(_sourceA)) EngineObject.Destroy(_sourceA.SceneObject);
            if (!EngineObject.IsNullOrDestroyed(_sourceB)) EngineObject.Destroy(_sourceB.SceneObject);
            base.DestroyModule();
        }

        /// <summary>
        /// Silences both sources at once, without a fade. The fades go first so that none of them
        /// keeps driving a stopped source.
        /// </summary>
        public void StopAmbience()
        {
            KillFades();
            _sourceA?.Stop();
            _sourceB?.Stop();
        }

        public void ApplyAmbience(string state, float customFadeOutDuration, float customFadeInDuration, float optionalDelay)
        {
            // An unknown key leaves the present bed playing. Null is tested first because a
            // dictionary lookup does not accept a null key.
            if (state is null || !clipMap.TryGetValue(state, out var clip))
            {
                DebugAudio.LogWarning("Music Clip not found for state: " + state);
                return;
            }
            CrossFade(clip, customFadeOutDuration, customFadeInDuration);
        }

        /// <summary>
        /// Starts the clip on the idle source and fades the other out. A call during a running fade
        /// from A to B still sees A as active, so B is restarted with the newest clip and A goes on
        /// fading from its present volume.
        /// </summary>
        private void CrossFade(AudioClip? clip, float fadeOut, float fadeIn)
        {
            if (clip is null)
            {
                DebugAudio.LogError("New clip is null.");
                return;
            }
            // Nothing can be played before InitModule has made the sources.
            if (_sourceA is null || _sourceB is null || _activeSource is null) return;
            var target = ReferenceEquals(_activeSource, _sourceA) ? _sourceB : _sourceA;
            target.clip = clip;
            target.volume = 0f;
            target.time = 0f;
            target.Play();
            // Must come before the new fades are created: it kills by source, so afterwards it
            // would end them too. Without it the old fades would compete for the same volumes.
            KillFades();
            var active = _activeSource;
            // Both fades ignore the time scale, so the bed still changes while the game is slowed
            // or halted.
            _activeSourceFadeTween = TweenAudioShim.DOFade(active, 0f, fadeOut).SetIgnoreTimeScale();
            _newSourceFadeTween = TweenAudioShim.DOFade(target, finalAmbientVol, fadeIn).SetIgnoreTimeScale();
            _pendingActiveSource = target;
            // Timed by the fade-out alone. With fadeOut 1 and fadeIn 5, the roles swap after 1
            // second while the new source is still rising for 4 more.
            _delayedCallTween = Tweens.DelayedCall(fadeOut, () =>
            {
                active.Pause();
                _activeSource = _pendingActiveSource;
                _delayedCallTween = null;
            }, ignoreTimeScale: true).SetTarget(this);
        }

        private void KillFades()
        {
            // Kills by source as well as by handle, so tweens on these sources that the fields no
            // longer refer to end as well.
            if (_sourceA is not null) Tweens.KillByTarget(_sourceA);
            if (_sourceB is not null) Tweens.KillByTarget(_sourceB);
            _activeSourceFadeTween?.Kill();
            _newSourceFadeTween?.Kill();
            _delayedCallTween?.Kill();
            _activeSourceFadeTween = _newSourceFadeTween = _delayedCallTween = null;
        }

        private AudioMixerGroup? Group() => MixerGuard.EnsureCanonical(ambienceOutputMixerGroup, null);

        private AudioSource MakeSource(string name)
        {
            var so = new SceneObject(name);
            so.Transform.SetParent(Transform, false);
            var src = so.AddComponent<AudioSource>();
            // Only a starting value; CrossFade sets a source to 0 before fading it in.
            src.volume = finalAmbientVol;
            src.loop = true;
            // Fully 2D, so the bed sounds the same wherever the listener stands.
            src.spatialBlend = 0f;
            src.outputAudioMixerGroup = MixerGuard.EnsureCanonical(ambienceOutputMixerGroup, null);
            return src;
        }

        private IEnumerator RebindWhenCanonical()
        {
            // Looks once per frame; DestroyModule ends the wait if the mixer never appears.
            while (MixerGuard.CanonicalMixer is null)
                yield return null;
            if (_sourceA is not null) _sourceA.outputAudioMixerGroup = Group();
            if (_sourceB is not null) _sourceB.outputAudioMixerGroup = Group();
        }
    }
}

namespace QuorrinKit.Audio.Modules.AmbientPresetPlayer
{
    /// <summary>Plays random one-shot ambient sounds in layers, following the preset that the active scene maps to (or that an area sets).</summary>
    public sealed class AmbientPresetPlayer : AudioModuleBase, IAmbientPresetPlayer
    {
        public sealed class SoundLayer
        {
            public SoundEffect?[] SoundEffects = [];
            public float MinTimeBetweenPlays = 1f;
            public float MaxTimeBetweenPlays = 5f;
            public float StopFadeDuration = 0.5f;
            /// <summary>
            /// Time since the layer last played. With _nextPlayTime also starting at 0, a fresh
            /// layer plays on the first update in which time advances.
            /// </summary>
            internal float _timer;
            internal float _nextPlayTime;
            /// <summary>
            /// Last effect started, which is the one StopLayer stops; null once stopped.
            /// </summary>
            internal SoundEffect? _currentEffect;
        }

        public sealed class ScenePresetMapping
        {
            public string SceneName = "";
            public AmbientSoundPreset? Preset;
        }

        public AmbientSoundPreset? defaultPreset;
        public List<string>? exceptionScenes;
        public List<ScenePresetMapping?> scenePresetMappings = new();
        public AmbientSoundPreset? activeScenePresetDebug;
        private AmbientSoundPreset? _initialScenePreset;
        private AmbientSoundPreset? _currentPreset;
        /// <summary>
        /// Matches scene names case-sensitively, unlike the preset mappings, which ignore case.
        /// </summary>
        private HashSet<string> _exceptionScenesSet = new(StringComparer.Ordinal);
        private Random _random = new();
        private IAudioMixerControl? _mixerControl;
        private SceneRegistry? _scenes;

        public AmbientSoundPreset? DefaultPreset => defaultPreset;
        public AmbientSoundPreset? CurrentPreset => _currentPreset;
        public IReadOnlyList<string>? ExceptionScenes => exceptionScenes;
        public IReadOnlyList<ScenePresetMapping?> ScenePresetMappings => scenePresetMappings;

        public AmbientSoundPreset? InitialScenePreset
        {
            get => _initialScenePreset;
            set => _initialScenePreset = value;
        }

        /// <summary>The generator the layers draw their waits and effects from: the game's seeded stream.</summary>
        public void UseRandom(Random random) => _random = random;

        protected override void InitModule() => Init();

        /// <summary>
        /// Builds the exception set, subscribes to scene and volume changes and applies the preset
        /// of the scene that is already active, for which no change event will come.
        /// </summary>
        public void Init()
        {
            exceptionScenes ??= new List<string>(2);
            // Both names are added even to a list that was filled in beforehand, so these scenes
            // never change the preset.
            if (!exceptionScenes.Contains("PersistentScene")) exceptionScenes.Add("PersistentScene");
            if (!exceptionScenes.Contains("GameLoadingScene")) exceptionScenes.Add("GameLoadingScene");
            // A copy: names added to the list later count only after Init runs again.
            _exceptionScenesSet = new HashSet<string>(exceptionScenes, StringComparer.Ordinal);
            // The scenes of the loop this module lives in, whichever loop the caller's flow has current.
            _scenes = SceneObject.Scene?.Registry ?? SceneManager.Registry;
            // The registry is kept in a field so that DestroyModule unsubscribes from this same
            // one, whichever loop is current by then.
            _scenes.activeSceneChanged += OnActiveSceneChanged;
            _mixerControl = AudioCore.GetCore()?.MixerControl;
            if (_mixerControl is not null) _mixerControl.OnSoundVolumeChanged += OnSoundVolumeChanged;
            // Only this first call may fall back to the default preset; later scene changes may
            // not.
            ApplyForScene(_scenes.ActiveScene.Name, allowDefault: true);
        }

        public override void DestroyModule()
        {
            if (_scenes is not null) _scenes.activeSceneChanged -= OnActiveSceneChanged;
            if (_mixerControl is not null) _mixerControl.OnSoundVolumeChanged -= OnSoundVolumeChanged;
            base.DestroyModule();
        }

        /// <summary>
        /// Fades out the old preset's layers and puts the new one in force; its sounds start from
        /// Update. The same instance again is ignored, so waits and sounds carry on. Null stops the
        /// layers and leaves nothing to play.
        /// </summary>
        public void UpdatePreset(AmbientSoundPreset? preset)
        {
            if (ReferenceEquals(preset, _currentPreset)) return;
            if (_currentPreset is not null)
                foreach (var layer in _currentPreset.SoundLayers) StopLayer(layer, smooth: true);
            _currentPreset = preset;
            activeScenePresetDebug = preset;
        }

        private void OnActiveSceneChanged(Scene before, Scene now) => ApplyForScene(now.Name, allowDefault: false);

        /// <summary>
        /// Finds the preset for a scene and also records it as the baseline. A scene without one
        /// keeps whatever is in force, apart from the startup fallback.
        /// </summary>
        private void ApplyForScene(string name, bool allowDefault)
        {
            // An excepted scene leaves preset and baseline untouched, so the ambience survives
            // passing through it.
            if (_exceptionScenesSet.Contains(name))
            {
                DebugAudio.Log(name + " is in the exceptions list. Ignoring this scene for ambient sounds.");
                return;
            }
            DebugAudio.Log("Attempting to apply preset for active scene: " + name);
            ScenePresetMapping? found = null;
            foreach (var mapping in scenePresetMappings)
            {
                // The first match in list order wins; entries without a scene name are passed
                // over.
                if (mapping is not null && !string.IsNullOrEmpty(mapping.SceneName) && string.Equals(mapping.SceneName, name, StringComparison.OrdinalIgnoreCase))
                {
                    found = mapping;
                    break;
                }
            }
            // A mapping whose preset is missing is handled as if the scene had no mapping.
            if (found?.Preset is { } preset)
            {
                UpdatePreset(preset);
                _initialScenePreset = preset;
                return;
            }
            DebugAudio.LogWarning("No specific preset found for scene " + name + ".");
            // Does not replace a preset that is already in force.
            if (allowDefault && _currentPreset is null && defaultPreset is not null)
            {
                DebugAudio.Log("Using default preset at startup.");
                UpdatePreset(defaultPreset);
                _initialScenePreset = defaultPreset;
            }
        }

        protected override void Update()
        {
            if (_currentPreset is null) return;
            var playback = AudioCore.GetCore()?.Playback;
            if (playback is null) return;
            var dt = Time.deltaTime;
            foreach (var layer in _currentPreset.SoundLayers)
            {
                // Also keeps the random index below from being drawn for an empty array.
                if (layer.SoundEffects is not { Length: > 0 }) continue;
                layer._timer += dt;
                if (!(layer._nextPlayTime < layer._timer)) continue;
                layer._timer = 0f;
                // A draw of 0.25 between 1 and 5 seconds gives a wait of 2. The wait is drawn
                // before the effect; swapping the two would change what a seeded generator
                // produces.
                layer._nextPlayTime = layer.MinTimeBetweenPlays + (float)_random.NextDouble() * (layer.MaxTimeBetweenPlays - layer.MinTimeBetweenPlays);
                var effect = layer.SoundEffects[_random.Next(layer.SoundEffects.Length)];
                layer._currentEffect = effect;
                playback.Play(SoundPlayRequest.Create2D(effect));
            }
        }

        /// <summary>
        /// Cuts the running one-shots without a fade, whatever the new volume. The timers run on,
        /// so the layers sound again when their waits end.
        /// </summary>
        private void OnSoundVolumeChanged(float volume)
        {
            if (_currentPreset is null) return;
            foreach (var layer in _currentPreset.SoundLayers) StopLayer(layer, smooth: false);
        }

        private static void StopLayer(SoundLayer layer, bool smooth)
        {
            if (layer._currentEffect is not { } effect) return;
            var playback = AudioCore.GetCore()?.Playback;
            if (playback is not null)
            {
                if (smooth) playback.FadeOutAndStop(effect, layer.StopFadeDuration);
                else playback.StopAllSoundEffects(effect);
            }
            // Cleared even without a playback service, so the same effect is not stopped a second
            // time later.
            layer._currentEffect = null;
        }
    }
}
