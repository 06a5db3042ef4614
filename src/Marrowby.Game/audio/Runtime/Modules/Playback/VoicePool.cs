/*
 * Tracks each started sound from allocation to release and keeps the lookup tables in step with
 * it. Allocation takes a recycled record, fills it from the request and files it in the indexes;
 * release raises the event, unfiles the record, recycles it and returns its source to the pool. A
 * virtual voice stays in the active list and the indexes but has no source, and is also kept in a
 * second list. The per-frame methods drive these changes, while range checks, fades and promotion
 * are left to the delegates. Those callbacks may change the lists in mid-walk, which is why the
 * loops run backwards and recheck their index.
 */
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace QuorrinKit.Audio.Modules.Playback;

/// <summary>
/// Every sound the pipeline has started, as <see cref="Voice"/> records: real (bound to a pooled source) or virtual
/// (a looping 3D sound out of range, kept alive without a source). Indexes voices by source, id, effect, owner and
/// poly group; each frame follows targets, virtualizes out-of-range loops, releases finished voices, offers virtual
/// voices back in range for revival, and picks the least audible voice to steal when a pool has no free source.
/// </summary>
public sealed partial class VoicePool
{
    public const float DefaultVirtualizeFadeOut = 0.15f;
    public const float DefaultPromoteFadeIn = 0.2f;
    public const float DefaultHysteresisRatio = 0.85f;

    /// <summary>
    /// Shared answer for lookups that find nothing; it must stay empty.
    /// </summary>
    private static readonly List<Voice> _emptyVoiceList = new(0);

    private readonly AudioSourcePool _pool2D;
    private readonly AudioSourcePool _pool3D;
    /// <summary>
    /// Holds real and virtual voices alike, in no lasting order, because removal moves the last
    /// entry into the gap.
    /// </summary>
    private readonly List<Voice> _activeVoices = new(128);
    private readonly List<Voice> _virtualVoices = new(32);
    private readonly Dictionary<AudioSource, Voice> _voiceBySource = new(128);
    private readonly Dictionary<SoundEffect, List<Voice>> _voicesByEffect = new(32);
    /// <summary>
    /// Emptied index lists wait here and may next serve a different key or even a different index.
    /// </summary>
    private readonly Stack<List<Voice>> _spareLists = new();
    private readonly Dictionary<Guid, List<Voice>> _voicesByOwnerGuid = new(32);
    private readonly Dictionary<PolyGroup, List<Voice>> _voicesByPolyGroup = new(8);
    private readonly Dictionary<int, Voice> _voiceById = new(128);
    private readonly Stack<Voice> _freeVoiceObjects = new(64);
    /// <summary>
    /// Goes up with each voice taken, so a reused record gets a new id and an id kept from an
    /// earlier sound does not resolve to the new one.
    /// </summary>
    private int _nextVoiceId = 1;
    /// <summary>
    /// These two maps mirror each other and must be changed together. An owner's entry is made with
    /// its first voice and dropped when its last one is unindexed.
    /// </summary>
    private readonly Dictionary<Transform, Guid> _ownerToGuidMap = new(32);
    private readonly Dictionary<Guid, Transform> _guidToOwnerTransform = new(32);

    public VoicePool(AudioSourcePool pool2D, AudioSourcePool pool3D)
    {
        _pool2D = pool2D;
        _pool3D = pool3D;
    }

    /// <summary>
    /// Raised when a voice is released and also when it turns virtual, so a handler must not take
    /// it to mean that the voice has ended.
    /// </summary>
    public event Action<Voice>? OnVoiceReleased;

    public Func<Voice, bool>? OnPromoteVirtualVoice;
    public Func<Voice, Vector3, bool>? OnCheckWithinMaxDistance;
    public Func<Voice, Vector3, float, bool>? OnCheckWithinScaledDistance;
    public Action<Voice>? OnFadeOutToVirtual;

    /// <summary>While true (the global audio pause), silent sources are paused, not finished: nothing is released for silence.</summary>
    public Func<bool>? IsGloballyPaused;

    public AudioSourcePool Pool2D => _pool2D;

    public AudioSourcePool Pool3D => _pool3D;

    public IReadOnlyList<Voice> ActiveVoices => _activeVoices;

    public int VirtualCount => _virtualVoices.Count;

    /// <summary>
    /// Returns null without a source and records nothing. It does not start the source.
    /// </summary>
    public Voice? Allocate(SoundPlayRequest request, AudioSource? source, AudioSourcePool? originPool)
    {
        if (source is null) return null;
        var voice = Take(request);
        voice.Source = source;
        voice.OriginPool = originPool;
        _activeVoices.Add(voice);
        _voiceBySource[source] = voice;
        Index(voice);
        return voice;
    }

    /// <summary>
    /// The voice joins both lists at once but gets no entry in the source map, having no source.
    /// </summary>
    public Voice AllocateVirtual(SoundPlayRequest request)
    {
        var voice = Take(request);
        voice.IsVirtual = true;
        voice.VirtualStartTime = Time.unscaledTime;
        _activeVoices.Add(voice);
        _virtualVoices.Add(voice);
        Index(voice);
        return voice;
    }

    public void Release(Voice? voice)
    {
        if (voice is null || !voice.IsActive) return;
        if (voice.IsVirtual) _virtualVoices.Remove(voice);
        voice.ResetFade();
        // Raised before the voice is unindexed and reset, so handlers can still read its source
        // and effect and look it up.
        OnVoiceReleased?.Invoke(voice);
        Unindex(voice);
        var index = _activeVoices.IndexOf(voice);
        if (index >= 0) SwapRemove(_activeVoices, index);
        Recycle(voice, returnSource: true);
    }

    /// <summary>
    /// Takes the source away but leaves the voice active and indexed, so its id and its owner,
    /// effect and group lookups go on working.
    /// </summary>
    public void VirtualizeVoice(Voice? voice)
    {
        if (voice is null || !voice.IsActive || voice.IsVirtual) return;
        if (voice.IsFading)
        {
            // Read before ResetFade. If the fade had taken a hold against release, that one hold
            // is given back here, as the fade will no longer finish and do so.
            var held = voice.FadeHoldTaken;
            voice.ResetFade();
            if (held) voice.ReleasePreventionCount = Math.Max(voice.ReleasePreventionCount - 1, 0);
        }
        voice.IsFadingToVirtual = false;
        OnVoiceReleased?.Invoke(voice);
        var source = voice.Source;
        var pool = voice.OriginPool;
        if (source is not null)
        {
            if (!EngineObject.IsNullOrDestroyed(source)) source.Stop();
            _voiceBySource.Remove(source);
        }
        voice.Source = null;
        voice.OriginPool = null;
        voice.IsVirtual = true;
        voice.VirtualStartTime = Time.unscaledTime;
        _virtualVoices.Add(voice);
        // The source goes back last, once the voice and the source map have let go of it, so that
        // it is not tied to two voices.
        if (source is not null && pool is not null && !EngineObject.IsNullOrDestroyed(source))
            pool.ForceRelease(source);
    }

    /// <summary>
    /// Only rebinds the records; playing the source and setting its volume are up to the caller.
    /// The indexes need no change, as a virtual voice never left them.
    /// </summary>
    public void PromoteVoiceFromVirtual(Voice? voice, AudioSource source, AudioSourcePool originPool)
    {
        if (voice is null || !voice.IsActive || !voice.IsVirtual) return;
        voice.Source = source;
        voice.OriginPool = originPool;
        voice.IsVirtual = false;
        _voiceBySource[source] = voice;
        _virtualVoices.Remove(voice);
    }

    /// <summary>
    /// Frees a source of <paramref name="neededPool"/> by taking it from the least audible eligible voice of that
    /// pool (a looping 3D victim turns virtual, any other is released). Returns the victim, or null.
    /// </summary>
    public Voice? TryStealVoice(int incomingStealPriority, Vector3 listenerPosition, AudioSourcePool? neededPool = null)
    {
        Voice? best = null;
        var bestAudibility = float.MaxValue;
        foreach (var voice in _activeVoices)
        {
            // Only a voice with a strictly higher priority number than the incoming one can be
            // taken, so equal priorities never steal from each other.
            if (voice.IsVirtual || voice.StealPriority == (int)StealPriority.NeverSteal || voice.StealPriority <= incomingStealPriority)
                continue;
            // Paused and held voices are expected to go on, so they keep their sources even when
            // silent.
            if (voice.IsPaused || voice.IsAutoPaused || voice.ReleasePreventionCount > 0)
                continue;
            if (neededPool is not null && !ReferenceEquals(voice.OriginPool, neededPool))
                continue;
            var audibility = Audibility(voice, listenerPosition);
            // The strict comparison keeps the first voice found when two are equally audible.
            if (audibility < bestAudibility)
            {
                bestAudibility = audibility;
                best = voice;
            }
        }
        // The change waits until the walk is over, because a release alters the list and would
        // break the foreach. A victim that was released is already back on the free stack when
        // returned, so use it only as a sign that a source came free.
        if (best is null) return null;
        if (best.Source is { loop: true } && best.Is3D)
            VirtualizeVoice(best);
        else
            Release(best);
        return best;
    }

    /// <summary>
    /// Volume times a linear fall-off over the effect's range, halved for loops: volume 0.8 at
    /// distance 5 of 20 gives 0.6, or 0.3 when looping. A 2D voice returns its plain volume, and a
    /// voice without a source gives 0.
    /// </summary>
    public static float Audibility(Voice voice, Vector3 listenerPosition)
    {
        var source = voice.Source;
        var v = source is null || EngineObject.IsNullOrDestroyed(source) ? 0f : source.volume;
        if (!voice.Is3D) return v;
        var range = voice.Effect?.SoundSettings3D?.MaxDistance ?? 500f;
        // Avoids a division by zero for an effect whose range is 0 or less.
        if (range <= 0f) range = 1f;
        var position = source is null || EngineObject.IsNullOrDestroyed(source) ? Vector3.Zero : source.Transform.position;
        var d = Vector3.Distance(position, listenerPosition);
        var audibility = v * (1f - Math.Min(1f, d / range));
        if (source is { loop: true }) audibility *= 0.5f;
        return audibility;
    }

    public void Update()
    {
        var globallyPaused = IsGloballyPaused?.Invoke() ?? false;
        // Walking backwards, a removal at i pulls in the last voice, which this pass has already
        // visited, so none is skipped.
        for (var i = _activeVoices.Count - 1; i >= 0; i--)
        {
            // A callback may have released several voices, leaving i past the end.
            if (i >= _activeVoices.Count) continue;
            var voice = _activeVoices[i];
            if (voice.IsVirtual) continue;
            var source = voice.Source;
            // The source was destroyed from outside, so the voice is closed without giving
            // anything back to the pool.
            if (source is null || EngineObject.IsNullOrDestroyed(source))
            {
                voice.ResetFade();
                OnVoiceReleased?.Invoke(voice);
                Unindex(voice);
                SwapRemove(_activeVoices, i);
                Recycle(voice, returnSource: false);
                continue;
            }
            if (voice.Is3D)
            {
                if (voice.PositionTarget is { } target)
                {
                    if (!EngineObject.IsNullOrDestroyed(target) && target.SceneObject.ActiveInHierarchy)
                    {
                        source.Transform.position = target.position;
                        source.Transform.rotation = target.rotation;
                    }
                    else
                    {
                        // The sound plays on where its target was last seen. If it later turns
                        // virtual, it has neither a target nor a position of its own, and the
                        // virtual update releases it.
                        voice.IsOrphaned = true;
                        voice.PositionTarget = null;
                    }
                }
                // Only loops turn virtual; a one-shot out of range simply plays to its end. The
                // IsFadingToVirtual test keeps a fade already under way from being started again
                // each frame.
                if (source.loop && voice.Effect is { IgnoreDistanceCheck: false } && !voice.IsPaused && !voice.IsAutoPaused && !voice.IsFadingToVirtual
                    && OnCheckWithinMaxDistance is not null && !OnCheckWithinMaxDistance(voice, source.Transform.position))
                {
                    if (OnFadeOutToVirtual is not null) OnFadeOutToVirtual(voice);
                    else VirtualizeVoice(voice);
                    // The voice keeps its place in the active list either way, so there is nothing
                    // to remove here.
                    continue;
                }
            }
            // A paused source also reports that it is not playing, so the pause flags and the
            // global pause must be ruled out before silence counts as finished.
            if (voice.IsPaused || voice.IsAutoPaused || voice.ReleasePreventionCount > 0 || source.isPlaying || globallyPaused)
                continue;
            SwapRemove(_activeVoices, i);
            ReleaseRemoved(voice);
        }
    }

    /// <summary>
    /// Where a virtual voice would sound comes from its live target, or from the request's position
    /// if it never had a target; with neither, it is released.
    /// </summary>
    public void UpdateVirtualVoices(Vector3 listenerPosition)
    {
        for (var i = _virtualVoices.Count - 1; i >= 0; i--)
        {
            if (i >= _virtualVoices.Count) continue;
            var voice = _virtualVoices[i];
            if (!voice.IsActive)
            {
                SwapRemove(_virtualVoices, i);
                continue;
            }
            Vector3 position;
            var target = voice.PositionTarget;
            if (target is not null && !EngineObject.IsNullOrDestroyed(target) && target.SceneObject.ActiveInHierarchy)
                position = target.position;
            else if (target is null && voice.OriginalRequest.TargetTransform is null && voice.OriginalRequest.HasPosition)
                position = voice.OriginalRequest.Position;
            else
            {
                Release(voice);
                continue;
            }
            // A ratio below 1 makes the range for coming back smaller than the one for leaving, so
            // a voice near the edge does not flip between the two states.
            var scale = voice.Effect?.VirtualizeHysteresis ?? DefaultHysteresisRatio;
            // The handler's result is not read: a voice it leaves virtual stays in the list and is
            // offered again on the next call.
            if (OnCheckWithinScaledDistance is not null && OnCheckWithinScaledDistance(voice, position, scale))
                OnPromoteVirtualVoice?.Invoke(voice);
        }
    }

    public void StopAllVoicesOfEffect(SoundEffect? effect)
    {
        if (effect is null || !_voicesByEffect.TryGetValue(effect, out var list)) return;
        // This is the live index list, and each release takes a voice out of it, hence the
        // backward walk and the repeated bounds check.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var voice = list[i];
            if (voice.Source is { isPlaying: true } s) s.Stop();
            Release(voice);
        }
    }

    /// <summary>
    /// Voices are released first, so handlers run and sources go home before the pools themselves
    /// are cleared.
    /// </summary>
    public void Clear()
    {
        for (var i = _activeVoices.Count - 1; i >= 0; i--)
        {
            if (i < _activeVoices.Count) Release(_activeVoices[i]);
        }
        _pool2D.Clear();
        _pool3D.Clear();
    }

    public void SetBaseVolume(Voice? voice, float value)
    {
        if (voice is { IsActive: true }) voice.BaseVolume = value;
    }

    public void SetBasePitch(Voice? voice, float value)
    {
        if (voice is { IsActive: true }) voice.BasePitch = value;
    }

    public Voice? GetVoiceForSource(AudioSource? source) => source is not null && _voiceBySource.TryGetValue(source, out var v) ? v : null;

    public SoundEffect? GetEffectForSource(AudioSource? source) => GetVoiceForSource(source)?.Effect;

    /// <summary>
    /// An untracked source reads as 1, the same value a new voice starts with.
    /// </summary>
    public float GetBaseVolume(AudioSource? source) => GetVoiceForSource(source)?.BaseVolume ?? 1f;

    public float GetBasePitch(AudioSource? source) => GetVoiceForSource(source)?.BasePitch ?? 1f;

    /// <summary>
    /// Returns the live list, not a copy. Do not keep it: once its last voice leaves, the list may
    /// be reused for another key. The owner and group lookups work the same way.
    /// </summary>
    public IReadOnlyList<Voice> GetVoicesForEffect(SoundEffect? effect) =>
        effect is not null && _voicesByEffect.TryGetValue(effect, out var list) ? list : _emptyVoiceList;

    public IReadOnlyList<Voice> GetVoicesForOwner(Transform? owner) =>
        owner is not null && _ownerToGuidMap.TryGetValue(owner, out var guid) && _voicesByOwnerGuid.TryGetValue(guid, out var list) ? list : _emptyVoiceList;

    public IReadOnlyList<Voice> GetVoicesForPolyGroup(PolyGroup? group) =>
        group is not null && _voicesByPolyGroup.TryGetValue(group, out var list) ? list : _emptyVoiceList;

    public Voice? ResolveVoice(int voiceId) => _voiceById.TryGetValue(voiceId, out var v) && v.IsActive ? v : null;

    public int CountPlayingVoicesForEffectAndOwner(SoundEffect? effect, Transform? owner)
    {
        // An owner without an id has no indexed voices, so the count is 0 without a walk.
        if (effect is null || owner is null || !_ownerToGuidMap.TryGetValue(owner, out var guid)) return 0;
        var count = 0;
        var voices = GetVoicesForEffect(effect);
        for (var i = 0; i < voices.Count; i++)
            if (voices[i].Source is { isPlaying: true } && voices[i].OwnerGuid == guid) count++;
        return count;
    }

    public int CountPlayingVoicesForEffectAndContext(SoundEffect? effect, object? context)
    {
        if (effect is null || context is null) return 0;
        var count = 0;
        var voices = GetVoicesForEffect(effect);
        for (var i = 0; i < voices.Count; i++)
            if (voices[i].Source is { isPlaying: true } && Equals(voices[i].Context, context)) count++;
        return count;
    }

    public int CountPlayingVoicesForEffectNearPosition(SoundEffect? effect, Vector3 position, float threshold)
    {
        if (effect is null) return 0;
        var count = 0;
        var voices = GetVoicesForEffect(effect);
        for (var i = 0; i < voices.Count; i++)
            if (voices[i].Source is { isPlaying: true } s && Vector3.DistanceSquared(s.Transform.position, position) <= threshold * threshold) count++;
        return count;
    }

    public IReadOnlyList<Voice> EnumerateActiveVoices() => _activeVoices;

    public void GetTrackedSources(List<AudioSource> into)
    {
        into.Clear();
        for (var i = 0; i < _activeVoices.Count; i++)
        {
            // Virtual voices have no source and drop out here.
            var s = _activeVoices[i].Source;
            if (s is not null && !EngineObject.IsNullOrDestroyed(s)) into.Add(s);
        }
    }

    /// <summary>
    /// Fills a new or recycled record but does not file it; the caller must set the source or the
    /// virtual state and then call Index.
    /// </summary>
    private Voice Take(SoundPlayRequest request)
    {
        var voice = _freeVoiceObjects.Count > 0 ? _freeVoiceObjects.Pop() : new Voice();
        voice.Id = _nextVoiceId++;
        voice.Effect = request.Effect;
        voice.Is3D = request.Is3D;
        voice.Context = request.Context;
        voice.BaseVolume = 1f;
        voice.BasePitch = 1f;
        voice.StealPriority = (int)(request.Effect?.StealPriority ?? StealPriority.Medium);
        voice.IsActive = true;
        voice.OriginalRequest = request;
        voice.PositionTarget = request.TargetTransform;
        var owner = request.OwnerOrTarget;
        if (owner is not null)
        {
            // All voices of one owner share an id, which is what groups them in the owner index.
            if (!_ownerToGuidMap.TryGetValue(owner, out var guid))
            {
                guid = Guid.NewGuid();
                _ownerToGuidMap[owner] = guid;
                _guidToOwnerTransform[guid] = owner;
            }
            voice.OwnerTransform = owner;
            voice.OwnerGuid = guid;
        }
        return voice;
    }

    /// <summary>
    /// Files the voice under its id, effect, group and owner. Those fields must not change before
    /// Unindex, which finds the entries by the same values.
    /// </summary>
    private void Index(Voice voice)
    {
        _voiceById[voice.Id] = voice;
        if (voice.Effect is { } effect)
        {
            if (!_voicesByEffect.TryGetValue(effect, out var list))
                _voicesByEffect[effect] = list = TakeList();
            list.Add(voice);
            if (effect.PolyGroup is { } group)
            {
                if (!_voicesByPolyGroup.TryGetValue(group, out var glist))
                    _voicesByPolyGroup[group] = glist = TakeList();
                glist.Add(voice);
            }
        }
        if (voice.OwnerGuid != Guid.Empty)
        {
            if (!_voicesByOwnerGuid.TryGetValue(voice.OwnerGuid, out var olist))
                _voicesByOwnerGuid[voice.OwnerGuid] = olist = TakeList();
            olist.Add(voice);
        }
    }

    private void Unindex(Voice voice)
    {
        if (voice.Source is not null) _voiceBySource.Remove(voice.Source);
        _voiceById.Remove(voice.Id);
        if (voice.Effect is { } effect)
        {
            // The list is put aside only if this very removal emptied it, so a repeated call
            // cannot push the same list twice and have two keys share it.
            if (_voicesByEffect.TryGetValue(effect, out var list) && list.Remove(voice) && list.Count == 0)
            {
                _voicesByEffect.Remove(effect);
                _spareLists.Push(list);
            }
            if (effect.PolyGroup is { } group && _voicesByPolyGroup.TryGetValue(group, out var glist) && glist.Remove(voice) && glist.Count == 0)
            {
                _voicesByPolyGroup.Remove(group);
                _spareLists.Push(glist);
            }
        }
        if (voice.OwnerGuid != Guid.Empty && _voicesByOwnerGuid.TryGetValue(voice.OwnerGuid, out var olist) && olist.Remove(voice) && olist.Count == 0)
        {
            _voicesByOwnerGuid.Remove(voice.OwnerGuid);
            _spareLists.Push(olist);
            // With the last voice gone the owner is forgotten, so the maps do not keep its
            // transform alive; its next sound gets a new id.
            if (_guidToOwnerTransform.Remove(voice.OwnerGuid, out var owner))
                _ownerToGuidMap.Remove(owner);
        }
    }

    /// <summary>
    /// The release for a voice that Update has already taken out of the active list by index, which
    /// saves the search that Release makes.
    /// </summary>
    private void ReleaseRemoved(Voice voice)
    {
        voice.ResetFade();
        OnVoiceReleased?.Invoke(voice);
        Unindex(voice);
        Recycle(voice, returnSource: true);
    }

    private void Recycle(Voice voice, bool returnSource)
    {
        // Copied out before Reset, so that returning the source does not depend on what Reset
        // leaves in the record.
        var source = voice.Source;
        var pool = voice.OriginPool;
        voice.Reset();
        _freeVoiceObjects.Push(voice);
        if (returnSource && pool is not null && source is not null && !EngineObject.IsNullOrDestroyed(source))
            pool.ForceRelease(source);
    }

    // An emptied index list is kept for the next voice instead of becoming garbage: most plays are short one-shots
    // (steps, hits), each of which would otherwise make and drop a list per index it is filed under.
    private List<Voice> TakeList() => _spareLists.Count > 0 ? _spareLists.Pop() : new List<Voice>(4);

    /// <summary>
    /// Removes without shifting the rest, at the cost of order: taking index 1 from A, B, C, D
    /// leaves A, D, C.
    /// </summary>
    private static void SwapRemove(List<Voice> list, int index)
    {
        var last = list.Count - 1;
        if (index != last) list[index] = list[last];
        list.RemoveAt(last);
    }
}
