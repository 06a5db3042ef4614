namespace QuorrinKit.Storage;

/// <summary>
/// Debug bookmarks: named sets of save documents that a tester loads over the stored progress to jump to a prepared
/// point of the game. Shipped bookmarks come from the text assets labelled "bookmarks"; the backups taken before every
/// load lie in the data folder.
/// </summary>
public interface IBookmarksService
{
    /// <summary>Does nothing: no bookmark is created from the running game.</summary>
    void CreateBookmark(string bookmarkName);

    /// <summary>Names of all bookmarks, shipped ones first, each once.</summary>
    List<string> GetAvailableBookmarks();

    /// <summary>
    /// Backs up the stored progress, writes the bookmark's documents as the stored progress and holds all saving
    /// until the reboot that must follow. False (with the reason logged) when nothing was written; the game then goes on.
    /// </summary>
    bool LoadBookmark(string bookmarkName);

    /// <summary>Never raised.</summary>
    event Action? OnBookmarkCreated;

    event Action? OnBookmarkLoaded;
}
