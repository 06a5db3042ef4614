using System.Numerics;
using Code.Infrastructure.Content;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;
using QuorrinKit.Essentials.SceneManagement;
using QuorrinKit.Essentials.ViewManagement.Services;
using QuorrinKit.Instantiation;

namespace Marrowby.Game.Tests.Views;

/// <summary>An engine loop, the contexts, a small content folder with one view template, and the view services over them.</summary>
public sealed class ViewFixture : IDisposable
{
    public const string CrateKey = "crate_view";
    public const string CrateGuid = "0b7e2c1a-4d3f-4e9a-8c21-5f6a7b8c9d01";

    public ViewFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "marrowby-views-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        File.WriteAllText(Path.Combine(Root, "catalogue.json"), $$"""
            { "assets": [
              { "key": "{{CrateKey}}", "guid": "{{CrateGuid}}", "type": "template", "path": "templates/crate.json", "labels": ["views"] },
              { "key": "late_view", "type": "template", "path": "templates/late.json" }
            ] }
            """);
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
        Instantiate = new PlainInstantiateService();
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

    public PlainInstantiateService Instantiate { get; }

    public void Write(string relativePath, string text) => File.WriteAllText(Path.Combine(Root, relativePath), text);

    public void Dispose()
    {
        Pool.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Instantiation without a container: clones the template and strips "(Clone)".</summary>
public sealed class PlainInstantiateService : IInstantiateService
{
    public int Count { get; private set; }

    public T Instantiate<T>() => throw new NotSupportedException();

    public T Instantiate<T>(IEnumerable<object> extraArgs) => throw new NotSupportedException();

    public T Instantiate<T>(object[] extraArgs) => throw new NotSupportedException();

    public T Instantiate<T>(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
        Instantiate(template, position, rotation, parent).GetComponent<T>()!;

    public T InstantiatePrefabForComponent<T>(EngineObject prefab, Vector3 position, Quaternion rotation, Transform? parent) where T : Component =>
        Instantiate<T>(prefab as SceneObject ?? ((Component)prefab).SceneObject, position, rotation, parent);

    public T InstantiatePrefabForComponent<T>(EngineObject prefab) where T : Component =>
        InstantiatePrefabForComponent<T>(prefab, Vector3.Zero, Quaternion.Identity, null);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        Count++;
        var copy = EngineObject.Instantiate(template, position, rotation, parent);
        copy.Name = copy.Name.Replace("(Clone)", "", StringComparison.Ordinal);
        return copy;
    }

    public T Instantiate<T>(SceneObject template) where T : Component => Instantiate<T>(template, template.Transform.position, Quaternion.Identity, null);

    public T InstantiateComponent<T>(SceneObject target) where T : Component => target.AddComponent<T>();
}
