/*
 * Starts short 2D sound cues and limits how many count as playing at once. A request passes the
 * cooldown checks, then the cap, then goes to the playback module; only a valid handle is recorded
 * as an active stinger and starts the cooldowns. Active entries are bookkeeping with a countdown,
 * not a link to the sound itself, so dropping one does not silence it. Update drives Tick each
 * frame with unscaled time, which runs down the cooldowns and the active entries.
 */
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Modules.StingerPlayer.Scriptables;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules.StingerPlayer.Scriptables
{
    /// <summary>A short sound cue played as a 2D effect, with cooldowns.</summary>
    public sealed class StingerCue
    {
        public string? CueId;
        public SoundEffect? SoundEffect;
        public int Priority;
        public float PerCueCooldown = 5f;
        public float GlobalCooldown = 1f;
    }
}

namespace QuorrinKit.Audio.Modules.StingerPlayer
{
    public interface IStingerPlayer
    {
        void PlayStinger(StingerCue? cue);

        /// <summary>Forgets the stingers that count as playing; true when there was one (the sounds play on).</summary>
        void StopCurrentStinger(float fadeOut = 0.5f);

        bool IsPlaying { get; }

        string CurrentStingerId { get; }
    }

    /// <summary>Plays stingers as 2D effects and keeps them from piling up: a cap, push-out by priority, cooldowns on unscaled time.</summary>
    public sealed class StingerPlayer : AudioModuleBase, IStingerPlayer
    {
        public sealed class ActiveStinger
        {
            public string? CueId;
            public int Priority;
            public float RemainingTime;
        }

        public int maxConcurrentStingers = 2;
        private readonly List<ActiveStinger> _activeStingers = new();
        /// <summary>
        /// Seconds left before another stinger may start; it can end slightly below zero, so it is
        /// tested with &gt; 0 and not for equality.
        /// </summary>
        private float _globalCooldownTimer;
        private readonly Dictionary<string, float> _perCueCooldowns = new(StringComparer.Ordinal);
        private readonly List<string> _cooldownKeysBuffer = new();
        /// <summary>
        /// Id of the stinger started last; it stays set until the active list is empty, even if an
        /// older stinger outlasts that one.
        /// </summary>
        private string _currentStingerId = "";

        public bool IsPlaying => _activeStingers.Count > 0;

        public string CurrentStingerId => _currentStingerId;

        protected override void InitModule()
        {
        }

        public override void DestroyModule()
        {
            _activeStingers.Clear();
            _perCueCooldowns.Clear();
            base.DestroyModule();
        }

        public void PlayStinger(StingerCue? cue) => PlayStinger(cue, 1f);

        public void PlayStinger(StingerCue? cue, float volumeMultiplier)
        {
            // Refused requests are dropped, not queued, so the caller must ask again once the
            // cooldown has passed.
            if (cue?.SoundEffect is null || _globalCooldownTimer > 0f) return;
            // A cue without an id has no cooldown of its own and is held back by the global one
            // alone.
            var hasId = !string.IsNullOrEmpty(cue.CueId);
            if (hasId && _perCueCooldowns.TryGetValue(cue.CueId!, out var cooldown) && cooldown > 0f) return;
            if (_activeStingers.Count >= maxConcurrentStingers)
            {
                ActiveStinger? weakest = null;
                foreach (var active in _activeStingers)
                {
                    // Only a strictly lower priority can be pushed out, and the earliest started
                    // wins a tie. With priorities 1 and 3 active at a cap of 2, a cue of 2
                    // replaces the 1, while a cue of 1 is refused.
                    if (active.Priority < cue.Priority && (weakest is null || active.Priority < weakest.Priority))
                        weakest = active;
                }
                if (weakest is null) return;
                _activeStingers.Remove(weakest);
            }
            var playback = Audio.Playback;
            if (playback is null) return;
            var handle = playback.PlaySound(SoundPlayRequest.Create2D(cue.SoundEffect).WithVolume(volumeMultiplier));
            if (!handle.IsValid) return;
            var source = handle.AudioSource;
            // Counts as one second when the source has no clip to measure.
            var duration = 1f;
            if (source?.clip is { } clip)
            {
                var pitch = Math.Abs(source.pitch);
                // Pitch changes the playing time: a 3 s clip at pitch 1.5 lasts 2 s. A pitch near
                // zero is treated as 1 to avoid dividing by it.
                duration = clip.length / (pitch < 0.001f ? 1f : pitch);
            }
            _activeStingers.Add(new ActiveStinger { CueId = cue.CueId, Priority = cue.Priority, RemainingTime = duration });
            _currentStingerId = cue.CueId ?? "";
            _globalCooldownTimer = cue.GlobalCooldown;
            if (hasId) _perCueCooldowns[cue.CueId!] = cue.PerCueCooldown;
        }

        /// <summary>Forgets every stinger that counts as playing; their sounds play to their end and the cooldowns run on.</summary>
        public void StopCurrentStinger(float fadeOut = 0.5f)
        {
            _activeStingers.Clear();
            _currentStingerId = "";
        }

        protected override void Update() => Tick(Time.unscaledDeltaTime);

        internal void Tick(float dt)
        {
            if (_globalCooldownTimer > 0f) _globalCooldownTimer -= dt;
            // The running keys are gathered first so that the map is not written while it is being
            // enumerated; the buffer is reused between ticks.
            _cooldownKeysBuffer.Clear();
            foreach (var (key, value) in _perCueCooldowns)
            {
                if (value > 0f) _cooldownKeysBuffer.Add(key);
            }
            foreach (var key in _cooldownKeysBuffer)
                _perCueCooldowns[key] = Math.Max(_perCueCooldowns[key] - dt, 0f);
            // Runs backwards so that RemoveAt shifts only entries already visited.
            for (var i = _activeStingers.Count - 1; i >= 0; i--)
            {
                _activeStingers[i].RemainingTime -= dt;
                if (_activeStingers[i].RemainingTime <= 0f) _activeStingers.RemoveAt(i);
            }
            if (_activeStingers.Count == 0) _currentStingerId = "";
        }
    }
}
