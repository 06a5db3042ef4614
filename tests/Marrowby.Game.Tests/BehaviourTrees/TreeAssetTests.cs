/*
 * Tests tree documents on their way from a catalogue on disk to a ticking tree. Most tests write
 * documents and a catalogue into a temporary folder through Content, load them by key from the
 * resulting ContentDatabase, then spawn or instantiate the result and run passes. The intro test
 * reads the default content root instead, and the last test uses the object resolver without a
 * catalogue. Loading straight from the database throws on a faulty document, while the assets
 * service logs a warning and returns null.
 */
using System.Numerics;
using Code.Gameplay.BehaviourTree.Content;
using Code.Infrastructure.Content;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Assets;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;
using RuntimeTree = Marrowby.Platform.BehaviourTrees.BehaviourTree;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Marrowby.Game.Tests.BehaviourTrees;

/// <summary>Tree documents as catalogued assets: loaded by key through the assets service, placed on objects by documents.</summary>
[Collection(TreeCollection.Name)]
public sealed class TreeAssetTests : IDisposable
{
    private readonly TreeFixture fixture = new();
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random suffix gives
    /// each case its own folder and keeps leftovers of one from reaching another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "marrowby-tree-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creating the trees subfolder creates the root above it too, so Content can write files into
    /// both.
    /// </summary>
    public TreeAssetTests() => Directory.CreateDirectory(Path.Combine(root, "trees"));

    public void Dispose()
    {
        fixture.Dispose();
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    /// <summary>A content folder listing the given tree documents (key → document text) and, optionally, a template.</summary>
    private ContentDatabase Content(Dictionary<string, string> trees, string? template = null)
    {
        // Key "grow" becomes an entry with path trees/grow.json. The result is made a list because
        // the template entry may be appended below.
        var entries = trees.Keys.Select(k => $$"""{ "key": "{{k}}", "guid": "{{Guid.NewGuid()}}", "type": "tree", "path": "trees/{{k}}.json", "labels": ["trees"] }""").ToList();
        foreach (var (key, text) in trees)
            File.WriteAllText(Path.Combine(root, "trees", key + ".json"), text);
        if (template is not null)
        {
            File.WriteAllText(Path.Combine(root, "holder.json"), template);
            entries.Add("""{ "key": "holder", "type": "template", "path": "holder.json" }""");
        }

        // The catalogue and the files it lists are all on disk before the database is opened on
        // the folder.
        File.WriteAllText(Path.Combine(root, "catalogue.json"), $$"""{ "assets": [ {{string.Join(", ", entries)}} ] }""");
        return new ContentDatabase(root, GameContentTypes.CreateRegistry());
    }

    private static string Tree(string rootTask) => $$"""{ "name": "T", "root": {{rootTask}} }""";

    [Fact]
    public void The_shipped_intro_tree_loads_by_key_through_the_assets_service_and_ticks_on_a_test_object()
    {
        var assets = new AssetsService(new AssetSystem(new ContentDatabase(ContentDatabase.DefaultRoot, GameContentTypes.CreateRegistry())));

        var tree = assets.Load<ExternalBehavior>("intro_cinematic");

        Assert.NotNull(tree);
        Assert.Equal("IntroCinematic", tree.Name);
        // A player entity with an attached view is in place before the tree's first tick.
        var player = new SceneObject("Player").AddComponent<EntityView>();
        player.AttachEntity(fixture.NewEntity());
        player.Entity!.isPlayer = true;
        // A second load by the same key has to return the same instance, so a loaded tree is
        // shared between its users and is not a private copy.
        Assert.Same(tree, assets.Load<ExternalBehavior>("intro_cinematic"));
        var spawned = fixture.Spawn(tree);
        fixture.Pass();
        Assert.Equal(TaskStatus.Running, spawned.Tree.ExecutionStatus);
        Assert.Contains(fixture.Game.GetGroup(GameMatcher.Request).GetEntities(), r => r.isDisablePlayerRequest);
        Assert.Empty(fixture.Errors);
    }

    /// <summary>
    /// The cases are an unknown node type, JSON that breaks off, a reference to a key not in the
    /// catalogue, and a tree that refers to itself. The last works because each document is stored
    /// under the key "bad".
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "T", "root": { "type": "NoSuchNode" } }""", "NoSuchNode")]
    [InlineData("""{ "name": "T", "root": { "type": "Sequence", "children": [ """, "not a JSON object")]
    [InlineData("""{ "name": "T", "root": { "type": "TreeReference", "fields": { "tree": "missing" } } }""", "missing")]
    [InlineData("""{ "name": "T", "root": { "type": "TreeReference", "fields": { "tree": "bad" } } }""", "refers to itself")]
    public void A_faulty_tree_document_fails_naming_its_file_and_the_offending_name(string document, string offending)
    {
        var content = Content(new() { ["bad"] = document });

        var e = Assert.Throws<ContentException>(() => content.LoadAsset("bad"));

        Assert.StartsWith("trees/bad.json", e.DocumentPath);
        Assert.Contains(offending, e.Message);
        // The same fault seen through the assets service: no exception reaches the caller, who
        // gets null, and the warning still names the file.
        var assets = new AssetsService(new AssetSystem(content));
        Assert.Null(assets.Load<ExternalBehavior>("bad"));
        Assert.Contains(fixture.Logs, l => l.Type == LogType.Warning && l.Message.Contains("trees/bad.json"));
    }

    [Fact]
    public void A_tree_reference_names_another_tree_by_its_catalogue_key()
    {
        var content = Content(new()
        {
            ["outer"] = Tree("""{ "type": "Inverter", "children": [ { "type": "TreeReference", "fields": { "tree": "inner" } } ] }"""),
            ["inner"] = Tree("""{ "type": "ReturnFailure", "children": [ { "type": "SetScaleNode" } ] }"""),
        });

        var outer = (ExternalBehavior)content.LoadAsset("outer")!;

        // The root is the Inverter, its child is the TreeReference, and the referenced tree's root
        // hangs below that as the reference's own child.
        Assert.Equal("ReturnFailure", outer.Root.Children[0].Children[0].Registration.Name);
        var spawned = fixture.Spawn(outer);
        fixture.Pass();
        // ReturnFailure makes the inner tree fail and the Inverter turns this into Success, so the
        // result has passed through the reference.
        Assert.Equal(TaskStatus.Success, spawned.Tree.ExecutionStatus);
    }

    [Fact]
    public void A_document_places_a_tree_by_key_and_its_fields_resolve_curves_and_objects_below_the_tree()
    {
        // The template carries the same four components in the same order as TreeFixture.Spawn
        // adds them, but here the tree is named by its catalogue key.
        var content = Content(
            new()
            {
                ["grow"] = Tree("""
                    { "type": "ScaleObjectNode", "fields": {
                        "scaleCurve": [[0, 1], [1, 3]], "duration": 1, "scaleTarget": { "path": "Crown" } } }
                    """),
            },
            """
            { "type": "template", "root": { "name": "Grower",
                "components": [ { "type": "EntityView" }, { "type": "BehaviourTreeInjector" },
                                { "type": "BehaviourTree", "fields": { "ExternalBehavior": "grow", "StartWhenEnabled": false } },
                                { "type": "BehaviourTreeRegistrar" } ],
                "children": [ { "name": "Crown" } ] } }
            """);
        var template = (SceneObject)content.LoadAsset("holder")!;

        var grower = EngineObject.Instantiate(template, (Transform?)null);
        // Instantiating does not go through the container, so the injector is handed its services
        // here, before an entity is attached and the first pass runs.
        fixture.Container.Inject(grower.GetComponent<Code.Infrastructure.BehaviourTree.BehaviourTreeInjector>()!);
        grower.GetComponent<EntityView>()!.AttachEntity(fixture.NewEntity());
        var tree = grower.GetComponent<RuntimeTree>()!;
        Assert.Same(content.LoadAsset("grow"), tree.ExternalBehavior);
        Assert.IsType<TreeDocumentObjectResolver>(tree.ObjectResolver);

        // The curve goes from 1 to 3 over a duration of 1. A first step of 0.5 reaches the middle,
        // scale 2; the second reaches the end, scale 3, and completes the node.
        fixture.Time.DeltaTime = 0.5f;
        fixture.Pass();
        Assert.Equal(new Vector3(2f), grower.Transform.Find("Crown")!.localScale);
        fixture.Pass();
        Assert.Equal(new Vector3(3f), grower.Transform.Find("Crown")!.localScale);
        Assert.Equal(TaskStatus.Success, tree.ExecutionStatus);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_field_naming_an_object_that_is_not_there_is_reported_by_the_tree()
    {
        var host = new SceneObject("Host");
        // The resolver is created before the child is parented, and the child is still found, so
        // paths are searched at the time of the call.
        var resolver = new TreeDocumentObjectResolver(host.Transform);
        new SceneObject("Child").Transform.SetParent(host.Transform, false);

        Assert.True(resolver.TryResolve(typeof(Transform), Newtonsoft.Json.Linq.JToken.Parse("""{ "path": "Child" }"""), out var child));
        Assert.Equal("Child", ((Transform)child!).Name);
        // A path starts below the resolver's own transform, while a scenePath starts with the name
        // of the root object. Both lead to the same child, returned as the type asked for.
        Assert.True(resolver.TryResolve(typeof(SceneObject), Newtonsoft.Json.Linq.JToken.Parse("""{ "scenePath": "Host/Child" }"""), out var viaScene));
        Assert.Same(((Transform)child).SceneObject, viaScene);
        Assert.False(resolver.TryResolve(typeof(Transform), Newtonsoft.Json.Linq.JToken.Parse("""{ "path": "Nobody" }"""), out _));
        // Curve keys are pairs, as in the [0, 1] of the growing tree; a key of three numbers is
        // refused.
        Assert.False(resolver.TryResolve(typeof(Marrowby.Platform.Tweening.AnimationCurve), Newtonsoft.Json.Linq.JToken.Parse("""[[0, 1, 2]]"""), out _));

        var parsed = fixture.Parse("""{ "type": "ScaleObjectNode", "fields": { "scaleTarget": { "path": "Nobody" } } }""");
        var spawned = fixture.Spawn(parsed);
        // Spawn has installed the fixture's own resolver, so it is replaced here. This and the
        // subscription below must come before the pass, during which the unresolved field is
        // reported.
        spawned.Tree.ObjectResolver = resolver;
        var problems = new List<string>();
        spawned.Tree.ProblemReported += (_, message) => problems.Add(message);
        fixture.Pass();
        Assert.Contains(problems, p => p.Contains("scaleTarget"));
    }
}
