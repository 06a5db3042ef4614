/*
 * Drives the alpha and scale tweens of windows and buttons, on unscaled time so that they still
 * run while the game's time scale is zero. WindowFadeAnimations turns opening and closing into one
 * Fade towards 1 or 0. ButtonScaleAnimation needs Initialize first; after that, press and release
 * steer the scale of one transform, and two tween fields tell which phase is running.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Animations;

/// <summary>Fades a window or widget in and out through a canvas group, on unscaled time.</summary>
public sealed class WindowFadeAnimations : Behaviour, IUiAnimations
{
    public CanvasGroup? fadeCanvasGroup;
    public float fadeDuration = 0.1f;

    private Tween? _fadeTween;

    /// <summary>
    /// Found or added on first use, then kept, so a root built without a CanvasGroup can still
    /// fade.
    /// </summary>
    private CanvasGroup Group => fadeCanvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public void Initialize() => Group.alpha = 0f;

    public Task PlayOpenAnimation(Action? onComplete, CancellationToken cancellationToken) => Fade(1f, onComplete, cancellationToken);

    public Task PlayCloseAnimation(Action? onComplete, CancellationToken cancellationToken) => Fade(0f, onComplete, cancellationToken);

    public void PlayIdleAnimation()
    {
    }

    private async Task Fade(float target, Action? onComplete, CancellationToken cancellationToken)
    {
        // Stops the earlier fade first; otherwise two tweens would write the same alpha.
        _fadeTween?.Kill();
        var group = Group;
        // Scaled by the distance left, so a fade turned round midway keeps its speed: closing from
        // alpha 0.4 with fadeDuration 0.3 takes 0.12 s.
        var duration = fadeDuration * MathF.Abs(target - group.alpha);
        var sequence = Tweens.Sequence();
        sequence.Append(Tweens.To(() => group.alpha, a => group.alpha = a, target, duration));
        sequence.SetIgnoreTimeScale();
        _fadeTween = sequence;
        await sequence.ToTask(cancellationToken);
        onComplete?.Invoke();
    }
}

/// <summary>Shrinks a button while pressed, springs it back on release and dims it while not interactable.</summary>
public sealed class ButtonScaleAnimation : Behaviour, IButtonAnimation
{
    public float scaleDownDuration = 0.1f;
    public float scaleUpDuration = 0.1f;
    public float scaleFactor = 0.9f;
    /// <summary>
    /// Given, not read from the transform: a button laid out at another scale ends at this one
    /// after release unless the field is set to match.
    /// </summary>
    public Vector3 originalScale = Vector3.One;
    public float blockedAlpha = 0.6f;

    private Transform? _rectTransform;
    private CanvasGroup? _canvasGroup;
    private Tween? _pressAnimationTween;
    private Tween? _releaseAnimationTween;

    public void Initialize(Button button)
    {
        _rectTransform = Transform;
        _canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    public void PlayPressAnimation(Action? onPress)
    {
        if (_rectTransform is null || _pressAnimationTween is { IsActive: true })
            return;
        _rectTransform.KillTweens(complete: true);
        _pressAnimationTween = _rectTransform.TweenScale(originalScale * scaleFactor, scaleDownDuration)
            .SetIgnoreTimeScale()
            .OnComplete(() =>
            {
                _pressAnimationTween = null;
                _releaseAnimationTween = null;
                onPress?.Invoke();
            });
    }

    public void PlayReleaseAnimation(Action? onRelease, Action? onClicked)
    {
        // Runs before the early returns, so the click counts even when there is no spring-back to
        // play.
        onClicked?.Invoke();
        if (_rectTransform is null)
            return;
        // The limit is a squared distance, so a scale within 0.00001 counts as at rest; onRelease
        // is not called then.
        if (Vector3.DistanceSquared(_rectTransform.localScale, originalScale) < 1e-10f || _releaseAnimationTween is { IsActive: true })
            return;
        if (_pressAnimationTween is { IsActive: true })
        {
            // On a quick tap the shrink stops at, say, 0.95 and springs back from there. Killing
            // it first keeps the completing KillTweens below from jumping it to 0.9.
            _pressAnimationTween.Kill();
            _pressAnimationTween = null;
        }
        _rectTransform.KillTweens(complete: true);
        _releaseAnimationTween = _rectTransform.TweenScale(originalScale, scaleUpDuration)
            .SetIgnoreTimeScale()
            .OnComplete(() =>
            {
                _pressAnimationTween = null;
                _releaseAnimationTween = null;
                onRelease?.Invoke();
            });
    }

    public void SetInteractable(bool state)
    {
        if (_canvasGroup is null)
            return;
        _canvasGroup.interactable = state;
        _canvasGroup.blocksRaycasts = state;
        _canvasGroup.alpha = state ? 1f : blockedAlpha;
    }
}
