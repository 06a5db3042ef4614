/*
 * Builds a throwaway setting for view tests: it writes a small content folder under the temp path,
 * then stacks the asset, scene and pool services over it. Order matters in the constructor: the
 * files are there before the content database is made over them, and the project root exists
 * before the pool that needs it. Tests put views into the pool, load scenes, or add files with
 * Write. Dispose takes the pool and container down and then removes the folder.
 */
using Code.Infrastructure.Content;
using Code.Infrastructure.EntityComponentSystem.Physics;
using Marrowby.Game.Tests.Support;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.AssetManagement;
using QuorrinKit.Essentials.SceneManagement;
using QuorrinKit.Essentials.ViewManagement.Services;

namespace Marrowby.Game.Tests.Views;

/// <summary>
/// An engine loop, the contexts, a small content folder with one view template, and the view services over them;
/// templates are instantiated through a container that injects the colliders registry, as the game does.
/// </summary>
public sealed class ViewFixture : IDisposable
{
    public const string CrateKey = "crate_view";
    public const string CrateGuid = "0b7e2c1a-4d3f-4e9a-8c21-5f6a7b8c9d01";

    public ViewFixture()
    {
        // The fresh guid gives each fixture its own folder, so tests running side by side can't
        // overwrite each other's files.
        Root = Path.Combine(Path.GetTempPath(), "marrowby-views-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        // The catalogue also names late_view, whose file is not created here; a test must Write
        // templates/late.json before it loads that key. With two dollar signs, single braces stay
        // JSON and only the doubled ones are filled in.
        File.WriteAllText(Path.Combine(Root, "catalogue.json"), $$"""
            { "assets": [
              { "key": "{{CrateKey}}", "guid": "{{CrateGuid}}", "type": "template", "path": "templates/crate.json", "labels": ["views"] },
              { "key": "late_view", "type": "template", "path": "templates/late.json" }
            ] }
            """);
        // The ids are what the refs point to: the provider on the Body child reaches the root's
        // EntityView and its own neighbour MeshRenderer.
        File.WriteAllText(Path.Combine(Root, "templates/crate.json"), """
            { "type": "template", "root": { "name": "Crate", "scale": [1, 1, 1], "components": [ { "type": "EntityView", "id": "view" } ],
              "children": [ { "name": "Body", "components": [ { "type": "MeshRenderer", "id": "r" }, { "type": "MeshRendererProvider", "fields": { "entityView": { "ref": "view" }, "meshRenderer": { "ref": "r" } } } ] } ] } }
            """);
        File.WriteAllText(Path.Combine(Root, "scenes/empty.json"), """{ "type": "scene", "objects": [] }""");
        Loop = new EngineLoop(new TestClock());
        Loop.Log.ConsoleOutput = false;
        Contexts = new Contexts();
        Assets = new AssetSystem(new ContentDatabase(Root, GameContentTypes.CreateRegistry()));
        AssetsService = new AssetsService(Assets);
        SceneLoads = new SceneLoadService(Assets);
        var project = new SceneObject("Project Context");
        EngineObject.DontDestroyOnLoad(project);
        ProjectRoot = project.Transform;
        Pool = new ViewPool(SceneLoads, ProjectRoot);
        Container.Bind<IEntityCollidersRegistry>().FromInstance(Colliders);
        Instantiate = new CountingInstantiateService(Container);
    }

    public string Root { get; }

    public EngineLoop Loop { get; }

    public Contexts Contexts { get; }

    public GameContext Game => Contexts.game;

    public AssetSystem Assets { get; }

    public AssetsService AssetsService { get; }

    public SceneLoadService SceneLoads { get; }

    public Transform ProjectRoot { get; }

    public ViewPool Pool { get; }

    public EntityCollidersRegistry Colliders { get; } = new();

    public InjectionContainer Container { get; } = new();

    public CountingInstantiateService Instantiate { get; }

    /// <summary>
    /// Replaces a file that already exists. The constructor creates only the templates and scenes
    /// folders, so a path into any other subfolder throws.
    /// </summary>
    public void Write(string relativePath, string text) => File.WriteAllText(Path.Combine(Root, relativePath), text);

    public void Dispose()
    {
        Pool.Dispose();
        Container.Dispose();
        // An IOException, such as from a file still held open, leaves the folder behind rather
        // than failing a test that has already passed.
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
