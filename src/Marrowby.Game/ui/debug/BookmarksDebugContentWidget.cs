/*
 * Lists the stored bookmarks as buttons in a debug tab and provides the window that asks for a new
 * bookmark's name. Opening the tab attaches its handlers, turns override mode off and lets the
 * base class run Setup, which adds a button per sorted name. A press loads the bookmark and
 * reboots the game or, in override mode, passes the name to CreateBookmark instead. While the tab
 * is open, OnBookmarkCreated makes it clear and rebuild its buttons.
 */
using System.Text.RegularExpressions;
using Code.Common.Extensions;
using Code.Infrastructure.StateManagement;
using Code.Storage.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.Storage;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Debug
{
    /// <summary>
    /// The "Bookmarks" tab: one button per bookmark, in the order of the number in their names; pressing one loads it
    /// (the stored progress is backed up first) and reboots the game into it.
    /// </summary>
    public sealed partial class BookmarksDebugContentWidget : DebugContentWidgetBase
    {
        public Button? createButton;
        public Button? overrideModeButton;
        public Text? overrideModeLabel;

        private IUiService? _uiService;
        private IBookmarksService? _bookmarksService;
        private DebugBookmarkActions? _actions;
        private Action? _rebootGame;
        /// <summary>
        /// Decides what a bookmark press does. Each opening resets it, so the mode does not carry
        /// over from an earlier visit to the tab.
        /// </summary>
        private bool _isOverrideMode;

        public bool IsOverrideMode => _isOverrideMode;

        /// <summary>
        /// The base class keeps a private IUiService of its own, set only by its one-argument
        /// Construct, so that one must run too: without it, adding the first button throws
        /// InvalidOperationException.
        /// </summary>
        public void Construct(IUiService uiService, IBookmarksService bookmarksService, IGameStateMachine gameStateMachine)
        {
            _uiService = uiService;
            _bookmarksService = bookmarksService;
            _actions = new DebugBookmarkActions(bookmarksService, gameStateMachine.RebootGame);
            _rebootGame = gameStateMachine.RebootGame;
        }

        protected override async Task OnOpen(CancellationToken cancellationToken)
        {
            if (_bookmarksService is not null)
                _bookmarksService.OnBookmarkCreated += HandleSnapshotCreated;
            if (createButton is not null)
                createButton.OnClicked += HandleCreateNewSnapshotButtonClicked;
            if (overrideModeButton is not null)
                overrideModeButton.OnClicked += HandleOverrideModeButtonClicked;
            SetOverrideMode(false);
            // The base call awaits Setup, so it comes last: the handlers are attached and the mode
            // is off before the first button is built.
            await base.OnOpen(cancellationToken);
        }

        protected override async Task OnClose(CancellationToken cancellationToken)
        {
            // Mirrors OnOpen handler for handler. A subscription left behind would let a closed
            // tab rebuild itself on OnBookmarkCreated, and would run the handlers twice per event
            // after the next opening.
            if (_bookmarksService is not null)
                _bookmarksService.OnBookmarkCreated -= HandleSnapshotCreated;
            if (createButton is not null)
                createButton.OnClicked -= HandleCreateNewSnapshotButtonClicked;
            if (overrideModeButton is not null)
                overrideModeButton.OnClicked -= HandleOverrideModeButtonClicked;
            await base.OnClose(cancellationToken);
        }

        public override async Task Setup()
        {
            foreach (var name in GetSortedBookmarks())
            {
                var bookmark = name;
                // Awaiting each button before opening the next keeps the elements in sorted order.
                // The override address gives these buttons their own prefab in place of the
                // standard debug button.
                await AddDefaultButton(new DebugButtonRequest(bookmark, () => HandleBookmarkButtonClicked(bookmark), GuidOverride: Addresses.UI.DebugBookmark));
            }
            createButton?.SceneObject.SetActive(false);
            overrideModeButton?.SceneObject.SetActive(false);
        }

        public async Task RefreshButtons()
        {
            // Setup only adds, so the old buttons have to be gone first; otherwise a refresh would
            // list the bookmarks twice.
            await ClearElements();
            await Setup();
        }

        /// <summary>
        /// Before Construct there are no actions to ask, and the result is an empty list rather
        /// than an exception.
        /// </summary>
        public List<string> GetSortedBookmarks() => SortBookmarks(_actions?.GetAvailableBookmarks() ?? []);

        /// <summary>By the number in the name, then by the name.</summary>
        public static List<string> SortBookmarks(IEnumerable<string> names) =>
            names.OrderBy(GetLeadingNumber).ThenBy(name => name, StringComparer.CurrentCulture).ToList();

        /// <summary>The first run of digits in the name; names without one (or with one beyond 64 bits) sort last.</summary>
        public static long GetLeadingNumber(string bookmarkName)
        {
            // "Level 3 part 12" gives 3, as only the first match is read. In SortBookmarks, "2
            // cave", "10 arena" and "intro" therefore come in this order, where plain text order
            // would put "10 arena" first; "intro" has no digits and gets long.MaxValue.
            var match = Digits().Match(bookmarkName);
            return match.Success && long.TryParse(match.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
                ? number
                : long.MaxValue;
        }

        public void HandleBookmarkButtonClicked(string snapshotName)
        {
            if (_actions is null)
                return;
            if (_isOverrideMode)
            {
                // Override mode lasts for one press: it is switched off once the name is handed
                // over, and the return skips the load and the reboot below.
                _actions.CreateBookmark(snapshotName);
                SetOverrideMode(false);
                return;
            }
            // The reboot comes whether the bookmark was found or not: one that could not be loaded (the service has
            // logged why) leaves the stored progress as it was, and the game starts again from it.
            _bookmarksService?.LoadBookmark(snapshotName);
            _rebootGame?.Invoke();
        }

        public void SetOverrideMode(bool isOverrideMode)
        {
            _isOverrideMode = isOverrideMode;
            if (overrideModeLabel is not null)
                overrideModeLabel.text = isOverrideMode ? "Override: ON" : "Override: OFF";
        }

        public void HandleOverrideModeButtonClicked() => SetOverrideMode(!_isOverrideMode);

        public void HandleCreateNewSnapshotButtonClicked() =>
            _uiService?.OpenWindow<CreateDebugBookmarkWindow>(null, true, CancellationToken.None).ForgetNonFatal();

        /// <summary>
        /// The event cannot await its handler, so the refresh runs on by itself and ForgetNonFatal
        /// takes its task.
        /// </summary>
        public void HandleSnapshotCreated() => RefreshButtons().ForgetNonFatal();

        [GeneratedRegex(@"\d+")]
        private static partial Regex Digits();
    }

    /// <summary>Names a new bookmark for the service's create (which does nothing); an empty name keeps it open with a message.</summary>
    public sealed class CreateDebugBookmarkWindow : WindowBase
    {
        public const string EmptyNameMessage = "Please enter a snapshot name";

        public InputField? inputField;
        public Text? errorMessage;
        public Button? createButton;

        private IBookmarksService? _bookmarksService;

        public void Construct(IBookmarksService bookmarksService) => _bookmarksService = bookmarksService;

        protected override Task OnOpen(CancellationToken cancellationToken)
        {
            if (createButton is not null)
                createButton.OnClicked += HandleCreateButtonClick;
            // Message and text are reset at each opening, so nothing from an earlier attempt is
            // shown.
            ShowError(string.Empty);
            inputField?.SetTextWithoutNotify(string.Empty);
            inputField?.Focus();
            return Task.CompletedTask;
        }

        protected override Task OnClose(CancellationToken cancellationToken)
        {
            if (createButton is not null)
                createButton.OnClicked -= HandleCreateButtonClick;
            return Task.CompletedTask;
        }

        public void HandleCreateButtonClick()
        {
            // A missing input field counts as empty text: the window then stays open with the
            // message, and the service is not called.
            var text = inputField?.Text ?? string.Empty;
            if (text.Length == 0)
            {
                ShowError(EmptyNameMessage);
                return;
            }
            _bookmarksService?.CreateBookmark(text);
            _uiService?.CloseWindow(this, true, CancellationToken.None).ForgetNonFatal();
        }

        private void ShowError(string message)
        {
            if (errorMessage is not null)
                errorMessage.text = message;
        }
    }
}
