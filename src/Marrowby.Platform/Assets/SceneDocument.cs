using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Assets;

/// <summary>
/// A scene as written in the content folder: render settings and a list of root object nodes. <see cref="Populate"/>
/// builds a fresh set of objects into a loaded scene: the whole tree is built and every reference resolved while it is
/// still detached, then the roots join the scene in document order and their behaviours awake, parents first.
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
        ContentJson.CheckKeys(path, document, "a scene", "type", "name", "renderSettings", "objects");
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
        List<SceneObject> roots;
        if (document["objects"] is null)
        {
            roots = new List<SceneObject>();
        }
        else
        {
            var nodes = document["objects"] as JArray ?? throw new ContentException(ContentJson.Where(Path, document["objects"]), "'objects' is a list");
            roots = reader.BuildRoots(nodes);
        }
        foreach (var root in roots)
            scene.AddRootObject(root);
        return roots;
    }
}
