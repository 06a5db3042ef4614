/*
 * Defines the data passed through sound playback: the request that describes a sound, the record
 * kept while it lives, and the handle given out for it. A caller builds a SoundPlayRequest with a
 * factory and With copies; a Voice keeps its request in OriginalRequest. Voice records are mutable
 * and reused, with Reset returning one to its blank state, so outside code should keep a
 * VoiceHandle, which looks the voice up by id on each use. The fade fields on Voice are the
 * working state of FadeManager.
 */
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace QuorrinKit.Audio.Modules.Playback;

/// <summary>Who may take whose audio source when none is free: a smaller value may steal from a larger one; 0 is never stolen.</summary>
public enum StealPriority
{
    NeverSteal = 0,
    High = 1,
    Medium = 2,
    Low = 3,
}

/// <summary>What a fade ends with.</summary>
public enum FadeAction
{
    None = 0,
    StopAndRelease = 1,
    Virtualize = 2,
}

/// <summary>
/// One play call: the effect, where it sounds (2D, 3D at a position, 3D following a transform), how loud and high,
/// after what delay, for whom. Build it with <see cref="Create2D"/>/<see cref="Create3D(SoundEffect,Vector3)"/> and the
/// <c>With…</c> copies, then hand it to <see cref="IAudioPlayback.Play"/>. A request without an effect plays nothing.
/// </summary>
public readonly struct SoundPlayRequest
{
    public readonly SoundEffect? Effect;
    public readonly float VolumeMultiplier;
    public readonly float PitchMultiplier;
    public readonly float PlaybackCallDelay;
    public readonly bool Is3D;
    /// <summary>
    /// Tells a real position from an unset one, because Vector3.Zero is also a valid place to play
    /// a sound.
    /// </summary>
    public readonly bool HasPosition;
    public readonly Vector3 Position;
    public readonly Transform? TargetTransform;
    /// <summary>
    /// When false, ClipIndex carries no choice; its 0 is then just a filler and not a request for
    /// the first clip.
    /// </summary>
    public readonly bool ForceIndex;
    public readonly int ClipIndex;
    public readonly object? Context;
    public readonly Transform? SoundOwner;
    public readonly AudioMixerGroup? MixerGroupOverride;

    /// <summary>
    /// Volume, pitch and delay are three neighbouring floats, so the compiler will not notice if
    /// they are swapped. A default request skips this constructor and has multipliers of 0, not 1;
    /// start from a factory instead.
    /// </summary>
    public SoundPlayRequest(SoundEffect? effect, float volumeMultiplier, float pitchMultiplier, float playbackCallDelay, bool is3D, bool hasPosition,
        Vector3 position, Transform? targetTransform, bool forceIndex, int clipIndex, object? context, Transform? soundOwner, AudioMixerGroup? mixerGroupOverride = null)
    {
        Effect = effect;
        VolumeMultiplier = volumeMultiplier;
        PitchMultiplier = pitchMultiplier;
        PlaybackCallDelay = playbackCallDelay;
        Is3D = is3D;
        HasPosition = hasPosition;
        Position = position;
        TargetTransform = targetTransform;
        ForceIndex = forceIndex;
        ClipIndex = clipIndex;
        Context = context;
        SoundOwner = soundOwner;
        MixerGroupOverride = mixerGroupOverride;
    }

    public static SoundPlayRequest Create2D(SoundEffect? effect) =>
        new(effect, 1f, 1f, 0f, false, false, Vector3.Zero, null, false, 0, null, null);

    public static SoundPlayRequest Create3D(SoundEffect? effect, Vector3 position) =>
        new(effect, 1f, 1f, 0f, true, true, position, null, false, 0, null, null);

    /// <summary>
    /// Leaves HasPosition false, since the place comes from the transform. WithPosition can add a
    /// position without removing the target.
    /// </summary>
    public static SoundPlayRequest Create3D(SoundEffect? effect, Transform? targetTransform) =>
        new(effect, 1f, 1f, 0f, true, false, Vector3.Zero, targetTransform, false, 0, null, null);

    /// <summary>
    /// Each With method returns a new value and leaves this one unchanged, so the result must be
    /// used. A new field has to be passed on in all of them, or the copy would lose it.
    /// </summary>
    public SoundPlayRequest WithVolume(float volumeMultiplier) =>
        new(Effect, volumeMultiplier, PitchMultiplier, PlaybackCallDelay, Is3D, HasPosition, Position, TargetTransform, ForceIndex, ClipIndex, Context, SoundOwner, MixerGroupOverride);

    /// <summary>
    /// Sets HasPosition but not Is3D, so a request from Create2D stays 2D after this.
    /// </summary>
    public SoundPlayRequest WithPosition(Vector3 position) =>
        new(Effect, VolumeMultiplier, PitchMultiplier, PlaybackCallDelay, Is3D, true, position, TargetTransform, ForceIndex, ClipIndex, Context, SoundOwner, MixerGroupOverride);

    public SoundPlayRequest WithPitch(float pitchMultiplier) =>
        new(Effect, VolumeMultiplier, pitchMultiplier, PlaybackCallDelay, Is3D, HasPosition, Position, TargetTransform, ForceIndex, ClipIndex, Context, SoundOwner, MixerGroupOverride);

    public SoundPlayRequest WithDelay(float playbackCallDelay) =>
        new(Effect, VolumeMultiplier, PitchMultiplier, playbackCallDelay, Is3D, HasPosition, Position, TargetTransform, ForceIndex, ClipIndex, Context, SoundOwner, MixerGroupOverride);

    public SoundPlayRequest WithOwner(Transform? soundOwner) =>
        new(Effect, VolumeMultiplier, PitchMultiplier, PlaybackCallDelay, Is3D, HasPosition, Position, TargetTransform, ForceIndex, ClipIndex, Context, soundOwner, MixerGroupOverride);

    public SoundPlayRequest WithContext(object? context) =>
        new(Effect, VolumeMultiplier, PitchMultiplier, PlaybackCallDelay, Is3D, HasPosition, Position, TargetTransform, ForceIndex, ClipIndex, context, SoundOwner, MixerGroupOverride);

    /// <summary>
    /// Also turns ForceIndex on, so that index 0 counts as a real choice. The index is not
    /// range-checked here.
    /// </summary>
    public SoundPlayRequest WithClipIndex(int clipIndex) =>
        new(Effect, VolumeMultiplier, PitchMultiplier, PlaybackCallDelay, Is3D, HasPosition, Position, TargetTransform, true, clipIndex, Context, SoundOwner, MixerGroupOverride);

    public SoundPlayRequest WithMixerGroupOverride(AudioMixerGroup? mixerGroupOverride) =>
        new(Effect, VolumeMultiplier, PitchMultiplier, PlaybackCallDelay, Is3D, HasPosition, Position, TargetTransform, ForceIndex, ClipIndex, Context, SoundOwner, mixerGroupOverride);

    /// <summary>The owner for owner-wide calls and per-transform limits: the owner, else the followed transform.</summary>
    internal Transform? OwnerOrTarget => SoundOwner ?? TargetTransform;
}

/// <summary>Names one started sound; valid while its voice lives (ids are never reused).</summary>
public readonly struct VoiceHandle
{
    /// <summary>
    /// Equal in content to a default VoiceHandle: id 0 and no pool.
    /// </summary>
    public static readonly VoiceHandle Invalid = new(0, null);

    private readonly int _voiceId;
    private readonly VoicePool? _pool;

    public VoiceHandle(int voiceId, VoicePool? pool)
    {
        _voiceId = voiceId;
        _pool = pool;
    }

    /// <summary>
    /// Looks the voice up on each read, so the answer can change between two reads. To use the
    /// voice several times, call Resolve once and check the result for null.
    /// </summary>
    public bool IsValid => Resolve() is not null;

    /// <summary>
    /// Null when the voice is gone, and also when a live voice has no source.
    /// </summary>
    public AudioSource? AudioSource => Resolve()?.Source;

    /// <summary>
    /// Id 0 stands for no voice, the same value Voice.Reset writes, so it is rejected before the
    /// pool is asked.
    /// </summary>
    public Voice? Resolve() => _pool is null || _voiceId == 0 ? null : _pool.ResolveVoice(_voiceId);
}

/// <summary>The record of one playing or virtual sound (reused from a free stack).</summary>
public sealed class Voice
{
    public int Id;
    public AudioSource? Source;
    public SoundEffect? Effect;
    public Transform? OwnerTransform;
    public Guid OwnerGuid;
    public Transform? PositionTarget;
    public bool Is3D;
    public bool IsOrphaned;
    public object? Context;
    public float BaseVolume = 1f;
    public float BasePitch = 1f;
    public float LastVolumeMultiplier = 1f;
    public float LastPitchMultiplier = 1f;
    public bool IsPaused;
    public bool IsAutoPaused;
    /// <summary>
    /// Number of holds on the voice, not a flag, so overlapping holds can be counted. FadeManager
    /// adds one for a fade-out and never lowers it below 0.
    /// </summary>
    public int ReleasePreventionCount;
    /// <summary>
    /// The fade fields below have meaning only while this is true.
    /// </summary>
    public bool IsFading;
    public float FadeStartVolume;
    public float FadeTargetVolume;
    public float FadeDuration;
    /// <summary>
    /// Unscaled seconds since the fade began, compared with FadeDuration.
    /// </summary>
    public float FadeElapsed;
    public FadeAction FadeCompletionAction;

    /// <summary>The running fade took a hold (fade-outs do; fade-ins don't), so cancelling it gives one back.</summary>
    public bool FadeHoldTaken;
    /// <summary>
    /// True while FadeManager has the voice waiting for an unmute. Clearing it makes the next
    /// Update drop the entry without unmuting.
    /// </summary>
    public bool PendingUnmuteFadeIn;
    public float PendingUnmuteTargetVolume;
    public float PendingUnmuteFadeDuration;
    public bool HasLimiterPositionKey;
    public Vector3 LimiterPosition;
    public AudioSourcePool? OriginPool;
    /// <summary>
    /// Holds a StealPriority value as an int. The field hides the enum's name inside this class,
    /// hence the qualified name in Reset.
    /// </summary>
    public int StealPriority;
    public bool IsVirtual;
    public float VirtualStartTime;
    public SoundPlayRequest OriginalRequest;
    public bool IsFadingToVirtual;
    public SceneObject? VirtualMarker;
    public bool IsActive;

    /// <summary>The voice's start took a concurrency slot that its release (or going virtual) gives back.</summary>
    public bool HoldsLimiterSlot;

    /// <summary>
    /// Blanks the record for reuse and drops its references, so an unused voice does not keep
    /// effects or transforms alive. Every new field needs a line here, or the next sound inherits
    /// its old value. It does not touch FadeManager's lists; their entries fall out in Update once
    /// the flags are cleared.
    /// </summary>
    public void Reset()
    {
        Id = 0;
        Source = null;
        Effect = null;
        OwnerTransform = null;
        OwnerGuid = Guid.Empty;
        PositionTarget = null;
        Is3D = false;
        IsOrphaned = false;
        Context = null;
        BaseVolume = 1f;
        BasePitch = 1f;
        LastVolumeMultiplier = 1f;
        LastPitchMultiplier = 1f;
        IsPaused = false;
        IsAutoPaused = false;
        ReleasePreventionCount = 0;
        ResetFade();
        HasLimiterPositionKey = false;
        LimiterPosition = Vector3.Zero;
        OriginPool = null;
        // Medium is 2. The enum's zero value would mark the voice as never to be stolen.
        StealPriority = (int)Playback.StealPriority.Medium;
        IsVirtual = false;
        VirtualStartTime = 0f;
        OriginalRequest = default;
        IsFadingToVirtual = false;
        VirtualMarker = null;
        IsActive = false;
        HoldsLimiterSlot = false;
    }

    /// <summary>
    /// Clears the pending unmute along with the fade. It drops FadeHoldTaken without lowering
    /// ReleasePreventionCount, so the caller must give the hold back itself; CompleteFade saves the
    /// flag for that reason.
    /// </summary>
    public void ResetFade()
    {
        IsFading = false;
        FadeStartVolume = 0f;
        FadeTargetVolume = 0f;
        FadeDuration = 0f;
        FadeElapsed = 0f;
        FadeCompletionAction = FadeAction.None;
        FadeHoldTaken = false;
        PendingUnmuteFadeIn = false;
        PendingUnmuteTargetVolume = 0f;
        PendingUnmuteFadeDuration = 0f;
    }
}
