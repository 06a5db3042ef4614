using Code.Common.Extensions;
using Code.Storage.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Windows
{
    /// <summary>
    /// Tells the player, once, that a new game has begun because the stored progress could not be started on, and
    /// where in the data folder that progress is kept.
    /// </summary>
    public sealed class MovedProgressWindow : WindowBase
    {
        public Button? okButton;
        public Text? messageText;

        public string Message { get; private set; } = "";

        public void Setup(IReadOnlyList<string> keptAs, string folder)
        {
            Message = $"Your earlier progress could not be started on, so this is a new game. Nothing was deleted: the old progress is kept in {folder} as {string.Join(", ", keptAs)}.";
            if (messageText is not null)
                messageText.text = Message;
        }

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (okButton is not null) okButton.OnClicked += HandleOk;
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (okButton is not null) okButton.OnClicked -= HandleOk;
            return Task.CompletedTask;
        }

        public void HandleOk() => _ = _uiService?.CloseWindow(this, true, CancellationToken.None);
    }

    /// <summary>Opens the <see cref="MovedProgressWindow"/> at the first frame of a new game begun because the stored sets were moved aside.</summary>
    public sealed class MovedProgressNotice : IInitializable, IDisposable
    {
        private readonly StartupRestoreGuard _guard;
        private readonly IUiService _uiService;

        public MovedProgressNotice(StartupRestoreGuard guard, IUiService uiService)
        {
            _guard = guard;
            _uiService = uiService;
        }

        public void Initialize() => _guard.MovedProgressFound += Show;

        public void Dispose() => _guard.MovedProgressFound -= Show;

        private void Show(IReadOnlyList<string> keptAs)
        {
            var folder = Application.persistentDataPath;
            _uiService.OpenWindow<MovedProgressWindow>(w => w.Setup(keptAs, folder), true, CancellationToken.None).ForgetNonFatal();
        }
    }
}
