namespace Marrowby.Platform.BehaviourTrees;

/// <summary>
/// Tree documents of one directory (the game's <c>content/trees/</c>), loaded by key ("wolf" or "customers/visit"
/// for "wolf.json" and "customers/visit.json") and cached. Keys are plain relative names: no rooted paths, no "..".
/// </summary>
public sealed class TreeLibrary
{
    private readonly string directory;
    private readonly TreeDocumentLoader loader;
    private readonly Dictionary<string, ExternalBehavior> cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

    public TreeLibrary(string directory, TaskRegistry registry)
    {
        this.directory = Path.GetFullPath(directory);
        loader = new TreeDocumentLoader(registry, Get);
    }

    /// <summary>The tree document of <paramref name="key"/>; throws <see cref="TreeDocumentException"/> when it is missing or faulty.</summary>
    public ExternalBehavior Get(string key)
    {
        if (cache.TryGetValue(key, out var cached))
            return cached;
        var path = PathOf(key);
        if (!loading.Add(key))
            throw new TreeDocumentException(path, [new TreeDocumentProblem("document", key, $"tree '{key}' references itself")]);
        try
        {
            if (!File.Exists(path))
                throw new TreeDocumentException(path, [new TreeDocumentProblem("document", key, $"no tree document for key '{key}'")]);
            var tree = loader.LoadFile(path);
            cache[key] = tree;
            return tree;
        }
        finally
        {
            loading.Remove(key);
        }
    }

    public bool TryGet(string key, out ExternalBehavior? tree, out TreeDocumentException? error)
    {
        try
        {
            tree = Get(key);
            error = null;
            return true;
        }
        catch (TreeDocumentException e)
        {
            tree = null;
            error = e;
            return false;
        }
    }

    private string PathOf(string key)
    {
        var valid = key.Length > 0 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '/' or '.')
            && !key.Split('/').Any(part => part.Length == 0 || part == "." || part == "..");
        if (!valid)
            throw new TreeDocumentException(key, [new TreeDocumentProblem("document", key, $"'{key}' is not a valid tree key")]);
        return Path.Combine(directory, key + ".json");
    }
}
