/*
 * Holds the fade settings of one overlay in private serialized fields behind read-only properties,
 * so other classes can read but not reassign them. The values come from serialized data or from
 * Create, which fills a new instance in code. ScreenEffectConfigsService indexes the configs by
 * TypeId.
 */
using Marrowby.Platform.Assets;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.ScreenEffect.Configs;

/// <summary>How one full-screen overlay fades in and out: its alphas, durations, easing and whether it hides by itself.</summary>
public sealed class ScreenEffectConfig
{
    [Serialized] private ScreenEffectTypeId typeId = ScreenEffectTypeId.Unknown;
    [Serialized] private string? material = null;
    [Serialized] private bool isAutoHide = false;
    [Serialized] private float showValue = 0f;
    [Serialized] private float hideValue = 0f;
    [Serialized] private float showDuration = 0f;
    [Serialized] private float hideDuration = 0f;
    [Serialized] private AnimationCurve? showCurve = null;
    [Serialized] private AnimationCurve? hideCurve = null;

    public ScreenEffectTypeId TypeId => typeId;
    public string? Material => material;
    public bool IsAutoHide => isAutoHide;
    public float ShowValue => showValue;
    public float HideValue => hideValue;
    public float ShowDuration => showDuration;
    public float HideDuration => hideDuration;
    public AnimationCurve? ShowCurve => showCurve;
    public AnimationCurve? HideCurve => hideCurve;

    /// <summary>
    /// Leaves the material and both curves null, so code that reads those from a config built here
    /// has to handle null.
    /// </summary>
    public static ScreenEffectConfig Create(ScreenEffectTypeId type, bool autoHide, float show, float hide, float showDuration, float hideDuration) => new()
    {
        typeId = type,
        isAutoHide = autoHide,
        showValue = show,
        hideValue = hide,
        showDuration = showDuration,
        hideDuration = hideDuration,
    };
}
