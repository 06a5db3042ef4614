/*
 * Keeps a progress value between 0 and 1 and shows it by moving one anchor of a fill rectangle.
 * Both setters pass through Accept, which drops tiny changes and clamps the rest; Value then
 * starts a tween, while DirectValue writes the anchor at once. Either way the tweens on the fill
 * are killed first, so an older one cannot pull the anchor back. Recolouring relies on a one-time
 * capture of the starting colours, which the reset writes back.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;

namespace Code.UI.Common;

/// <summary>
/// A horizontal fill bar: <see cref="Value"/> eases the fill towards a value after <see cref="delay"/> on unscaled time,
/// <see cref="DirectValue"/> sets it at once. The fill is a rectangle whose right anchor (or, reversed, left anchor)
/// follows the value, so rounded ends stay round. The fill and stripes can be recoloured and given back their colours.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    public const float ChangeThreshold = 0.001f;
    public const float FilledThreshold = 0.99f;

    public float fillDuration;
    public Ease ease = Ease.OutQuad;
    public AnimationCurve? easeCurve;
    public float delay = 0.3f;
    public bool reverse;
    public Image? fillImage;
    public Image[] stripesImages = Array.Empty<Image>();
    public RectTransform? fill;

    private bool _initialValueChange;
    private float _value;
    private bool _initialColorsCaptured;
    private Color _initialFillColor;
    private Color[] _initialStripesColors = Array.Empty<Color>();

    public event Action<float, bool>? OnProgressChange;
    public event Action? OnProgressFilled;

    public float Value
    {
        get => _value;
        set
        {
            if (!Accept(value))
                return;
            StartTween(_value);
            // Raised as the target changes, before the tween has moved the fill; false marks an
            // eased change, where DirectValue sends true.
            OnProgressChange?.Invoke(_value, false);
        }
    }

    public float DirectValue
    {
        get => _value;
        set
        {
            if (!Accept(value))
                return;
            KillFillTweens();
            SetAnchor(_value);
            OnProgressChange?.Invoke(_value, true);
        }
    }

    /// <summary>Where the fill is drawn now (the tween's position, not the target).</summary>
    public float ShownValue => fill is null ? _value : reverse ? 1f - fill.anchorMin.X : fill.anchorMax.X;

    public bool IsFilled() => fill is not null && fill.anchorMax.X >= FilledThreshold;

    public void SetFillDuration(float duration) => fillDuration = duration;

    public void SetBarColor(Color color)
    {
        CaptureInitialColors();
        if (fillImage is not null)
            fillImage.color = color;
        foreach (var stripe in stripesImages)
            stripe.color = color;
    }

    public void ResetBarColor()
    {
        CaptureInitialColors();
        if (fillImage is not null)
            fillImage.color = _initialFillColor;
        // Bounded by both lengths, since the public stripe array may have been replaced after the
        // colours were captured.
        for (var i = 0; i < stripesImages.Length && i < _initialStripesColors.Length; i++)
            stripesImages[i].color = _initialStripesColors[i];
    }

    protected override void Awake()
    {
        // Has to precede the capture: with fillImage still unset, the fallback green would be
        // recorded as the starting fill colour.
        fillImage ??= fill?.SceneObject.GetComponent<Image>();
        CaptureInitialColors();
    }

    protected override void OnDestroy() => KillFillTweens();

    private bool Accept(float value)
    {
        // The first value passes even if it equals the starting 0, so listeners hear of it. Later
        // ones need a change above 0.001: from 0.5, 0.5005 is ignored and 0.502 accepted.
        if (_initialValueChange && MathF.Abs(_value - value) <= ChangeThreshold)
            return false;
        _initialValueChange = true;
        _value = Mathf.Clamp01(value);
        return true;
    }

    private void StartTween(float target)
    {
        KillFillTweens();
        if (fill is null)
            return;
        var rect = fill;
        Tween tween;
        if (reverse)
        {
            // Reversed, the left anchor moves instead: a target of 0.25 sends anchorMin.X to 0.75.
            // The with expression keeps the anchor's Y.
            tween = Tweens.To(() => rect.anchorMin.X, x => rect.anchorMin = rect.anchorMin with { X = x }, 1f - target, fillDuration);
        }
        else
        {
            tween = Tweens.To(() => rect.anchorMax.X, x => rect.anchorMax = rect.anchorMax with { X = x }, target, fillDuration)
                .OnComplete(() =>
                {
                    if (IsFilled())
                        OnProgressFilled?.Invoke();
                });
        }
        // The target set here is what KillFillTweens looks up; without it a newer value could not
        // stop this tween.
        tween.SetTarget(rect).SetDelay(delay).SetIgnoreTimeScale();
        if (easeCurve is not null)
            tween.SetEase(easeCurve);
        else
            tween.SetEase(ease);
    }

    private void SetAnchor(float value)
    {
        if (fill is null)
            return;
        if (reverse)
            fill.anchorMin = fill.anchorMin with { X = 1f - value };
        else
            fill.anchorMax = fill.anchorMax with { X = value };
    }

    private void KillFillTweens()
    {
        if (fill is not null)
            Tweens.KillByTarget(fill);
    }

    private void CaptureInitialColors()
    {
        // A second capture after SetBarColor would store the new colour as the starting one, so
        // only the first call counts.
        if (_initialColorsCaptured)
            return;
        _initialColorsCaptured = true;
        _initialFillColor = fillImage?.color ?? new Color(0f, 1f, 0f, 1f);
        _initialStripesColors = stripesImages.Select(s => s.color).ToArray();
    }
}
