using System.Text;
using Marrowby.Platform.Engine;

namespace QuorrinKit.Storage;

/// <summary>
/// Bookmarks kept in a folder of the data directory, one sub-folder per bookmark holding one "&lt;SaveFile&gt;.json"
/// per save file. Their keys read "bookmarks_folder/&lt;name&gt;/&lt;file&gt;". Names become folder names, so only
/// plain names are accepted (<see cref="IsValidName"/>).
/// </summary>
public sealed class DataFolderBookmarks : IBookmarkFiles
{
    public const string FolderName = "Bookmarks";
    public const int MaxNameLength = 64;

    private static readonly char[] ForbiddenNameChars = Path.GetInvalidFileNameChars().Concat(['/', '\\', ':', '*', '?', '"', '<', '>', '|']).Distinct().ToArray();

    public DataFolderBookmarks(string rootFolder)
    {
        RootFolder = Path.GetFullPath(rootFolder);
    }

    /// <summary>The folder the bookmark folders lie in.</summary>
    public string RootFolder { get; }

    /// <summary>A name that can be a folder name of its own: not empty, at most 64 characters, no path or reserved characters, no leading or trailing blank or dot.</summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.Length <= MaxNameLength
        && name.Trim() == name
        && !name.StartsWith('.')
        && !name.EndsWith('.')
        && name.IndexOfAny(ForbiddenNameChars) < 0
        && !name.Any(char.IsControl);

    public IReadOnlyList<string> ListKeys()
    {
        var keys = new List<string>();
        if (!Directory.Exists(RootFolder))
            return keys;
        foreach (var folder in Directory.GetDirectories(RootFolder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder);
            if (!IsValidName(name))
                continue;
            // A folder where a file belongs is listed too, so that reading it reports the bookmark as damaged.
            foreach (var file in Directory.GetFileSystemEntries(folder, "*.json").Order(StringComparer.Ordinal))
                keys.Add($"{BookmarksService.BookmarksGroupName}/{name}/{Path.GetFileName(file)}");
        }

        return keys;
    }

    public string? ReadText(string key)
    {
        var path = PathOf(key);
        if (path is not null && Directory.Exists(path))
            throw new IOException($"'{path}' is a folder, not a file.");
        return path is not null && File.Exists(path) ? DataFiles.ReadAllText(path) : null;
    }

    /// <summary>Writes one bookmark as a whole: its files appear together or not at all. Fails when the bookmark exists.</summary>
    public void Write(string name, IReadOnlyList<(string FileName, string Text)> files)
    {
        if (!IsValidName(name))
            throw new ArgumentException($"'{name}' cannot be a bookmark name.", nameof(name));
        var target = Path.Combine(RootFolder, name);
        if (Directory.Exists(target))
            throw new IOException($"A bookmark folder '{name}' already exists.");
        Directory.CreateDirectory(RootFolder);
        var staging = Path.Combine(RootFolder, "." + name + "." + Guid.NewGuid().ToString("N") + ".tmp");
        Directory.CreateDirectory(staging);
        try
        {
            foreach (var (fileName, text) in files)
                File.WriteAllText(Path.Combine(staging, fileName), text, new UTF8Encoding(false));
            Directory.Move(staging, target);
        }
        catch
        {
            TryDelete(staging);
            throw;
        }
    }

    public bool Exists(string name) => IsValidName(name) && Directory.Exists(Path.Combine(RootFolder, name));

    /// <summary>The file of a key this class made; null for any other key.</summary>
    private string? PathOf(string key)
    {
        var segments = key.Split('/');
        if (segments.Length != 3 || segments[0] != BookmarksService.BookmarksGroupName || !IsValidName(segments[1]) || !IsValidName(segments[2]))
            return null;
        return Path.Combine(RootFolder, segments[1], segments[2]);
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // a leftover staging folder starts with a dot and is never listed
        }
    }
}
