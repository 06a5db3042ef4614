using Marrowby.Platform.Assets;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.ScreenEffect.Configs;

public enum ScreenEffectTypeId
{
    Unknown = 0,
    Freezing = 1,
    Damage = 2,
}

/// <summary>One full-screen effect: the overlay's shown and hidden alpha, how long each fade takes, and whether it hides by itself.</summary>
public sealed class ScreenEffectConfig
{
    [Serialized] private ScreenEffectTypeId typeId = ScreenEffectTypeId.Unknown;
    [Serialized] private bool isAutoHide = false;
    [Serialized] private float showValue = 1f;
    [Serialized] private float hideValue = 0f;
    [Serialized] private float showDuration = 0.2f;
    [Serialized] private float hideDuration = 0.4f;
    [Serialized] private Ease showEase = Ease.OutQuad;
    [Serialized] private Ease hideEase = Ease.InQuad;

    public ScreenEffectTypeId TypeId => typeId;
    public bool IsAutoHide => isAutoHide;
    public float ShowValue => showValue;
    public float HideValue => hideValue;
    public float ShowDuration => showDuration;
    public float HideDuration => hideDuration;
    public Ease ShowCurve => showEase;
    public Ease HideCurve => hideEase;

    public static ScreenEffectConfig Create(ScreenEffectTypeId type, float show, float hide, float showDuration, float hideDuration, bool autoHide) => new()
    {
        typeId = type,
        showValue = show,
        hideValue = hide,
        showDuration = showDuration,
        hideDuration = hideDuration,
        isAutoHide = autoHide,
    };
}
