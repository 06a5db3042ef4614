/*
 * Turns the reference forms a document can hold into objects for ReadValue: a string goes to the
 * resolver as a key or guid, while {"ref": "id"} is looked up among the ids this reader has
 * registered. ReadAsset and ReadEngineObject load the asset through Resolve, but
 * ReadAssetReference stores just a guid. Id lookups need the objects built first, so component
 * fields are read after the trees stand.
 */
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Assets;

public sealed partial class ContentReader
{
    // References to other assets: by key or guid, and to objects and components of this document by id.
    private object ReadAssetReference(JToken token, Type type, string what)
    {
        if (token.Type != JTokenType.String)
            throw Expected(token, what, "an asset key or guid");
        var keyOrGuid = (string)token!;
        // With a resolver, a key becomes its entry's guid without loading the asset, and an entry
        // that has no guid fails here. Without one the text is stored as it stands.
        var guid = assets is null ? keyOrGuid : assets.ResolveGuid(keyOrGuid, ContentJson.Where(path, token));
        var reference = (AssetReference)(Activator.CreateInstance(type) ?? throw Fail(token, $"{what}: can't create {type.Name}"));
        reference.AssetGUID = guid;
        return reference;
    }

    private object ReadAsset(JToken token, Type type, string what)
    {
        if (token.Type != JTokenType.String)
            throw Expected(token, what, "an asset key or guid");
        var asset = Resolve((string)token!, token);
        if (!type.IsInstanceOfType(asset))
            throw Fail(token, $"{what}: the asset '{(string)token!}' is not a {registry.NameOf(type) ?? type.Name}");
        return asset;
    }

    private object ReadEngineObject(JToken token, Type type, string what)
    {
        EngineObject found;
        if (token is JObject obj)
        {
            ContentJson.CheckKeys(path, obj, "a reference", "ref");
            var id = obj["ref"] is { Type: JTokenType.String } r ? (string)r! : throw Fail(obj, $"{what}: a reference is {{\"ref\": \"id\"}}");
            if (!ids.TryGetValue(id, out found!))
                throw Fail(obj, $"{what}: no object or component with id '{id}' in this document");
        }
        else if (token.Type == JTokenType.String)
        {
            // This is the root of the loaded template itself, cached and shared between
            // references, not a new instance as the node key "template" gives.
            found = Resolve((string)token!, token) as SceneObject
                ?? throw Fail(token, $"{what}: the asset '{(string)token!}' is not a template");
        }
        else
        {
            throw Expected(token, what, "{\"ref\": \"id\"} or a template key");
        }
        return Cast(found, type, token, what);
    }

    private EngineObject Cast(EngineObject found, Type type, JToken token, string what)
    {
        if (type.IsInstanceOfType(found))
            return found;
        // An id may name a component where the field wants its object, or the reverse. A
        // component's id in a SceneObject field gives the owner; a template key in a component
        // field gives that component on the template's root.
        var so = found switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is not null)
        {
            if (type == typeof(SceneObject))
                return so;
            if (so.GetComponent(type) is { } component)
                return component;
        }
        throw Fail(token, $"{what}: '{found.Name}' has no {type.Name}");
    }

    private object Resolve(string keyOrGuid, JToken token)
    {
        if (assets is null)
            throw Fail(token, $"the asset '{keyOrGuid}' can't be referenced here: no catalogue");
        return assets.ResolveAsset(keyOrGuid, ContentJson.Where(path, token));
    }
}
