/*
 * Carries the parameters of one play as an immutable value: the factories fill in defaults, and
 * the With methods build a changed copy that must be used in place of the old one.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Playback.Scriptables;

namespace QuorrinKit.Audio.Modules.Playback;

/// <summary>One play call: the effect, where it sounds and for whom.</summary>
public readonly struct SoundPlayRequest
{
    public readonly SoundEffect? Effect;
    public readonly float VolumeMultiplier;
    public readonly bool Is3D;
    /// <summary>
    /// Tells a real position at the origin from no position at all, as Position is Vector3.Zero in
    /// both cases.
    /// </summary>
    public readonly bool HasPosition;
    public readonly Vector3 Position;
    public readonly Transform? TargetTransform;
    public readonly Transform? SoundOwner;

    public SoundPlayRequest(SoundEffect? effect, float volumeMultiplier, bool is3D, bool hasPosition, Vector3 position, Transform? targetTransform, Transform? soundOwner)
    {
        Effect = effect;
        VolumeMultiplier = volumeMultiplier;
        Is3D = is3D;
        HasPosition = hasPosition;
        Position = position;
        TargetTransform = targetTransform;
        SoundOwner = soundOwner;
    }

    public static SoundPlayRequest Create2D(SoundEffect effect) => new(effect, 1f, false, false, Vector3.Zero, null, null);

    public static SoundPlayRequest Create3D(SoundEffect effect, Vector3 position) => new(effect, 1f, true, true, position, null, null);

    /// <summary>
    /// Leaves HasPosition false, so the limiter and the voice pool take the position from the live
    /// transform, not from the zero stored here.
    /// </summary>
    public static SoundPlayRequest Create3D(SoundEffect effect, Transform targetTransform) => new(effect, 1f, true, false, Vector3.Zero, targetTransform, null);

    /// <summary>
    /// The request it is called on stays unchanged, so ignoring the result loses the new volume.
    /// </summary>
    public SoundPlayRequest WithVolume(float volumeMultiplier) => new(Effect, volumeMultiplier, Is3D, HasPosition, Position, TargetTransform, SoundOwner);

    public SoundPlayRequest WithOwner(Transform? soundOwner) => new(Effect, VolumeMultiplier, Is3D, HasPosition, Position, TargetTransform, soundOwner);
}
