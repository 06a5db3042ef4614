/*
 * Shows an emote icon over a pivot and runs its whole life as one tween at a time. Setup picks the
 * icon, starts following and plays the punch; a timed emote then shrinks by itself, while an
 * infinite one waits for Close. Both ways end in Hide, which notifies the owner and asks the UI
 * service to close the widget.
 */
using System.Numerics;
using Code.Common.Extensions;
using Code.Common.Tweening;
using Code.Gameplay.Emote;
using Code.Gameplay.Emote.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.World;

/// <summary>A character's mood or need over its head: punches in, stays its configured time (or until closed), shrinks away.</summary>
public sealed class EmoteBubbleWidget : WidgetBase
{
    public FollowRoot? followRoot;
    public Transform? scaleTarget;
    public Image? iconImage;
    public float appearPunchScale = 0.2f;
    public float appearDuration = 0.3f;
    public float hideDuration = 0.2f;
    public Ease hideEase = Ease.InBack;

    private IEmoteConfigsService? _emoteConfigsService;
    private IUiService? _uiService;
    private Transform? _pivot;
    /// <summary>
    /// Set by Hide and cleared only by the next opening, so Hide acts once per opening.
    /// </summary>
    private bool _closing;
    private Action? _onClosed;
    private EmoteTypeId _emoteTypeId;
    private readonly TweenGroup _tweens = new();

    public void Construct(IEmoteConfigsService emoteConfigsService, IUiService uiService)
    {
        _emoteConfigsService = emoteConfigsService;
        _uiService = uiService;
    }

    public bool IsClosingItself => _closing;

    public void Setup(EmoteTypeId emoteTypeId, Action? onClosed, Transform? pivot)
    {
        _emoteTypeId = emoteTypeId;
        _onClosed = onClosed;
        _pivot = pivot;
        var config = _emoteConfigsService?.GetEmoteConfig(emoteTypeId);
        if (iconImage is not null && config?.Icon is { } icon)
            iconImage.sprite = icon;
        followRoot?.Follow(pivot);
        // A missing config counts as a timed emote with no hold, so the bubble punches in and
        // shrinks straight away instead of staying for good.
        Play(config is null || !config.IsInfinite, config?.VisibleDuration ?? 0f);
    }

    public void Close()
    {
        if (_closing || scaleTarget is null)
            return;
        // Drops the pending sequence first, so that its hold and its own shrink cannot also run.
        _tweens.Kill(false);
        _tweens.Add(scaleTarget.TweenScale(Vector3.Zero, hideDuration).SetEase(hideEase).OnComplete(Hide));
    }

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        _closing = false;
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        _tweens.Kill(false);
        followRoot?.StopFollowing();
        return Task.CompletedTask;
    }

    protected override void OnDestroy()
    {
        _tweens.Kill(false);
        base.OnDestroy();
    }

    private void Play(bool autoHide, float hold)
    {
        _tweens.Kill(false);
        if (scaleTarget is null)
            return;
        // The shrink leaves the target at zero scale, so a reused widget would stay invisible
        // without this.
        scaleTarget.localScale = Vector3.One;
        var s = Tweens.Sequence();
        s.Append(scaleTarget.TweenPunchScale(Vector3.One * appearPunchScale, appearDuration, 10, 1f));
        if (autoHide)
        {
            // The hold starts after the punch: with the default durations, a hold of 2 s gives 0.3
            // + 2 + 0.2 = 2.5 s in all.
            s.AppendInterval(hold);
            s.Append(scaleTarget.TweenScale(Vector3.Zero, hideDuration).SetEase(hideEase));
            s.OnComplete(Hide);
        }
        _tweens.Add(s);
    }

    private void Hide()
    {
        if (_closing)
            return;
        _closing = true;
        // Cleared before it is called, so the owner hears of it at most once per Setup, even if
        // the callback sets the widget up again.
        var callback = _onClosed;
        _onClosed = null;
        callback?.Invoke();
        // Checked after the callback, which may itself have closed the widget.
        if (IsOpen)
            _uiService?.CloseWidget(this, true, CancellationToken.None).ForgetNonFatal();
    }
}
