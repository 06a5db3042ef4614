using System.Globalization;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace CorvantisSpace.Desktop;

/// <summary>Asked once, at the first start: may the game keep anonymous usage data on this machine?</summary>
public sealed class ConsentWindow : WindowBase
{
    public Button? yesButton;
    public Button? noButton;

    /// <summary>Called with the player's answer before the window closes.</summary>
    public Action<bool>? Answered;

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        if (yesButton is not null) yesButton.OnClicked += HandleYes;
        if (noButton is not null) noButton.OnClicked += HandleNo;
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (yesButton is not null) yesButton.OnClicked -= HandleYes;
        if (noButton is not null) noButton.OnClicked -= HandleNo;
        return Task.CompletedTask;
    }

    public void HandleYes() => Answer(true);

    public void HandleNo() => Answer(false);

    private void Answer(bool share)
    {
        var answered = Answered;
        Answered = null;
        answered?.Invoke(share);
        _ = _uiService?.CloseWindow(this, true, CancellationToken.None);
    }
}

/// <summary>
/// A full-window ad of the local network with a countdown. An interstitial can be closed once the countdown is over;
/// a rewarded ad can be closed at any time but pays only when watched to the end.
/// </summary>
public sealed class AdOverlayWindow : WindowBase
{
    public Button? adCloseButton;
    public Text? titleText;
    public Text? countdownText;

    private LocalAdShow? _show;
    private Action<LocalAdShow, bool>? _onClosed;
    private float _left;

    public LocalAdShow? Show => _show;
    public float SecondsLeft => _left;

    public void Setup(LocalAdShow show, Action<LocalAdShow, bool> onClosed)
    {
        _show = show;
        _onClosed = onClosed;
        _left = show.CountdownSeconds;
        if (titleText is not null)
            titleText.text = show.Format == AdFormat.Rewarded ? "Watch to the end for your reward" : "A word from our sponsors";
        Refresh();
    }

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        if (adCloseButton is not null) adCloseButton.OnClicked += HandleClose;
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (adCloseButton is not null) adCloseButton.OnClicked -= HandleClose;
        return Task.CompletedTask;
    }

    protected override void Update()
    {
        if (_show == null || _left <= 0f) return;
        _left = Math.Max(0f, _left - Time.unscaledDeltaTime);
        Refresh();
    }

    /// <summary>Moves the countdown on by hand (tests and headless runs).</summary>
    public void Advance(float seconds)
    {
        _left = Math.Max(0f, _left - seconds);
        Refresh();
    }

    public bool CanClose => _show != null && (_show.Format == AdFormat.Rewarded || _left <= 0f);

    public void HandleClose()
    {
        if (_show == null || !CanClose) return;
        var show = _show;
        _show = null;
        var onClosed = _onClosed;
        _onClosed = null;
        onClosed?.Invoke(show, _left <= 0f);
        _ = _uiService?.CloseWindow(this, false, CancellationToken.None);
    }

    private void Refresh()
    {
        if (countdownText is not null)
            countdownText.text = _left > 0f
                ? string.Format(CultureInfo.InvariantCulture, "{0:F0}", Math.Ceiling(_left))
                : _show?.Format == AdFormat.Rewarded ? "Reward earned" : "";
        if (adCloseButton is not null)
            adCloseButton.SceneObject.SetActive(CanClose);
    }
}
