using Code.Gameplay.Remote.Services;
using Code.UI.Common;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Windows
{
    /// <summary>Covers the start-up with a progress bar; every opening starts from an empty bar.</summary>
    public sealed class LoadingWindow : WindowBase
    {
        public ProgressBar? progressBar;

        public void SetProgress(float progress)
        {
            if (progressBar is not null)
                progressBar.DirectValue = progress;
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            SetProgress(0f);
            return Task.CompletedTask;
        }
    }

    /// <summary>Fades a full-screen cover in and out on unscaled time; a cover above alpha 0 swallows the pointer.</summary>
    public sealed class FadeWindow : WindowBase
    {
        public CanvasGroup? canvasGroup;
        public AnimationCurve? fadeCurve;

        private Tween? _tween;

        public Task FadeIn(float duration, CancellationToken cancellationToken = default) => FadeTo(1f, duration, cancellationToken);

        public Task FadeOut(float duration, CancellationToken cancellationToken = default) => FadeTo(0f, duration, cancellationToken);

        public Task FadeTo(float targetAlpha, float duration, CancellationToken cancellationToken = default)
        {
            _tween?.Kill();
            _tween = null;
            var group = canvasGroup ?? throw new InvalidOperationException("FadeWindow has no canvas group.");
            group.blocksRaycasts = targetAlpha > 0f;
            if (duration <= 0f)
            {
                group.alpha = targetAlpha;
                return Task.CompletedTask;
            }
            var tween = Tweens.To(() => group.alpha, a => group.alpha = a, targetAlpha, duration).SetIgnoreTimeScale();
            if (fadeCurve is not null)
                tween.SetEase(fadeCurve);
            _tween = tween;
            return tween.ToTask(cancellationToken);
        }
    }

    /// <summary>
    /// The terminal screen after a fatal error: it shows the newest log entries it is given in a scrollable, readable
    /// panel; the player can quit. The console button, shown when remote debugging is enabled, opens the in-game debug
    /// console's view.
    /// </summary>
    public sealed class ErrorWindow : WindowBase
    {
        public Button? closeGameButton;
        public Button? supportButton;
        public Button? consoleButton;
        public Text? logText;
        public ScrollView? logScroll;
        /// <summary>The line under the title; it tells what the support button did.</summary>
        public Text? messageText;

        private IRemoteConfigService? _remoteConfigService;
        private string _shownLog = string.Empty;

        public void Construct(IRemoteConfigService remoteConfigService) => _remoteConfigService = remoteConfigService;

        public void Setup(string recentAsString)
        {
            if (_remoteConfigService?.IsDebugEnabled() == true && consoleButton is not null)
                consoleButton.SceneObject.SetActive(true);
            _shownLog = string.IsNullOrWhiteSpace(recentAsString) ? "(the log is empty)" : recentAsString;
            if (logText is not null)
                logText.text = _shownLog;
            if (logScroll is not null)
                logScroll.verticalNormalizedPosition = 1f;
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (closeGameButton is not null) closeGameButton.OnClicked += HandleCloseGameButtonClicked;
            if (supportButton is not null) supportButton.OnClicked += HandleSupportButtonClicked;
            if (consoleButton is not null) consoleButton.OnClicked += HandleConsoleButtonClicked;
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (closeGameButton is not null) closeGameButton.OnClicked -= HandleCloseGameButtonClicked;
            if (supportButton is not null) supportButton.OnClicked -= HandleSupportButtonClicked;
            if (consoleButton is not null) consoleButton.OnClicked -= HandleConsoleButtonClicked;
            return Task.CompletedTask;
        }

        private void HandleCloseGameButtonClicked() => Application.Quit();

        /// <summary>
        /// What a player needs to ask for help: the log lines shown and where the data folder is, put on the
        /// clipboard to paste into a message; the window says what was done (or, without a clipboard, where the
        /// folder is).
        /// </summary>
        private void HandleSupportButtonClicked()
        {
            var folder = Application.persistentDataPath;
            var report = $"Marrowby {Application.version} error report\nData folder: {folder}\n\n{_shownLog}\n";
            var note = Application.CopyToClipboard(report)
                ? $"The log lines and the data folder ({folder}) are copied to the clipboard: paste them into your message."
                : $"There is no clipboard to copy to; the data folder is {folder}.";
            if (messageText is not null)
                messageText.text = note;
        }

        private void HandleConsoleButtonClicked() => Marrowby.Platform.DebugConsole.DebugConsole.Current.ShowConsole();
    }

    /// <summary>Asks the player to rate the game; both answers close it.</summary>
    public sealed class RateUsWindow : WindowBase
    {
        public Button? yesButton;
        public Button? noButton;

        /// <summary>The publishing layer's rate prompt (listeners are kept per engine loop, as the layer is).</summary>
        public static event Action? RatePromptRequested
        {
            add => Marrowby.Platform.Engine.EngineLoop.Current.State<RatePromptListeners>().Handlers += value;
            remove => Marrowby.Platform.Engine.EngineLoop.Current.State<RatePromptListeners>().Handlers -= value;
        }

        private sealed class RatePromptListeners
        {
            public Action? Handlers;
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (yesButton is not null) yesButton.OnClicked += HandleYesButtonClicked;
            if (noButton is not null) noButton.OnClicked += HandleNoButtonClicked;
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (yesButton is not null) yesButton.OnClicked -= HandleYesButtonClicked;
            if (noButton is not null) noButton.OnClicked -= HandleNoButtonClicked;
            return Task.CompletedTask;
        }

        private void HandleYesButtonClicked()
        {
            EngineLog.Log("User agreed to rate the game.");
            Marrowby.Platform.Engine.EngineLoop.Current.State<RatePromptListeners>().Handlers?.Invoke();
            _ = _uiService?.CloseWindow(this, true, CancellationToken.None);
        }

        private void HandleNoButtonClicked() => _ = _uiService?.CloseWindow(this, true, CancellationToken.None);
    }
}
