using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Assets;

/// <summary>
/// A scene as written in the content folder: render settings and a list of root object nodes. <see cref="Populate"/>
/// builds a fresh set of objects into a loaded scene: the whole tree is built and every reference resolved while it is
/// still detached, then the roots join the scene in document order and their behaviours awake, parents first.
/// A scene may be split into part files (<c>{"type": "scene_part", "objects": [...]}</c>) in the folder named like the
/// scene file (scenes/gameplay_scene/*.json): their objects follow the scene's own, in file-name order, and share one id
/// namespace with it, so each gameplay area keeps its placed objects in a file of its own. The scene may list its part
/// files (<c>"parts": ["zones.json", …]</c>): a listed part that is missing fails the load naming it, where an unlisted
/// one would be lost without a word.
/// </summary>
public sealed class SceneDocument
{
    private readonly JObject document;
    private readonly ContentDatabase content;

    internal SceneDocument(string name, string path, JObject document, ContentDatabase content)
    {
        Name = name;
        Path = path;
        this.document = document;
        this.content = content;
        ContentJson.CheckKeys(path, document, "a scene", "type", "name", "renderSettings", "objects", "parts");
        if (document["type"] is not { Type: JTokenType.String } t || (string)t! != ContentTypeRegistry.SceneType)
            throw new ContentException(path, "the document is not a scene (\"type\": \"scene\")");
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>Builds the scene's objects into <paramref name="scene"/>; nothing is added when the document is at fault.</summary>
    public IReadOnlyList<SceneObject> Populate(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var reader = new ContentReader(Path, content.Registry, content);
        if (document["renderSettings"] is { } settings)
            reader.FillMembers(scene.RenderSettings, settings as JObject ?? throw new ContentException(ContentJson.Where(Path, settings), "'renderSettings' is an object"), "RenderSettings");
        var documents = new List<(string, JArray)> { (Path, ObjectsOf(Path, document)) };
        foreach (var part in PartFiles())
        {
            var partDocument = content.ReadDocument(part);
            ContentJson.CheckKeys(part, partDocument, "a scene part", "type", "objects");
            if (partDocument["type"] is not { Type: JTokenType.String } t || (string)t! != ContentTypeRegistry.ScenePartType)
                throw new ContentException(part, "the document is not a scene part (\"type\": \"scene_part\")");
            documents.Add((part, ObjectsOf(part, partDocument)));
        }
        var roots = reader.BuildRoots(documents);
        foreach (var root in roots)
            scene.AddRootObject(root);
        return roots;
    }

    /// <summary>The scene's part files: those it lists and those found in its folder, in ordinal name order.</summary>
    public IReadOnlyList<string> PartFiles()
    {
        var parts = new SortedSet<string>(content.ScenePartFiles(Path), StringComparer.Ordinal);
        parts.UnionWith(ListedPartFiles());
        return parts.ToArray();
    }

    /// <summary>The part files the scene lists, as content paths ("scenes/gameplay_scene/zones.json").</summary>
    public IEnumerable<string> ListedPartFiles()
    {
        if (document["parts"] is not { } parts)
            yield break;
        if (parts is not JArray list)
            throw new ContentException(ContentJson.Where(Path, parts), "'parts' is a list of file names");
        var folder = System.IO.Path.ChangeExtension(Path, null);
        foreach (var part in list)
        {
            var name = part.Type == JTokenType.String ? (string)part! : null;
            if (string.IsNullOrEmpty(name) || !name.EndsWith(".json", StringComparison.Ordinal) || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
                throw new ContentException(ContentJson.Where(Path, part), "a part is the name of a \".json\" file in the scene's folder");
            yield return folder + "/" + name;
        }
    }

    private static JArray ObjectsOf(string path, JObject document) => document["objects"] switch
    {
        null => new JArray(),
        JArray nodes => nodes,
        var other => throw new ContentException(ContentJson.Where(path, other), "'objects' is a list"),
    };
}
