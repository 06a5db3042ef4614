/*
 * Adjusts the volume and low-pass filter of the playing sources each frame from their place
 * relative to the listener. Update polls the listener's room at intervals, then walks the tracked
 * sources: Occlude moves a per-source factor towards its target and writes factor times base
 * volume, and Absorb sets the filter cutoff from distance. Any path that ends occlusion goes
 * through Forget, which removes the factor and restores the base volume. Sources not marked as
 * seen in the frame lose their cached entries in Prune at the end.
 */
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using QuorrinKit.Audio.Dynamic;
using QuorrinKit.Audio.Modules.AirAbsorbtion;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules.AcousticPropagation;

/// <summary>
/// Shapes the playing 3D sounds each frame by where they are relative to the listener: a sound in another room than
/// the listener is faded towards its occluded volume (room occlusion), and a per-source low-pass filter closes with
/// distance (air absorption). A source that stops being occluded by any road goes back to its own volume.
/// </summary>
public sealed class AcousticPropagationProcessor : AudioModuleBase
{
    public bool enableRoomOcclusion = true;
    public bool enableAirAbsorption = true;
    public int roomLayerMask;
    public OverlapShape overlapShape = OverlapShape.Sphere;
    public float overlapRadius = 1f;
    public float capsuleHeight = 3f;
    public float roomCheckInterval = 0.5f;
    public bool occludeWhenListenerOutsideRooms;
    public bool occludeWhenSourceOutsideRooms;
    public float minSpatialBlend = 0.01f;
    /// <summary>
    /// Time constant for a factor that rises, that is, when a sound comes back from occlusion;
    /// releaseMs serves the way down. After one constant about 63 percent of the way is covered.
    /// </summary>
    public float attackMs = 500f;
    public float releaseMs = 500f;
    public bool forceRoomOcclusionForMissingS3D;
    public float fallbackRoomOcclusionMultiplier;
    /// <summary>
    /// Squared once in InitModule, so a change made later has no effect until the module is
    /// initialised again.
    /// </summary>
    public float maxProcessingDistance = 100f;
    public bool debugLogs;

    private float _sqrMaxProcessingDistance;
    private readonly Collider[] _hits = new Collider[12];
    private readonly Dictionary<Collider, RoomOcclusionId?> _roomIdCache = new();
    /// <summary>
    /// Share of its base volume that each source now has, where 1 is unoccluded. A source without
    /// an entry counts as 1.
    /// </summary>
    private readonly Dictionary<AudioSource, float> _roomFactor = new(64);
    /// <summary>
    /// Null is stored for a source without a filter holder, which saves repeating the component
    /// lookup each frame.
    /// </summary>
    private readonly Dictionary<AudioSource, AirAbsorptionFilterHolder?> _lpfCache = new();
    private readonly HashSet<SoundEffect> _warnedMissingS3D = new();
    /// <summary>
    /// Sources in range this frame; Prune removes the cached entries of all others.
    /// </summary>
    private readonly HashSet<AudioSource> _seenThisFrame = new(64);
    private readonly List<AudioSource> _tracked = new(64);
    private readonly List<AudioSource> _pruneBuffer = new(16);
    private float _nextRoomPollTime;
    private string _listenerRoom = "";

    public string ListenerRoom => _listenerRoom;

    public float FactorOf(AudioSource source) => _roomFactor.TryGetValue(source, out var f) ? f : 1f;

    protected override void InitModule()
    {
        _sqrMaxProcessingDistance = maxProcessingDistance * maxProcessingDistance;
        if (enableRoomOcclusion && roomLayerMask == 0)
            DebugAudio.LogWarning("[AcousticPropagation] Room occlusion enabled but Room Layer Mask is 0. No rooms will be detected.");
    }

    protected override void CleanupModule()
    {
        _roomIdCache.Clear();
        _roomFactor.Clear();
        _lpfCache.Clear();
        _warnedMissingS3D.Clear();
    }

    /// <summary>
    /// Key of the room whose collider is nearest to the position among the overlaps. It uses the
    /// shared _hits buffer, so its result must be read before the next call.
    /// </summary>
    public string RoomOf(Vector3 position)
    {
        var n = OverlapDetector.Overlap(overlapShape, position, overlapRadius, capsuleHeight, roomLayerMask, _hits);
        if (n == 0) return "";
        var nearest = NearestCollider.Of(_hits, n, position);
        if (nearest is null) return "";
        if (!_roomIdCache.TryGetValue(nearest, out var id))
            _roomIdCache[nearest] = id = nearest.GetComponent<RoomOcclusionId>();
        return EngineObject.IsNullOrDestroyed(id) ? "" : id!.RoomKey;
    }

    protected override void Update()
    {
        if (!IsInitialized()) return;
        var playback = Audio.Playback;
        var listener = playback?.GetListenerTransform();
        if (playback is null || listener is null) return;
        var listenerPosition = listener.position;
        // Only the listener's room is polled at intervals. Each occludable source has its room
        // looked up every frame, so a source can change rooms before the listener's room is
        // refreshed.
        if (enableRoomOcclusion && Time.time >= _nextRoomPollTime)
        {
            _listenerRoom = RoomOf(listenerPosition);
            _nextRoomPollTime = Time.time + roomCheckInterval;
        }
        _seenThisFrame.Clear();
        playback.GetTrackedSources(_tracked);
        foreach (var source in _tracked)
        {
            // Skipped before being marked as seen, so its cached entries go in the Prune calls
            // below.
            if (EngineObject.IsNullOrDestroyed(source) || !source.isPlaying) continue;
            var position = source.Transform.position;
            var sqr = Vector3.DistanceSquared(position, listenerPosition);
            // Compared as squares; the square root is taken only for the sources that reach
            // Absorb.
            if (sqr > _sqrMaxProcessingDistance)
            {
                Forget(source, playback);
                continue;
            }
            _seenThisFrame.Add(source);
            var effect = playback.GetEffectForSource(source);
            if (effect is null)
            {
                Forget(source, playback);
                continue;
            }
            var is3D = source.spatialBlend > minSpatialBlend;
            // A sound that turns 2D, or occlusion being switched off or suppressed, ends in
            // Forget, so no source stays quiet because of a factor nobody updates.
            if (is3D && enableRoomOcclusion && !AudioRuntimeFlags.IsRoomOcclusionSuppressed())
                Occlude(source, effect, position, playback);
            else
                Forget(source, playback);
            Absorb(source, effect, is3D, MathF.Sqrt(sqr));
        }
        Prune(_roomFactor);
        Prune(_lpfCache);
    }

    private void Occlude(AudioSource source, SoundEffect effect, Vector3 position, Modules.Playback.IAudioPlayback playback)
    {
        var settings = effect.SoundSettings3D;
        // The effect's own setting decides; the module's flag counts only for effects without 3D
        // settings.
        var applies = settings?.UseRoomOcclusion ?? forceRoomOcclusionForMissingS3D;
        // Add returns false for an effect already in the set, so each effect is warned about once,
        // not once per frame.
        if (settings is null && !forceRoomOcclusionForMissingS3D && _warnedMissingS3D.Add(effect))
            DebugAudio.LogWarning("[AcousticPropagation] '" + effect.name + "' has no SoundSettings3D assigned. Room occlusion skipped.");
        if (!applies)
        {
            Forget(source, playback);
            return;
        }
        var multiplier = settings?.RoomOcclusionVolumeMultiplier ?? fallbackRoomOcclusionMultiplier;
        var sourceRoom = RoomOf(position);
        bool occluded;
        var listenerIn = _listenerRoom.Length > 0;
        var sourceIn = sourceRoom.Length > 0;
        // Different keys mean a wall between them. With only one side in a room the two flags
        // decide, and with neither in a room nothing is occluded.
        if (listenerIn && sourceIn) occluded = !string.Equals(_listenerRoom, sourceRoom, StringComparison.Ordinal);
        else if (listenerIn)
        {
            if (!occludeWhenSourceOutsideRooms)
            {
                // Ends occlusion at once, with the volume set straight back to its base and no
                // release fade.
                Forget(source, playback);
                return;
            }
            occluded = true;
        }
        else if (sourceIn)
        {
            if (!occludeWhenListenerOutsideRooms)
            {
                Forget(source, playback);
                return;
            }
            occluded = true;
        }
        else occluded = false;

        // A multiplier of 0.2 is the share left when occluded, so smaller values muffle more.
        var target = occluded ? Math.Clamp(multiplier, 0f, 1f) : 1f;
        var f = _roomFactor.TryGetValue(source, out var stored) ? stored : 1f;
        var tau = (target > f ? attackMs : releaseMs) / 1000f;
        // Exponential smoothing that does not depend on the frame rate. With tau 0.5 s and a frame
        // of 0.05 s, a is about 0.095, so a factor of 1 heading for 0.2 becomes about 0.92. A tau
        // of 0 jumps to the target. Unscaled time keeps the fade going when game time is slowed.
        var a = tau <= 0f ? 1f : 1f - MathF.Exp(-Time.unscaledDeltaTime / tau);
        f += (target - f) * Math.Clamp(a, 0f, 1f);
        var baseVolume = playback.GetBaseVolumeOfSource(source);
        // Built from the base volume and not from the current one, which already contains the
        // factor and would shrink further each frame.
        var volume = f * baseVolume;
        if (!AudioMath.Approximately(volume, source.volume)) source.volume = volume;
        _roomFactor[source] = f;
        if (debugLogs && occluded)
            DebugAudio.Log("[AcousticPropagation] Cross-room '" + effect.name + "':" + string.Format(" factor={0:F2}, base={1:F2}, vol={2:F2}", f, baseVolume, volume));
    }

    private void Absorb(AudioSource source, SoundEffect effect, bool is3D, float distance)
    {
        if (!_lpfCache.TryGetValue(source, out var holder))
            _lpfCache[source] = holder = source.GetComponent<AirAbsorptionFilterHolder>();
        var settings = effect.SoundSettings3D;
        if (is3D && enableAirAbsorption && settings is { EnableAirAbsorption: true })
        {
            // No filter is created here; a source without a holder or filter is left alone.
            if (holder?.Filter is not { } filter) return;
            filter.enabled = true;
            // 0 at the listener and 1 at the nearer of the two limits. With limits 50 and 100, a
            // distance of 25 gives 0.5.
            var t = Math.Clamp(distance / Math.Max(Math.Min(settings.MaxDistance, settings.MaxAirAbsorptionDistance), 0.0001f), 0f, 1f);
            // Runs from the maximum cutoff close by to the minimum far away: between 20000 and
            // 2000, t 0.5 gives 11000.
            var cutoff = settings.AirAbsorptionMaxCutoff + (settings.AirAbsorptionMinCutoff - settings.AirAbsorptionMaxCutoff) * t;
            if (!AudioMath.Approximately(cutoff, filter.cutoffFrequency)) filter.cutoffFrequency = cutoff;
        }
        else if (holder?.Filter is { enabled: true } enabledFilter)
        {
            enabledFilter.enabled = false;
        }
    }

    /// <summary>Drops a source's occlusion and gives it back its own volume when occlusion had lowered it.</summary>
    private void Forget(AudioSource source, Modules.Playback.IAudioPlayback playback)
    {
        // A factor of 1 or more never lowered the volume, so nothing is written in that case.
        if (!_roomFactor.Remove(source, out var f) || f >= 1f) return;
        var baseVolume = playback.GetBaseVolumeOfSource(source);
        if (!EngineObject.IsNullOrDestroyed(source)) source.volume = baseVolume;
    }

    /// <summary>
    /// Removes entries of sources not seen this frame without touching their volume. Keys are
    /// gathered first and removed after the enumeration, in a buffer that both calls share and that
    /// is therefore cleared first.
    /// </summary>
    private void Prune<T>(Dictionary<AudioSource, T> map)
    {
        if (map.Count == 0) return;
        _pruneBuffer.Clear();
        foreach (var key in map.Keys)
            if (!_seenThisFrame.Contains(key)) _pruneBuffer.Add(key);
        foreach (var key in _pruneBuffer) map.Remove(key);
    }
}
