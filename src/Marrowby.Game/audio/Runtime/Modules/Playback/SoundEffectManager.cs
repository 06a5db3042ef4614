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
/// The play pipeline: for each request it checks pause, enabled flag, minimum delay, range, a free (or stolen)
/// source, a concurrency slot and a valid clip, then starts the sound now, after a delay or through the effect's
/// queue, and records it as a voice. Late in every frame it advances auto-pause, fades, voices and virtual voices.
/// </summary>
public sealed class SoundEffectManager
{
    /// <summary>What one play has taken so far; a value on the stack, since every play makes one.</summary>
    public struct ExecutePlayContext
    {
        public SoundPlayRequest Request;
        public AudioSource? Source;
        public AudioSourcePool? Pool;
        public bool ReservedConcurrencySlot;
    }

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
            _voice.ReleasePreventionCount = Math.Max(_voice.ReleasePreventionCount - 1, 0);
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
            _manager._voicePool.Release(_voice);
            if (_request.Effect!.Loop && _request.Is3D)
                _manager._voicePool.AllocateVirtual(_request);
        }
    }

    private readonly ActiveListenerManager? _listenerManager;
    private readonly AudioSourcePool _pool2D;
    private readonly AudioSourcePool _pool3D;
    private readonly VoicePool _voicePool;
    private readonly AudioConfigurator _audioConfigurator;
    private readonly SoundLimiter _soundLimiter;
    private readonly FadeManager _fadeManager;
    private readonly DebugManager _debugManager;
    private readonly Dictionary<SoundEffect, int> _lastClipIndices = new();
    private readonly Dictionary<SoundEffect, Queue<SoundPlayRequest>> _soundQueues = new();
    private readonly Dictionary<SoundEffect, Coroutine?> _queueCoroutines = new();
    private Random _random;
    private bool _wasTimeStopped;
    private bool _visualDebugEnabled;
    private int _purgeFrameCounter;

    public SoundEffectManager(ActiveListenerManager? listenerManager, Transform? parentTransform, int initial2DSize, int initial3DSize, int maximumTotalVoices, Random? random = null)
    {
        _listenerManager = listenerManager;
        _random = random ?? new Random();
        _pool2D = new AudioSourcePool(parentTransform, "AudioSources2D", initial2DSize, false, maximumTotalVoices, false);
        _pool3D = new AudioSourcePool(parentTransform, "AudioSources3D", initial3DSize, true, maximumTotalVoices, false);
        _voicePool = new VoicePool(_pool2D, _pool3D);
        _soundLimiter = new SoundLimiter();
        _fadeManager = new FadeManager(_voicePool);
        _debugManager = new DebugManager(listenerManager);
        _audioConfigurator = new AudioConfigurator(listenerManager, _random);
        ApplyDefault3DSettingsToConfigurator();
        _voicePool.OnVoiceReleased += HandleVoiceReleased;
        _voicePool.OnPromoteVirtualVoice = PromoteVirtualVoice;
        _voicePool.OnCheckWithinMaxDistance = CheckVoiceWithinMaxDistance;
        _voicePool.OnCheckWithinScaledDistance = CheckVoiceWithinScaledDistance;
        _voicePool.OnFadeOutToVirtual = HandleFadeOutToVirtual;
        _voicePool.IsGloballyPaused = () => Audio.PauseManager?.IsPaused() ?? false;
    }

    public float Default3DBlend { get; set; } = 1f;
    public float Default3DMinDistance { get; set; }
    public float Default3DMaxDistance { get; set; } = 5f;
    public float Default3DSpread { get; set; } = 180f;

    public VoicePool VoicePool => _voicePool;
    public SoundLimiter Limiter => _soundLimiter;
    public FadeManager Fades => _fadeManager;
    public AudioConfigurator Configurator => _audioConfigurator;
    public bool VisualDebugEnabled => _visualDebugEnabled;

    public void SetVisualDebugEnabled(bool value) => _visualDebugEnabled = value;

    /// <summary>Draws each play's clip variant, pitch and start delay from <paramref name="random"/> (the game's seeded stream) from now on.</summary>
    public void UseRandom(Random random)
    {
        _random = random;
        _audioConfigurator.UseRandom(random);
    }

    public void ApplyDefault3DSettingsToConfigurator()
    {
        _audioConfigurator.Default3DBlend = Default3DBlend;
        _audioConfigurator.Default3DMinDistance = Default3DMinDistance;
        _audioConfigurator.Default3DMaxDistance = Default3DMaxDistance;
        _audioConfigurator.Default3DSpread = Default3DSpread;
    }

    public AudioSource? PlayRequest(SoundPlayRequest request) => Play(request);

    public AudioSource? Play(SoundPlayRequest request)
    {
        var effect = request.Effect;
        if (effect is null) return null;
        if (effect.QueueThisSound)
        {
            Enqueue(request);
            return null;
        }
        if (request.PlaybackCallDelay <= 0f)
            return PlayAudio(request);
        SoundCoroutineHelper.GetOrCreateInstance().StartCoroutine(DelayedCall(request));
        return null;
    }

    public AudioSource? Play2D(SoundEffect? effect, float volumeMultiplier, bool forceSpecificIndex, int index, object? context, Transform? soundOwner, float pitchMultiplier, float playbackCallDelay) =>
        Play(new SoundPlayRequest(effect, volumeMultiplier, pitchMultiplier, playbackCallDelay, false, false, Vector3.Zero, null, forceSpecificIndex, index, context, soundOwner));

    public AudioSource? Play3DWithPosition(SoundEffect? effect, Vector3 position, float volumeMultiplier, Transform? soundOwner, bool forceIndex, int index, float pitchMultiplier, float playbackCallDelay) =>
        Play(new SoundPlayRequest(effect, volumeMultiplier, pitchMultiplier, playbackCallDelay, true, true, position, null, forceIndex, index, null, soundOwner));

    public AudioSource? Play3DWithTransform(SoundEffect? effect, Transform? targetTransform, float volumeMultiplier, Transform? soundOwner, bool forceIndex, int index, float pitchMultiplier, float playbackCallDelay) =>
        Play(new SoundPlayRequest(effect, volumeMultiplier, pitchMultiplier, playbackCallDelay, true, false, Vector3.Zero, targetTransform, forceIndex, index, null, soundOwner));

    public void SetVolume(SoundEffect? effect, float volumeMultiplier, Transform? owner, object? context) =>
        Multiply(effect, volumeMultiplier, owner, context, pitch: false);

    public void SetPitch(SoundEffect? effect, float pitchMultiplier, Transform? owner, object? context) =>
        Multiply(effect, pitchMultiplier, owner, context, pitch: true);

    /// <summary>Stores the multiplier on the matching voices (re-applied when a virtual voice comes back) and applies it to their sources.</summary>
    private void Multiply(SoundEffect? effect, float multiplier, Transform? owner, object? context, bool pitch)
    {
        if (!float.IsFinite(multiplier))
        {
            DebugAudio.LogWarning(pitch ? "SetPitch received NaN/Infinity pitchMultiplier. Ignoring." : "SetVolume received NaN/Infinity volumeMultiplier. Ignoring.");
            return;
        }
        if (effect is null) return;
        foreach (var voice in Candidates(effect, owner, context))
        {
            if (pitch)
            {
                voice.LastPitchMultiplier = multiplier;
                if (voice.Source is not null) voice.Source.pitch = voice.BasePitch * multiplier;
            }
            else
            {
                voice.LastVolumeMultiplier = multiplier;
                if (voice.Source is not null) voice.Source.volume = voice.BaseVolume * multiplier;
            }
        }
    }

    public void StopAllSoundEffects(SoundEffect? effect)
    {
        if (effect is null) return;
        if (effect.EnableFadeOut)
            _fadeManager.FadeOutAndStop(effect, _voicePool.GetVoicesForEffect(effect), effect.FadeOutDuration);
        else
            _voicePool.StopAllVoicesOfEffect(effect);
    }

    public void FadeOutAndStop(SoundEffect? effect, float durationOverride)
    {
        if (effect is null) return;
        _fadeManager.FadeOutAndStop(effect, _voicePool.GetVoicesForEffect(effect), durationOverride);
    }

    public void StopAllSoundsForOwner(Transform? soundOwner, float durationOverride)
    {
        if (soundOwner is null) return;
        _fadeManager.FadeOutVoicesForOwner(_voicePool.GetVoicesForOwner(soundOwner), durationOverride);
    }

    public void StopSoundEffectForOwner(SoundEffect? effect, Transform? soundOwner, float durationOverride)
    {
        if (effect is null || soundOwner is null) return;
        _fadeManager.FadeOutVoicesMatchingEffect(effect, _voicePool.GetVoicesForOwner(soundOwner), durationOverride);
    }

    public void PauseAllSoundEffects(SoundEffect? effect) => ForEach(effect is null ? null : _voicePool.GetVoicesForEffect(effect), null, _voicePool.PauseVoice);
    public void ResumeAllSoundEffects(SoundEffect? effect) => ForEach(effect is null ? null : _voicePool.GetVoicesForEffect(effect), null, _voicePool.ResumeVoice);
    public void PauseAllSoundsForOwner(Transform? owner) => ForEach(owner is null ? null : _voicePool.GetVoicesForOwner(owner), null, _voicePool.PauseVoice);
    public void ResumeAllSoundsForOwner(Transform? owner) => ForEach(owner is null ? null : _voicePool.GetVoicesForOwner(owner), null, _voicePool.ResumeVoice);
    public void PauseSoundEffectForOwner(SoundEffect? effect, Transform? owner) => ForEach(effect is null || owner is null ? null : _voicePool.GetVoicesForOwner(owner), effect, _voicePool.PauseVoice);
    public void ResumeSoundEffectForOwner(SoundEffect? effect, Transform? owner) => ForEach(effect is null || owner is null ? null : _voicePool.GetVoicesForOwner(owner), effect, _voicePool.ResumeVoice);

    public void ResetPool() => _voicePool.Clear();

    public void GetTrackedSources(List<AudioSource> into) => _voicePool.GetTrackedSources(into);
    public float GetBaseVolumeOfSource(AudioSource? source) => _voicePool.GetBaseVolume(source);
    public SoundEffect? GetEffectForSource(AudioSource? source) => _voicePool.GetEffectForSource(source);

    public void Cleanup()
    {
        _voicePool.OnVoiceReleased -= HandleVoiceReleased;
        _voicePool.OnPromoteVirtualVoice = null;
        _voicePool.OnCheckWithinMaxDistance = null;
        _voicePool.OnCheckWithinScaledDistance = null;
        _voicePool.OnFadeOutToVirtual = null;
    }

    public void PurgeStaleClipIndices()
    {
        // Effects are data assets that live as long as the content; nothing goes stale here.
    }

    /// <summary>After a global pause ends, voices paused by the pipeline itself go back to being paused.</summary>
    public void ReapplyVoicePauses()
    {
        foreach (var voice in _voicePool.ActiveVoices)
        {
            if ((voice.IsPaused || voice.IsAutoPaused) && voice.Source is not null)
                voice.Source.Pause();
        }
    }

    public void UpdatePools()
    {
        var stopped = AudioMath.Approximately(Time.timeScale, 0f);
        if (stopped != _wasTimeStopped)
        {
            _wasTimeStopped = stopped;
            var voices = _voicePool.ActiveVoices;
            for (var i = 0; i < voices.Count; i++)
            {
                var voice = voices[i];
                if (voice.Source is null || voice.Effect is not { AutoPauseWhenTimeScaleZero: true }) continue;
                if (stopped) _voicePool.AutoPauseVoice(voice);
                else if (voice.IsAutoPaused) _voicePool.AutoResumeVoice(voice);
            }
        }
        _fadeManager.Update();
        _voicePool.Update();
        _voicePool.UpdateVirtualVoices(ListenerPosition);
        _pool2D.CleanupDestroyedSources();
        _pool3D.CleanupDestroyedSources();
        if (++_purgeFrameCounter > 299)
        {
            _purgeFrameCounter = 0;
            _soundLimiter.PurgeStaleEntries();
            PurgeStaleClipIndices();
        }
    }

    public bool CheckVoiceWithinMaxDistance(Voice? voice, Vector3 soundPosition)
    {
        if (voice?.Effect is not { } effect) return false;
        return effect.IgnoreDistanceCheck || _audioConfigurator.IsSoundWithinMaxDistance(effect, soundPosition, null);
    }

    public bool CheckVoiceWithinScaledDistance(Voice? voice, Vector3 soundPosition, float distanceScale)
    {
        if (voice?.Effect is not { } effect) return false;
        return _audioConfigurator.IsSoundWithinScaledMaxDistance(effect, soundPosition, distanceScale);
    }

    public void HandleFadeOutToVirtual(Voice? voice)
    {
        if (voice is null || !voice.IsActive || voice.IsFadingToVirtual) return;
        var effect = voice.Effect;
        if (effect is { VirtualizeMaxDistance: > 0f, SoundSettings3D: { } settings } && voice.Source is { } source
            && Vector3.DistanceSquared(ListenerPosition, source.Transform.position) > settings.MaxDistance * settings.MaxDistance)
        {
            _voicePool.VirtualizeVoice(voice);
            return;
        }
        _fadeManager.FadeOutToVirtual(voice, effect?.VirtualizeFadeOut ?? VoicePool.DefaultVirtualizeFadeOut);
    }

    public bool PromoteVirtualVoice(Voice? voice)
    {
        if (voice is null || !voice.IsActive || !voice.IsVirtual || voice.Effect is not { } effect) return false;
        var request = voice.OriginalRequest;
        if (!_soundLimiter.CanReserveSlot(request)) return false;
        var source = _pool3D.GetFreeAudioSource(effect, request.TargetTransform);
        if (source is null && _voicePool.TryStealVoice((int)effect.StealPriority, ListenerPosition, _pool3D) is not null)
            source = _pool3D.GetFreeAudioSource(effect, request.TargetTransform);
        if (source is null)
        {
            GiveBackSlot(request);
            return false;
        }
        var clipIndex = DetermineClipIndex(effect, request.ForceIndex, request.ClipIndex);
        if (clipIndex < 0)
        {
            _pool3D.ForceRelease(source);
            GiveBackSlot(request);
            return false;
        }
        if (request.HasPosition && request.TargetTransform is null)
            source.Transform.position = request.Position;
        Configure(source, request, clipIndex, is3D: true);
        source.volume = 0f;
        source.pitch *= voice.LastPitchMultiplier;
        if (source.clip is { length: > 0f } clip)
            source.time = (Time.unscaledTime - voice.VirtualStartTime) % clip.length;
        source.mute = true;
        source.Play();
        _voicePool.PromoteVoiceFromVirtual(voice, source, _pool3D);
        voice.BaseVolume = request.VolumeMultiplier * effect.Volume;
        voice.BasePitch = source.pitch;
        _soundLimiter.BindVoicePositionKey(voice, request);
        voice.HoldsLimiterSlot = true;
        var fade = effect.PromoteFadeIn;
        if (effect.EnableFadeIn) fade = Math.Max(fade, effect.FadeInDuration);
        if (source.clip is { } c) fade = Math.Min(fade, c.length * 0.95f);
        _fadeManager.HandleDelayedUnmuteAndFadeIn(voice, voice.BaseVolume * voice.LastVolumeMultiplier, fade);
        return true;
    }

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
        if (_lastClipIndices.TryGetValue(effect, out var last))
            r = (last + _random.Next(1, count)) % count;
        _lastClipIndices[effect] = r;
        return r;
    }

    private Vector3 ListenerPosition => _listenerManager?.GetListenerPosition() ?? Vector3.Zero;

    /// <summary>Gives back the voice's slot, only when it holds one (a delayed start not begun yet holds none).</summary>
    private void HandleVoiceReleased(Voice voice)
    {
        if (!voice.HoldsLimiterSlot) return;
        voice.HoldsLimiterSlot = false;
        _soundLimiter.ReleaseSlotFromVoice(voice);
    }

    private IEnumerable<Voice> Candidates(SoundEffect effect, Transform? owner, object? context)
    {
        var list = owner is not null ? _voicePool.GetVoicesForOwner(owner) : _voicePool.GetVoicesForEffect(effect);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var voice = list[i];
            if (owner is not null && !ReferenceEquals(voice.OwnerTransform, owner)) continue;
            if (context is not null && !Equals(context, voice.Context)) continue;
            yield return voice;
        }
    }

    private static void ForEach(IReadOnlyList<Voice>? voices, SoundEffect? effect, Action<Voice> action)
    {
        if (voices is null) return;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            var voice = voices[i];
            if (voice.Source is null || (effect is not null && !ReferenceEquals(voice.Effect, effect))) continue;
            action(voice);
        }
    }

    private void Enqueue(SoundPlayRequest request)
    {
        var effect = request.Effect!;
        if (!_soundQueues.TryGetValue(effect, out var queue))
            _soundQueues[effect] = queue = new Queue<SoundPlayRequest>();
        var cap = (int)Math.Round(effect.MaxQueueSize, MidpointRounding.ToEven);
        if (queue.Count > 0 && queue.Count >= cap)
            queue.Dequeue();
        queue.Enqueue(request);
        if (!_queueCoroutines.ContainsKey(effect))
        {
            _queueCoroutines[effect] = null;
            var routine = SoundCoroutineHelper.GetOrCreateInstance().StartCoroutine(QueueRoutine(effect));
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
                _queueCoroutines.Remove(key);
                _soundQueues.Remove(key);
                yield break;
            }
            var request = queue.Dequeue();
            if (request.PlaybackCallDelay > 0f)
                SoundCoroutineHelper.GetOrCreateInstance().StartCoroutine(DelayedCall(request));
            else
                PlayAudio(request);
            yield return AudioWaitCache.ForSeconds(request.Effect!.MinimumTimeBetweenQueuedSoundsOfThisType);
        }
    }

    private IEnumerator DelayedCall(SoundPlayRequest request)
    {
        if (request.PlaybackCallDelay > 0f)
            yield return AudioWaitCache.ForRealtimeSeconds(request.PlaybackCallDelay);
        PlayAudio(request);
    }

    private bool IsPausedOrSoundDisabled(SoundEffect effect)
    {
        var core = AudioCore.GetCore();
        if (core?.PauseManager is { } pause && pause.IsPaused()) return true;
        return !effect.Enabled;
    }

    private AudioSource? PlayAudio(SoundPlayRequest request)
    {
        var effect = request.Effect!;
        if (IsPausedOrSoundDisabled(effect)) return null;
        if (!effect.Loop && !_soundLimiter.CanPlayByMinimumDelayInternal(request)) return null;
        if (request.Is3D && !_audioConfigurator.IsSoundWithinMaxDistance(effect, request.HasPosition, request.Position, request.TargetTransform))
        {
            if (effect.Loop && !effect.IgnoreDistanceCheck)
                _voicePool.AllocateVirtual(request);
            return null;
        }

        var pool = request.Is3D ? _pool3D : _pool2D;
        var source = pool.GetFreeAudioSource(effect, request.TargetTransform);
        if (source is null && _voicePool.TryStealVoice((int)effect.StealPriority, ListenerPosition, pool) is not null)
            source = pool.GetFreeAudioSource(effect, request.TargetTransform);
        if (source is null)
        {
            DebugAudio.LogWarning("AudioSourcePool: no source available for '" + effect.name + "' (pool full, no stealable voice found).");
            return null;
        }

        var context = new ExecutePlayContext { Request = request, Source = source, Pool = pool };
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
        if (request.MixerGroupOverride is { } group)
            source.outputAudioMixerGroup = group;

        if (!ExecutePlay(ref context)) return null;
        _soundLimiter.RecordPlay(request);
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
            fadeDuration = Math.Min(effect.FadeInDuration, source.clip.length / Math.Abs(source.pitch) * 0.95f);
            startVolume = 0f;
        }

        if (effect.PlayDelayed)
        {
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
            context.ReservedConcurrencySlot = false;
        }
        context.Pool?.ForceRelease(context.Source);
    }

    private void GiveBackSlot(SoundPlayRequest request)
    {
        var temp = new Voice { Effect = request.Effect, OwnerTransform = request.OwnerOrTarget, Context = request.Context };
        _soundLimiter.BindVoicePositionKey(temp, request);
        _soundLimiter.ReleaseSlotFromVoice(temp);
    }
}
