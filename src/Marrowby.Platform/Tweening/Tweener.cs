using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tweening;

/// <summary>
/// Tweens one value reached through a getter and a setter, from its value at start (or a given start) to an end value.
/// </summary>
public abstract class Tweener<T> : Tween
{
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private T endSetting;
    private T fromValue = default!;
    private bool hasFrom;

    protected Tweener(Func<T>? getter, Action<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        endSetting = end;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The value read (or given) at start; valid once the tween has started.</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>The value the tween ends at; with <see cref="IsRelative"/> known only once it has started.</summary>
    public T EndValue { get; private set; } = default!;

    public bool IsRelative { get; internal set; }

    /// <summary>
    /// Starts the tween from <paramref name="value"/> instead of the value it finds; with <paramref name="applyNow"/>
    /// (the default) the start value is set at once, before the first tick.
    /// </summary>
    public Tweener<T> From(T value, bool applyNow = true)
    {
        fromValue = value;
        hasFrom = true;
        if (applyNow)
        {
            setter(value);
        }

        return this;
    }

    internal override void Startup()
    {
        if (hasFrom)
        {
            StartValue = fromValue;
        }
        else if (getter != null)
        {
            StartValue = getter();
        }
        else
        {
            throw new InvalidOperationException("A tween without a getter needs a start value.");
        }

        EndValue = IsRelative ? Offset(StartValue, endSetting) : endSetting;
    }

    internal override void Apply(float t, int loop)
    {
        setter(Evaluate(StartValue, EndValue, EaseValue(t)));
    }

    /// <summary>The value at eased progress <paramref name="e"/>; e may leave 0..1 for overshooting eases.</summary>
    protected abstract T Evaluate(T start, T end, float e);

    /// <summary>The absolute end of a relative tween.</summary>
    protected virtual T Offset(T start, T change) =>
        throw new NotSupportedException($"Relative tweens of {typeof(T).Name} are not supported.");
}

internal sealed class FloatTweener(Func<float>? getter, Action<float> setter, float end, float duration)
    : Tweener<float>(getter, setter, end, duration)
{
    protected override float Evaluate(float start, float end, float e) => start + (end - start) * e;

    protected override float Offset(float start, float change) => start + change;
}

internal sealed class Vector2Tweener(Func<Vector2>? getter, Action<Vector2> setter, Vector2 end, float duration)
    : Tweener<Vector2>(getter, setter, end, duration)
{
    protected override Vector2 Evaluate(Vector2 start, Vector2 end, float e) => start + (end - start) * e;

    protected override Vector2 Offset(Vector2 start, Vector2 change) => start + change;
}

internal sealed class Vector3Tweener(Func<Vector3>? getter, Action<Vector3> setter, Vector3 end, float duration)
    : Tweener<Vector3>(getter, setter, end, duration)
{
    protected override Vector3 Evaluate(Vector3 start, Vector3 end, float e) => start + (end - start) * e;

    protected override Vector3 Offset(Vector3 start, Vector3 change) => start + change;
}

internal sealed class Vector4Tweener(Func<Vector4>? getter, Action<Vector4> setter, Vector4 end, float duration)
    : Tweener<Vector4>(getter, setter, end, duration)
{
    protected override Vector4 Evaluate(Vector4 start, Vector4 end, float e) => start + (end - start) * e;

    protected override Vector4 Offset(Vector4 start, Vector4 change) => start + change;
}

internal sealed class ColorTweener(Func<Color>? getter, Action<Color> setter, Color end, float duration)
    : Tweener<Color>(getter, setter, end, duration)
{
    protected override Color Evaluate(Color a, Color b, float e) =>
        new(a.R + (b.R - a.R) * e, a.G + (b.G - a.G) * e, a.B + (b.B - a.B) * e, a.A + (b.A - a.A) * e);

    protected override Color Offset(Color start, Color change) =>
        new(start.R + change.R, start.G + change.G, start.B + change.B, start.A + change.A);
}

/// <summary>Rotation to an orientation along the shortest way; relative ends are applied in the local frame.</summary>
internal sealed class QuaternionTweener(Func<Quaternion>? getter, Action<Quaternion> setter, Quaternion end, float duration)
    : Tweener<Quaternion>(getter, setter, end, duration)
{
    protected override Quaternion Evaluate(Quaternion start, Quaternion end, float e) => Quaternion.Slerp(start, end, e);

    protected override Quaternion Offset(Quaternion start, Quaternion change) => Quaternion.Normalize(start * change);
}

/// <summary>
/// Turns by an angle about an axis in the local frame of the start orientation; unlike an orientation tween it can
/// turn a full circle or more. The end setting is the rotation vector: axis direction times degrees.
/// </summary>
internal sealed class RotateByTweener : Tweener<Quaternion>
{
    private readonly Vector3 axis;
    private readonly float radians;

    public RotateByTweener(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 axisTimesDegrees, float duration)
        : base(getter, setter, Quaternion.Identity, duration)
    {
        var degrees = axisTimesDegrees.Length();
        axis = degrees > 0f ? axisTimesDegrees / degrees : Vector3.UnitY;
        radians = degrees * (MathF.PI / 180f);
        IsRelative = true;
    }

    protected override Quaternion Offset(Quaternion start, Quaternion change) =>
        Quaternion.Normalize(start * Quaternion.CreateFromAxisAngle(axis, radians));

    protected override Quaternion Evaluate(Quaternion start, Quaternion end, float e) =>
        Quaternion.Normalize(start * Quaternion.CreateFromAxisAngle(axis, radians * e));
}

/// <summary>
/// Shakes a vector about its start value and settles back on it: <c>vibrato</c> half swings whose size falls off
/// linearly to zero; swings against the punch direction are scaled by <c>elasticity</c> (0: none, 1: as far as forward).
/// </summary>
internal sealed class PunchTweener : Tweener<Vector3>
{
    private readonly Vector3 punch;
    private readonly int halfSwings;
    private readonly float elasticity;

    public PunchTweener(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(getter, setter, Vector3.Zero, duration)
    {
        this.punch = punch;
        halfSwings = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
        IsRelative = true;
    }

    internal static float Wave(float t, int halfSwings, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        var u = t * halfSwings;
        var i = (int)u;
        var f = u - i;
        var amplitude = 1f - (float)i / halfSwings;
        if ((i & 1) == 1)
        {
            amplitude *= -elasticity;
        }

        return amplitude * MathF.Sin(MathF.PI * f);
    }

    protected override Vector3 Evaluate(Vector3 start, Vector3 end, float e) => start + punch * Wave(e, halfSwings, elasticity);

    protected override Vector3 Offset(Vector3 start, Vector3 change) => start;
}

/// <summary>A tween that only waits: with its completion callback it is a delayed call.</summary>
internal sealed class DelayTween : Tween
{
    internal override void Startup()
    {
    }

    internal override void Apply(float t, int loop)
    {
    }
}
