/*
 * Checks injection into scene objects: copied templates, components added to existing objects,
 * whole hierarchies, and components the container creates on objects of its own. The probe
 * components write to a shared Journal when Construct and Awake run, which shows that injection
 * comes before waking. The base class sets up a test clock, an engine loop and that journal for
 * each test, and offers a container with Journal and IConfigs bound.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;

namespace Marrowby.Platform.Tests.Injection;

/// <summary>Writes "construct" and "awake" under its label, so tests see which came first.</summary>
public class InjectedProbe : Behaviour
{
    /// <summary>
    /// Set on the template and carried over to its copies, so entries show which object wrote them.
    /// </summary>
    public string Label = "";
    public Journal? Journal;
    public IConfigs? Configs;

    public void Construct(Journal journal)
    {
        Journal = journal;
        journal.Write(Label + ":construct");
    }

    /// <summary>
    /// Without a Journal this writes nothing, so an "awake" entry proves that Construct had already
    /// run.
    /// </summary>
    protected override void Awake() => Journal?.Write(Label + ":awake");
}

public sealed class ConfigsProbe : InjectedProbe
{
    private void Construct(IConfigs configs)
    {
        Configs = configs;
        // Relies on the base class's Construct having set Journal, so injection must go from base
        // to derived.
        Journal!.Write(Label + ":construct configs " + configs.Name);
    }
}

public abstract class InjectionEngineTestBase
{
    protected InjectionEngineTestBase()
    {
        Clock = new TestClock();
        Loop = new EngineLoop(Clock);
        Loop.Log.ConsoleOutput = false;
    }

    protected TestClock Clock { get; }
    protected EngineLoop Loop { get; }
    /// <summary>
    /// xUnit makes a new test class instance for each test, so entries do not leak from one test to
    /// the next.
    /// </summary>
    protected Journal Journal { get; } = new();

    protected InjectionContainer ContainerWithJournal()
    {
        var container = new InjectionContainer();
        container.Bind<Journal>().FromInstance(Journal);
        container.Bind<IConfigs>().To<QuestConfigs>();
        return container;
    }
}

public class ObjectInjectionTests : InjectionEngineTestBase
{
    /// <summary>
    /// Builds a detached tree of three: the root with a pose of its own, an active child whose
    /// probe has a second Construct, and an inactive child.
    /// </summary>
    private static SceneObject Template()
    {
        var template = SceneObject.CreateDetached("Tree");
        template.Transform.localPosition = new Vector3(1, 2, 3);
        template.Transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        template.AddComponent<InjectedProbe>().Label = "root";
        var child = SceneObject.CreateDetached("Crown");
        child.Transform.SetParent(template.Transform, false);
        child.AddComponent<ConfigsProbe>().Label = "crown";
        var hidden = SceneObject.CreateDetached("Hidden");
        // Deactivated before its probe is added. The probe is still injected in copies, but never
        // wakes.
        hidden.SetActive(false);
        hidden.Transform.SetParent(template.Transform, false);
        hidden.AddComponent<InjectedProbe>().Label = "hidden";
        return template;
    }

    [Fact]
    public void TemplateCopyIsInjectedThroughoutBeforeAnyComponentWakesAndKeepsItsLocalPose()
    {
        var container = ContainerWithJournal();
        var parent = new SceneObject("Forest");
        // The offset separates the two possible results: a kept local pose reads (1, 2, 3), while
        // a kept world pose would read (-9, 2, 3).
        parent.Transform.position = new Vector3(10, 0, 0);
        var template = Template();

        var copy = container.InstantiateTemplate(template, parent.Transform);

        // All four "construct" entries come before the first "awake". The hidden probe is
        // injected, yet has no "awake" entry because its object is inactive.
        Assert.Equal(
        [
            "root:construct", "crown:construct", "crown:construct configs quest", "hidden:construct",
            "root:awake", "crown:awake",
        ], Journal.Entries);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.localPosition);
        Assert.Same(parent.Scene, copy.Scene);
        // Only the copy is injected, so the template stays clean for further copies.
        Assert.Null(template.GetComponent<InjectedProbe>()!.Journal);
    }

    [Fact]
    public void TemplateForComponentPlacesTheCopyInTheWorldAndReturnsTheRootComponent()
    {
        var container = ContainerWithJournal();
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);

        // The position and rotation given here replace the template root's own pose. The next call
        // gives none, so that copy keeps (1, 2, 3).
        var probe = container.InstantiateTemplateForComponent<InjectedProbe>(Template(), new Vector3(5, 0, 5), rotation);
        var rooted = container.InstantiateTemplate(Template());

        Assert.Equal("root", probe.Label);
        Assert.Same(Journal, probe.Journal);
        Assert.Null(probe.Transform.Parent);
        Assert.Same(Loop.Scenes.ActiveScene, probe.SceneObject.Scene);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 5), probe.Transform.position) < 1e-4f);
        // The dot product of two unit quaternions is 1 when they are equal, so this allows a
        // little rounding.
        Assert.True(Quaternion.Dot(rotation, probe.Transform.rotation) > 0.9999f);
        Assert.Equal(new Vector3(1, 2, 3), rooted.Transform.position);
        // The template root carries no Camera, and that must raise an error and not return null.
        Assert.Throws<InjectionException>(() => container.InstantiateTemplateForComponent<Camera>(Template()));
    }

    [Fact]
    public void AddedComponentIsInjectedAndSceneHierarchyInjectionReachesInactiveObjects()
    {
        var container = ContainerWithJournal();
        var target = new SceneObject("Target");
        var inactive = new SceneObject("Inactive");
        inactive.SetActive(false);
        inactive.Transform.SetParent(target.Transform, false);
        var sleeping = inactive.AddComponent<ConfigsProbe>();
        sleeping.Journal = Journal;

        var added = container.AddComponent<ConfigsProbe>(target);
        // Starts at an inactive object, so its sleeping probe gets its IConfigs only if the walk
        // does not skip inactive ones.
        container.InjectHierarchy(inactive);

        Assert.Same(Journal, added.Journal);
        Assert.Equal("quest", added.Configs!.Name);
        Assert.Equal("quest", sleeping.Configs!.Name);
    }

    [Fact]
    public void NewComponentOnNewObjectLivesUnderTheGivenTransformAsLongAsTheContainer()
    {
        var installerObject = new SceneObject("Installer");
        var container = ContainerWithJournal();
        // The container creates both the object and the component, and places the object under the
        // given transform.
        container.BindAllInterfacesAndSelf<StorageRefresher>().FromNewComponentOnNewObject(installerObject.Transform);

        container.Start(Loop, []);
        var refresher = container.Resolve<StorageRefresher>();

        Assert.Same(refresher, container.Resolve<IInitializable>());
        // Start gives the full order: dependencies first, then Awake, and Initialize last.
        Assert.Equal(["refresher:construct", "refresher:awake", "refresher:initialize"], Journal.Entries);
        Assert.Equal(nameof(StorageRefresher), refresher.SceneObject.Name);
        Assert.Same(installerObject.Transform, refresher.Transform.Parent);

        container.Dispose();
        // The test runs a frame after Dispose before it checks that the object is destroyed.
        Loop.RunFrame();

        Assert.Equal("refresher:dispose", Journal.Entries[^1]);
        Assert.True(refresher.SceneObject.IsDestroyed);
        // The container destroys the object it made, but not the parent it was given.
        Assert.False(installerObject.IsDestroyed);
    }

    public sealed class StorageRefresher : Behaviour, IInitializable, IDisposable
    {
        private Journal? journal;

        public void Construct(Journal given)
        {
            journal = given;
            journal.Write("refresher:construct");
        }

        protected override void Awake() => journal?.Write("refresher:awake");
        /// <summary>
        /// The container initializes and disposes the component after Construct, so the journal is
        /// taken to be set. Awake checks for null.
        /// </summary>
        public void Initialize() => journal!.Write("refresher:initialize");
        public void Dispose() => journal!.Write("refresher:dispose");
    }

    [Fact]
    public void AComponentOnANewObjectCannotBeAPlainClass()
    {
        var other = new InjectionContainer();
        // Journal is not a component. The binding itself is accepted, and the error comes when it
        // is resolved.
        other.Bind<Journal>().FromNewComponentOnNewObject(null);

        Assert.StartsWith("Cannot create Journal on a new object",
            Assert.Throws<InjectionException>(() => other.Resolve<Journal>()).Message);
    }
}
