using Marrowby.Platform.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Assets;

/// <summary>One catalogued asset: its key, optional guid, asset type name, content-relative file path and labels.</summary>
public sealed class AssetEntry
{
    public AssetEntry(string key, string? guid, string type, string path, IReadOnlyList<string> labels, string source)
    {
        Key = key;
        Guid = string.IsNullOrEmpty(guid) ? null : guid;
        Type = type;
        Path = path;
        Labels = labels;
        Source = source;
    }

    public string Key { get; }

    public string? Guid { get; }

    /// <summary>"template", "scene", "text" or a registered data asset name.</summary>
    public string Type { get; }

    /// <summary>Relative to the content root, with forward slashes.</summary>
    public string Path { get; }

    public IReadOnlyList<string> Labels { get; }

    /// <summary>The catalogue file that lists the entry.</summary>
    public string Source { get; }

    /// <summary>The key the asset system caches the asset under: its guid when it has one, else its key.</summary>
    public string PrimaryKey => Guid ?? Key;

    public override string ToString() => Key;
}

/// <summary>
/// The asset catalogue: every asset the game loads by key, guid or label. It is read from "catalogue.json" in the
/// content root and from any "catalogue.*.json" beside it, merged in file-name order; a key or guid listed twice is an
/// error naming both files. "catalogue.json" may list the part files it is made of (<c>"parts": ["catalogue.ui.json",
/// …]</c>): a listed part that is missing or unreadable fails the load naming it, where an unlisted one would be lost
/// without a word.
/// </summary>
public sealed class AssetCatalogue
{
    private readonly List<AssetEntry> entries = new();
    private readonly Dictionary<string, AssetEntry> byKey = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetEntry> byGuid = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyList<AssetEntry> Entries => entries;

    /// <summary>Reads every catalogue file of <paramref name="contentRoot"/>; a root without one gives an empty catalogue.</summary>
    public static AssetCatalogue Load(string contentRoot, ContentTypeRegistry registry)
    {
        var catalogue = new AssetCatalogue();
        if (!Directory.Exists(contentRoot))
            return catalogue;
        var found = Directory.GetFiles(contentRoot, "catalogue*.json", SearchOption.TopDirectoryOnly)
            .Select(f => System.IO.Path.GetFileName(f))
            .Where(f => f == MainFile || f.StartsWith("catalogue.", StringComparison.Ordinal))
            .ToHashSet(StringComparer.Ordinal);
        if (found.Remove(MainFile))
        {
            var main = ReadCatalogueFile(contentRoot, MainFile);
            catalogue.AddFile(MainFile, main, registry);
            found.UnionWith(ListedParts(main));
        }
        foreach (var file in found.Order(StringComparer.Ordinal))
            catalogue.AddFile(file, ReadCatalogueFile(contentRoot, file), registry);
        return catalogue;
    }

    /// <summary>The main catalogue file, the only one that may list the parts.</summary>
    public const string MainFile = "catalogue.json";

    /// <summary>The part files "catalogue.json" says it is made of (file names beside it).</summary>
    private static IEnumerable<string> ListedParts(string json)
    {
        if (ContentJson.Parse(MainFile, json) is not JObject { } obj || obj["parts"] is not { } parts)
            yield break;
        if (parts is not JArray list)
            throw new ContentException(ContentJson.Where(MainFile, parts), "'parts' is a list of catalogue file names");
        foreach (var part in list)
        {
            var name = part.Type == JTokenType.String ? (string)part! : null;
            if (name is null || name == MainFile || !name.StartsWith("catalogue.", StringComparison.Ordinal)
                || !name.EndsWith(".json", StringComparison.Ordinal) || name.Contains('/') || name.Contains('\\'))
                throw new ContentException(ContentJson.Where(MainFile, part), "a part is the name of a \"catalogue.*.json\" file beside catalogue.json");
            yield return name;
        }
    }

    private static string ReadCatalogueFile(string contentRoot, string file)
    {
        var read = DataFiles.Read(System.IO.Path.Combine(contentRoot, file));
        return read.Succeeded ? read.Text : throw new ContentException(file, "the file " + read.Problem);
    }

    /// <summary>Adds the entries of one catalogue document; <paramref name="source"/> names it in errors.</summary>
    public void AddFile(string source, string json, ContentTypeRegistry registry)
    {
        var root = ContentJson.Parse(source, json);
        if (root is not JObject obj)
            throw new ContentException(source, "a catalogue is an object with an \"assets\" list");
        if (source == MainFile)
            ContentJson.CheckKeys(source, obj, "catalogue", "assets", "parts");
        else
            ContentJson.CheckKeys(source, obj, "catalogue", "assets");
        if (obj["assets"] is not JArray list)
            throw new ContentException(ContentJson.Where(source, obj), "a catalogue needs an \"assets\" list");
        foreach (var item in list)
        {
            if (item is not JObject e)
                throw new ContentException(ContentJson.Where(source, item), "a catalogue entry is an object");
            ContentJson.CheckKeys(source, e, "catalogue entry", "key", "guid", "type", "path", "labels");
            var key = ContentJson.RequiredString(source, e, "key");
            var type = ContentJson.RequiredString(source, e, "type");
            var path = ContentJson.RequiredString(source, e, "path").Replace('\\', '/');
            var guid = e["guid"]?.Type == JTokenType.String ? (string?)e["guid"] : null;
            if (!registry.IsAssetTypeName(type))
                throw new ContentException(ContentJson.Where(source, e), $"unknown asset type '{type}' of '{key}'");
            if (path.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(path))
                throw new ContentException(ContentJson.Where(source, e), $"the path of '{key}' must stay inside the content folder");
            var labels = new List<string>();
            if (e["labels"] is JArray ls)
            {
                foreach (var l in ls)
                    labels.Add(l.Type == JTokenType.String ? (string)l! : throw new ContentException(ContentJson.Where(source, l), "labels are strings"));
            }
            Add(new AssetEntry(key, guid, type, path, labels, source));
        }
    }

    public void Add(AssetEntry entry)
    {
        if (byKey.TryGetValue(entry.Key, out var sameKey))
            throw new ContentException(entry.Source, $"the key '{entry.Key}' is already listed in {sameKey.Source}");
        if (entry.Guid is { } guid && byGuid.TryGetValue(guid, out var sameGuid))
            throw new ContentException(entry.Source, $"the guid '{guid}' of '{entry.Key}' is already used by '{sameGuid.Key}' in {sameGuid.Source}");
        entries.Add(entry);
        byKey[entry.Key] = entry;
        if (entry.Guid is not null)
            byGuid[entry.Guid] = entry;
    }

    public bool TryGetByKey(string key, out AssetEntry entry) => byKey.TryGetValue(key, out entry!);

    public bool TryGetByGuid(string guid, out AssetEntry entry) => byGuid.TryGetValue(guid, out entry!);

    /// <summary>Finds an entry by key, else by guid.</summary>
    public bool TryFind(string keyOrGuid, out AssetEntry entry) =>
        byKey.TryGetValue(keyOrGuid, out entry!) || byGuid.TryGetValue(keyOrGuid, out entry!);

    /// <summary>The entries carrying <paramref name="label"/>, in catalogue order, optionally of one asset type name only.</summary>
    public List<AssetEntry> WithLabel(string label, string? typeName = null)
    {
        var result = new List<AssetEntry>();
        foreach (var e in entries)
        {
            if ((typeName is null || e.Type == typeName) && e.Labels.Contains(label))
                result.Add(e);
        }
        return result;
    }
}

/// <summary>Small helpers for reading content JSON with positions in error messages.</summary>
public static class ContentJson
{
    public static JToken Parse(string source, string json)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            var token = JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
            return token;
        }
        catch (JsonException e)
        {
            throw new ContentException(source, "not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// Parses the whole text as one JSON value: fails naming <paramref name="source"/> when it is empty, cut short, not
    /// valid JSON or followed by more than comments.
    /// </summary>
    public static JToken ParseWhole(string source, string json)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            do
            {
                if (!reader.Read())
                    throw new ContentException(source, "not valid JSON: the file is empty");
            }
            while (reader.TokenType == JsonToken.Comment);
            var token = JToken.ReadFrom(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Load, DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Error });
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                    throw new ContentException(source, $"not valid JSON: more follows the end of the document, line {reader.LineNumber}, position {reader.LinePosition}");
            }
            return token;
        }
        catch (JsonException e)
        {
            throw new ContentException(source, "not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>Reads the whole text as JSON without keeping it; fails naming <paramref name="source"/> when it is not valid JSON.</summary>
    public static void CheckSyntax(string source, string json)
    {
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            var last = JsonToken.None;
            while (reader.Read())
                last = reader.TokenType;
            if (last == JsonToken.None)
                throw new ContentException(source, "not valid JSON: the file is empty");
            // The reader stops quietly at the end of the text; a document cut short ends inside an object or a list.
            if (reader.Depth != 0 || last is JsonToken.StartObject or JsonToken.StartArray or JsonToken.PropertyName or JsonToken.StartConstructor)
                throw new ContentException(source, $"not valid JSON: the file ends inside the document, line {reader.LineNumber}, position {reader.LinePosition}");
        }
        catch (JsonException e)
        {
            throw new ContentException(source, "not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>"path(line,column)" for a token when line information is known, else the path.</summary>
    public static string Where(string source, JToken? token) =>
        token is IJsonLineInfo info && info.HasLineInfo() ? $"{source}({info.LineNumber},{info.LinePosition})" : source;

    public static void CheckKeys(string source, JObject obj, string what, params string[] allowed)
    {
        foreach (var p in obj.Properties())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new ContentException(Where(source, p), $"unknown key '{p.Name}' in {what}");
        }
    }

    public static string RequiredString(string source, JObject obj, string key)
    {
        var token = obj[key];
        if (token is null || token.Type != JTokenType.String || string.IsNullOrEmpty((string?)token))
            throw new ContentException(Where(source, (JToken?)token ?? obj), $"'{key}' must be a non-empty string");
        return (string)token!;
    }
}
