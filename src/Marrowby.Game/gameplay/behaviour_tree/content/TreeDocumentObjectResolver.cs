using Marrowby.Platform.Animation;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Newtonsoft.Json.Linq;

namespace Code.Gameplay.BehaviourTree.Content;

/// <summary>
/// Gives tree-document fields the values a tree asset cannot hold itself, seen from the object that runs the tree:
/// <list type="bullet">
/// <item>objects and components as <c>{"path": "Body/Head"}</c> below the tree's object (<c>""</c> is the object
/// itself) or <c>{"scenePath": "Lodge Building Site/Site"}</c> from a root object of its scene; a component field
/// takes that component of the object found;</item>
/// <item>animation curves as a list of keys <c>[[time, value], [time, value, inTangent, outTangent], …]</c>;</item>
/// <item>content assets (configs) as <c>{"asset": "customer_config_survivor"}</c>, by catalogue key or guid, when the
/// resolver is given an asset lookup;</item>
/// <item>animation clips as <c>{"clip": {"name": "Wave", "length": 1.2, "looping": false, "pose": "Work"}}</c>.</item>
/// </list>
/// Anything else (or an object that is not there) is left unresolved, and the tree reports the field.
/// </summary>
public sealed class TreeDocumentObjectResolver : ITreeObjectResolver
{
    private readonly Transform owner;
    private readonly Func<string, Type, object?>? assets;

    public TreeDocumentObjectResolver(Transform owner, Func<string, Type, object?>? assets = null)
    {
        this.owner = owner;
        this.assets = assets;
    }

    public bool TryResolve(Type type, JToken token, out object? value)
    {
        value = null;
        if (type == typeof(AnimationCurve))
            return TryCurve(token, out value);
        if (token is JObject { Count: 1 } named && named["asset"] is { Type: JTokenType.String } key)
        {
            value = assets?.Invoke((string)key!, type);
            return value is not null && type.IsInstanceOfType(value);
        }
        if (type == typeof(AnimationClip))
            return TryClip(token, out value);
        if (!typeof(EngineObject).IsAssignableFrom(type) || token is not JObject obj || obj.Count != 1)
            return false;
        var found = obj["path"] is { Type: JTokenType.String } path ? FindBelow(owner, (string)path!)
            : obj["scenePath"] is { Type: JTokenType.String } scenePath ? FindInScene((string)scenePath!)
            : null;
        if (found is null)
            return false;
        value = type == typeof(SceneObject) ? found.SceneObject
            : type == typeof(Transform) ? found
            : typeof(Component).IsAssignableFrom(type) ? found.SceneObject.GetComponent(type)
            : null;
        return value is not null;
    }

    private static Transform? FindBelow(Transform root, string path) =>
        path.Length == 0 || path == "." ? root : root.Find(path);

    private Transform? FindInScene(string path)
    {
        if (owner.SceneObject.Scene is not { } scene || path.Length == 0)
            return null;
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in scene.RootObjects)
        {
            if (root.Name != rootName)
                continue;
            var found = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
            if (found is not null)
                return found;
        }

        return null;
    }

    private static bool TryCurve(JToken token, out object? value)
    {
        value = null;
        if (token is not JArray keys || keys.Count == 0)
            return false;
        var frames = new Keyframe[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] is not JArray key || key.Count is not (2 or 4) || key.Any(n => n.Type is not (JTokenType.Integer or JTokenType.Float)))
                return false;
            var f = key.Select(n => (float)n).ToArray();
            frames[i] = f.Length == 2 ? new Keyframe(f[0], f[1]) : new Keyframe(f[0], f[1], f[2], f[3]);
        }

        value = new AnimationCurve(frames);
        return true;
    }

    private static bool TryClip(JToken token, out object? value)
    {
        value = null;
        if (token is not JObject { Count: 1 } wrapper || wrapper["clip"] is not JObject clip)
            return false;
        try
        {
            var pose = clip["pose"] is { Type: JTokenType.String } p ? Enum.Parse<PoseKind>((string)p!, true) : PoseKind.Auto;
            value = new AnimationClip
            {
                Name = (string?)clip["name"] ?? "",
                Length = (float?)clip["length"] ?? 1f,
                IsLooping = (bool?)clip["looping"] ?? false,
                Pose = pose,
            };
            return true;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
        {
            return false;
        }
    }
}
