using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tweening;

/// <summary>
/// Tweens of transforms and colours on the current tween runner. Each transform tween has the transform as its
/// target, so <see cref="KillTweens"/> (or <see cref="TweenRunner.KillByTarget"/>) stops it, and it dies silently when
/// the transform is destroyed.
/// </summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.position, v => transform.position = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.localPosition, v => transform.localPosition = v, end, duration).SetTarget(transform);

    /// <summary>Moves along the world Y axis only; X and Z stay free for other movement.</summary>
    public static Tweener<float> TweenPositionY(this Transform transform, float endY, float duration) =>
        Tweens.To(() => transform.position.Y, y =>
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, y, p.Z);
        }, endY, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        Tweens.To(() => transform.localScale, v => transform.localScale = v, end, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        transform.TweenScale(new Vector3(end), duration);

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shortest way.</summary>
    public static Tweener<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Tweens.To(() => transform.rotation, q => transform.rotation = q, end, duration).SetTarget(transform);

    /// <summary>Turns the local rotation to <paramref name="end"/> along the shortest way.</summary>
    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Tweens.To(() => transform.localRotation, q => transform.localRotation = q, end, duration).SetTarget(transform);

    /// <summary>Turns the local rotation to the Euler angles (degrees) along the shortest way.</summary>
    public static Tweener<Quaternion> TweenLocalRotation(this Transform transform, Vector3 endEulerDegrees, float duration) =>
        transform.TweenLocalRotation(EngineMath.Euler(endEulerDegrees), duration);

    /// <summary>
    /// Adds a turn to the local rotation, in the transform's own axes: <paramref name="axisTimesDegrees"/> is the axis
    /// direction times the angle, so (0, 360, 0) is one full turn about local Y.
    /// </summary>
    public static Tweener<Quaternion> TweenLocalRotateBy(this Transform transform, Vector3 axisTimesDegrees, float duration) =>
        Tweens.RotateBy(() => transform.localRotation, q => transform.localRotation = q, axisTimesDegrees, duration).SetTarget(transform);

    /// <summary>Punches the local scale by <paramref name="punch"/> and lets it swing back to where it was.</summary>
    public static Tweener<Vector3> TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tweens.Punch(() => transform.localScale, v => transform.localScale = v, punch, duration, vibrato, elasticity).SetTarget(transform);

    /// <summary>Kills every tween whose target is the transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false)
    {
        var runner = TweenRunner.Current;
        return runner == null ? 0 : runner.KillByTarget(transform, complete);
    }

    public static Tweener<Color> TweenColor(this MeshRenderer renderer, Color end, float duration) =>
        Tweens.To(() => renderer.Color, c => renderer.Color = c, end, duration).SetTarget(renderer);

    public static Tweener<float> TweenAlpha(this MeshRenderer renderer, float end, float duration) =>
        Fade(() => renderer.Color, c => renderer.Color = c, end, duration).SetTarget(renderer);

    /// <summary>Tweens only the alpha of a colour reached through a getter and a setter, keeping red, green and blue as they are at each step.</summary>
    public static Tweener<float> Fade(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Tweens.To(() => getter().A, a => setter(getter() with { A = a }), endAlpha, duration);
    }
}
