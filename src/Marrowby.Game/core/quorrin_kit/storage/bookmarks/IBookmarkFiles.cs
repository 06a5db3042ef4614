namespace QuorrinKit.Storage;

/// <summary>
/// A place bookmark files lie in. Keys are paths of "/"-separated segments whose segment after the first
/// "bookmarks_folder" is the bookmark's name and whose last segment is a save file's short type name with ".json".
/// </summary>
public interface IBookmarkFiles
{
    /// <summary>The keys of every bookmark file, in a stable order.</summary>
    IReadOnlyList<string> ListKeys();

    /// <summary>The file's text; null when the file is missing.</summary>
    string? ReadText(string key);
}

/// <summary>Bookmark files shipped as text assets: keys and texts come from the assets service.</summary>
public sealed class AssetBookmarkFiles : IBookmarkFiles
{
    private readonly Func<IReadOnlyList<string>> _listKeys;
    private readonly Func<string, string?> _readText;

    public AssetBookmarkFiles(Func<IReadOnlyList<string>> listKeys, Func<string, string?> readText)
    {
        _listKeys = listKeys;
        _readText = readText;
    }

    public IReadOnlyList<string> ListKeys() => _listKeys();

    public string? ReadText(string key) => _readText(key);
}
