using System.Numerics;
using Code.Common.Extensions;
using Code.Common.Tweening;
using Code.Gameplay.Emote;
using Code.Gameplay.Emote.Services;
using Code.UI.World;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Widgets;

/// <summary>
/// A small bubble with an emote icon over a character, kept readable by its follower as every world widget is: it
/// punches in, holds for the emote's visible time (an infinite emote until it is closed), shrinks away and hides;
/// hiding reports to its owner once and closes the widget. Closing it early shrinks it from where its scale is.
/// </summary>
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
    private bool _closing;
    private Action? _onClosed;
    private EmoteTypeId _emoteTypeId;
    private readonly TweenGroup _tweens = new();

    public void Construct(IEmoteConfigsService emoteConfigsService, IUiService uiService)
    {
        _emoteConfigsService = emoteConfigsService;
        _uiService = uiService;
    }

    public EmoteTypeId EmoteType => _emoteTypeId;

    /// <summary>The bubble has begun hiding itself (it reported to its owner and closes).</summary>
    public bool IsClosing => _closing;

    private Transform ScaleTarget => scaleTarget ?? Transform;

    public void Setup(EmoteTypeId emoteTypeId, Action onClosed, Transform? pivot)
    {
        _emoteTypeId = emoteTypeId;
        _onClosed = onClosed;
        _pivot = pivot;
        var config = _emoteConfigsService?.GetEmoteConfig(emoteTypeId);
        // Without a config the bubble keeps the icon it had.
        if (iconImage is not null && config is not null)
            iconImage.sprite = config.Icon;
        followRoot?.Follow(pivot);
        Play(config);
    }

    public void Close()
    {
        if (_closing)
            return;
        _tweens.Kill(false);
        _tweens.Add(ScaleTarget.TweenScale(Vector3.Zero, hideDuration).SetEase(hideEase).OnComplete(Hide));
    }

    private void Play(Code.Gameplay.Emote.Configs.EmoteConfig? config)
    {
        var autoHide = config is null || !config.IsInfinite;
        var hold = config?.VisibleDuration ?? 0f;
        _tweens.Kill(false);
        var target = ScaleTarget;
        target.localScale = Vector3.One;
        var sequence = Tweens.Sequence();
        sequence.Append(target.TweenPunchScale(Vector3.One * appearPunchScale, appearDuration, 10, 1f));
        if (autoHide)
        {
            sequence.AppendInterval(hold);
            sequence.Append(target.TweenScale(Vector3.Zero, hideDuration).SetEase(hideEase));
            sequence.OnComplete(Hide);
        }
        _tweens.Add(sequence);
    }

    private void Hide()
    {
        if (_closing)
            return;
        _closing = true;
        _onClosed?.Invoke();
        _uiService?.CloseWidget(this, true, CancellationToken.None).ForgetNonFatal();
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

    public override void Dispose()
    {
        _tweens.Kill(false);
        base.Dispose();
    }
}
