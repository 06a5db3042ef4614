using System.Security.Cryptography;
using System.Text;
using Marrowby.Platform.Engine;

namespace Code.Storage.Services;

/// <summary>
/// Tells one game apart from another: the build of the game's assemblies and every file of its content folder (its
/// path, its size and a hash of its bytes). A start that failed on one game and a later start on a repaired or
/// updated one give different fingerprints. Reading the content takes a moment, so it is only done when a failed start
/// is recorded or its record is found.
/// </summary>
public static class GameFingerprint
{
    public static string Of(string contentRoot)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Add(hash, typeof(GameFingerprint).Assembly.ManifestModule.ModuleVersionId.ToString());
        Add(hash, typeof(PreferencesStore).Assembly.ManifestModule.ModuleVersionId.ToString());
        var root = Path.GetFullPath(contentRoot);
        var files = Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 })
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList()
            : [];
        foreach (var file in files)
        {
            // Odd files (a pipe, one too large or refused) count by what they are, never by waiting on them.
            var read = DataFiles.Read(Path.Combine(root, file));
            Add(hash, $"{file}\n{read.State}\n{read.Bytes?.Length ?? -1}\n");
            if (read.Bytes is { } bytes)
                hash.AppendData(bytes);
        }

        return $"{files.Count}:{Convert.ToHexString(hash.GetHashAndReset())}";
    }

    private static void Add(IncrementalHash hash, string text) => hash.AppendData(Encoding.UTF8.GetBytes(text));
}
