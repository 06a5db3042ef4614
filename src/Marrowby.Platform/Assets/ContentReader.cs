/*
 * Turns JSON nodes into objects in two passes. BuildObject walks the nodes, creating objects,
 * attaching components and recording ids, while the components' "fields" objects are queued in
 * pending; FillComponents then runs the queue through FillMembers and ReadValue, which calls
 * itself for list items and nested records. The split lets a reference point to an object that
 * comes later. A placed template gets a nested reader with its own ids and queue. The path field
 * names the document being read and is switched as work moves between documents, so that faults
 * point at the right one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Assets;

/// <summary>What a document reader asks of the content it sits in: assets by catalogue key or guid.</summary>
public interface IContentAssetResolver
{
    /// <summary>The loaded asset (a template's root object, a data asset, a text asset) for a key or guid; fails with a
    /// <see cref="ContentException"/> naming <paramref name="where"/> when the catalogue does not know it.</summary>
    object ResolveAsset(string keyOrGuid, string where);

    /// <summary>The guid of a catalogued asset given by key or guid, for asset-reference fields.</summary>
    string ResolveGuid(string keyOrGuid, string where);

    /// <summary>The document root node of a template, for template instances placed inside other documents.</summary>
    (string Path, JObject Root) ResolveTemplateNode(string keyOrGuid, string where);
}

/// <summary>
/// Builds objects from one document: trees of scene objects with their components (all detached, so nothing is awoken
/// while building), data assets and plain values. Objects and components are referred to by document-local ids
/// (<c>{"ref": "id"}</c>), assets by catalogue key or guid (a string). Every fault is a <see cref="ContentException"/>
/// with the document path, the position and the offending name.
/// </summary>
public sealed partial class ContentReader
{
    /// <summary>
    /// Handed to ContentJson.CheckKeys for object nodes, so a key that BuildObject starts to read
    /// has to be added here as well.
    /// </summary>
    private static readonly string[] ObjectKeys = ["id", "name", "active", "position", "rotation", "scale", "layer", "tag", "template", "components", "children"];
    private static readonly string[] ComponentKeys = ["type", "id", "fields"];

    /// <summary>
    /// Not readonly: BuildRoots and FillComponents switch it to the document a node came from, and
    /// Fail reads it to compose a position. Both put the old value back in a finally block.
    /// </summary>
    private string path;
    private readonly ContentTypeRegistry registry;
    private readonly IContentAssetResolver? assets;
    /// <summary>
    /// Objects and components share this one namespace, so an object and a component can't both be
    /// called "door". Entries stay for the reader's lifetime, across several builds.
    /// </summary>
    private readonly Dictionary<string, EngineObject> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// The path travels with the fields because, by the time they are read, the path field may have
    /// moved on to another document.
    /// </summary>
    private readonly List<(Component Component, JObject Fields, string TypeName, string Path)> pending = new();
    /// <summary>
    /// Template nesting: 0 for a reader made through the public constructor, one more than the
    /// placing reader for a template inside.
    /// </summary>
    private readonly int depth;

    public ContentReader(string path, ContentTypeRegistry registry, IContentAssetResolver? assets) : this(path, registry, assets, 0)
    {
    }

    private ContentReader(string path, ContentTypeRegistry registry, IContentAssetResolver? assets, int depth)
    {
        this.path = path;
        this.registry = registry;
        this.assets = assets;
        this.depth = depth;
    }

    public string Path => path;

    /// <summary>Builds a detached tree from an object node and fills every component's fields.</summary>
    public SceneObject BuildTree(JObject node)
    {
        var root = BuildObject(node, null);
        FillComponents();
        return root;
    }

    /// <summary>Builds several detached roots (a scene's objects) sharing one id namespace, then fills the fields.</summary>
    public List<SceneObject> BuildRoots(JArray nodes) => BuildRoots([(path, nodes)]);

    /// <summary>Builds the roots of several documents (a scene and its part files) in order, sharing one id namespace,
    /// so a reference may point into another document; each fault names the document it lies in.</summary>
    public List<SceneObject> BuildRoots(IReadOnlyList<(string Path, JArray Nodes)> documents)
    {
        var home = path;
        var roots = new List<SceneObject>();
        try
        {
            foreach (var (documentPath, nodes) in documents)
            {
                path = documentPath;
                foreach (var n in nodes)
                    roots.Add(BuildObject(n as JObject ?? throw Fail(n, "an object node is a JSON object"), null));
            }
            // Runs once, after the last document, so a field in the first document can refer to an
            // id that a later one registers.
            FillComponents();
        }
        finally
        {
            path = home;
        }
        return roots;
    }

    /// <summary>Creates a registered data asset type from its "fields" object.</summary>
    public object BuildDataAsset(Type type, JObject? fields)
    {
        var asset = Activator.CreateInstance(type)!;
        // Members the document leaves out keep what the constructor gave them; without a "fields"
        // object that goes for the whole asset.
        if (fields is not null)
            FillMembers(asset, fields, registry.NameOf(type) ?? type.Name);
        return asset;
    }

    /// <summary>Fills the editor-set members of any object from a JSON object of member names.</summary>
    public void FillMembers(object target, JObject fields, string typeName)
    {
        // Names are looked up by the target's runtime type; typeName serves only for messages.
        // Members are set in document order, and a fault leaves those before it set.
        var members = ContentMembers.Of(target.GetType());
        foreach (var p in fields.Properties())
        {
            if (!members.TryGetValue(p.Name, out var member))
                throw Fail(p, $"{typeName} has no field '{p.Name}'");
            var value = ReadValue(p.Value, member.Type, typeName + "." + p.Name);
            try
            {
                member.SetValue(target, value);
            }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                // Reflection wraps an exception thrown inside a setter in a
                // TargetInvocationException, so the inner message is the one that tells what went
                // wrong.
                throw Fail(p, $"can't set {typeName}.{p.Name}: {(e.InnerException ?? e).Message}");
            }
        }
    }

    private SceneObject BuildObject(JObject node, Transform? parent)
    {
        ContentJson.CheckKeys(path, node, "an object node", ObjectKeys);
        // A key present with a JSON null still yields a token, so here and below it counts as
        // given and fails as a wrong value. Leaving the key out is the way to keep the default.
        var name = node["name"] is { } n ? AsString(n, "name") : null;
        SceneObject so;
        if (node["template"] is { } templateToken)
        {
            // The template's tree comes back built and filled, and the rest of this node is laid
            // over it: a name, transform value, layer or tag given here replaces the root's, while
            // components and children are added to those it has.
            so = BuildTemplateInstance(AsString(templateToken, "template"), templateToken);
            if (name is not null)
                so.Name = name;
        }
        else
        {
            so = SceneObject.CreateDetached(name ?? "SceneObject");
        }
        if (parent is not null)
            so.Transform.SetParent(parent, false);

        if (node["id"] is { } idToken)
            RegisterId(AsString(idToken, "id"), so, idToken);
        if (node["position"] is { } pos)
            so.Transform.localPosition = (Vector3)ReadValue(pos, typeof(Vector3), "position")!;
        if (node["rotation"] is { } rot)
            so.Transform.localEulerAngles = (Vector3)ReadValue(rot, typeof(Vector3), "rotation")!;
        // A single number scales the three axes alike: 2 gives (2, 2, 2). Other shapes are read as
        // a Vector3.
        if (node["scale"] is { } scale)
            so.Transform.localScale = scale.Type is JTokenType.Integer or JTokenType.Float
                ? new Vector3(AsFloat(scale, "scale"))
                : (Vector3)ReadValue(scale, typeof(Vector3), "scale")!;
        if (node["layer"] is { } layer)
            so.Layer = CheckedRange(layer, "layer");
        if (node["tag"] is { } tag)
            so.Tag = CheckedRange(tag, "tag");

        if (node["components"] is { } comps)
        {
            if (comps is not JArray list)
                throw Fail(comps, "'components' is a list");
            foreach (var c in list)
                AddComponent(so, c as JObject ?? throw Fail(c, "a component is a JSON object"));
        }
        if (node["children"] is { } children)
        {
            if (children is not JArray list)
                throw Fail(children, "'children' is a list");
            foreach (var c in list)
                BuildObject(c as JObject ?? throw Fail(c, "an object node is a JSON object"), so.Transform);
        }
        if (node["active"] is { } active)
            so.SetActive(AsBool(active, "active"));
        return so;
    }

    private SceneObject BuildTemplateInstance(string key, JToken where)
    {
        if (assets is null)
            throw Fail(where, $"template '{key}' can't be placed here: no catalogue");
        // Placing a template only reads its node, so the self-reference guard in
        // ContentDatabase.LoadAsset doesn't see it, and this limit is what ends the recursion. The
        // first reader has depth 0 and a nested one adds 1, so the reader at depth 17 is refused
        // when it tries to place another.
        if (depth > 16)
            throw Fail(where, $"templates nest too deeply at '{key}' (a template that contains itself?)");
        var (templatePath, root) = assets.ResolveTemplateNode(key, ContentJson.Where(path, where));
        // A fresh reader gives the template its own ids: two instances of one template don't
        // clash, and the placing document can refer to the instance's root by the node's "id" but
        // not to ids inside it.
        var nested = new ContentReader(templatePath, registry, assets, depth + 1);
        return nested.BuildTree(root);
    }

    private void AddComponent(SceneObject so, JObject node)
    {
        ContentJson.CheckKeys(path, node, "a component", ComponentKeys);
        var typeToken = node["type"] ?? throw Fail(node, "a component needs a 'type'");
        var typeName = AsString(typeToken, "type");
        if (!registry.TryGetComponentType(typeName, out var type))
            throw Fail(typeToken, $"unknown component type '{typeName}'");
        var component = so.AddComponent(type);
        if (node["id"] is { } idToken)
            RegisterId(AsString(idToken, "id"), component, idToken);
        // A component without "fields" is not queued and keeps its defaults.
        if (node["fields"] is { } fields)
            pending.Add((component, fields as JObject ?? throw Fail(fields, "'fields' is an object of field names"), typeName, path));
    }

    private void FillComponents()
    {
        var home = path;
        try
        {
            foreach (var (component, fields, typeName, documentPath) in pending)
            {
                path = documentPath;
                FillMembers(component, fields, typeName);
            }
        }
        finally
        {
            path = home;
            // Emptied after success and failure alike, so a later build with this reader doesn't
            // fill these components again.
            pending.Clear();
        }
    }

    private void RegisterId(string id, EngineObject obj, JToken where)
    {
        // The position in the message is that of the second use; the first holder stays
        // registered.
        if (!ids.TryAdd(id, obj))
            throw Fail(where, $"the id '{id}' is used twice");
    }

    /// <summary>Reads a JSON value as <paramref name="type"/>; <paramref name="what"/> names the field in errors.</summary>
    public object? ReadValue(JToken token, Type type, string what)
    {
        // Null is settled before the kind of type matters: a class, array, list or int? takes it,
        // an int or Vector3 refuses it.
        if (token.Type == JTokenType.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
                throw Fail(token, $"{what} can't be null");
            return null;
        }
        // From here on int? reads like int. The boxed int that comes back can be set on a member
        // of either type.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
            type = underlying;

        if (type == typeof(string))
            return token.Type == JTokenType.String ? (string?)token : throw Expected(token, what, "a string");
        if (type == typeof(bool))
            return AsBool(token, what);
        if (type == typeof(int))
            return checked((int)AsInteger(token, what));
        if (type == typeof(long))
            return AsInteger(token, what);
        if (type == typeof(float))
            return AsFloat(token, what);
        if (type == typeof(double))
            return (double)AsFloat(token, what);
        if (type.IsEnum)
            return ReadEnum(token, type, what);
        if (type == typeof(Vector2))
        {
            var f = Floats(token, what, 2, 2);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            var f = Floats(token, what, 3, 3);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            var f = Floats(token, what, 4, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            var f = Floats(token, what, 3, 4);
            // Three numbers are Euler angles, four are the quaternion's own parts. [0, 90, 0] goes
            // through EngineMath.Euler, while [0, 0, 0, 1] is used as given.
            return f.Length == 3 ? EngineMath.Euler(f[0], f[1], f[2]) : new Quaternion(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Color))
            return ReadColor(token, what);
        // Has to come before the IsPlainRecord branch, which could accept such a type too and
        // would then demand an object of fields instead of a key.
        if (typeof(AssetReference).IsAssignableFrom(type))
            return ReadAssetReference(token, type, what);
        if (type == typeof(AudioMixerGroup))
            return ReadMixerGroup(token, what);
        if (typeof(EngineObject).IsAssignableFrom(type))
            return ReadEngineObject(token, type, what);
        // A document asset that is plain data (an animation clip) may also be written out in place of its key.
        if ((type == typeof(TextAsset) || type == typeof(BinaryAsset) || registry.IsDataAssetType(type))
            && !(token is JObject && registry.IsDocumentAssetType(type) && IsPlainRecord(type)))
            return ReadAsset(token, type, what);
        // Arrays of higher rank and System collections other than List, such as Dictionary, match
        // no branch from here on and reach the failure at the end.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var items = ReadList(token, type.GetElementType()!, what);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ReadList(token, type.GetGenericArguments()[0], what);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
                list.Add(item);
            return list;
        }
        if (IsPlainRecord(type))
        {
            if (token is not JObject obj)
                throw Expected(token, what, "an object of " + type.Name + " fields");
            // Held as object, a struct stays in one box that FillMembers writes into and that is
            // returned. Unboxing it before the call would fill a copy.
            var value = Activator.CreateInstance(type)!;
            FillMembers(value, obj, type.Name);
            return value;
        }
        throw Fail(token, $"{what} has a type documents can't fill ({type.Name})");
    }

    /// <summary>
    /// Accepts what can be created empty and filled by member name: a struct, or a concrete class
    /// with a public parameterless constructor. System types are kept out by namespace, so a
    /// DateTime field is reported as one documents can't fill instead of having its inner members
    /// looked up.
    /// </summary>
    private static bool IsPlainRecord(Type type) =>
        !type.IsAbstract && !type.IsInterface && type != typeof(object) && !type.IsPrimitive
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    private List<object?> ReadList(JToken token, Type element, string what)
    {
        if (token is not JArray array)
            throw Expected(token, what, "a list");
        var items = new List<object?>(array.Count);
        // The index becomes part of the name, so a fault in the third item of Chest.loot is
        // reported at "Chest.loot[2]".
        for (var i = 0; i < array.Count; i++)
            items.Add(ReadValue(array[i], element, $"{what}[{i}]"));
        return items;
    }

    private object ReadEnum(JToken token, Type type, string what)
    {
        if (token.Type == JTokenType.String)
        {
            var s = (string)token!;
            // Names are compared with case. A digit string such as "2" is refused by this test,
            // although Enum.Parse alone would take it.
            if (Enum.GetNames(type).Contains(s, StringComparer.Ordinal))
                return Enum.Parse(type, s);
            // A set of flags is written as its names joined by commas ("FreezePositionY, FreezeRotation").
            if (type.IsDefined(typeof(FlagsAttribute), false) && s.Contains(','))
            {
                // Each trimmed part must be a name of the enum before the joined text is parsed. A
                // trailing comma leaves an empty part, so "A, B," fails.
                var names = s.Split(',', StringSplitOptions.TrimEntries);
                if (names.All(n => Enum.GetNames(type).Contains(n, StringComparer.Ordinal)))
                    return Enum.Parse(type, string.Join(", ", names));
            }
            throw Fail(token, $"{what}: '{s}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (token.Type == JTokenType.Integer)
        {
            var value = Enum.ToObject(type, (long)token);
            // A number must be a defined value, except in a flags enum, where a combination such
            // as 1 | 4 = 5 need not have a definition of its own.
            if (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute), false))
                return value;
            throw Fail(token, $"{what}: {(long)token} is not a {type.Name}");
        }
        throw Expected(token, what, "a " + type.Name + " name or number");
    }

    private Color ReadColor(JToken token, string what)
    {
        if (token.Type == JTokenType.String)
        {
            var s = ((string)token!).TrimStart('#');
            // The length is tested as well because a hex parse alone would also take shorter text
            // such as "FFF". The leading '#' is optional.
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                // Six digits carry no alpha, so an opaque one is appended: "#FF8000" parses to
                // 0xFF8000, becomes 0xFF8000FF, and splits into the bytes 255, 128, 0, 255.
                if (s.Length == 6)
                    v = (v << 8) | 0xFF;
                return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            }
            throw Fail(token, $"{what}: '{(string)token!}' is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])");
        }
        var f = Floats(token, what, 3, 4);
        // Alpha is 1 when just three numbers are given. In object form the parts are named x, y, z
        // and w here too, since Floats knows no other names.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    private float[] Floats(JToken token, string what, int min, int max)
    {
        if (token is JObject obj)
        {
            string[] names = ["x", "y", "z", "w"];
            var values = new List<float>();
            foreach (var p in obj.Properties())
            {
                // Names past the wanted size are refused like unknown ones: with max 2, {"x": 1,
                // "y": 2, "z": 3} fails on z instead of dropping it.
                if (Array.IndexOf(names, p.Name) is var i && (i < 0 || i >= max))
                    throw Fail(p, $"{what}: unknown component '{p.Name}'");
            }
            // Values come out in x, y, z, w order whatever the document's order. With min 3 and
            // max 4 only w may be missing, and the caller sees that from the array's length.
            for (var i = 0; i < max; i++)
            {
                if (obj[names[i]] is { } v)
                    values.Add(AsFloat(v, what));
                else if (i < min)
                    throw Fail(obj, $"{what}: '{names[i]}' is missing");
                else
                    break;
            }
            return values.ToArray();
        }
        if (token is not JArray array || array.Count < min || array.Count > max)
            throw Expected(token, what, min == max ? $"a list of {min} numbers" : $"a list of {min} to {max} numbers");
        return array.Select(t => AsFloat(t, what)).ToArray();
    }

    private int CheckedRange(JToken token, string what)
    {
        var v = AsInteger(token, what);
        // Tested on the long, before the cast, so a huge number is reported as out of range and
        // can't wrap round into it.
        if (v is < 0 or > 31)
            throw Fail(token, $"{what} must be 0..31, not {v}");
        return (int)v;
    }

    private string AsString(JToken token, string what) =>
        token.Type == JTokenType.String ? (string)token! : throw Expected(token, what, "a string");

    private bool AsBool(JToken token, string what) =>
        token.Type == JTokenType.Boolean ? (bool)token : throw Expected(token, what, "true or false");

    private long AsInteger(JToken token, string what)
    {
        // A number written as 2.0 is a Float token and is refused, so nothing is rounded on the
        // way to an integer field.
        if (token.Type == JTokenType.Integer)
            return (long)token;
        throw Expected(token, what, "a whole number");
    }

    /// <summary>
    /// Whole numbers are welcome here, unlike fractions in AsInteger: 1 and 1.0 both give 1f.
    /// </summary>
    private float AsFloat(JToken token, string what) =>
        token.Type is JTokenType.Integer or JTokenType.Float ? (float)token : throw Expected(token, what, "a number");

    private ContentException Expected(JToken token, string what, string expected) =>
        Fail(token, $"{what}: expected {expected}, got {Describe(token)}");

    /// <summary>
    /// Objects and lists are named by kind only, which keeps a large subtree out of the message;
    /// other values appear as written in JSON.
    /// </summary>
    private static string Describe(JToken token) => token.Type switch
    {
        JTokenType.String => "'" + (string)token! + "'",
        JTokenType.Object => "an object",
        JTokenType.Array => "a list",
        _ => token.ToString(Newtonsoft.Json.Formatting.None),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can place it in a throw expression,
    /// as after ?? or in a conditional. The position is worked out from the token and the current
    /// path, which must still be the token's own document.
    /// </summary>
    private ContentException Fail(JToken? token, string message) => new(ContentJson.Where(path, token), message);
}
