using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Assets;

/// <summary>
/// The game's content folder: the catalogue, the registered types, and the documents under it. Loaded assets are
/// kept until released: templates as detached object trees (instantiate them, never add them to a scene), data assets
/// as objects, text files as <see cref="TextAsset"/>s. Scenes are read as <see cref="SceneDocument"/>s and built anew
/// on every load. Main thread only.
/// </summary>
public sealed partial class ContentDatabase : IContentAssetResolver
{
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JObject> documents = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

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

    /// <summary>
    /// Loads every document under a content-relative path: the one at the path itself (as <see cref="LoadResource"/>
    /// finds it), then each ".json" or ".txt" file in the folder of that name and its folders, in ordinal path order.
    /// Empty when there is neither.
    /// </summary>
    public IReadOnlyList<object> LoadResources(string resourcePath)
    {
        ArgumentNullException.ThrowIfNull(resourcePath);
        var assets = new List<object>();
        if (LoadResource(resourcePath) is { } one)
            assets.Add(one);
        var clean = resourcePath.Replace('\\', '/').Trim('/');
        if (clean.Length == 0 || clean.Contains("..", StringComparison.Ordinal) || FullPath(clean) is not { } folder || !Directory.Exists(folder))
            return assets;
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (LoadResource(file[..^Path.GetExtension(file).Length]) is { } asset)
                assets.Add(asset);
        }

        return assets;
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
