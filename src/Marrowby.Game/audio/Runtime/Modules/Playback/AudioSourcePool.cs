/*
 * Lends audio sources to callers and takes them back, keeping idle ones on a stack with their
 * objects deactivated. GetFreeAudioSource pops or creates a source, counts it in _inUse and files
 * it by whether it follows a transform; ForceRelease undoes that, and ReturnToPool resets the
 * source and stacks it again. Between those calls UpdatePositions copies followed transforms onto
 * their sources, and CleanupDestroyedSources drops entries whose objects are gone. Clear ends the
 * pool by destroying the idle sources and the shared root. The low-pass filter of a 3D source is
 * attached at creation and switched off by the reset.
 */
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using QuorrinKit.Audio.Modules.AirAbsorbtion;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules.AirAbsorbtion
{
    /// <summary>The low-pass filter of a pooled 3D source, driven by acoustic propagation.</summary>
    public sealed class AirAbsorptionFilterHolder : Component
    {
        /// <summary>
        /// Null until the pool's TrySetupAirAbsorption fills it in, so readers must check it, as
        /// the reset does.
        /// </summary>
        public AudioLowPassFilter? Filter;
        public float AirAbsorptionMinCutoff;
        public float AirAbsorptionMaxCutoff;
        public float MaxDistance;
    }
}

namespace QuorrinKit.Audio.Modules.Playback
{
    /// <summary>
    /// Hands out audio sources, each on its own child object, made in advance or on demand and reset to one fixed
    /// state whenever they come back. At most <c>maximumTotalVoices</c> are in use at once.
    /// </summary>
    public sealed class AudioSourcePool
    {
        /// <summary>
        /// The three default curves are static and shared by all pools, so treat them as constants.
        /// This one falls from 1 at key 0 to 0 at key 1.
        /// </summary>
        private static readonly AnimationCurve DefaultRolloffCurve = new(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
        private static readonly AnimationCurve DefaultSpatialBlendCurve0 = new(new Keyframe(0f, 0f), new Keyframe(1f, 0f));
        private static readonly AnimationCurve DefaultSpatialBlendCurve1 = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));

        private readonly Stack<AudioSource> _idle;
        private readonly SceneObject _sourcesRoot;
        private readonly bool _is3D;
        private readonly int _maximumTotalVoices;
        private readonly bool _precreateAirAbsorption;
        private readonly string _baseName;
        /// <summary>
        /// Sources handed out with a transform to follow, mapped to that transform. An entry goes
        /// when the source is released or its target is lost.
        /// </summary>
        private readonly Dictionary<AudioSource, Transform> _positionTrackedSources;
        /// <summary>
        /// Sources handed out without a transform. The split depends on the target and not on
        /// _is3D, so a 3D pool fills this set too.
        /// </summary>
        private readonly HashSet<AudioSource> _tracked2DSources = new();
        /// <summary>
        /// Sources whose target was destroyed or deactivated. They are no longer moved, but they
        /// still count as in use until released.
        /// </summary>
        private readonly HashSet<AudioSource> _orphaned3DSources = new();
        /// <summary>
        /// Scratch list shared by UpdatePositions and CleanupDestroyedSources. Each clears it
        /// before filling it, and neither may call the other while walking it.
        /// </summary>
        private readonly List<AudioSource> _tmpSourcesToRemove = new(64);
        /// <summary>
        /// Sources released and not handed out since. Without this guard a second release would
        /// push the same source twice, and two callers could then be lent it.
        /// </summary>
        private readonly HashSet<AudioSource> _pendingRelease = new();
        private int _inUse;

        public AudioSourcePool(Transform? parent, string rootName, int initialPoolSize, bool is3D, int maximumTotalVoices, bool precreateAirAbsorption)
        {
            _is3D = is3D;
            _maximumTotalVoices = maximumTotalVoices;
            _precreateAirAbsorption = precreateAirAbsorption;
            _baseName = is3D ? "AudioSource3D" : "AudioSource2D";
            _positionTrackedSources = new Dictionary<AudioSource, Transform>(Math.Max(initialPoolSize, 0));
            _idle = new Stack<AudioSource>(Math.Max(initialPoolSize, 0));
            _sourcesRoot = new SceneObject(rootName);
            if (parent is not null)
                _sourcesRoot.Transform.SetParent(parent, false);
            // ReturnToPool lowers _inUse, so each new source is counted first and the total ends
            // at 0. The idle limit applies here too: an initial size of 10 with a maximum of 4
            // keeps 4 sources and destroys 6.
            for (var i = 0; i < initialPoolSize; i++)
            {
                var source = CreatePooledItem();
                _inUse++;
                ReturnToPool(source);
            }
        }

        public Transform? SourcesRoot => EngineObject.IsNullOrDestroyed(_sourcesRoot) ? null : _sourcesRoot.Transform;

        public bool Is3D => _is3D;

        /// <summary>Sources handed out and not given back.</summary>
        public int InUseCount => _inUse;

        public int IdleCount => _idle.Count;

        /// <summary>
        /// Returns null at the voice limit, so callers must handle that case. Only lent sources
        /// count towards it: with a maximum of 32 and 32 lent, the call fails however many are
        /// idle.
        /// </summary>
        public AudioSource? GetFreeAudioSource(SoundEffect? effect, Transform? targetTransform)
        {
            if (_inUse >= _maximumTotalVoices)
            {
                DebugAudio.LogWarning($"AudioSourcePool: Maximum total voices ({_maximumTotalVoices}) reached." + " Cannot allocate new AudioSource for '" + (effect?.name ?? "") + "'.");
                return null;
            }
            AudioSource? source = null;
            // Idle sources can be destroyed from outside while they wait. Such entries are popped
            // and dropped without touching _inUse, because idle sources are not counted in it.
            while (_idle.Count > 0 && source is null)
            {
                var candidate = _idle.Pop();
                if (!EngineObject.IsNullOrDestroyed(candidate))
                    source = candidate;
            }
            source ??= CreatePooledItem();
            _inUse++;
            // Lifts the double-release guard; otherwise ForceRelease would ignore this source at
            // the end of its new use.
            _pendingRelease.Remove(source);
            source.SceneObject.SetActive(true);
            if (targetTransform is not null)
                _positionTrackedSources[source] = targetTransform;
            else
                _tracked2DSources.Add(source);
            return source;
        }

        /// <summary>
        /// Takes a source back whether or not it is still playing. Null is ignored, and so is a
        /// repeated release until the source has been handed out again.
        /// </summary>
        public void ForceRelease(AudioSource? source)
        {
            if (source is null || _pendingRelease.Contains(source))
                return;
            _positionTrackedSources.Remove(source);
            _tracked2DSources.Remove(source);
            _orphaned3DSources.Remove(source);
            _pendingRelease.Add(source);
            // A destroyed source cannot be reset or stacked, so only its count is given back. The
            // live path leaves the count to ReturnToPool, which keeps it from dropping twice.
            if (EngineObject.IsNullOrDestroyed(source))
            {
                _inUse = Math.Max(_inUse - 1, 0);
                return;
            }
            source.Stop();
            ReturnToPool(source);
        }

        /// <summary>
        /// Moves each source to its target's current position and rotation. It has to be called
        /// repeatedly for sounds to follow moving objects.
        /// </summary>
        public void UpdatePositions()
        {
            _tmpSourcesToRemove.Clear();
            foreach (var (source, target) in _positionTrackedSources)
            {
                // A target that is merely inactive in the hierarchy counts as lost as well. Its
                // source stays where it was last put and does not resume following if the target
                // is activated again.
                if (!EngineObject.IsNullOrDestroyed(source) && !EngineObject.IsNullOrDestroyed(target) && target.SceneObject.ActiveInHierarchy)
                {
                    source.Transform.position = target.position;
                    source.Transform.rotation = target.rotation;
                }
                else
                {
                    _tmpSourcesToRemove.Add(source);
                }
            }
            // Removals wait until the loop above has ended, so the dictionary is not changed while
            // it is being enumerated.
            foreach (var source in _tmpSourcesToRemove)
            {
                _positionTrackedSources.Remove(source);
                if (!EngineObject.IsNullOrDestroyed(source))
                    _orphaned3DSources.Add(source);
            }
        }

        /// <summary>
        /// Finds sources that were destroyed without going through ForceRelease. Their places in
        /// _inUse would otherwise stay taken and use up the voice limit.
        /// </summary>
        public void CleanupDestroyedSources()
        {
            if (_positionTrackedSources.Count > 0)
            {
                _tmpSourcesToRemove.Clear();
                foreach (var source in _positionTrackedSources.Keys)
                {
                    if (EngineObject.IsNullOrDestroyed(source))
                        _tmpSourcesToRemove.Add(source);
                }
                foreach (var source in _tmpSourcesToRemove)
                {
                    _positionTrackedSources.Remove(source);
                    _inUse = Math.Max(_inUse - 1, 0);
                }
            }
            // RemoveWhere returns how many entries it removed, which is the amount the count drops
            // by: 5 in use with 2 destroyed leaves 3.
            if (_tracked2DSources.Count > 0)
                _inUse = Math.Max(_inUse - _tracked2DSources.RemoveWhere(s => EngineObject.IsNullOrDestroyed(s)), 0);
            if (_orphaned3DSources.Count > 0)
                _orphaned3DSources.RemoveWhere(s => EngineObject.IsNullOrDestroyed(s));
        }

        /// <summary>
        /// Call this last. The root is assigned only in the constructor, and new sources need it as
        /// their parent.
        /// </summary>
        public void Clear()
        {
            while (_idle.Count > 0)
                HandleDestroyPoolObject(_idle.Pop());
            _positionTrackedSources.Clear();
            _tracked2DSources.Clear();
            _orphaned3DSources.Clear();
            _inUse = 0;
            // Sources still lent out are not released one by one; they were created as children of
            // this root.
            if (!EngineObject.IsNullOrDestroyed(_sourcesRoot))
                EngineObject.Destroy(_sourcesRoot);
        }

        /// <summary>
        /// Builds a source in its reset state but does not count it or put it on the stack; both
        /// are left to the caller.
        /// </summary>
        private AudioSource CreatePooledItem()
        {
            var sceneObject = new SceneObject("-_" + _baseName);
            sceneObject.SetActive(false);
            sceneObject.Transform.SetParent(_sourcesRoot.Transform, false);
            var source = sceneObject.AddComponent<AudioSource>();
            ResetAudioSource(source);
            if (_is3D)
                TrySetupAirAbsorption(sceneObject);
            else
                source.spatialBlend = 0f;
            // Registration is paired with the unregistration in HandleDestroyPoolObject. It
            // happens once per source, not once per use.
            Audio.PauseManager?.RegisterAudioSource(source);
            return source;
        }

        /// <summary>
        /// Expects a source that is counted in _inUse and not destroyed. It lowers the count, then
        /// either stacks the source or destroys it.
        /// </summary>
        private void ReturnToPool(AudioSource source)
        {
            // Clamped at 0 so that a release arriving after Clear has zeroed the count cannot make
            // it negative.
            _inUse = Math.Max(_inUse - 1, 0);
            // Keeps the idle stack no larger than the voice limit, since more sources than that
            // could not be lent at once.
            if (_idle.Count >= _maximumTotalVoices)
            {
                HandleDestroyPoolObject(source);
                return;
            }
            ResetAudioSource(source);
            _positionTrackedSources.Remove(source);
            _tracked2DSources.Remove(source);
            _orphaned3DSources.Remove(source);
            source.SceneObject.SetActive(false);
            _idle.Push(source);
        }

        private static void HandleDestroyPoolObject(AudioSource source)
        {
            if (EngineObject.IsNullOrDestroyed(source)) return;
            Audio.PauseManager?.UnregisterAudioSource(source);
            EngineObject.Destroy(source.SceneObject);
        }

        /// <summary>
        /// Undoes whatever the last user set, so a setting missing from this list would carry over
        /// to the next sound. Add a line here when playback code starts to change another property.
        /// </summary>
        private void ResetAudioSource(AudioSource? source)
        {
            if (source is null)
            {
                DebugAudio.LogWarning("Attempted to reset a null AudioSource.");
                return;
            }
            if (source.isPlaying) source.Stop();
            // The filter is only disabled, not removed, so that the next use of this source can
            // switch it on again.
            if (source.TryGetComponent<AirAbsorptionFilterHolder>(out var holder) && holder.Filter is not null)
                holder.Filter.enabled = false;
            source.clip = null;
            source.outputAudioMixerGroup = null;
            source.bypassEffects = false;
            source.bypassListenerEffects = false;
            source.bypassReverbZones = false;
            source.dopplerLevel = 0f;
            source.spread = 0f;
            source.priority = 128;
            source.volume = 1f;
            source.pitch = 1f;
            source.panStereo = 0f;
            source.spatialBlend = _is3D ? 1f : 0f;
            source.reverbZoneMix = 1f;
            source.mute = false;
            source.loop = false;
            source.playOnAwake = false;
            source.ignoreListenerPause = false;
            source.ignoreListenerVolume = false;
            source.minDistance = 1f;
            source.maxDistance = 500f;
            source.rolloffMode = AudioRolloffMode.Logarithmic;
            source.velocityUpdateMode = AudioVelocityUpdateMode.Auto;
            source.CustomRolloffCurve = DefaultRolloffCurve;
            source.SpatialBlendCurve = null;
            source.spatialize = false;
        }

        /// <summary>The blend curve the pool would set for a reset source (constant 0 for 2D, constant 1 for 3D).</summary>
        public AnimationCurve DefaultBlendCurve => _is3D ? DefaultSpatialBlendCurve1 : DefaultSpatialBlendCurve0;

        /// <summary>
        /// Runs only at creation. Without the precreate flag, a source made while acoustic
        /// propagation is unavailable gets no filter here, and later reuse does not add one.
        /// </summary>
        private void TrySetupAirAbsorption(SceneObject sceneObject)
        {
            var core = AudioCore.Instance;
            if (!_precreateAirAbsorption && (core is null || !core.HasAcousticPropagation))
                return;
            var holder = sceneObject.GetComponent<AirAbsorptionFilterHolder>() ?? sceneObject.AddComponent<AirAbsorptionFilterHolder>();
            var filter = sceneObject.GetComponent<AudioLowPassFilter>() ?? sceneObject.AddComponent<AudioLowPassFilter>();
            holder.Filter = filter;
            filter.enabled = false;
        }
    }
}
