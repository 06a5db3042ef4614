/*
 * Turns a SoundPlayRequest into a playing AudioSource and a Voice that records it. Immediate,
 * delayed and queued requests all end in PlayAudio, which runs the checks, takes a source and a
 * limiter slot, configures the source and hands over to ExecutePlay. Until ExecutePlay succeeds,
 * what was taken belongs to the ExecutePlayContext and AbortAllocatedSource gives it back; after
 * that the Voice holds it, and its release returns the slot. An effect with PlayDelayed takes its
 * slot only when DelayedPlayCallback runs at the end of the delay.
 */
using System.Collections;
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.DynamicListener;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;
using Random = System.Random;

namespace QuorrinKit.Audio.Modules.Playback;

/// <summary>
/// One play from request to sound: the clip variant, the effect's queue and delayed start, a source and a
/// concurrency slot taken (and given back when a later check fails), the source configured and the voice recorded.
/// </summary>
public sealed partial class SoundEffectManager
{
    /// <summary>What one play has taken so far; a value on the stack, since every play makes one.</summary>
    public struct ExecutePlayContext
    {
        public SoundPlayRequest Request;
        public AudioSource? Source;
        public AudioSourcePool? Pool;
        /// <summary>
        /// Set once CanReserveSlot has succeeded, so an abort knows to give the slot back; stays
        /// false for an effect with PlayDelayed.
        /// </summary>
        public bool ReservedConcurrencySlot;
    }

    /// <summary>
    /// Volume and fade worked out at the play call and kept for the moment the delay ends;
    /// FadeInDuration is 0 when the effect has no fade-in.
    /// </summary>
    public struct DelayedPlayData
    {
        public float TargetVolume;
        public float FadeInDuration;
    }

    public sealed class DelayedPlayCallback
    {
        private readonly SoundEffectManager _manager;
        private readonly Voice _voice;
        private readonly int _voiceId;
        private readonly SoundPlayRequest _request;
        private readonly DelayedPlayData _data;

        public DelayedPlayCallback(SoundEffectManager manager, Voice voice, SoundPlayRequest request, DelayedPlayData data)
        {
            _manager = manager;
            _voice = voice;
            _voiceId = voice.Id;
            _request = request;
            _data = data;
        }

        public void Invoke()
        {
            // The record may have been reused for another sound meanwhile: only its own id counts.
            if (!_voice.IsActive || _voice.Id != _voiceId || _voice.Source is null) return;
            // Undoes the increment ExecutePlay made to keep the voice from being released while
            // its source was still waiting to sound.
            _voice.ReleasePreventionCount = Math.Max(_voice.ReleasePreventionCount - 1, 0);
            // A true result means the slot is taken, not just free, so it must be tied to the
            // voice at once for its release to give it back.
            if (_manager._soundLimiter.CanReserveSlot(_request))
            {
                _manager._soundLimiter.BindVoicePositionKey(_voice, _request);
                _voice.HoldsLimiterSlot = true;
                if (_request.Effect!.EnableFadeIn)
                {
                    _voice.Source.volume = 0f;
                    _manager._fadeManager.HandleFadeIn(_voice, _data.TargetVolume, _data.FadeInDuration);
                }
                else
                {
                    _voice.Source.volume = _data.TargetVolume;
                }
                return;
            }
            // The limit was reached during the delay. The voice holds no slot yet, so releasing it
            // returns none; a 3D loop carries on as a virtual voice that may be promoted later.
            _manager._voicePool.Release(_voice);
            if (_request.Effect!.Loop && _request.Is3D)
                _manager._voicePool.AllocateVirtual(_request);
        }
    }

    /// <summary>
    /// Returns an index into Clips, or -1 when there are no clips or the forced index is out of
    /// range; callers must then give back what they took.
    /// </summary>
    public int DetermineClipIndex(SoundEffect effect, bool forceSpecificIndex, int clipIndex)
    {
        var count = effect.Clips?.Length ?? 0;
        if (count == 0)
        {
            DebugAudio.LogWarning("No clips assigned to sound effect '" + effect.name + "'.");
            return -1;
        }
        if (forceSpecificIndex)
        {
            if (clipIndex >= 0 && clipIndex < count) return clipIndex;
            DebugAudio.LogWarning($"Invalid clip index {clipIndex} for '{effect.name}'.");
            return -1;
        }
        var r = _random.Next(count);
        if (effect.PlayMode == SoundEffect.Mode.Random || count < 2) return r;
        // Adding 1 to count - 1 to the last index and wrapping can't land on it again: with 4
        // clips and last = 2, the offsets 1, 2, 3 give 3, 0, 1.
        if (_lastClipIndices.TryGetValue(effect, out var last))
            r = (last + _random.Next(1, count)) % count;
        _lastClipIndices[effect] = r;
        return r;
    }

    private void Enqueue(SoundPlayRequest request)
    {
        var effect = request.Effect!;
        if (!_soundQueues.TryGetValue(effect, out var queue))
            _soundQueues[effect] = queue = new Queue<SoundPlayRequest>();
        // Halves round to the even number, so 2.5 gives 2 and 3.5 gives 4. A full queue drops its
        // oldest request for the new one, and a cap of 0 still leaves one waiting.
        var cap = (int)Math.Round(effect.MaxQueueSize, MidpointRounding.ToEven);
        if (queue.Count > 0 && queue.Count >= cap)
            queue.Dequeue();
        queue.Enqueue(request);
        if (!_queueCoroutines.ContainsKey(effect))
        {
            // The key marks the routine as running before it starts, so a request for the same
            // effect queued during the start doesn't launch a second routine.
            _queueCoroutines[effect] = null;
            var routine = SoundCoroutineHelper.GetOrCreateInstance().StartCoroutine(QueueRoutine(effect));
            // If the routine has already ended it has removed its key; putting it back would keep
            // later requests from ever starting a new one.
            if (_queueCoroutines.ContainsKey(effect))
                _queueCoroutines[effect] = routine;
        }
    }

    private IEnumerator QueueRoutine(SoundEffect key)
    {
        while (true)
        {
            if (!_soundQueues.TryGetValue(key, out var queue) || queue.Count == 0)
            {
                // Both entries go together, so the next Enqueue builds a fresh queue and starts a
                // fresh routine.
                _queueCoroutines.Remove(key);
                _soundQueues.Remove(key);
                yield break;
            }
            var request = queue.Dequeue();
            // A request with its own delay waits in a separate coroutine, so it doesn't hold up
            // those queued behind it.
            if (request.PlaybackCallDelay > 0f)
                SoundCoroutineHelper.GetOrCreateInstance().StartCoroutine(DelayedCall(request));
            else
                PlayAudio(request);
            // The wait also follows the last request, so one queued just after it still keeps the
            // gap.
            yield return AudioWaitCache.ForSeconds(request.Effect!.MinimumTimeBetweenQueuedSoundsOfThisType);
        }
    }

    /// <summary>
    /// Waits in real time, whatever the time scale; pause, range and limits are then judged at the
    /// end of the wait, not when the request was made.
    /// </summary>
    private IEnumerator DelayedCall(SoundPlayRequest request)
    {
        if (request.PlaybackCallDelay > 0f)
            yield return AudioWaitCache.ForRealtimeSeconds(request.PlaybackCallDelay);
        PlayAudio(request);
    }

    /// <summary>
    /// A missing core or pause manager counts as not paused.
    /// </summary>
    private bool IsPausedOrSoundDisabled(SoundEffect effect)
    {
        var core = AudioCore.GetCore();
        if (core?.PauseManager is { } pause && pause.IsPaused()) return true;
        return !effect.Enabled;
    }

    /// <summary>
    /// Returns the started source, or null when the play was refused or went virtual. Cheap checks
    /// come first, so that a refused request takes neither source nor slot.
    /// </summary>
    private AudioSource? PlayAudio(SoundPlayRequest request)
    {
        var effect = request.Effect!;
        if (IsPausedOrSoundDisabled(effect)) return null;
        if (!effect.Loop && !_soundLimiter.CanPlayByMinimumDelayInternal(request)) return null;
        if (request.Is3D && !_audioConfigurator.IsSoundWithinMaxDistance(effect, request.HasPosition, request.Position, request.TargetTransform))
        {
            // Out of range, a one-shot is dropped, while a loop that respects distance is kept as
            // a virtual voice without a source.
            if (effect.Loop && !effect.IgnoreDistanceCheck)
                _voicePool.AllocateVirtual(request);
            return null;
        }

        var pool = request.Is3D ? _pool3D : _pool2D;
        var source = pool.GetFreeAudioSource(effect, request.TargetTransform);
        // Stealing only frees a source in this pool; it must still be fetched by a second request,
        // which can also come back empty.
        if (source is null && _voicePool.TryStealVoice((int)effect.StealPriority, ListenerPosition, pool) is not null)
            source = pool.GetFreeAudioSource(effect, request.TargetTransform);
        if (source is null)
        {
            DebugAudio.LogWarning("AudioSourcePool: no source available for '" + effect.name + "' (pool full, no stealable voice found).");
            return null;
        }

        var context = new ExecutePlayContext { Request = request, Source = source, Pool = pool };
        // A delayed start must not occupy a slot while it is silent, so DelayedPlayCallback takes
        // it later.
        if (!effect.PlayDelayed)
        {
            if (!_soundLimiter.CanReserveSlot(request))
            {
                AbortAllocatedSource(ref context);
                if (effect.Loop && request.Is3D)
                    _voicePool.AllocateVirtual(request);
                return null;
            }
            context.ReservedConcurrencySlot = true;
        }

        var clipIndex = DetermineClipIndex(effect, request.ForceIndex, request.ClipIndex);
        if (clipIndex < 0)
        {
            AbortAllocatedSource(ref context);
            return null;
        }
        if (request.HasPosition && request.TargetTransform is null)
            source.Transform.position = request.Position;
        Configure(source, request, clipIndex, request.Is3D);
        // Applied after Configure so that the request's own group has the last word.
        if (request.MixerGroupOverride is { } group)
            source.outputAudioMixerGroup = group;

        if (!ExecutePlay(ref context)) return null;
        if (_visualDebugEnabled)
        {
            var at = request.HasPosition ? request.Position
                : request.TargetTransform is { } t && !EngineObject.IsNullOrDestroyed(t) ? t.position
                : ListenerPosition;
            _debugManager.SpawnDebugText(effect.name, at);
        }
        return source;
    }

    private void Configure(AudioSource source, SoundPlayRequest request, int clipIndex, bool is3D)
    {
        _audioConfigurator.ConfigureAudioSource(source, request.Effect, request.PitchMultiplier, clipIndex);
        _audioConfigurator.ConfigureSpatial(source, request.Effect, is3D);
        _audioConfigurator.ConfigureReverb(request.Effect, source);
    }

    private bool ExecutePlay(ref ExecutePlayContext context)
    {
        var request = context.Request;
        var effect = request.Effect!;
        var source = context.Source!;
        if (source.clip is null)
        {
            DebugAudio.LogWarning("Effect '" + effect.name + "' has a null clip. Aborting playback.");
            AbortAllocatedSource(ref context);
            return false;
        }
        // A zero pitch would also make the fade calculation below divide by zero.
        if (AudioMath.Approximately(source.pitch, 0f))
        {
            DebugAudio.LogWarning("Effect '" + effect.name + "' has pitch=0. Aborting playback.");
            AbortAllocatedSource(ref context);
            return false;
        }
        var targetVolume = effect.Volume * request.VolumeMultiplier;
        var fadeDuration = 0f;
        var startVolume = targetVolume;
        if (effect.EnableFadeIn)
        {
            // Caps the fade at 95% of the time the clip really lasts at this pitch: a 0.4 s clip
            // at pitch 2 lasts 0.2 s, so a 0.5 s fade becomes 0.19 s. Abs covers a negative pitch.
            fadeDuration = Math.Min(effect.FadeInDuration, source.clip.length / Math.Abs(source.pitch) * 0.95f);
            startVolume = 0f;
        }

        if (effect.PlayDelayed)
        {
            // Uniform between X and Y: X = 1, Y = 3 and a draw of 0.25 give 1.5 s.
            var delay = effect.PlayDelayedSlider.X + (float)_random.NextDouble() * (effect.PlayDelayedSlider.Y - effect.PlayDelayedSlider.X);
            source.volume = startVolume;
            source.PlayDelayed(delay);
            var delayed = _voicePool.Allocate(request, source, context.Pool);
            if (delayed is null)
            {
                AbortAllocatedSource(ref context);
                return false;
            }
            delayed.BaseVolume = targetVolume;
            delayed.BasePitch = source.pitch;
            delayed.ReleasePreventionCount++;
            // The callback waits for the same delay as the source, then takes the slot and begins
            // the fade.
            var callback = new DelayedPlayCallback(this, delayed, request, new DelayedPlayData { TargetVolume = targetVolume, FadeInDuration = fadeDuration });
            SoundCoroutineHelper.GetOrCreateInstance().StartCoroutine(_audioConfigurator.DelayedCallCoroutine(delay, callback.Invoke));
            return true;
        }

        source.volume = startVolume;
        source.Play();
        var voice = _voicePool.Allocate(request, source, context.Pool);
        if (voice is null)
        {
            AbortAllocatedSource(ref context);
            return false;
        }
        voice.BaseVolume = targetVolume;
        voice.BasePitch = source.pitch;
        // The slot passes from the context to the voice. The position key is bound first because
        // the limiter needs it to find the right count on release.
        if (context.ReservedConcurrencySlot)
        {
            _soundLimiter.BindVoicePositionKey(voice, request);
            voice.HoldsLimiterSlot = true;
        }
        if (effect.EnableFadeIn)
            _fadeManager.HandleFadeIn(voice, targetVolume, fadeDuration);
        return true;
    }

    private void AbortAllocatedSource(ref ExecutePlayContext context)
    {
        if (context.ReservedConcurrencySlot)
        {
            GiveBackSlot(context.Request);
            // Cleared so that a second abort with the same context can't return the slot twice.
            context.ReservedConcurrencySlot = false;
        }
        context.Pool?.ForceRelease(context.Source);
    }

    /// <summary>
    /// The limiter releases by voice, so a throwaway one carries the effect, owner, context and
    /// position key of the request that took the slot.
    /// </summary>
    private void GiveBackSlot(SoundPlayRequest request)
    {
        var temp = new Voice { Effect = request.Effect, OwnerTransform = request.OwnerOrTarget, Context = request.Context };
        _soundLimiter.BindVoicePositionKey(temp, request);
        _soundLimiter.ReleaseSlotFromVoice(temp);
    }
}
