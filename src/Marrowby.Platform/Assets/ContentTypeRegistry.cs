using System.Reflection;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Assets;

/// <summary>
/// The explicit list of types a content document may name: scene components and data assets, each under a short
/// registered name. Documents never carry .NET type names and nothing outside this list can be created from them.
/// The asset type names "template", "scene" and "text" are built in.
/// </summary>
public sealed class ContentTypeRegistry
{
    public const string TemplateType = "template";
    public const string SceneType = "scene";
    public const string ScenePartType = "scene_part";
    public const string TextType = "text";
    public const string BinaryType = "binary";

    private readonly Dictionary<string, Type> components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> names = new();
    private readonly Dictionary<string, Func<DocumentAssetSource, object>> readers = new(StringComparer.Ordinal);

    /// <summary>A registry holding the engine's own scene components ("MeshRenderer", "Camera", "Light", "ParticleSystem").</summary>
    public static ContentTypeRegistry CreateWithEngineTypes()
    {
        var registry = new ContentTypeRegistry();
        registry.RegisterComponent<MeshRenderer>("MeshRenderer");
        registry.RegisterComponent<Camera>("Camera");
        registry.RegisterComponent<Light>("Light");
        registry.RegisterComponent<Particles.ParticleSystem>("ParticleSystem");
        return registry;
    }

    public ContentTypeRegistry RegisterComponent<T>(string name) where T : Component => RegisterComponent(name, typeof(T));

    public ContentTypeRegistry RegisterComponent(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a concrete component type that documents may add.", nameof(type));
        Add(components, name, type);
        return this;
    }

    /// <summary>Registers a data asset type: a class with a parameterless constructor whose editor-set fields documents fill.</summary>
    public ContentTypeRegistry RegisterAsset<T>(string name) where T : class, new() => RegisterAsset(name, typeof(T));

    public ContentTypeRegistry RegisterAsset(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        if (name is TemplateType or SceneType or TextType or BinaryType)
            throw new ArgumentException($"\"{name}\" is a built-in asset type name.", nameof(name));
        if (type.IsAbstract || type.IsValueType || typeof(EngineObject).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{type.Name} is not a data asset type (a class with a public parameterless constructor).", nameof(type));
        Add(assets, name, type);
        return this;
    }

    /// <summary>
    /// Registers an asset type whose documents are read by a reader of their own rather than filled field by field
    /// (tree documents, animation documents). Catalogue entries and fields of that type load through the reader; the
    /// reader fails with its own exception, which the content database reports naming the file.
    /// </summary>
    public ContentTypeRegistry RegisterDocumentAsset<T>(string name, Func<DocumentAssetSource, T> read) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(read);
        if (name is TemplateType or SceneType or TextType or BinaryType)
            throw new ArgumentException($"\"{name}\" is a built-in asset type name.", nameof(name));
        if (typeof(EngineObject).IsAssignableFrom(typeof(T)))
            throw new ArgumentException($"{typeof(T).Name} is an engine object, not an asset a document reader can make.", nameof(T));
        Add(assets, name, typeof(T));
        readers[name] = source => read(source);
        return this;
    }

    /// <summary>The reader of an asset type registered with <see cref="RegisterDocumentAsset{T}"/>.</summary>
    public bool TryGetDocumentReader(string name, out Func<DocumentAssetSource, object> read) => readers.TryGetValue(name, out read!);

    public bool TryGetComponentType(string name, out Type type) => components.TryGetValue(name, out type!);

    public bool TryGetAssetType(string name, out Type type) => assets.TryGetValue(name, out type!);

    /// <summary>True for the built-in asset type names and the registered data asset names.</summary>
    public bool IsAssetTypeName(string name) => name is TemplateType or SceneType or TextType or BinaryType || assets.ContainsKey(name);

    public bool IsDataAssetType(Type type) => names.TryGetValue(type, out var name) && assets.ContainsKey(name);

    /// <summary>True for a type registered with <see cref="RegisterDocumentAsset{T}"/>: its own reader makes it.</summary>
    public bool IsDocumentAssetType(Type type) => names.TryGetValue(type, out var name) && readers.ContainsKey(name);

    /// <summary>The registered name of a type, or null.</summary>
    public string? NameOf(Type type) => names.TryGetValue(type, out var name) ? name : null;

    public IEnumerable<string> ComponentNames => components.Keys;

    private void Add(Dictionary<string, Type> table, string name, Type type)
    {
        if (table.TryGetValue(name, out var existing))
        {
            if (existing == type)
                return;
            throw new ArgumentException($"The content type name \"{name}\" is already registered for {existing.Name}.", nameof(name));
        }
        if (names.TryGetValue(type, out var other) && other != name)
            throw new ArgumentException($"{type.Name} is already registered as \"{other}\".", nameof(type));
        table[name] = type;
        names[type] = name;
    }
}

/// <summary>What a document reader gets: the document's content-relative path and text, and a way to load other catalogued assets.</summary>
public sealed class DocumentAssetSource
{
    private readonly Func<string, object> loadAsset;

    internal DocumentAssetSource(string path, string text, Func<string, object> loadAsset)
    {
        Path = path;
        Text = text;
        this.loadAsset = loadAsset;
    }

    /// <summary>Relative to the content root.</summary>
    public string Path { get; }

    public string Text { get; }

    /// <summary>Loads another catalogued asset by key or guid; a <see cref="ContentException"/> when it is unknown or faulty.</summary>
    public object LoadAsset(string keyOrGuid) => loadAsset(keyOrGuid);
}

/// <summary>One editor-set member of a type: a public field, a field marked <see cref="SerializedAttribute"/>, or a public read-write property.</summary>
public sealed class ContentMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    internal ContentMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    internal ContentMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    public void SetValue(object target, object? value)
    {
        if (field is not null)
            field.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }

    public object? GetValue(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);
}

/// <summary>The editor-set members of a type, by name, cached per type.</summary>
public static class ContentMembers
{
    private static readonly Dictionary<Type, Dictionary<string, ContentMember>> Cache = new();
    private static readonly object Gate = new();

    public static IReadOnlyDictionary<string, ContentMember> Of(Type type)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(type, out var members))
                Cache[type] = members = Collect(type);
            return members;
        }
    }

    private static Dictionary<string, ContentMember> Collect(Type type)
    {
        var members = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<'))
                    continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute), false))
                    members.TryAdd(f.Name, new ContentMember(f));
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true })
                    members.TryAdd(p.Name, new ContentMember(p));
            }
        }
        if (typeof(Behaviour).IsAssignableFrom(type))
            members.TryAdd("enabled", new ContentMember(typeof(Behaviour).GetProperty(nameof(Behaviour.enabled))!));
        return members;
    }

    private static bool IsEngineBase(Type t) => t == typeof(Behaviour) || t == typeof(Component) || t == typeof(EngineObject);
}
