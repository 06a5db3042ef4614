/*
 * Takes a repository from C# sources to the generated entity API and keeps the copy on disk in
 * step with it. Generate reads the game and platform folders, DeclarationReader turns the sources
 * into component declarations, ModelBuilder checks and numbers them, and Emitter renders file
 * contents keyed by relative path. All of that stays in memory; Write alone changes the output
 * folder, using ReadCommitted to learn which files are already there.
 */
namespace Marrowby.Tools.EcsGen;

/// <summary>Finds the declarations in a repository, generates the entity API and writes or compares it.</summary>
public static class Generator
{
    public const string GameSources = "src/Marrowby.Game";
    public const string PlatformSources = "src/Marrowby.Platform";
    public const string OutputFolder = "src/Marrowby.Game/ecs/generated";

    /// <summary>Generates in memory: file contents by path relative to <see cref="OutputFolder"/>.</summary>
    public static SortedDictionary<string, string> Generate(string repoRoot)
    {
        // The output folder lies inside the game folder, so it is left out here; otherwise the
        // last run's output would come back in as source.
        var game = ReadSources(Path.Combine(repoRoot, GameSources), Path.Combine(repoRoot, OutputFolder));
        var platform = ReadSources(Path.Combine(repoRoot, PlatformSources), excluded: null);
        return Generate(game, platform);
    }

    public static SortedDictionary<string, string> Generate(IEnumerable<SourceFile> componentSources, IEnumerable<SourceFile> referenceSources)
    {
        var declarations = DeclarationReader.Read(componentSources, referenceSources);
        return Emitter.Emit(ModelBuilder.Build(declarations));
    }

    /// <summary>The model alone; <paramref name="entityIndices"/> replaces the fixed index table (for small fixtures).</summary>
    public static EcsModel BuildModel(IEnumerable<SourceFile> componentSources, IEnumerable<SourceFile> referenceSources,
        IReadOnlyList<EntityIndexSpec>? entityIndices = null) =>
        ModelBuilder.Build(DeclarationReader.Read(componentSources, referenceSources), entityIndices);

    /// <summary>Writes the files and deletes generated files that are no longer produced; returns the number changed.</summary>
    public static int Write(string repoRoot, IReadOnlyDictionary<string, string> files)
    {
        var output = Path.Combine(repoRoot, OutputFolder);
        Directory.CreateDirectory(output);
        var changed = 0;
        foreach (var (relative, text) in files)
        {
            var path = Path.Combine(output, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Files whose text already matches are left untouched and uncounted.
            if (File.Exists(path) && File.ReadAllText(path) == text) continue;
            File.WriteAllText(path, text);
            changed++;
        }
        // ReadCommitted returns a finished dictionary, so deleting inside the loop is possible.
        // Its keys use forward slashes and the keys of files must too, or a file just written
        // would count as stale.
        foreach (var stale in ReadCommitted(repoRoot).Keys.Where(k => !files.ContainsKey(k)))
        {
            File.Delete(Path.Combine(output, stale));
            changed++;
        }
        return changed;
    }

    /// <summary>The generated files as they stand on disk, by path relative to <see cref="OutputFolder"/>.</summary>
    public static SortedDictionary<string, string> ReadCommitted(string repoRoot)
    {
        var output = Path.Combine(repoRoot, OutputFolder);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(output)) return files;
        foreach (var path in Directory.EnumerateFiles(output, "*.cs", SearchOption.AllDirectories))
            files[Path.GetRelativePath(output, path).Replace('\\', '/')] = File.ReadAllText(path);
        return files;
    }

    /// <summary>
    /// A missing folder gives an empty list. Paths are sorted ordinally so the result does not
    /// depend on the order in which the file system lists them.
    /// </summary>
    private static List<SourceFile> ReadSources(string folder, string? excluded)
    {
        var sources = new List<SourceFile>();
        if (!Directory.Exists(folder)) return sources;
        // The trailing separator limits each match to a whole folder name: "bin/A.cs" is skipped,
        // "binary/A.cs" is read.
        var skip = new[] { excluded, Path.Combine(folder, "bin"), Path.Combine(folder, "obj") }
            .Where(s => s is not null).Select(s => Path.GetFullPath(s!) + Path.DirectorySeparatorChar).ToList();
        foreach (var path in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var full = Path.GetFullPath(path);
            if (skip.Any(s => full.StartsWith(s, StringComparison.Ordinal))) continue;
            // Paths are relative to the folder's parent, as in "Marrowby.Game/ecs/A.cs".
            sources.Add(new SourceFile(Path.GetRelativePath(Path.GetDirectoryName(folder)!, full).Replace('\\', '/'), File.ReadAllText(full)));
        }
        return sources;
    }
}
