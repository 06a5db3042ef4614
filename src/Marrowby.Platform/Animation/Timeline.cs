using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Animation;

/// <summary>A timeline player's state; the numbers are those the game compares against.</summary>
public enum PlayState
{
    Paused = 0,
    Playing = 1,
}

/// <summary>What a timeline does at its end.</summary>
public enum TimelineWrapMode
{
    /// <summary>Stop: the last moment stays applied, time returns to 0, the state becomes Paused and Stopped fires.</summary>
    None = 0,

    /// <summary>Keep playing at the last moment.</summary>
    Hold = 1,

    /// <summary>Start again from 0.</summary>
    Loop = 2,
}

/// <summary>A track of a timeline: evaluated at a time in seconds.</summary>
public interface ITimelineTrack
{
    double Duration { get; }

    void Evaluate(double time);
}

/// <summary>A key of a transform track: where the target is at <see cref="Time"/> seconds.</summary>
public readonly record struct TransformKey(double Time, Vector3 Position, Quaternion Rotation);

/// <summary>Moves a transform (a camera, a prop) along keyed points; between keys position and rotation are eased.</summary>
public sealed class TransformTrack : ITimelineTrack
{
    public Transform? Target { get; set; }

    /// <summary>Keys in any order; they are used sorted by time.</summary>
    public List<TransformKey> Keys { get; set; } = new();

    /// <summary>World position and rotation (default) or local ones.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Ease in and out between keys instead of moving linearly.</summary>
    public bool Smooth { get; set; } = true;

    public double Duration => Keys.Count == 0 ? 0 : Keys.Max(k => k.Time);

    public TransformTrack AddKey(double time, Vector3 position, Quaternion rotation)
    {
        Keys.Add(new TransformKey(time, position, rotation));
        return this;
    }

    /// <summary>The position and rotation at <paramref name="time"/>, clamped to the first and last keys.</summary>
    public (Vector3 Position, Quaternion Rotation) Sample(double time)
    {
        if (Keys.Count == 0)
            return (Vector3.Zero, Quaternion.Identity);
        var keys = Keys.OrderBy(k => k.Time).ToList();
        if (time <= keys[0].Time)
            return (keys[0].Position, keys[0].Rotation);
        for (var i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (time > b.Time)
                continue;
            var span = b.Time - a.Time;
            var t = span > 0 ? (float)((time - a.Time) / span) : 1f;
            if (Smooth)
                t = t * t * (3f - 2f * t);
            return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)));
        }

        return (keys[^1].Position, keys[^1].Rotation);
    }

    public void Evaluate(double time)
    {
        if (EngineObject.IsNullOrDestroyed(Target) || Keys.Count == 0)
            return;
        var (position, rotation) = Sample(time);
        if (WorldSpace)
            Target.SetPositionAndRotation(position, rotation);
        else
            Target.SetLocalPositionAndRotation(position, rotation);
    }
}

/// <summary>
/// Keeps an object active from <see cref="Start"/> to <see cref="End"/> seconds and inactive after; before its start
/// it leaves the object as it is. The sounds, music and effects of a cinematic hang on such objects.
/// </summary>
public sealed class ActivationTrack : ITimelineTrack
{
    public SceneObject? Target { get; set; }

    public double Start { get; set; }

    public double End { get; set; }

    public double Duration => End;

    public void Evaluate(double time)
    {
        if (EngineObject.IsNullOrDestroyed(Target) || time < Start)
            return;
        var active = time < End;
        if (Target.activeSelf != active)
            Target.SetActive(active);
    }
}

/// <summary>A timeline asset: its tracks and its duration (the longest track unless set).</summary>
public sealed class TimelineAsset
{
    public List<ITimelineTrack> Tracks { get; set; } = new();

    /// <summary>A fixed duration in seconds; when 0 or less, the longest track's.</summary>
    public double FixedDuration { get; set; }

    public double Duration => FixedDuration > 0 ? FixedDuration : Tracks.Count == 0 ? 0 : Tracks.Max(t => t.Duration);
}

/// <summary>
/// Plays a <see cref="TimelineAsset"/>: every frame while playing, time moves on by the frame's delta and every track
/// is evaluated at it. <see cref="Stop"/> (or the end, with wrap mode None) returns time to 0, sets the state to
/// Paused and raises <see cref="Stopped"/>.
/// </summary>
public class TimelinePlayer : Behaviour
{
    public TimelineAsset? Timeline { get; set; }

    public TimelineWrapMode WrapMode { get; set; }

    /// <summary>Start playing when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public PlayState State { get; private set; }

    /// <summary>Current time in seconds.</summary>
    public double Time { get; set; }

    public double Duration => Timeline?.Duration ?? 0;

    /// <summary>Raised when playback stops (by <see cref="Stop"/> or by reaching the end).</summary>
    public event Action<TimelinePlayer>? Stopped;

    /// <summary>Starts (or resumes) playing from the current time and applies that moment at once.</summary>
    public void Play()
    {
        if (Timeline == null)
            return;
        State = PlayState.Playing;
        Evaluate();
    }

    public void Pause() => State = PlayState.Paused;

    public void Resume() => Play();

    /// <summary>Stops playing: time back to 0 and Stopped raised (only when it was playing or paused mid-way).</summary>
    public void Stop()
    {
        var wasActive = State == PlayState.Playing || Time > 0;
        State = PlayState.Paused;
        Time = 0;
        if (wasActive)
            Stopped?.Invoke(this);
    }

    /// <summary>Applies every track at the current time.</summary>
    public void Evaluate()
    {
        if (Timeline == null)
            return;
        foreach (var track in Timeline.Tracks)
            track.Evaluate(Time);
    }

    /// <summary>Moves a playing timeline on by <paramref name="deltaTime"/> seconds and applies it.</summary>
    public void Advance(double deltaTime)
    {
        if (State != PlayState.Playing || Timeline == null)
            return;
        Time += deltaTime;
        var duration = Duration;
        if (Time < duration)
        {
            Evaluate();
            return;
        }

        switch (WrapMode)
        {
            case TimelineWrapMode.Loop when duration > 0:
                Time %= duration;
                Evaluate();
                break;
            case TimelineWrapMode.Hold:
                Time = duration;
                Evaluate();
                break;
            default:
                Time = duration;
                Evaluate();
                Stop();
                break;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && State == PlayState.Paused && Time == 0)
            Play();
    }

    protected override void Update() => Advance(Engine.Time.deltaTime);
}
