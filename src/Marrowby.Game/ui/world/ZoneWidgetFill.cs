using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;

namespace Code.UI.World;

internal static class ZoneWidgetMath
{
    /// <summary>True for p = 0 in effect: below the larger of 1e-6 × |p| and eight times the smallest positive float.</summary>
    public static bool ApproximatelyZero(float p) => MathF.Abs(p) < MathF.Max(1e-6f * MathF.Abs(p), float.Epsilon * 8f);

    public static Tween FillTo(Image image, float value, float duration, Ease ease) =>
        Tweens.To(() => image.fillAmount, v => image.fillAmount = v, Mathf.Clamp01(value), duration).SetEase(ease).SetTarget(image);

    public static void KillFill(Image? image, bool complete)
    {
        if (image is not null)
            Tweens.KillByTarget(image, complete);
    }
}

/// <summary>
/// A fill that eases to the zone's latest progress, as a fill tween would (start value read at the start, the
/// widget's ease and duration, scaled time), but one object per widget reused for every change: a zone's progress
/// changes every frame while it runs, and a tween per change would be garbage every frame.
/// </summary>
internal sealed class EasedFill
{
    private Image? _image;
    private float _from;
    private float _to;
    private float _duration;
    private float _elapsed;
    private Ease _ease;

    public bool IsRunning { get; private set; }

    public void Start(Image image, float value, float duration, Ease ease)
    {
        _image = image;
        _from = image.fillAmount;
        _to = Mathf.Clamp01(value);
        _duration = duration;
        _elapsed = 0f;
        _ease = ease;
        IsRunning = true;
        if (duration <= 0f)
            Kill(true);
    }

    /// <summary>Stops easing; with <paramref name="complete"/> the fill jumps to its target first.</summary>
    public void Kill(bool complete)
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        if (complete && _image is not null)
            _image.fillAmount = _to;
    }

    public void Tick(float deltaTime)
    {
        if (!IsRunning || _image is null)
            return;
        _elapsed += deltaTime;
        if (_elapsed >= _duration)
        {
            Kill(true);
            return;
        }
        _image.fillAmount = _from + (_to - _from) * EaseFunctions.Evaluate(_ease, _elapsed / _duration);
    }
}
