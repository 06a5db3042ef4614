/*
 * Pins down the life of scene objects and their components: message order, deferred destruction,
 * lookups, cloning and scene loading. Most checks use Probe components that write their messages
 * into a journal, which is then compared as an exact sequence. Because a component on an active
 * object awakes inside AddComponent, tests that need to see Awake build the object inactive, set
 * up the probe and only then activate it. Destroy takes effect during Loop.Step, whereas a single
 * scene load tears the old scene down before it returns.
 */
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Engine;

public class SceneObjectTests : EngineTestBase
{
    /// <summary>
    /// Shared by the probes of one test. xUnit creates a new instance of the class for each test,
    /// so it starts empty.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>
    /// Builds root with children child and sibling, and grandchild under child, with two probes on
    /// each object labelled r1 to s2. The probes are added last, so under an inactive root they
    /// receive no messages yet. In an active tree they awake before Journal is assigned, and those
    /// first messages do not reach the shared list.
    /// </summary>
    private (SceneObject Root, SceneObject Child, SceneObject Grandchild, SceneObject Sibling) BuildTree(bool active = true)
    {
        var root = new SceneObject("root");
        if (!active)
            root.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        var sibling = new SceneObject("sibling");
        sibling.Transform.SetParent(root.Transform);
        foreach (var (so, label) in new[] { (root, "r"), (child, "c"), (grandchild, "g"), (sibling, "s") })
        {
            foreach (var n in new[] { "1", "2" })
            {
                var p = so.AddComponent<Probe>();
                p.Journal = journal;
                p.Label = label + n;
            }
        }
        return (root, child, grandchild, sibling);
    }

    [Fact]
    public void ActivatingAHierarchyAwakesAndEnablesParentsBeforeChildrenComponentsInOrder()
    {
        var (root, _, _, _) = BuildTree(active: false);
        Assert.Empty(journal);

        root.SetActive(true);

        // The walk is depth first: grandchild comes before sibling, and each component is both
        // awoken and enabled before the next one is touched.
        Assert.Equal(new[]
        {
            "r1:Awake", "r1:OnEnable", "r2:Awake", "r2:OnEnable",
            "c1:Awake", "c1:OnEnable", "c2:Awake", "c2:OnEnable",
            "g1:Awake", "g1:OnEnable", "g2:Awake", "g2:OnEnable",
            "s1:Awake", "s1:OnEnable", "s2:Awake", "s2:OnEnable",
        }, journal);
    }

    [Fact]
    public void DeactivatingDisablesOnlyWhatWasEnabledAndReactivatingDoesNotAwakeAgain()
    {
        var (root, child, _, _) = BuildTree(active: false);
        // Switches off c2 before the first activation, so it must be missing from both the
        // OnDisable and the later OnEnable messages.
        child.GetComponents<Probe>()[1].enabled = false;
        root.SetActive(true);
        journal.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "r1:OnDisable", "r2:OnDisable", "c1:OnDisable", "g1:OnDisable", "g2:OnDisable", "s1:OnDisable", "s2:OnDisable" }, journal);
        Assert.False(child.ActiveInHierarchy);
        // An object's own flag is independent of its parents: child is inactive only because root
        // is.
        Assert.True(child.activeSelf);

        journal.Clear();
        root.SetActive(true);
        Assert.DoesNotContain(journal, e => e.EndsWith(":Awake"));
        // Eight probes less the disabled c2.
        Assert.Equal(7, journal.Count(e => e.EndsWith(":OnEnable")));
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameThenDisablesAllBeforeDestroyingAll()
    {
        var (root, child, grandchild, _) = BuildTree();
        journal.Clear();
        var handlerSawAlive = false;
        // Destroy is requested in the middle of the frame, and the LateTick handler then shows
        // that later phases still see the object alive.
        Loop.AddHandler(FramePhase.Tick, () => EngineObject.Destroy(child));
        Loop.AddHandler(FramePhase.LateTick, () => handlerSawAlive = !EngineObject.IsNullOrDestroyed(child));

        Loop.Step(0.016);

        Assert.True(handlerSawAlive);
        // The whole subtree is disabled before the first OnDestroy, so an OnDestroy handler never
        // runs while a neighbour in the subtree is still enabled.
        Assert.Equal(new[]
        {
            "c1:OnDisable", "c2:OnDisable", "g1:OnDisable", "g2:OnDisable",
            "c1:OnDestroy", "c2:OnDestroy", "g1:OnDestroy", "g2:OnDestroy",
        }, journal);
        Assert.True(child.IsDestroyed);
        Assert.True(EngineObject.IsNullOrDestroyed(grandchild.GetComponent<Probe>()));
        Assert.Equal(1, root.Transform.childCount);
        Assert.Equal("sibling", root.Transform.GetChild(0).Name);
    }

    [Fact]
    public void DestroyingAComponentRemovesOnlyIt()
    {
        var so = new SceneObject("solo");
        var first = so.AddComponent<Probe>();
        var second = so.AddComponent<Probe>();
        // Only first gets a label, so a stray message from second would show up in the journal
        // with nothing before the colon.
        first.Journal = second.Journal = journal;
        first.Label = "a";
        EngineObject.Destroy(first);
        Assert.Same(first, so.GetComponent<Probe>());

        Loop.Step(0.016);

        Assert.Same(second, so.GetComponent<Probe>());
        Assert.Equal(new[] { "a:OnDisable", "a:OnDestroy" }, journal);
        Assert.True(EngineObject.IsNullOrDestroyed(first));
        Assert.False(EngineObject.IsNullOrDestroyed(so));
    }

    [Fact]
    public void AnExceptionInAwakeIsLoggedAndTheObjectStillEnables()
    {
        var so = new SceneObject("thrower");
        // Adding the probe to an inactive object delays Awake until Journal and ThrowInAwake have
        // been set.
        so.SetActive(false);
        var probe = so.AddComponent<Probe>();
        probe.Journal = journal;
        probe.ThrowInAwake = true;

        so.SetActive(true);

        // Awake is journalled before it throws, and OnEnable still follows: one failing component
        // must not stop the activation.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, journal);
        var entry = Assert.Single(Logged);
        Assert.Equal(LogType.Exception, entry.Type);
        Assert.Equal("InvalidOperationException: awake failed", entry.Condition);
        Assert.Contains(nameof(Probe), entry.StackTrace);
    }

    [Fact]
    public void ComponentLookupsRespectOrderAndInactiveObjects()
    {
        var (root, child, grandchild, sibling) = BuildTree();
        var grandProbe = grandchild.GetComponent<Probe>()!;
        // Deactivating child hides its own two probes and the two of grandchild, leaving 4 of the
        // 8 for searches that skip inactive objects.
        child.SetActive(false);

        Assert.Same(root.GetComponent<Probe>(), root.GetComponentInChildren<Probe>());
        Assert.Equal(4, root.GetComponentsInChildren<Probe>().Length); // root and sibling
        Assert.Equal(8, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        // The search includes the starting object itself, so an inactive start yields null.
        Assert.Null(child.GetComponentInChildren<Probe>());
        Assert.Same(child.GetComponent<Probe>(), child.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(root.GetComponent<Probe>(), grandchild.GetComponentInParent<Probe>()); // inactive levels are skipped
        Assert.Same(grandProbe, grandchild.GetComponentInParent<Probe>(includeInactive: true));
        Assert.Same(sibling.Transform, sibling.GetComponent<Transform>());
        Assert.Null(root.GetComponent<Camera>());
    }

    [Fact]
    public void DetachedTemplatesGetNoMessagesUntilInstantiated()
    {
        // A detached object belongs to no scene, so adding a component to it raises neither Awake
        // nor OnEnable, though the object itself has not been deactivated.
        var template = SceneObject.CreateDetached("template");
        var probe = template.AddComponent<Probe>();
        probe.Journal = journal;

        Assert.Empty(journal);
        Assert.Null(template.Scene);
        Assert.DoesNotContain(template, Loop.Scenes.ActiveScene.RootObjects);

        var clone = EngineObject.Instantiate(template);

        Assert.Equal("template(Clone)", clone.Name);
        Assert.Same(Loop.Scenes.ActiveScene, clone.Scene);
        // List fields are copied for the clone, so it journals into its own list.
        Assert.Empty(journal);
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, clone.GetComponent<Probe>()!.Journal);
        Assert.NotEqual(template.InstanceId, clone.InstanceId);
    }

    [Fact]
    public void SingleLoadUnloadsEverythingButKeptObjects()
    {
        var kept = new SceneObject("kept");
        kept.AddComponent<Probe>().Journal = journal;
        var keptChild = new SceneObject("kept child");
        keptChild.Transform.SetParent(kept.Transform);
        // Called on a child, this keeps the whole hierarchy: the root is later found in KeptScene.
        EngineObject.DontDestroyOnLoad(keptChild);
        var dropped = new SceneObject("dropped");
        var droppedProbe = dropped.AddComponent<Probe>();
        droppedProbe.Journal = journal;
        droppedProbe.Label = "d";
        journal.Clear();

        var loaded = new List<(string, bool)>();
        Loop.Scenes.sceneLoaded += (s, single) => loaded.Add((s.Name, single));
        var scene = SceneManager.LoadSceneSingle("gameplay_scene");

        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.Equal(new[] { ("gameplay_scene", true) }, loaded);
        Assert.True(dropped.IsDestroyed);
        // No frame is stepped here, so the load itself has already disabled and destroyed the old
        // objects.
        Assert.Equal(new[] { "d:OnDisable", "d:OnDestroy" }, journal);
        Assert.False(kept.IsDestroyed);
        Assert.Same(Loop.Scenes.KeptScene, kept.Scene);
        // KeptScene is held apart and does not appear among the loaded scenes.
        Assert.Equal(new[] { "gameplay_scene" }, Loop.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Empty(scene.RootObjects);
        Assert.NotNull(new SceneObject("fresh").Scene);
    }

    /// <summary>
    /// The two values lie just outside either end of the accepted range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void LayerOutsideZeroToThirtyOneIsRejected(int layer)
    {
        var so = new SceneObject("x");
        Assert.Throws<ArgumentOutOfRangeException>(() => so.Layer = layer);
    }

    [Fact]
    public void UpdateMessagesFollowTheFrameOrderAndStartComesFirst()
    {
        var so = new SceneObject("updater");
        var probe = so.AddComponent<UpdatingProbe>();
        probe.Journal = journal;
        journal.Clear();
        // These handlers mark where the component messages fall relative to the loop's phases:
        // FixedUpdate before the physics step, Update after Tick.
        Loop.AddHandler(FramePhase.PhysicsStep, () => journal.Add("physics"));
        Loop.AddHandler(FramePhase.Tick, () => journal.Add("tick"));

        Loop.Step(0.02);

        Assert.Equal(new[] { ":Start", ":FixedUpdate", "physics", "tick", ":Update", ":LateUpdate" }, journal);
        journal.Clear();
        probe.enabled = false;
        Loop.Step(0.02);
        // Disabling sends OnDisable immediately, and the next step runs the handlers but sends the
        // probe nothing.
        Assert.Equal(new[] { ":OnDisable", "physics", "tick" }, journal);
    }

    [Fact]
    public void FindingObjectsWalksLoadedScenesThenKeptObjects()
    {
        var kept = new SceneObject("kept").AddComponent<Camera>();
        EngineObject.DontDestroyOnLoad(kept);
        var inactive = new SceneObject("inactive");
        inactive.AddComponent<Camera>();
        inactive.SetActive(false);
        var scene = new SceneObject("scene").AddComponent<Camera>();

        Assert.Same(scene, SceneManager.FindFirstObjectByType<Camera>());
        // Kept was created first yet comes last, so the order follows the scenes and not creation.
        Assert.Equal(new[] { scene, kept }, SceneManager.FindObjectsByType<Camera>());
        Assert.Equal(3, SceneManager.FindObjectsByType<Camera>(includeInactive: true).Count);
        Assert.Null(SceneManager.FindFirstObjectByType<Light>());
    }

    [Fact]
    public void AFailingSceneListenerIsLoggedAndTheLoadCompletes()
    {
        // Registered first so that its exception would keep the second listener from running if it
        // were not caught per listener.
        Loop.Scenes.sceneLoaded += (_, _) => throw new InvalidOperationException("listener");
        var second = 0;
        Loop.Scenes.sceneLoaded += (_, _) => second++;

        var scene = SceneManager.LoadSceneSingle("next");

        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.Equal(1, second);
        Assert.Contains(Logged, l => l.Type == LogType.Exception);
    }
}
