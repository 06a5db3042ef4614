using QuorrinKit.Storage;

namespace Code.Storage.Services;

/// <summary>
/// What the debug panel does with bookmarks: list them and jump to one (load it, then reboot the game into it); its
/// create controls reach the service's create, which does nothing. A bookmark that could not be loaded leaves the game
/// running as it is.
/// </summary>
public sealed class DebugBookmarkActions
{
    private readonly IBookmarksService _bookmarks;
    private readonly Action _rebootGame;

    /// <param name="rebootGame">Restarts the game from its boot state (the game state machine's reboot).</param>
    public DebugBookmarkActions(IBookmarksService bookmarks, Action rebootGame)
    {
        _bookmarks = bookmarks;
        _rebootGame = rebootGame;
    }

    public List<string> GetAvailableBookmarks() => _bookmarks.GetAvailableBookmarks();

    /// <summary>True when the bookmark was written and the reboot requested.</summary>
    public bool LoadBookmarkAndReboot(string bookmarkName)
    {
        if (!_bookmarks.LoadBookmark(bookmarkName))
            return false;
        _rebootGame();
        return true;
    }

    public void CreateBookmark(string bookmarkName) => _bookmarks.CreateBookmark(bookmarkName);
}
