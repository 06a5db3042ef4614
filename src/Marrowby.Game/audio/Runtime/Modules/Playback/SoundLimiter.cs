/*
 * Gates a play in two steps and keeps the books for both. The delay test compares the clock with
 * the last accepted play under a key picked by the effect's limit mode, and the concurrency test
 * raises a count under a similar key or under the poly group. Both change state when they pass, so
 * each is to be called once per play attempt. A reserved slot lives until a voice carrying the
 * same effect and scope is handed to the release method, which must arrive at the same dictionary
 * and key as the reservation. The purge is separate and only trims entries that no longer matter.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules.Playback;

/// <summary>
/// Whether a sound effect may start: a minimum delay since the last accepted play in the effect's scope (or its poly
/// group's), and a concurrency slot counted per effect in its scope or per poly group, given back when the voice
/// releases its source. Times are unscaled seconds. The delay test records the play when it passes, so a play refused
/// later (out of range, no source) still counts; a scope never played counts as played at time 0, so a sound with a
/// minimum time of T is refused while the time since start-up is below T.
/// </summary>
public sealed class SoundLimiter
{
    /// <summary>
    /// Only the purge reads this. A purged position counts as last played at time 0, so the value
    /// has to exceed the longest minimum time used with PerVector3 for the purge not to shorten a
    /// delay.
    /// </summary>
    public const float PositionKeyStaleSeconds = 60f;

    /// <summary>
    /// One count map per scope. A missing key and a count of 0 mean the same, because reads go
    /// through GetValueOrDefault.
    /// </summary>
    private readonly Dictionary<SoundEffect, int> _effectReservations = new();
    private readonly Dictionary<PolyGroup, int> _groupReservations = new();
    private readonly Dictionary<TransformKey, int> _transformReservations = new();
    private readonly Dictionary<ContextKey, int> _contextReservations = new();
    private readonly Dictionary<Vector3Key, int> _positionReservations = new();
    /// <summary>
    /// Clock time of the last accepted play, in one map per scope so that a global entry never
    /// blocks a scoped one.
    /// </summary>
    private readonly Dictionary<SoundEffect, float> _lastPlayTimesGlobal = new();
    private readonly Dictionary<TransformKey, float> _lastPlayTimesPerTransform = new();
    private readonly Dictionary<Vector3Key, float> _lastPlayTimesPerPosition = new();
    private readonly Dictionary<ContextKey, float> _lastPlayTimesPerContext = new();
    private readonly Dictionary<PolyGroup, float> _lastPlayTimesPerPolyGroup = new();
    private readonly Func<float> _now;

    public SoundLimiter(Func<float>? now = null)
    {
        // The clock is a delegate, read again on each call, so a caller can supply its own time
        // instead of the engine's.
        _now = now ?? (() => Time.unscaledTime);
    }

    /// <summary>
    /// Record equality compares both parts, so the same effect on two transforms has two separate
    /// delays and two separate counts.
    /// </summary>
    public readonly record struct TransformKey(SoundEffect Effect, Transform Transform)
    {
        public bool IsStale => EngineObject.IsNullOrDestroyed(Transform);
    }

    public readonly record struct ContextKey(SoundEffect Effect, object Context)
    {
        /// <summary>
        /// Only an engine object can be destroyed, so a plain object used as context is never
        /// reported stale.
        /// </summary>
        public bool IsStale => Context is EngineObject o && EngineObject.IsNullOrDestroyed(o);
    }

    public readonly record struct Vector3Key(SoundEffect Effect, int X, int Y, int Z)
    {
        /// <summary>
        /// Snaps the position to a grid of a hundredth of a unit, so that float noise does not make
        /// a new key: X 1.234 gives 123 and 1.236 gives 124.
        /// </summary>
        public static Vector3Key Of(SoundEffect effect, Vector3 position) =>
            new(effect, Quantize(position.X), Quantize(position.Y), Quantize(position.Z));

        /// <summary>
        /// A half goes to the even neighbour: 0.125 becomes 12.5 and then 12, while 0.375 becomes
        /// 37.5 and then 38.
        /// </summary>
        private static int Quantize(float value) => (int)MathF.Round(value * 100f, MidpointRounding.ToEven);
    }

    public bool CanPlayByMinimumDelay(SoundPlayRequest request) => CanPlayByMinimumDelayInternal(request);

    /// <summary>The minimum-delay test; a play that passes is recorded as played now in its scope.</summary>
    public bool CanPlayByMinimumDelayInternal(SoundPlayRequest request)
    {
        var effect = request.Effect;
        if (effect is null) return false;
        // Read once, so the group test, the effect test and both recorded times agree on the same
        // moment.
        var now = _now();
        var group = effect.PolyGroup;
        // The group's delay is only tested here. Its time is written at the end, so a play that
        // the effect's own test refuses does not restart the group's delay.
        if (group is { UseSoundEffectMinimumTime: false, MinimumDelayForGroup: > 0f })
        {
            var elapsed = now - _lastPlayTimesPerPolyGroup.GetValueOrDefault(group);
            // The small margin refuses a play that lands exactly on the limit: with a delay of 0.5
            // and a last play at 10, 10.5 is refused (0.5 < 0.5001) and 10.51 passes.
            if (elapsed < group.MinimumDelayForGroup + 0.0001f)
            {
                if (DebugAudio.Listening)
                    DebugAudio.LogWarning("Cannot play '" + effect.name + "': group '" + group.name + "'" + $" minimum delay not met ({elapsed:F2}s" + $" < {group.MinimumDelayForGroup}s).");
                return false;
            }
        }
        switch (effect.LimitMode)
        {
            case SoundEffect.InstanceLimitMode.PerTransform:
                // A missing scope object refuses the play here, whereas the concurrency test falls
                // back to the effect's global count.
                if (request.OwnerOrTarget is not { } t)
                    return Refuse("Cannot play (PerTransform): '" + effect.name + "', null transform.");
                if (!PassesAndRecords(_lastPlayTimesPerTransform, new TransformKey(effect, t), effect, now)) return false;
                break;
            case SoundEffect.InstanceLimitMode.PerContext:
                if (request.Context is not { } c)
                    return Refuse("Cannot play (PerContext): '" + effect.name + "', null context.");
                if (!PassesAndRecords(_lastPlayTimesPerContext, new ContextKey(effect, c), effect, now)) return false;
                break;
            case SoundEffect.InstanceLimitMode.PerVector3:
                if (DelayPosition(request) is not { } p)
                    return Refuse("Cannot play (PerVector3): '" + effect.name + "', no position and null transform.");
                if (!PassesAndRecords(_lastPlayTimesPerPosition, Vector3Key.Of(effect, p), effect, now)) return false;
                break;
            // Every other limit mode shares one time per effect.
            default:
                if (!PassesAndRecords(_lastPlayTimesGlobal, effect, effect, now)) return false;
                break;
        }
        // Written even when the group's delay is 0, since only the flag is checked here.
        if (group is { UseSoundEffectMinimumTime: false })
            _lastPlayTimesPerPolyGroup[group] = now;
        return true;
    }

    /// <summary>
    /// Logs without asking whether anyone listens, and returns false so a caller can log and leave
    /// in one statement.
    /// </summary>
    private static bool Refuse(string message)
    {
        DebugAudio.LogWarning(message);
        return false;
    }

    /// <summary>The per-key test: refused while the effect's minimum time has not passed since the key's last play (0 when none); otherwise now is recorded.</summary>
    private static bool PassesAndRecords<TKey>(Dictionary<TKey, float> lastPlays, TKey key, SoundEffect effect, float now) where TKey : notnull
    {
        // An effect with no minimum time skips the test but still has its play recorded below.
        if (effect.MinimumTimeBetweenCalls > 0f)
        {
            var elapsed = now - lastPlays.GetValueOrDefault(key);
            if (elapsed < effect.MinimumTimeBetweenCalls + 0.0001f)
            {
                if (DebugAudio.Listening)
                    DebugAudio.LogWarning("Cannot play '" + effect.name + "': minimum time between calls not met" + $" ({elapsed:F2}s < {effect.MinimumTimeBetweenCalls}s).");
                return false;
            }
        }
        lastPlays[key] = now;
        return true;
    }

    /// <summary>
    /// Not a pure query: a true result has already taken a slot, and calling it twice takes two.
    /// </summary>
    public bool CanPlayByConcurrency(SoundPlayRequest request) => CanReserveSlot(request);

    public bool CanReserveSlot(SoundPlayRequest request)
    {
        var effect = request.Effect;
        if (effect is null) return false;
        // A poly group replaces the effect's own limit altogether. With a group maximum of 3,
        // counts 0, 1 and 2 are accepted and the fourth play is refused until a slot comes back.
        if (effect.PolyGroup is { } group)
        {
            var groupCount = _groupReservations.GetValueOrDefault(group);
            if (groupCount < group.MaxConcurrentSoundsForGroup)
            {
                _groupReservations[group] = groupCount + 1;
                return true;
            }
            if (DebugAudio.Listening)
                DebugAudio.Log($"'{effect.name}' not played because group '{group.name}' is at capacity: {group.MaxConcurrentSoundsForGroup}.");
            return false;
        }
        var max = effect.MaxConcurrentSounds;
        // A maximum below 1 means no limit. Nothing is counted, and the release skips such effects
        // by the matching test.
        if (max < 1) return true;
        // Without a context or transform the guarded cases fail and the effect's global count is
        // used; PerVector3 without a position counts at the origin.
        var reserved = effect.LimitMode switch
        {
            SoundEffect.InstanceLimitMode.PerVector3 => Reserve(_positionReservations, Vector3Key.Of(effect, ReservationPosition(request)), max),
            SoundEffect.InstanceLimitMode.PerContext when request.Context is { } context => Reserve(_contextReservations, new ContextKey(effect, context), max),
            SoundEffect.InstanceLimitMode.PerTransform when request.OwnerOrTarget is { } transform => Reserve(_transformReservations, new TransformKey(effect, transform), max),
            _ => Reserve(_effectReservations, effect, max),
        };
        if (!reserved && DebugAudio.Listening)
        {
            DebugAudio.Log(effect.LimitMode switch
            {
                SoundEffect.InstanceLimitMode.PerVector3 => $"Cannot play '{effect.name}' (PerVector3): limit {max} reached.",
                SoundEffect.InstanceLimitMode.PerContext when request.Context is not null => $"Cannot play '{effect.name}' (PerContext): limit {max} reached.",
                SoundEffect.InstanceLimitMode.PerTransform when request.OwnerOrTarget is not null => $"Cannot play '{effect.name}' (PerTransform): limit {max} reached.",
                _ => $"Cannot play '{effect.name}' because the concurrency limit of {max} is reached.",
            });
        }
        return reserved;
    }

    /// <summary>
    /// Stores the reserved position on the voice, because the target may have moved by release
    /// time: a slot taken at X 1 (key 100) must not be returned at X 5 (key 500). The position is
    /// worked out anew from the request, so call this before the target moves.
    /// </summary>
    public void BindVoicePositionKey(Voice? voice, SoundPlayRequest request)
    {
        if (voice is null || request.Effect is not { LimitMode: SoundEffect.InstanceLimitMode.PerVector3 }) return;
        voice.LimiterPosition = ReservationPosition(request);
        voice.HasLimiterPositionKey = true;
    }

    public void ReleaseConcurrencySlot(Voice? voice)
    {
        if (voice is not null) ReleaseSlotFromVoice(voice);
    }

    /// <summary>
    /// Must run once per reserved slot, while the voice still holds its effect, context and owner,
    /// since the key is rebuilt from them.
    /// </summary>
    public void ReleaseSlotFromVoice(Voice voice)
    {
        var effect = voice.Effect;
        if (effect is null) return;
        if (effect.PolyGroup is { } group)
        {
            Decrement(_groupReservations, group);
            return;
        }
        if (effect.MaxConcurrentSounds <= 0) return;
        // Mirrors the choice made when reserving; the default case answers the fallback used for
        // requests without a context or transform.
        switch (effect.LimitMode)
        {
            case SoundEffect.InstanceLimitMode.PerVector3 when voice.HasLimiterPositionKey:
                Decrement(_positionReservations, Vector3Key.Of(effect, voice.LimiterPosition));
                break;
            case SoundEffect.InstanceLimitMode.PerContext when voice.Context is { } context:
                Decrement(_contextReservations, new ContextKey(effect, context));
                break;
            case SoundEffect.InstanceLimitMode.PerTransform when !EngineObject.IsNullOrDestroyed(voice.OwnerTransform):
                Decrement(_transformReservations, new TransformKey(effect, voice.OwnerTransform!));
                break;
            default:
                Decrement(_effectReservations, effect);
                break;
        }
    }

    /// <summary>Slots held now for an effect's global count (tests and diagnostics).</summary>
    public int ReservedFor(SoundEffect effect) => _effectReservations.GetValueOrDefault(effect);

    public int ReservedFor(PolyGroup group) => _groupReservations.GetValueOrDefault(group);

    /// <summary>
    /// Removes delay entries whose key object is gone, and position entries by age, as a position
    /// cannot be destroyed. Scoped counts go only at 0, because a positive count still has a
    /// release to come.
    /// </summary>
    public void PurgeStaleEntries()
    {
        var now = _now();
        Purge(_lastPlayTimesPerTransform, (k, _) => k.IsStale);
        Purge(_lastPlayTimesPerContext, (k, _) => k.IsStale);
        // An entry written at 100 is dropped from 160 on.
        Purge(_lastPlayTimesPerPosition, (_, t) => now - t >= PositionKeyStaleSeconds);
        Purge(_lastPlayTimesGlobal, (effect, _) => IsGone(effect));
        Purge(_lastPlayTimesPerPolyGroup, (group, _) => IsGone(group));
        Purge(_transformReservations, (_, c) => c <= 0);
        Purge(_contextReservations, (_, c) => c <= 0);
        Purge(_positionReservations, (_, c) => c <= 0);
    }

    /// <summary>
    /// An explicit position wins over the target; a destroyed target counts as no position.
    /// </summary>
    private static Vector3? DelayPosition(SoundPlayRequest request) =>
        request.HasPosition ? request.Position
        : request.TargetTransform is { } t && !EngineObject.IsNullOrDestroyed(t) ? t.position
        : null;

    private static Vector3 ReservationPosition(SoundPlayRequest request) => DelayPosition(request) ?? Vector3.Zero;

    /// <summary>
    /// Tests and raises in one step; a refusal leaves the map untouched.
    /// </summary>
    private static bool Reserve<TKey>(Dictionary<TKey, int> map, TKey key, int max) where TKey : notnull
    {
        var count = map.GetValueOrDefault(key);
        if (count >= max)
            return false;
        map[key] = count + 1;
        return true;
    }

    /// <summary>
    /// Stops at 0 and ignores unknown keys, so counts never go negative. A surplus release while
    /// others hold slots would still give away one of theirs.
    /// </summary>
    private static void Decrement<TKey>(Dictionary<TKey, int> map, TKey key) where TKey : notnull
    {
        if (map.TryGetValue(key, out var count) && count > 0)
            map[key] = count - 1;
    }

    /// <summary>
    /// Whether a data asset is gone: only one that is an engine object can be destroyed; the effects and groups of the
    /// content live as long as it does.
    /// </summary>
    internal static bool IsGone(object? asset) => asset is null || asset is EngineObject o && EngineObject.IsNullOrDestroyed(o);

    private static void Purge<TKey, TValue>(Dictionary<TKey, TValue> map, Func<TKey, TValue, bool> stale) where TKey : notnull
    {
        // A dictionary may drop entries while it is walked; no list of keys to remove is needed.
        foreach (var (key, value) in map)
        {
            if (stale(key, value))
                map.Remove(key);
        }
    }
}
