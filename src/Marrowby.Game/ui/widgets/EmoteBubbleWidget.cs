using System.Numerics;
using Code.Gameplay.Emote;
using Code.Gameplay.Emote.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Widgets;

/// <summary>
/// A small bubble with an emote icon that follows a point above a character: it pops in, and a finite emote shrinks
/// away after its visible time; hiding reports to its owner once and closes the widget.
/// </summary>
public sealed class EmoteBubbleWidget : WidgetBase
{
    public Image? iconImage;
    private IEmoteConfigsService? _configs;
    private IUiService? _ui;
    private Action? _onClosed;
    private Transform? _pivot;
    private bool _hiding;
    private Tween? _timer;

    public void Construct(IEmoteConfigsService configs, IUiService ui)
    {
        _configs = configs;
        _ui = ui;
    }

    public EmoteTypeId EmoteType { get; private set; }

    public void Setup(EmoteTypeId emoteTypeId, Action onClosed, Transform? pivot)
    {
        EmoteType = emoteTypeId;
        _onClosed = onClosed;
        _pivot = pivot;
        _hiding = false;
        var config = _configs?.GetEmoteConfig(emoteTypeId);
        if (iconImage is not null && config is not null)
        {
            if (config.Icon is not null) iconImage.sprite = config.Icon;
            else iconImage.spriteShape = config.iconShape;
            iconImage.color = config.iconColor;
        }
        Transform.localScale = Vector3.Zero;
        Tweens.To(() => Transform.localScale, s => Transform.localScale = s, Vector3.One, 0.25f).SetEase(Ease.OutBack).SetTarget(this);
        _timer?.Kill();
        if (config is { IsInfinite: false })
            _timer = Tweens.DelayedCall(config.VisibleDuration, Hide).SetTarget(this);
    }

    public void Close()
    {
        if (!_hiding) Hide();
    }

    private void Hide()
    {
        if (_hiding) return;
        _hiding = true;
        _timer?.Kill();
        Tweens.To(() => Transform.localScale, s => Transform.localScale = s, Vector3.Zero, 0.15f).SetTarget(this).OnComplete(() =>
        {
            var onClosed = _onClosed;
            _onClosed = null;
            onClosed?.Invoke();
            _ = _ui?.CloseWidget(this);
        });
    }

    protected override void LateUpdate()
    {
        if (_pivot is null || EngineObject.IsNullOrDestroyed(_pivot) || Camera.main is not { } camera) return;
        if (GetComponent<RectTransform>() is not { } rect) return;
        var size = UiSystem.For(EngineLoop.Current.Scenes).ScreenSize;
        var screen = camera.WorldToScreenPoint(_pivot.position, size);
        // Anchored at the screen's bottom-left corner, in screen pixels.
        rect.anchoredPosition = new Vector2(screen.X, screen.Y);
    }
}
