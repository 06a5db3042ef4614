using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Assets;

/// <summary>
/// The game's content folder: the catalogue, the registered types, and the documents under it. Loaded assets are
/// kept until released: templates as detached object trees (instantiate them, never add them to a scene), data assets
/// as objects, text files as <see cref="TextAsset"/>s. Scenes are read as <see cref="SceneDocument"/>s and built anew
/// on every load. Main thread only.
/// </summary>
public sealed class ContentDatabase : IContentAssetResolver
{
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JObject> documents = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    // What the start's check read and parsed, filled from its threads as it goes; each taken (and forgotten) by the
    // file's first load.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> checkedBytes = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, JObject> checkedDocuments = new(StringComparer.Ordinal);

    public ContentDatabase(string root, ContentTypeRegistry registry, AssetCatalogue? catalogue = null)
    {
        Root = Path.GetFullPath(root);
        Registry = registry;
        Catalogue = catalogue ?? AssetCatalogue.Load(Root, registry);
    }

    /// <summary>The "content" folder next to the program's binaries.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public string Root { get; }

    public ContentTypeRegistry Registry { get; }

    public AssetCatalogue Catalogue { get; }

    /// <summary>Loads a catalogued asset (cached under its primary key until <see cref="Release"/>).</summary>
    public object LoadAsset(AssetEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (loaded.TryGetValue(entry.PrimaryKey, out var cached) && !(cached is EngineObject e && e.IsDestroyed))
            return cached;
        if (!loading.Add(entry.PrimaryKey))
            throw new ContentException(entry.Path, $"'{entry.Key}' refers to itself through its references");
        try
        {
            var asset = Build(entry.Path, entry.Type, entry.Key);
            loaded[entry.PrimaryKey] = asset;
            return asset;
        }
        finally
        {
            loading.Remove(entry.PrimaryKey);
        }
    }

    /// <summary>Loads an asset by catalogue key or guid; null when the catalogue does not list it.</summary>
    public object? LoadAsset(string keyOrGuid) => Catalogue.TryFind(keyOrGuid, out var entry) ? LoadAsset(entry) : null;

    /// <summary>
    /// Loads a document by its content-relative path without extension ("templates/views/pine"), whether catalogued
    /// or not; the document's own "type" says what it is. Null when no such file exists. Cached like catalogued assets.
    /// </summary>
    public object? LoadResource(string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        var file = ResourceFile(resourcePath);
        if (file is null)
            return null;
        var cacheKey = "resources:" + file;
        if (loaded.TryGetValue(cacheKey, out var cached) && !(cached is EngineObject e && e.IsDestroyed))
            return cached;
        object asset;
        if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            var doc = ReadDocument(file);
            var type = doc["type"] is { Type: JTokenType.String } t ? (string)t! : throw new ContentException(file, "the document has no 'type'");
            asset = Build(file, type, Path.GetFileNameWithoutExtension(file));
        }
        else
        {
            asset = Build(file, ContentTypeRegistry.TextType, Path.GetFileNameWithoutExtension(file));
        }
        loaded[cacheKey] = asset;
        return asset;
    }

    /// <summary>Forgets a loaded asset; a template's detached tree is destroyed.</summary>
    public void Release(string primaryKey)
    {
        if (loaded.Remove(primaryKey, out var asset) && asset is SceneObject so)
            EngineObject.DestroyImmediate(so);
    }

    /// <summary>Forgets everything loaded.</summary>
    public void ReleaseAll()
    {
        foreach (var key in loaded.Keys.ToArray())
            Release(key);
        documents.Clear();
        checkedBytes.Clear();
        checkedDocuments.Clear();
    }

    public bool IsLoaded(string primaryKey) => loaded.ContainsKey(primaryKey);

    /// <summary>Finds a scene by catalogue key (type "scene") or by the file "scenes/&lt;name&gt;.json"; null when neither exists.</summary>
    public SceneDocument? FindScene(string name)
    {
        string file;
        if (Catalogue.TryFind(name, out var entry))
        {
            if (entry.Type != ContentTypeRegistry.SceneType)
                throw new ContentException(entry.Source, $"'{name}' is a {entry.Type}, not a scene");
            file = entry.Path;
        }
        else
        {
            file = "scenes/" + name + ".json";
            if (name.Contains("..", StringComparison.Ordinal) || name.Contains('/') || name.Contains('\\') || !File.Exists(FullPath(file)))
                return null;
        }
        return new SceneDocument(name, file, ReadDocument(file), this);
    }

    /// <summary>Reads and parses a JSON document (cached); fails naming the file when it is missing or malformed.</summary>
    public JObject ReadDocument(string relativePath)
    {
        if (documents.TryGetValue(relativePath, out var doc))
            return doc;
        if (checkedDocuments.TryRemove(relativePath, out doc))
            return documents[relativePath] = doc;
        var token = ContentJson.ParseWhole(relativePath, ReadText(relativePath));
        doc = token as JObject ?? throw new ContentException(relativePath, "a document is a JSON object");
        documents[relativePath] = doc;
        return doc;
    }

    /// <summary>
    /// Checks, without building anything, that every file the content is made of can be used: each catalogued file and
    /// each part a catalogued scene lists, "catalogue.json" itself and the <paramref name="alsoFiles"/> (files the
    /// catalogue does not list, such as the fonts) is a readable regular file, a JSON one parses, and
    /// <paramref name="inspect"/> (given the path and the bytes; null when they are fine, else words that follow "the
    /// file") finds nothing wrong (a scene document itself only needs to be there: its load reads it and reports what
    /// is wrong in it). Returns one problem per file at fault (its message starts with the file's path), in catalogue
    /// order; a file that cannot be read now would otherwise fail, or be skipped, only when something first asks for it.
    /// </summary>
    public IReadOnlyList<ContentException> CheckFiles(IEnumerable<string>? alsoFiles = null, Func<string, byte[], string?>? inspect = null) =>
        BeginCheckFiles(alsoFiles, inspect).Finish();

    /// <summary>
    /// Starts <see cref="CheckFiles"/> on other threads and returns at once, so the start goes on meanwhile;
    /// <see cref="FileCheck.Finish"/> (on the main thread) waits for it and gives its problems. Each file is read once
    /// for the check and its load: what the check has read and parsed is kept as it goes, and the first load of the
    /// file takes it instead of reading the disk again (a file loaded before the check came to it is read by its load).
    /// </summary>
    public FileCheck BeginCheckFiles(IEnumerable<string>? alsoFiles = null, Func<string, byte[], string?>? inspect = null)
    {
        var extra = alsoFiles?.ToArray() ?? [];
        var entries = Catalogue.Entries.ToArray();
        return new FileCheck(this, Task.Run(() => CheckAll(entries, extra, inspect)));
    }

    /// <summary>A check of the content's files under way (<see cref="BeginCheckFiles"/>).</summary>
    public sealed class FileCheck
    {
        private readonly ContentDatabase owner;
        private readonly Task<CheckedFile[]> running;
        private IReadOnlyList<ContentException>? problems;

        internal FileCheck(ContentDatabase owner, Task<CheckedFile[]> running)
        {
            this.owner = owner;
            this.running = running;
        }

        /// <summary>Waits for the check; the problems, in catalogue order.</summary>
        public IReadOnlyList<ContentException> Finish()
        {
            if (problems is not null)
                return problems;
            var found = running.GetAwaiter().GetResult();
            // A document its load read while the check ran is the load's copy; the check's is not kept beside it.
            foreach (var path in owner.documents.Keys)
                owner.checkedDocuments.TryRemove(path, out _);
            return problems = [.. found.Where(f => f.Problem is not null).Select(f => f.Problem!)];
        }
    }

    // Some threads, not all: the check runs beside the start's own work, which it must not crowd out.
    private static readonly int CheckThreads = Math.Max(1, Environment.ProcessorCount / 2);

    internal readonly record struct CheckedFile(string Path, ContentException? Problem, JObject? Document, byte[]? Bytes);

    // Off the main thread: touches nothing of the database's but the disk and the two concurrent stores of what it read.
    private CheckedFile[] CheckAll(AssetEntry[] entries, string[] alsoFiles, Func<string, byte[], string?>? inspect)
    {
        // The main catalogue is read (when there) before this runs; without it only its parts would be found.
        var files = new List<(string Path, bool Document)> { (AssetCatalogue.MainFile, false) };
        var results = new List<CheckedFile>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { AssetCatalogue.MainFile };
        foreach (var entry in entries)
        {
            if (!seen.Add(entry.Path))
                continue;
            if (entry.Type != ContentTypeRegistry.SceneType)
            {
                // A document its load parses into objects is kept parsed; one a reader of its own reads is kept as bytes.
                var document = entry.Type != ContentTypeRegistry.TextType && entry.Type != ContentTypeRegistry.BinaryType
                    && !Registry.TryGetDocumentReader(entry.Type, out _);
                files.Add((entry.Path, document));
                continue;
            }
            // A scene document is read by its own load, whose failure is the game's to show; here it must be there, and
            // when it parses (kept for its load) the parts it lists are checked like any other file.
            byte[] bytes;
            try
            {
                bytes = ReadFileBytes(entry.Path);
            }
            catch (ContentException missing)
            {
                results.Add(new CheckedFile(entry.Path, missing, null, null));
                continue;
            }
            IEnumerable<string> parts;
            try
            {
                var parsed = ContentJson.ParseWhole(entry.Path, DataFiles.DecodeText(bytes)) as JObject
                    ?? throw new ContentException(entry.Path, "a document is a JSON object");
                parts = new SceneDocument(entry.Key, entry.Path, parsed, this).ListedPartFiles().ToArray();
                checkedDocuments.TryAdd(entry.Path, parsed);
            }
            catch (ContentException)
            {
                continue;
            }
            foreach (var part in parts)
            {
                if (seen.Add(part))
                    files.Add((part, true));
            }
        }
        foreach (var file in alsoFiles)
        {
            if (seen.Add(file))
                files.Add((file, false));
        }
        // The files are only read and parsed, each on its own, so they are checked side by side.
        var found = new CheckedFile[files.Count];
        Parallel.For(0, files.Count, new ParallelOptions { MaxDegreeOfParallelism = CheckThreads }, i =>
        {
            found[i] = CheckFile(files[i].Path, files[i].Document, inspect);
            // Kept for the load at once (the main catalogue is read already).
            if (found[i].Document is { } document)
                checkedDocuments.TryAdd(files[i].Path, document);
            else if (found[i].Bytes is { } bytes && i > 0)
                checkedBytes.TryAdd(files[i].Path, bytes);
        });
        results.AddRange(found);
        return [.. results];
    }

    private CheckedFile CheckFile(string relativePath, bool document, Func<string, byte[], string?>? inspect)
    {
        try
        {
            var bytes = ReadFileBytes(relativePath);
            if (inspect?.Invoke(relativePath, bytes) is { } problem)
                return new CheckedFile(relativePath, new ContentException(relativePath, "the file " + problem), null, null);
            if (!relativePath.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                return new CheckedFile(relativePath, null, null, bytes);
            if (!document)
            {
                ContentJson.CheckSyntax(relativePath, DataFiles.DecodeText(bytes));
                return new CheckedFile(relativePath, null, null, bytes);
            }
            // Parsed once, here, for the load too; a JSON value that is not an object is the load's to report.
            return ContentJson.ParseWhole(relativePath, DataFiles.DecodeText(bytes)) is JObject parsed
                ? new CheckedFile(relativePath, null, parsed, null)
                : new CheckedFile(relativePath, null, null, bytes);
        }
        catch (ContentException e)
        {
            return new CheckedFile(relativePath, e, null, null);
        }
    }

    object IContentAssetResolver.ResolveAsset(string keyOrGuid, string where)
    {
        if (!Catalogue.TryFind(keyOrGuid, out var entry))
            throw new ContentException(where, $"no asset '{keyOrGuid}' in the catalogue");
        return LoadAsset(entry);
    }

    string IContentAssetResolver.ResolveGuid(string keyOrGuid, string where)
    {
        if (!Catalogue.TryFind(keyOrGuid, out var entry))
            throw new ContentException(where, $"no asset '{keyOrGuid}' in the catalogue");
        return entry.Guid ?? throw new ContentException(where, $"the asset '{entry.Key}' has no guid to refer to it by");
    }

    (string Path, JObject Root) IContentAssetResolver.ResolveTemplateNode(string keyOrGuid, string where)
    {
        if (!Catalogue.TryFind(keyOrGuid, out var entry))
            throw new ContentException(where, $"no template '{keyOrGuid}' in the catalogue");
        if (entry.Type != ContentTypeRegistry.TemplateType)
            throw new ContentException(where, $"'{keyOrGuid}' is a {entry.Type}, not a template");
        return (entry.Path, TemplateRoot(entry.Path, ReadDocument(entry.Path)));
    }

    private string ReadText(string relativePath) => DataFiles.DecodeText(ReadBytes(relativePath));

    /// <summary>
    /// A content file's bytes: those the start's check read, once, else from the disk; only a regular file within the
    /// size limit; anything else fails naming the file.
    /// </summary>
    private byte[] ReadBytes(string relativePath) =>
        checkedBytes.TryRemove(relativePath, out var bytes) ? bytes : ReadFileBytes(relativePath);

    private byte[] ReadFileBytes(string relativePath)
    {
        var read = DataFiles.Read(FullPath(relativePath));
        return read.Succeeded ? read.Bytes! : throw new ContentException(relativePath, "the file " + read.Problem);
    }

    private object Build(string file, string type, string name)
    {
        switch (type)
        {
            case ContentTypeRegistry.BinaryType:
            {
                return new BinaryAsset(name, ReadBytes(file));
            }
            case ContentTypeRegistry.TextType:
            {
                return new TextAsset(name, ReadText(file));
            }
            case ContentTypeRegistry.TemplateType:
            {
                var doc = ReadDocument(file);
                CheckType(file, doc, type);
                return new ContentReader(file, Registry, this).BuildTree(TemplateRoot(file, doc));
            }
            case ContentTypeRegistry.SceneType:
                return new SceneDocument(name, file, ReadDocument(file), this);
            default:
            {
                if (Registry.TryGetDocumentReader(type, out var read))
                    return ReadWithReader(file, type, read);
                if (!Registry.TryGetAssetType(type, out var assetType))
                    throw new ContentException(file, $"unknown asset type '{type}'");
                var doc = ReadDocument(file);
                ContentJson.CheckKeys(file, doc, "a data asset", "type", "fields");
                CheckType(file, doc, type);
                var fields = doc["fields"];
                if (fields is not null and not JObject)
                    throw new ContentException(ContentJson.Where(file, fields), "'fields' is an object of field names");
                return new ContentReader(file, Registry, this).BuildDataAsset(assetType, fields as JObject);
            }
        }
    }

    private object ReadWithReader(string file, string type, Func<DocumentAssetSource, object> read)
    {
        var source = new DocumentAssetSource(file, ReadText(file), key =>
        {
            if (!Catalogue.TryFind(key, out var other))
                throw new ContentException(file, $"no asset '{key}' in the catalogue");
            return LoadAsset(other);
        });
        object asset;
        try
        {
            asset = read(source);
        }
        catch (ContentException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentException(file, $"the {type} document can't be read: {e.Message}", e);
        }
        if (!Registry.TryGetAssetType(type, out var expected) || !expected.IsInstanceOfType(asset))
            throw new ContentException(file, $"the {type} reader gave a {asset?.GetType().Name ?? "null"}");
        return asset;
    }

    private static void CheckType(string file, JObject doc, string expected)
    {
        var actual = doc["type"] is { Type: JTokenType.String } t ? (string)t! : null;
        if (actual != expected)
            throw new ContentException(ContentJson.Where(file, doc["type"] ?? doc), $"the document is a '{actual ?? "(no type)"}', the catalogue says '{expected}'");
    }

    private static JObject TemplateRoot(string file, JObject doc)
    {
        ContentJson.CheckKeys(file, doc, "a template", "type", "root");
        return doc["root"] as JObject ?? throw new ContentException(file, "a template needs a 'root' object node");
    }

    private string? ResourceFile(string resourcePath)
    {
        var clean = resourcePath.Replace('\\', '/').Trim('/');
        if (clean.Length == 0 || clean.Contains("..", StringComparison.Ordinal))
            return null;
        foreach (var candidate in new[] { clean + ".json", clean + ".txt", clean })
        {
            if (File.Exists(FullPath(candidate)))
                return candidate;
        }
        return null;
    }

    /// <summary>The part files of a scene: every "*.json" in the folder named like the scene file without its
    /// extension (scenes/gameplay_scene/ for scenes/gameplay_scene.json), in ordinal name order.</summary>
    public IReadOnlyList<string> ScenePartFiles(string scenePath)
    {
        var folder = Path.ChangeExtension(scenePath, null);
        var full = FullPath(folder);
        if (!Directory.Exists(full))
            return Array.Empty<string>();
        return Directory.GetFiles(full, "*.json")
            .Select(f => folder + "/" + Path.GetFileName(f))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    private string FullPath(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!full.StartsWith(Root, StringComparison.Ordinal))
            throw new ContentException(relativePath, "the path leaves the content folder");
        return full;
    }
}
