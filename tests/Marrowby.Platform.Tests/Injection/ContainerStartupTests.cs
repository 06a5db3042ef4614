/*
 * Checks how the project and scene containers start, nest and shut down with the engine loop.
 * StartProject runs the installers found on a root object, and StartScene then builds a child
 * container for a loaded scene, so the project must be started first. Bound classes write to a
 * shared Journal, whose entries show the order of construction, injection, initialization and
 * ticks. Unloading a scene disposes its container and leaves the project's running.
 */
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;

namespace Marrowby.Platform.Tests.Injection;

public class ContainerStartupTests : InjectionEngineTestBase
{
    /// <summary>A project-wide installer component with an editor-set field.</summary>
    public sealed class ProjectInstaller : SceneInstaller
    {
        public Journal? journal;

        public override void InstallBindings()
        {
            // The field must be set before the container starts, since the bindings are installed
            // from it; StartProject below assigns it straight after AddComponent.
            Container.Bind<Journal>().FromInstance(journal!);
            Container.BindAllInterfaces<Ticker>().WithArguments("project");
            Container.BindAllInterfaces<Alpha>();
            Container.Install(new ConfigsInstaller(Container));
        }
    }

    public sealed class GameplayInstaller : SceneInstaller
    {
        public override void InstallBindings()
        {
            Container.BindAllInterfaces<Ticker>().WithArguments("scene");
            Container.BindAllInterfaces<Beta>();
            Container.BindAllInterfaces<SceneConfigs>();
        }
    }

    /// <summary>A scene component that lists the configs it was given.</summary>
    public sealed class ConfigsReader : Behaviour
    {
        public List<string> Names = [];

        /// <summary>
        /// Receives its arguments from the container when the scene is injected; the list gathers
        /// the bindings of the scene and its parent.
        /// </summary>
        public void Construct(List<IConfigs> configs, Journal journal)
        {
            Names = configs.Select(c => c.Name).ToList();
            journal.Write("scene object injected");
        }
    }

    private InjectionContainer StartProject()
    {
        var root = new SceneObject("ProjectContext");
        root.AddComponent<ProjectInstaller>().journal = Journal;
        return ContainerStartup.StartProject(root, Loop);
    }

    /// <summary>
    /// The callback fills the scene while it loads. Its order matters: the context becomes root 0
    /// and the reader root 1, which is how the first test finds the reader.
    /// </summary>
    private static Scene LoadGameplayScene(EngineLoop loop) => loop.Scenes.LoadSceneSingle("gameplay_scene", scene =>
    {
        var context = new SceneObject("SceneContext", scene);
        context.AddComponent<GameplayInstaller>();
        var reader = new SceneObject("Reader", scene);
        reader.AddComponent<ConfigsReader>();
    });

    [Fact]
    public void SceneContainerStartsAsAChildInjectsTheSceneBeforeInitializingAndTicksAfterTheProject()
    {
        var project = StartProject();
        var scene = LoadGameplayScene(Loop);
        // Drops the entries written by the project's own start, leaving only what the scene
        // container causes.
        Journal.Entries.Clear();

        var container = ContainerStartup.StartScene(project, scene, Loop);
        // Advancing the clock by 0.02 makes a fixed step due; the tests that skip this see no
        // fixed entries.
        Clock.Advance(0.02);
        Loop.RunFrame();

        Assert.Same(project, container.Parent);
        Assert.Equal(
        [
            "new Beta", "scene object injected", "init Beta",
            "fixed project", "fixed scene", "tick project", "tick scene", "late project", "late scene",
        ], Journal.Entries);
        var reader = scene.RootObjects[1].GetComponent<ConfigsReader>()!;
        // The parent's configs come first, followed by the scene's own.
        Assert.Equal(["quest", "item", "scene"], reader.Names);
    }

    [Fact]
    public void UnloadingTheSceneTearsItsContainerDownAndStopsItsTicks()
    {
        var project = StartProject();
        var container = ContainerStartup.StartScene(project, LoadGameplayScene(Loop), Loop);

        // Nothing disposes the container directly; replacing its scene is what triggers it.
        Loop.Scenes.LoadSceneSingle("next");
        Journal.Entries.Clear();
        Loop.RunFrame();

        Assert.True(container.IsDisposed);
        Assert.False(project.IsDisposed);
        Assert.Equal(["tick project", "late project"], Journal.Entries);
    }

    [Fact]
    public void ProjectContainerRunsItsInstallersAndLifecycleFromTheInstallerObject()
    {
        var project = StartProject();
        Loop.RunFrame();

        Assert.Equal(["new Alpha", "init Alpha", "tick project", "late project"], Journal.Entries);
        Assert.Equal(["quest", "item"], project.ResolveAll<IConfigs>().Select(c => c.Name));

        project.Dispose();
        Loop.RunFrame();

        // A frame runs after disposal, so the dispose entry can only be last if the project's
        // ticks have stopped.
        Assert.Equal("dispose Alpha", Journal.Entries[^1]);
    }
}
