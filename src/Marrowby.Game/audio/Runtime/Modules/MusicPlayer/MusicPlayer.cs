/*
 * Apply records the requested state name, looks the state up and starts the Transition coroutine,
 * which starts its sub-states in the idle bank, fades the playing bank out and swaps the two. In a
 * normal state one sub-state is audible while the others run silently, so SwitchSubState can fade
 * to one that is already in step; in layered mode each sub-state has its own volume. The overlay
 * keeps a separate state asset and tween and leaves the current state name alone. Slot i of a bank
 * plays sub-state i, so one index addresses both lists. InitModule must run first because it
 * builds the banks.
 */
using System.Collections;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using QuorrinKit.Audio.Modules.Mixer;
using QuorrinKit.Audio.Modules.MusicPlayer.Scriptables;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules.MusicPlayer.Scriptables
{
    /// <summary>A music state: looping sub-states started together on the audio clock so they stay in step.</summary>
    public sealed class MusicState
    {
        public string name = "";
        /// <summary>
        /// Key by which states are found and duplicates rejected; the other name field only labels
        /// the warning below.
        /// </summary>
        public string StateName = "";
        public bool IsAdditive;
        /// <summary>
        /// Null entries are tolerated and keep their place, because a sub-state's position is also
        /// its track's position in a bank.
        /// </summary>
        public List<MusicSubState?> SubStates = new();

        /// <summary>
        /// Returns the position in SubStates of the first entry with this name, or -1 for a null,
        /// empty or unknown name. Null entries are skipped but still counted: in [null, "Drums",
        /// "Bass"], "Bass" gives 2. A result of 0 or more therefore points at a non-null sub-state,
        /// which SetLayerVolume relies on.
        /// </summary>
        public int GetSubStateIndex(string? layerName)
        {
            if (string.IsNullOrEmpty(layerName)) return -1;
            for (var i = 0; i < SubStates.Count; i++)
            {
                var sub = SubStates[i];
                if (sub is null) continue;
                if (string.IsNullOrEmpty(sub.SubStateName))
                {
                    EngineLog.LogWarning(string.Format("[MusicState] SubState at index {0} in '{1}' has an empty SubStateName.", i, name));
                    continue;
                }
                if (sub.SubStateName == layerName) return i;
            }
            return -1;
        }
    }

    /// <summary>One looping track of a music state.</summary>
    public sealed class MusicSubState
    {
        public string SubStateName = "";
        public AudioClip? Clip;
        public AudioMixerGroup? OutputGroup;
        /// <summary>
        /// Factor on the requested level; Target multiplies it with the player's finalMusicVol.
        /// </summary>
        public float Volume = 1f;
    }
}

namespace QuorrinKit.Audio.Modules
{
    public partial interface IMusicPlayer
    {
        void RegisterState(MusicState? state);
        void StopMusic(float fadeOutDuration);
        void ApplyMusic(MusicState? state, float customFadeOutDuration, float customFadeInDuration, float optionalDelay, bool ignoreIfSameState);
        void ApplyMusicSubState(string state, string subStateScriptableName, float customFadeOutDuration, float customFadeInDuration, bool ignoreIfSameSubState);
        void ApplySubState(string subStateScriptableName, float customFadeOutDuration, float customFadeInDuration, bool ignoreIfSameSubState);
        void PlayCinematicMusic(AudioClip? clip, float volume);
        void SetLayerVolume(string subStateName, float normalizedVolume, float fadeDuration);
        void SetLayerVolumes(float[]? normalizedVolumes, float fadeDuration);
        void ApplyMusicLayered(string state, float[]? initialLayerVolumes, float fadeOutDuration, float fadeInDuration, float optionalDelay, bool ignoreIfSameState);
        bool IsLayeredMode { get; }
        void PlayOverlay(string state, float[]? initialLayerVolumes, float fadeInDuration);
        void StopOverlay(float fadeOutDuration);
        void SetOverlayLayerVolumes(float[]? normalizedVolumes, float fadeDuration);
    }
}

namespace QuorrinKit.Audio.Modules.MusicPlayer
{
    /// <summary>
    /// Music in states of looping sub-states. A state change cross-fades between two banks of tracks; a sub-state
    /// switch cross-fades between tracks of the running state; an overlay bank plays on top; a separate source plays
    /// cinematic clips. Every fade and wait is on unscaled time.
    /// </summary>
    public sealed class MusicPlayer : AudioModuleBase, IMusicPlayer
    {
        /// <summary>
        /// Stopped and Stopping are stored in the same field as real state names. A music state
        /// with either name would be taken as already current in that phase and skipped when
        /// ignoreIfSameState is true.
        /// </summary>
        public const string Stopped = "Stopped";
        public const string Stopping = "Stopping";

        /// <summary>
        /// One bank slot: a looping source together with the single tween allowed to move its
        /// volume. Slots are built once and reused by each state that plays in their bank.
        /// </summary>
        public sealed class SubStateTrack
        {
            private readonly AudioSource _src;
            private Tween? _volTween;

            public SubStateTrack(AudioSource src)
            {
                _src = src;
            }

            public AudioSource Source => _src;

            /// <summary>
            /// The source can be destroyed from outside while the track is still listed in a bank,
            /// so the methods test this before touching it and otherwise do nothing to the source.
            /// </summary>
            private bool Alive => !EngineObject.IsNullOrDestroyed(_src);

            /// <summary>
            /// Loads the slot for a sub-state without starting it. A running fade is not cancelled
            /// here, so callers follow up with FadeTo or call Deactivate beforehand.
            /// </summary>
            public void Prepare(AudioClip? clip, AudioMixerGroup? group, float initVol)
            {
                if (!Alive) return;
                _src.clip = clip;
                _src.outputAudioMixerGroup = group;
                _src.volume = initVol;
            }

            public void PlayScheduled(double dsp)
            {
                if (Alive) _src.PlayScheduled(dsp);
            }

            public void FadeTo(float tgt, float dur)
            {
                if (!Alive) return;
                // Two tweens on one source would both write its volume, so the previous one goes
                // first. The new fade starts from whatever level the old one had reached.
                _volTween?.Kill();
                _volTween = TweenAudioShim.DOFade(_src, tgt, dur).SetIgnoreTimeScale();
            }

            public void SetVolumeImmediate(float vol)
            {
                if (!Alive) return;
                // A fade still running would overwrite the volume set below on its next step.
                _volTween?.Kill();
                _volTween = null;
                _src.volume = vol;
            }

            public void Activate()
            {
                if (Alive) _src.SceneObject.SetActive(true);
            }

            public void Deactivate()
            {
                // The tween is killed before the Alive test, so it is dropped even when its source
                // has already been destroyed.
                _volTween?.Kill();
                _volTween = null;
                if (!Alive) return;
                _src.Stop();
                _src.SceneObject.SetActive(false);
            }

            /// <summary>
            /// Tests only that the source exists, so silent and deactivated tracks are rebound too.
            /// A track that has a group passes it through MixerGuard; one without a group takes the
            /// fallback.
            /// </summary>
            public void RebindOutputIfActive(AudioMixerGroup? fallback)
            {
                if (!Alive) return;
                _src.outputAudioMixerGroup = _src.outputAudioMixerGroup is { } current ? MixerGuard.EnsureCanonical(current, null) : fallback;
            }

            public void Dispose()
            {
                _volTween?.Kill();
                _volTween = null;
                if (Alive) EngineObject.Destroy(_src.SceneObject);
            }
        }

        /// <summary>
        /// Overall music level, multiplied into each bank track's volume by Target. It is also the
        /// cinematic source's volume until PlayCinematicMusic sets another.
        /// </summary>
        public float finalMusicVol = 0.05f;
        public float reverbZoneMix = 0.75f;
        public int priority;
        public AudioMixerGroup? musicOutputMixerGroup;
        public AudioMixerGroup? cinematicOutputMixerGroup;
        public string musicOutputGroupPath = "";
        public string cinematicOutputGroupPath = "";
        /// <summary>
        /// InitModule sizes the banks from this list, so states added later can use no more slots
        /// than the largest state present at that time.
        /// </summary>
        public List<MusicState?> musicStates = new();

        private AudioSource? _cinematicSrc;
        private readonly List<SubStateTrack> _bankA = new();
        private readonly List<SubStateTrack> _bankB = new();
        private readonly List<SubStateTrack> _bankOverlay = new();
        /// <summary>
        /// Selects which bank Active and Inactive return. Transition flips it once the new bank's
        /// tracks are scheduled.
        /// </summary>
        private bool _activeBankIsA = true;
        /// <summary>
        /// Set by Apply before the transition starts and cleared by StopMusic(). Layer and
        /// sub-state calls do nothing useful without it and return early, or load the state first.
        /// </summary>
        private MusicState? _currentMusicStateAsset;
        private MusicState? _overlayStateAsset;
        /// <summary>
        /// Index of the audible sub-state, or -1 when stopped or in layered mode, where no single
        /// sub-state is the current one.
        /// </summary>
        private int _currentSubStateIdx = -1;
        private string _currentState = "";
        /// <summary>
        /// While true, ApplySubState and ApplyMusicSubState drop their requests instead of queueing
        /// them.
        /// </summary>
        private bool _isSubStateTransitioning;
        private bool _isLayeredMode;
        private bool _isOverlayActive;
        /// <summary>
        /// Target of the running switch. It becomes _currentSubStateIdx only when the fades have
        /// ended.
        /// </summary>
        private int _pendingSubStateIdx;
        private Tween? _subStateCompleteTween;
        private Tween? _overlayDeactivateTween;
        /// <summary>
        /// Final stop after a fade-out. It is held in a field so that Apply can cancel it when new
        /// music arrives.
        /// </summary>
        private Tween? _delayedStopTween;
        private Coroutine? _transitionRoutine;
        /// <summary>
        /// Waits to switch to a named sub-state after a change of state; a newer Apply or a stop
        /// cancels it.
        /// </summary>
        private Coroutine? _delayedSubStateRoutine;

        public bool IsLayeredMode => _isLayeredMode;
        public string CurrentState => _currentState;
        public MusicState? CurrentMusicState => _currentMusicStateAsset;
        public int CurrentSubStateIndex => _currentSubStateIdx;
        public bool IsSubStateTransitioning => _isSubStateTransitioning;
        public IReadOnlyList<SubStateTrack> ActiveBank => _activeBankIsA ? _bankA : _bankB;
        public IReadOnlyList<SubStateTrack> InactiveBank => _activeBankIsA ? _bankB : _bankA;
        public IReadOnlyList<SubStateTrack> OverlayBank => _bankOverlay;
        public AudioSource? CinematicSource => _cinematicSrc;

        private List<SubStateTrack> Active => _activeBankIsA ? _bankA : _bankB;
        private List<SubStateTrack> Inactive => _activeBankIsA ? _bankB : _bankA;

        /// <summary>
        /// Builds the cinematic source and three banks of equal size, then enters the stopped
        /// state. States with 2 and 4 sub-states give 4 tracks per bank, 12 in all.
        /// </summary>
        protected override void InitModule()
        {
            _cinematicSrc = MakeSource("Cinematic", CinematicGroup(), true);
            _cinematicSrc.volume = finalMusicVol;
            _cinematicSrc.priority = priority;
            var n = 0;
            foreach (var state in musicStates)
                n = Math.Max(n, state?.SubStates.Count ?? 0);
            for (var i = 0; i < n; i++)
            {
                AddTrack(_bankA, $"BankA_SubState_{i}");
                AddTrack(_bankB, $"BankB_SubState_{i}");
                AddTrack(_bankOverlay, $"BankOverlay_SubState_{i}");
            }
            Register(_cinematicSrc);
            // Gives the state fields their stopped values, so CurrentState reads "Stopped" and not
            // an empty string before any music is applied.
            StopMusic();
            // The canonical mixer may not be there yet, so the groups assigned above are resolved
            // again once it is.
            this.StartCoroutine(RebindWhenCanonical());
        }

        public override void DestroyModule()
        {
            // Coroutines and tweens end before the sources are destroyed, so no callback runs on a
            // half-dismantled module.
            this.StopAllCoroutines();
            _subStateCompleteTween?.Kill();
            _overlayDeactivateTween?.Kill();
            _delayedStopTween?.Kill();
            Tweens.KillByTarget(this);
            foreach (var track in _bankA) track.Dispose();
            foreach (var track in _bankB) track.Dispose();
            foreach (var track in _bankOverlay) track.Dispose();
            _bankA.Clear();
            _bankB.Clear();
            _bankOverlay.Clear();
            if (!EngineObject.IsNullOrDestroyed(_cinematicSrc)) EngineObject.Destroy(_cinematicSrc.SceneObject);
            base.DestroyModule();
        }

        /// <summary>
        /// Adds a state that Apply and PlayOverlay can then find by name. Null is ignored, and so
        /// is a second state with a known StateName: the first one registered wins. The banks do
        /// not grow, so sub-states beyond their size are skipped during playback.
        /// </summary>
        public void RegisterState(MusicState? state)
        {
            if (state is null) return;
            foreach (var known in musicStates)
                if (known?.StateName == state.StateName) return;
            musicStates.Add(state);
        }

        /// <summary>
        /// Immediate stop, also used as the last step of a faded stop. Pending coroutines and
        /// tweens are cancelled first, since one left running could restart or alter what is reset
        /// here. The cinematic source is left alone.
        /// </summary>
        public void StopMusic()
        {
            StopRoutine(ref _transitionRoutine);
            StopRoutine(ref _delayedSubStateRoutine);
            _subStateCompleteTween?.Kill();
            _subStateCompleteTween = null;
            _overlayDeactivateTween?.Kill();
            _overlayDeactivateTween = null;
            _delayedStopTween?.Kill();
            _delayedStopTween = null;
            foreach (var track in Active) track.Deactivate();
            foreach (var track in _bankOverlay) track.Deactivate();
            _currentState = Stopped;
            _currentMusicStateAsset = null;
            _overlayStateAsset = null;
            _isSubStateTransitioning = false;
            _isLayeredMode = false;
            _isOverlayActive = false;
            _currentSubStateIdx = -1;
        }

        /// <summary>
        /// Fades the active bank and the overlay to silence, then calls StopMusic() to reset the
        /// state. Durations up to 0.01 seconds, including negative ones, stop at once.
        /// </summary>
        public void StopMusic(float fadeOutDuration)
        {
            if (fadeOutDuration <= 0.01f)
            {
                StopMusic();
                return;
            }
            // Both callbacks are replaced by the final StopMusic(), which resets the sub-state
            // fields and deactivates the overlay itself.
            _subStateCompleteTween?.Kill();
            _overlayDeactivateTween?.Kill();
            foreach (var track in Active) track.FadeTo(0f, fadeOutDuration);
            foreach (var track in _bankOverlay) track.FadeTo(0f, fadeOutDuration);
            _currentState = Stopping;
            // Tracked, so music applied during the fade is not stopped by it.
            _delayedStopTween?.Kill();
            _delayedStopTween = Tweens.DelayedCall(fadeOutDuration, () =>
            {
                // Cleared first, so that StopMusic() does not kill the tween whose callback is
                // running.
                _delayedStopTween = null;
                StopMusic();
            }, ignoreTimeScale: true).SetTarget(this);
        }

        /// <summary>
        /// The default durations of -1 are raised to 0 in Apply, so leaving them out gives an
        /// immediate change and not some configured fade.
        /// </summary>
        public void ApplyMusic(string state, float customFadeOutDuration = -1f, float customFadeInDuration = -1f, float optionalDelay = 0f, bool ignoreIfSameState = true) =>
            Apply(state, customFadeOutDuration, customFadeInDuration, optionalDelay, ignoreIfSameState, layered: false, null);

        public void ApplyMusic(MusicState? state, float customFadeOutDuration, float customFadeInDuration, float optionalDelay, bool ignoreIfSameState)
        {
            if (state is null) return;
            ApplyMusic(state.StateName, customFadeOutDuration, customFadeInDuration, optionalDelay, ignoreIfSameState);
        }

        /// <summary>
        /// Starts the sub-states as independent layers. With a null or short volume array the
        /// layers it does not cover start silent and can be raised later with SetLayerVolume or
        /// SetLayerVolumes.
        /// </summary>
        public void ApplyMusicLayered(string state, float[]? initialLayerVolumes, float fadeOutDuration, float fadeInDuration, float optionalDelay, bool ignoreIfSameState) =>
            Apply(state, fadeOutDuration, fadeInDuration, optionalDelay, ignoreIfSameState, layered: true, initialLayerVolumes);

        /// <summary>
        /// Common entry for normal and layered playback. It updates the bookkeeping at once, while
        /// the audible change happens in Transition, so CurrentState already names the new state
        /// during an optional delay.
        /// </summary>
        private void Apply(string state, float fadeOut, float fadeIn, float delay, bool ignoreIfSameState, bool layered, float[]? layerVolumes)
        {
            // The comparison covers the name alone: asking for the current state in the other mode
            // is ignored too, unless ignoreIfSameState is false.
            if (ignoreIfSameState && _currentState == state) return;
            // The name is current from here on, also when no state of that name is known.
            _currentState = state;
            _isLayeredMode = layered;
            var asset = Find(state);
            if (asset is null)
            {
                EngineLog.LogWarning("[MusicPlayer] No MusicState found for '" + state + "'");
                return;
            }
            // Reached only for a known state, so an unknown name does not cancel a fade-out that
            // is under way.
            _delayedStopTween?.Kill();
            _delayedStopTween = null;
            _currentMusicStateAsset = asset;
            // Only one transition may drive the banks at a time. One cut short can leave tracks
            // playing in the idle bank; the next Transition deactivates them.
            StopRoutine(ref _transitionRoutine);
            StopRoutine(ref _delayedSubStateRoutine);
            _transitionRoutine = this.StartCoroutine(Transition(asset, Math.Max(fadeOut, 0f), Math.Max(fadeIn, 0f), Math.Max(delay, 0f), null, layered, layerVolumes));
        }

        /// <summary>
        /// Cross-fades from the active bank to the idle one. During the delay the old music plays
        /// on unchanged. The routine then lasts as long as the longer of the two fades.
        /// </summary>
        private IEnumerator Transition(MusicState state, float fadeOut, float fadeIn, float delay, string? initialName, bool layered, float[]? layerVolumes)
        {
            if (delay > 0f) yield return AudioWaitCache.ForRealtimeSeconds(delay);
            // Held in a local because Active returns the other bank after the flip below, while
            // the old tracks still have to be deactivated.
            var oldBank = Active;
            // Clears what an interrupted transition may have left here, so the slots are free
            // before they are prepared again.
            foreach (var track in Inactive) track.Deactivate();
            foreach (var track in oldBank) track.FadeTo(0f, fadeOut);
            // Read once, so that all tracks get the same start time. At a clock of 12.00 each is
            // scheduled for 12.05, which leaves a short lead to set them up; reading it per track
            // would let them drift apart.
            var t = AudioSettings.dspTime;
            var initial = state.GetSubStateIndex(initialName);
            // No name, or one that is not found, falls back to the first sub-state.
            if (initial < 0) initial = 0;
            _currentSubStateIdx = layered ? -1 : initial;
            var bank = Inactive;
            // Both limits matter: a state may have fewer sub-states than the bank has slots, or
            // more if it was registered after the banks were built.
            for (var i = 0; i < state.SubStates.Count && i < bank.Count; i++)
            {
                var sub = state.SubStates[i];
                if (sub is null) continue;
                var track = bank[i];
                track.Prepare(sub.Clip, GroupOf(sub), 0f);
                track.Activate();
                track.PlayScheduled(t + 0.05);
                // In a normal state the other tracks get no fade and stay at volume 0, but they do
                // run, which keeps them in step for a later switch.
                if (layered)
                    track.FadeTo(Target(sub, Element(layerVolumes, i)), fadeIn);
                else if (i == initial)
                    track.FadeTo(Target(sub, 1f), fadeIn);
            }
            // From here on layer and sub-state calls reach the new tracks, even though the old
            // ones are still fading.
            _activeBankIsA = !_activeBankIsA;
            if (fadeOut > 0f) yield return AudioWaitCache.ForRealtimeSeconds(fadeOut);
            foreach (var track in oldBank) track.Deactivate();
            // Waits out what is left of a longer fade-in. With fadeOut 1 and fadeIn 3 the old bank
            // is deactivated after 1 second and the routine ends 2 seconds later; a shorter
            // fade-in adds no wait.
            if (fadeIn - fadeOut > 0f) yield return AudioWaitCache.ForRealtimeSeconds(fadeIn - fadeOut);
            _transitionRoutine = null;
            _isSubStateTransitioning = false;
        }

        /// <summary>
        /// Switches within the running state. A request made during another switch is dropped
        /// without a warning.
        /// </summary>
        public void ApplySubState(string subStateScriptableName, float customFadeOutDuration, float customFadeInDuration, bool ignoreIfSameSubState)
        {
            if (_isSubStateTransitioning) return;
            if (_currentMusicStateAsset is null)
            {
                EngineLog.LogWarning("[MusicPlayer] Can't ApplySubState: no MusicState is active.");
                return;
            }
            SwitchSubState(subStateScriptableName, customFadeOutDuration, customFadeInDuration, ignoreIfSameSubState,
                "[MusicPlayer] Sub-State '" + subStateScriptableName + "' not in current MusicState.");
        }

        /// <summary>
        /// Switches directly if the state is already current. Otherwise it starts the state, which
        /// begins with its first sub-state, and moves to the named one after the fade-out time.
        /// </summary>
        public void ApplyMusicSubState(string state, string subStateScriptableName, float customFadeOutDuration, float customFadeInDuration, bool ignoreIfSameSubState)
        {
            if (_isSubStateTransitioning) return;
            if (state != _currentState || _currentMusicStateAsset is null)
            {
                ApplyMusic(state, customFadeOutDuration, customFadeInDuration, 0f, false);
                // Must come after ApplyMusic, which cancels any waiting switch itself; a routine
                // started before it would be stopped again.
                StopRoutine(ref _delayedSubStateRoutine);
                _delayedSubStateRoutine = this.StartCoroutine(DelayedSubState(customFadeOutDuration, subStateScriptableName));
                return;
            }
            SwitchSubState(subStateScriptableName, customFadeOutDuration, customFadeInDuration, ignoreIfSameSubState,
                "[MusicPlayer] Sub-State '" + subStateScriptableName + "' not in '" + state + "'");
        }

        private IEnumerator DelayedSubState(float wait, string name)
        {
            if (wait > 0f) yield return AudioWaitCache.ForRealtimeSeconds(wait);
            _delayedSubStateRoutine = null;
            // Passing the current name makes the state comparison succeed, so the call goes on to
            // the sub-state switch and does not apply the state again. If the named sub-state is
            // already playing, it is ignored.
            ApplyMusicSubState(_currentState, name, 0.5f, 0.5f, true);
        }

        /// <summary>
        /// Fades the current track out and the named one in on the active bank. Callers must have
        /// checked that a state is set, and they pass the warning to log when the name is missing.
        /// </summary>
        private void SwitchSubState(string name, float fadeOut, float fadeIn, bool ignoreIfSame, string missing)
        {
            var state = _currentMusicStateAsset!;
            var index = -1;
            for (var i = 0; i < state.SubStates.Count; i++)
            {
                if (state.SubStates[i]?.SubStateName == name)
                {
                    index = i;
                    break;
                }
            }
            if (index < 0)
            {
                EngineLog.LogWarning(missing);
                return;
            }
            if (ignoreIfSame && index == _currentSubStateIdx) return;
            var bank = Active;
            // The state may hold more sub-states than the bank has slots; such a sub-state has no
            // track to play on.
            if (index >= bank.Count) return;
            _isSubStateTransitioning = true;
            // After layered playback the index is -1 and no track is faded out. When the same
            // sub-state is applied again, this fade is replaced by the fade-in below, which starts
            // from silence.
            if (_currentSubStateIdx >= 0 && _currentSubStateIdx < bank.Count)
                bank[_currentSubStateIdx].FadeTo(0f, fadeOut);
            var sub = state.SubStates[index]!;
            var track = bank[index];
            track.Prepare(sub.Clip, GroupOf(sub), 0f);
            track.Activate();
            // No PlayScheduled here: Transition already started this track silently along with the
            // others, and a new start would put it out of step.
            track.FadeTo(Target(sub, 1f), fadeIn);
            _pendingSubStateIdx = index;
            _subStateCompleteTween?.Kill();
            // The switch counts as finished after the longer fade: with 0.5 out and 2 in, further
            // switches are refused for 2 seconds and CurrentSubStateIndex keeps the old value
            // until then.
            _subStateCompleteTween = Tweens.DelayedCall(Math.Max(fadeOut, fadeIn), () =>
            {
                _subStateCompleteTween = null;
                _isSubStateTransitioning = false;
                _currentSubStateIdx = _pendingSubStateIdx;
            }, ignoreTimeScale: true).SetTarget(this);
        }

        /// <summary>
        /// Plays beside the banks without pausing them. The volume is used as given, neither
        /// clamped nor scaled by finalMusicVol, and the clip loops because MakeSource sets that on
        /// each source.
        /// </summary>
        public void PlayCinematicMusic(AudioClip? clip, float volume)
        {
            if (clip is null || EngineObject.IsNullOrDestroyed(_cinematicSrc)) return;
            _cinematicSrc.clip = clip;
            _cinematicSrc.volume = volume;
            _cinematicSrc.Play();
        }

        /// <summary>
        /// Changes one sub-state of the current state by name. It does not check for layered mode,
        /// so in a normal state it can make a silent sub-state audible beside the current one.
        /// </summary>
        public void SetLayerVolume(string subStateName, float normalizedVolume, float fadeDuration)
        {
            var state = _currentMusicStateAsset;
            if (state is null) return;
            var index = state.GetSubStateIndex(subStateName);
            if (index < 0)
            {
                EngineLog.LogWarning("[MusicPlayer] SetLayerVolume: sub-state '" + subStateName + "' not found.");
                return;
            }
            if (index >= Active.Count) return;
            SetTrack(Active[index], state.SubStates[index]!, normalizedVolume, fadeDuration);
        }

        public void SetLayerVolumes(float[]? normalizedVolumes, float fadeDuration) => SetVolumes(Active, _currentMusicStateAsset, normalizedVolumes, fadeDuration);

        /// <summary>
        /// Starts a state in the overlay bank, replacing an overlay already there. The main music
        /// keeps playing, and the layers start together as in Transition.
        /// </summary>
        public void PlayOverlay(string state, float[]? initialLayerVolumes, float fadeInDuration)
        {
            var asset = Find(state);
            if (asset is null)
            {
                EngineLog.LogWarning("[MusicPlayer] PlayOverlay: No MusicState found for '" + state + "'");
                return;
            }
            // A pending deactivation from StopOverlay would otherwise silence the new overlay
            // partway through.
            _overlayDeactivateTween?.Kill();
            _overlayDeactivateTween = null;
            foreach (var track in _bankOverlay) track.Deactivate();
            _overlayStateAsset = asset;
            _isOverlayActive = true;
            var t = AudioSettings.dspTime;
            for (var i = 0; i < asset.SubStates.Count && i < _bankOverlay.Count; i++)
            {
                var sub = asset.SubStates[i];
                if (sub is null) continue;
                var track = _bankOverlay[i];
                track.Prepare(sub.Clip, GroupOf(sub), 0f);
                track.Activate();
                track.PlayScheduled(t + 0.05);
                track.FadeTo(Target(sub, Element(initialLayerVolumes, i)), fadeInDuration);
            }
        }

        public void StopOverlay(float fadeOutDuration)
        {
            if (!_isOverlayActive) return;
            _isOverlayActive = false;
            // Cleared before the fade ends, so SetOverlayLayerVolumes does nothing meanwhile; a
            // new level would replace the fade to silence.
            _overlayStateAsset = null;
            _overlayDeactivateTween?.Kill();
            _overlayDeactivateTween = null;
            if (fadeOutDuration <= 0.01f)
            {
                foreach (var track in _bankOverlay) track.Deactivate();
                return;
            }
            foreach (var track in _bankOverlay) track.FadeTo(0f, fadeOutDuration);
            _overlayDeactivateTween = Tweens.DelayedCall(fadeOutDuration, () =>
            {
                _overlayDeactivateTween = null;
                foreach (var track in _bankOverlay) track.Deactivate();
            }, ignoreTimeScale: true).SetTarget(this);
        }

        public void SetOverlayLayerVolumes(float[]? normalizedVolumes, float fadeDuration) => SetVolumes(_bankOverlay, _overlayStateAsset, normalizedVolumes, fadeDuration);

        /// <summary>
        /// Applies values by position and leaves layers without a value as they are. Two values for
        /// a state of four sub-states change the first two only.
        /// </summary>
        private void SetVolumes(List<SubStateTrack> bank, MusicState? state, float[]? volumes, float fadeDuration)
        {
            if (volumes is null || state is null) return;
            var n = Math.Min(volumes.Length, Math.Min(state.SubStates.Count, bank.Count));
            for (var i = 0; i < n; i++)
            {
                if (state.SubStates[i] is { } sub)
                    SetTrack(bank[i], sub, volumes[i], fadeDuration);
            }
        }

        private void SetTrack(SubStateTrack track, MusicSubState sub, float normalized, float fadeDuration)
        {
            var level = Target(sub, normalized);
            if (fadeDuration <= 0.01f) track.SetVolumeImmediate(level);
            else track.FadeTo(level, fadeDuration);
        }

        /// <summary>
        /// The request is clamped before scaling, so no layer exceeds its own share. With Volume 1
        /// and finalMusicVol 0.05, a request of 0.5 gives 0.025, and a request of 3 counts as 1 and
        /// gives 0.05.
        /// </summary>
        private float Target(MusicSubState sub, float requested) => Math.Clamp(requested, 0f, 1f) * sub.Volume * finalMusicVol;

        /// <summary>
        /// A missing array or a position beyond its end means silence, so a partial array is
        /// accepted.
        /// </summary>
        private static float Element(float[]? values, int i) => values is not null && values.Length > i ? values[i] : 0f;

        private MusicState? Find(string state)
        {
            foreach (var known in musicStates)
                if (known is not null && known.StateName == state) return known;
            return null;
        }

        /// <summary>
        /// The path is tried first, and the assigned group serves only when it resolves to nothing.
        /// </summary>
        private AudioMixerGroup? MusicGroup() =>
            MixerRoutingResolver.ResolveByPath(musicOutputGroupPath) ?? MixerGuard.EnsureCanonical(musicOutputMixerGroup, musicOutputGroupPath);

        private AudioMixerGroup? CinematicGroup() =>
            MixerRoutingResolver.ResolveByPath(cinematicOutputGroupPath) ?? MixerGuard.EnsureCanonical(cinematicOutputMixerGroup, cinematicOutputGroupPath);

        /// <summary>
        /// A sub-state's own group takes precedence, but only if it can be normalized; otherwise
        /// the track plays through the general music group.
        /// </summary>
        private AudioMixerGroup? GroupOf(MusicSubState sub) =>
            sub.OutputGroup is not null && MixerRoutingResolver.NormalizeGroup(sub.OutputGroup, null) is { } g ? g : MusicGroup();

        private AudioSource MakeSource(string name, AudioMixerGroup? group, bool active)
        {
            var so = new SceneObject(name);
            so.Transform.SetParent(Transform, false);
            var src = so.AddComponent<AudioSource>();
            src.loop = true;
            src.spatialBlend = 0f;
            src.outputAudioMixerGroup = group;
            src.reverbZoneMix = reverbZoneMix;
            so.SetActive(active);
            return src;
        }

        private void AddTrack(List<SubStateTrack> bank, string name)
        {
            var src = MakeSource(name, MusicGroup(), false);
            bank.Add(new SubStateTrack(src));
            Register(src);
        }

        private static void Register(AudioSource src) => AudioCore.GetCore()?.PauseManager?.RegisterAudioSource(src);

        /// <summary>
        /// Checks once per frame until the canonical mixer exists, then routes all sources again,
        /// because groups resolved earlier may not belong to it.
        /// </summary>
        private IEnumerator RebindWhenCanonical()
        {
            while (MixerGuard.CanonicalMixer is null)
                yield return null;
            if (!EngineObject.IsNullOrDestroyed(_cinematicSrc)) _cinematicSrc.outputAudioMixerGroup = CinematicGroup();
            var music = MusicGroup();
            foreach (var track in _bankA) track.RebindOutputIfActive(music);
            foreach (var track in _bankB) track.RebindOutputIfActive(music);
            foreach (var track in _bankOverlay) track.RebindOutputIfActive(music);
        }

        /// <summary>
        /// Clears the field as well, so a finished or cancelled routine is not stopped a second
        /// time.
        /// </summary>
        private void StopRoutine(ref Coroutine? routine)
        {
            if (routine is not null) this.StopCoroutine(routine);
            routine = null;
        }
    }
}
