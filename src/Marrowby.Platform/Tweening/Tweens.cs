using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tweening;

/// <summary>
/// Makes tweens on the runner current for the calling thread (<see cref="TweenRunner.Current"/>). A new tween starts
/// moving at that runner's next tick.
/// </summary>
public static class Tweens
{
    public static TweenRunner Runner =>
        TweenRunner.Current ?? throw new InvalidOperationException("No tween runner is running on this thread.");

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Start(new FloatTweener(getter, setter, end, duration));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Start(new Vector2Tweener(getter, setter, end, duration));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Start(new Vector3Tweener(getter, setter, end, duration));

    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Start(new Vector4Tweener(getter, setter, end, duration));

    /// <summary>Turns to an orientation along the shortest way.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Start(new QuaternionTweener(getter, setter, end, duration));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Start(new ColorTweener(getter, setter, end, duration));

    /// <summary>A value of its own from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> at each step.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        var tween = new FloatTweener(null, onValue, to, duration);
        tween.From(from, applyNow: false);
        return Start(tween);
    }

    /// <summary>
    /// Turns by <paramref name="axisTimesDegrees"/> (axis direction times degrees, so (0, 360, 0) is a full turn about
    /// local Y) relative to the orientation at start, in the local frame; can exceed a half turn.
    /// </summary>
    public static Tweener<Quaternion> RotateBy(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 axisTimesDegrees, float duration) =>
        Start(new RotateByTweener(getter, setter, axisTimesDegrees, duration));

    /// <summary>
    /// Shakes the value by <paramref name="punch"/> and back to where it started: <paramref name="vibrato"/> swings
    /// dying out over <paramref name="duration"/>; <paramref name="elasticity"/> 0..1 sizes the swings past the start.
    /// </summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Start(new PunchTweener(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds of scaled (or unscaled) time.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var tween = new DelayTween { Delay = Math.Max(0f, delay), IgnoreTimeScale = ignoreTimeScale };
        tween.CompleteCallback = callback;
        return Start(tween);
    }

    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>Kills the tweens whose id equals, or whose target is, <paramref name="idOrTarget"/>; returns how many.</summary>
    public static int Kill(object idOrTarget, bool complete = false)
    {
        var runner = Runner;
        return runner.KillById(idOrTarget, complete) + runner.KillByTarget(idOrTarget, complete);
    }

    public static int KillById(object id, bool complete = false) => Runner.KillById(id, complete);

    public static int KillByTarget(object target, bool complete = false) => Runner.KillByTarget(target, complete);

    public static bool IsTweening(object target) => Runner.IsTweening(target);

    private static T Start<T>(T tween)
        where T : Tween
    {
        Runner.Add(tween);
        return tween;
    }
}
