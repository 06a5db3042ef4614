/*
 * Keeps voices up to date after they have started. UpdatePools drives each frame, and during it
 * the voice pool calls back here through the delegates the constructor sets, to ask about range,
 * to fade a voice out to virtual or to promote one. A virtual voice has no source and no limiter
 * slot, so promotion takes both again, much as a new play does. Candidates and ForEach pick the
 * voices that volume, pitch, pause and resume calls act on.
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
/// The voices between frames: the pools, fades and virtual voices advanced late in each frame, the distance checks
/// that send a voice out of range to virtual and bring it back, and the lookups of the voices a stop or pause touches.
/// </summary>
public sealed partial class SoundEffectManager
{
    public void UpdatePools()
    {
        var stopped = AudioMath.Approximately(Time.timeScale, 0f);
        // Acts only on the frame where time stops or starts again, not on every frame in between.
        if (stopped != _wasTimeStopped)
        {
            _wasTimeStopped = stopped;
            var voices = _voicePool.ActiveVoices;
            for (var i = 0; i < voices.Count; i++)
            {
                var voice = voices[i];
                if (voice.Source is null || voice.Effect is not { AutoPauseWhenTimeScaleZero: true }) continue;
                // Resumes only voices that were paused automatically, so one paused by a direct
                // call stays paused.
                if (stopped) _voicePool.AutoPauseVoice(voice);
                else if (voice.IsAutoPaused) _voicePool.AutoResumeVoice(voice);
            }
        }
        _fadeManager.Update();
        _voicePool.Update();
        _voicePool.UpdateVirtualVoices(ListenerPosition);
        _pool2D.CleanupDestroyedSources();
        _pool3D.CleanupDestroyedSources();
        // Runs on every 300th call, about every 5 seconds at 60 frames per second, since scanning
        // for vanished keys each frame would be wasteful.
        if (++_purgeFrameCounter > 299)
        {
            _purgeFrameCounter = 0;
            _soundLimiter.PurgeStaleEntries();
            PurgeStaleClipIndices();
        }
    }

    /// <summary>
    /// A voice without an effect counts as out of range; an effect that ignores distance is in
    /// range everywhere.
    /// </summary>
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
        // The IsFadingToVirtual test keeps repeated range checks from restarting a fade already
        // under way.
        if (voice is null || !voice.IsActive || voice.IsFadingToVirtual) return;
        var effect = voice.Effect;
        // Past the settings' MaxDistance the voice goes virtual at once, without a fade. Squared
        // distances avoid a square root: a MaxDistance of 500 is compared as 250000.
        if (effect is { VirtualizeMaxDistance: > 0f, SoundSettings3D: { } settings } && voice.Source is { } source
            && Vector3.DistanceSquared(ListenerPosition, source.Transform.position) > settings.MaxDistance * settings.MaxDistance)
        {
            _voicePool.VirtualizeVoice(voice);
            return;
        }
        _fadeManager.FadeOutToVirtual(voice, effect?.VirtualizeFadeOut ?? VoicePool.DefaultVirtualizeFadeOut);
    }

    /// <summary>
    /// Gives a virtual voice a source again. On false the voice stays virtual, and whatever was
    /// taken so far has been given back, so the pool can try again later.
    /// </summary>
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
        // The clip is drawn again, so without a forced index a voice may return with another
        // variant.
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
        // Places the clip where a loop would be by now: virtual since 10 s, now 17.5 s, with a 3 s
        // clip, gives 7.5 % 3 = 1.5 s.
        if (source.clip is { length: > 0f } clip)
            source.time = (Time.unscaledTime - voice.VirtualStartTime) % clip.length;
        // Starts muted and at zero volume, so the jump into the middle of the clip isn't heard;
        // the fade manager unmutes it.
        source.mute = true;
        source.Play();
        _voicePool.PromoteVoiceFromVirtual(voice, source, _pool3D);
        voice.BaseVolume = request.VolumeMultiplier * effect.Volume;
        voice.BasePitch = source.pitch;
        _soundLimiter.BindVoicePositionKey(voice, request);
        voice.HoldsLimiterSlot = true;
        var fade = effect.PromoteFadeIn;
        if (effect.EnableFadeIn) fade = Math.Max(fade, effect.FadeInDuration);
        // The longer of the two fades, but at most 95% of the clip: 0.2 s and 0.5 s with a 0.4 s
        // clip give 0.38 s.
        if (source.clip is { } c) fade = Math.Min(fade, c.length * 0.95f);
        _fadeManager.HandleDelayedUnmuteAndFadeIn(voice, voice.BaseVolume * voice.LastVolumeMultiplier, fade);
        return true;
    }

    /// <summary>
    /// Without a listener manager, distances are measured from the world origin.
    /// </summary>
    private Vector3 ListenerPosition => _listenerManager?.GetListenerPosition() ?? Vector3.Zero;

    /// <summary>Gives back the voice's slot, only when it holds one (a delayed start not begun yet holds none).</summary>
    private void HandleVoiceReleased(Voice voice)
    {
        if (!voice.HoldsLimiterSlot) return;
        // Cleared before the release, so the same slot can't be given back twice.
        voice.HoldsLimiterSlot = false;
        _soundLimiter.ReleaseSlotFromVoice(voice);
    }

    private IEnumerable<Voice> Candidates(SoundEffect effect, Transform? owner, object? context)
    {
        var list = owner is not null ? _voicePool.GetVoicesForOwner(owner) : _voicePool.GetVoicesForEffect(effect);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            // Results are yielded lazily, so the list may shrink while the caller handles a voice;
            // walking backwards and checking again keeps the index valid.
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
            // Virtual voices have no source and are passed over.
            if (voice.Source is null || (effect is not null && !ReferenceEquals(voice.Effect, effect))) continue;
            action(voice);
        }
    }
}
