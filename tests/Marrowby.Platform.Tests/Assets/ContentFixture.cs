/*
 * Gives the asset tests a temporary content folder, an engine loop on a test clock and a registry
 * that knows the engine's types and the types declared below. A test puts documents in place with
 * Write, reads them through Open or through Root and Registry, and disposes the fixture to delete
 * the folder. The remaining classes are targets whose fields the documents fill.
 */
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Assets;

/// <summary>A throw-away content folder and a fresh engine loop for one test.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        // A new guid for each fixture keeps tests that run at the same time out of each other's
        // folders.
        Root = Path.Combine(Path.GetTempPath(), "marrowby-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Loop = new EngineLoop(new TestClock());
        Loop.Log.ConsoleOutput = false;
        Registry = ContentTypeRegistry.CreateWithEngineTypes()
            .RegisterComponent<Marker>("Marker")
            .RegisterComponent<Linker>("Linker")
            .RegisterAsset<SampleConfig>("SampleConfig");
    }

    public string Root { get; }

    public EngineLoop Loop { get; }

    public ContentTypeRegistry Registry { get; }

    public ContentFixture Write(string relativePath, string text)
    {
        // The folders on the way are created first because WriteAllText does not make them. A file
        // that is already there is overwritten, which tests use to change content midway.
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>
    /// Builds a new database on each call, so a test that wants loaded assets or checked files kept
    /// must hold on to one.
    /// </summary>
    public ContentDatabase Open() => new(Root, Registry);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class Marker : Behaviour
{
    /// <summary>
    /// Static, so it outlives a test and collects names from all markers; a test that reads it
    /// clears it first.
    /// </summary>
    public static readonly List<string> Awakened = new();

    public int count;
    public float speed;
    public string label = "";
    public PrimitiveMesh shape;
    public Marrowby.Platform.Physics.RigidbodyConstraints freeze;
    public System.Numerics.Vector3 offset;
    public Color tint;
    /// <summary>
    /// The attribute opens this private field to documents, while hidden below has none and is
    /// refused as an unknown field.
    /// </summary>
    [Serialized] private int secret = 0;
    private int hidden = 0;

    public int Secret => secret;

    public int Hidden => hidden;

    protected override void Awake() => Awakened.Add(Name);
}

/// <summary>
/// Holds a field for each way a document can point at something: an object or component in the same
/// document, a template or a part of it, a data asset, a reference by guid, and a list.
/// </summary>
public sealed class Linker : Behaviour
{
    public Marker? target;
    public Transform? anchor;
    public SceneObject? other;
    public SceneObject? template;
    public Marker? templateMarker;
    public SampleConfig? config;
    public AssetReference? reference;
    public List<Marker> many = new();
}

public sealed class SampleConfig
{
    public string title = "";
    public int[] levels = [];
    public List<SampleEntry> entries = new();
    public TextAsset? notes;
    public SceneObject? view;
}

public sealed class SampleEntry
{
    public string id = "";
    public float weight;
}
