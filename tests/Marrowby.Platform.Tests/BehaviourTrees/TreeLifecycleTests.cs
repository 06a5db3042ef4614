/*
 * Checks how a behaviour tree starts, pauses, restarts, fails and is torn down, both as a
 * component of a scene object and on its own. Most tests build a tree from Trees documents, enable
 * it, tick the manager by hand and then compare the journal's entries or counts with the calls
 * expected. The manager and journal fields are shared by the trees within one test, but xUnit
 * creates a new instance of the class for each test, so nothing carries over. Manual ticking makes
 * one Tick call one step, which the exact counts depend on.
 */
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tests.Engine;
using static Marrowby.Platform.Tests.BehaviourTrees.Trees;

namespace Marrowby.Platform.Tests.BehaviourTrees;

public class TreeLifecycleTests : EngineTestBase
{
    private readonly BehaviourTreeManager manager = new() { UpdateInterval = UpdateIntervalType.Manual };
    private readonly TaskJournal journal = new();

    /// <summary>
    /// Fills in the manager, hook and document only after AddComponent returns, so the tree has to
    /// be started afterwards: by EnableBehavior, or by activating an owner that was inactive during
    /// the setup.
    /// </summary>
    private BehaviourTree AddTree(SceneObject owner, string root, bool startWhenEnabled = false)
    {
        var tree = owner.AddComponent<BehaviourTree>();
        tree.StartWhenEnabled = startWhenEnabled;
        tree.Manager = manager;
        tree.InjectionHook = new JournalHook(journal);
        tree.ExternalBehavior = Parse(root);
        return tree;
    }

    [Fact]
    public void A_tree_on_an_inactive_object_does_not_tick_and_resumes_fresh_when_the_object_is_active_again()
    {
        var owner = new SceneObject("wolf");
        var tree = AddTree(owner, Node("Sequence", Leaf("a", "S"), Leaf("b", "R")));
        tree.EnableBehavior();
        manager.Tick();
        // Kept so that the task can be examined after the tree has replaced it.
        var firstB = tree.GetAllTasks()!.Single(t => t.FriendlyName == "b");

        owner.SetActive(false);
        manager.Tick();
        manager.Tick();

        // The one update is from the tick before deactivation: a succeeded and b ran in the same
        // tick. The two ticks since then added nothing, and deactivation itself ended b.
        Assert.Equal(1, journal.Count("b:Update"));
        Assert.Equal(1, journal.Count("b:End"));
        Assert.False(firstB.IsRunning);

        owner.SetActive(true);
        manager.Tick();
        var secondB = tree.GetAllTasks()!.Single(t => t.FriendlyName == "b");
        // Reactivation builds new task instances, which is why a is awoken and started a second
        // time instead of b simply going on.
        Assert.NotSame(firstB, secondB);
        Assert.Equal(2, journal.Count("a:Awake"));
        Assert.Equal(2, journal.Count("a:Start"));
        Assert.Equal(2, journal.Count("b:Update"));
    }

    [Fact]
    public void A_tree_with_an_unattached_owner_asks_the_owner_activity()
    {
        var active = false;
        var (tree, localManager, localJournal) = Start(Leaf("a", "R"));
        // The delegate is asked again at each tick and captures the local variable, so changing
        // active below is enough to let the tree run. The skipped tick does not disable it.
        tree.OwnerActive = () => active;
        localManager.Tick();
        Assert.Equal(0, localJournal.Count("a:Update"));

        active = true;
        localManager.Tick();
        Assert.Equal(1, localJournal.Count("a:Update"));
    }

    [Fact]
    public void A_pooled_view_reused_for_a_new_owner_restarts_its_tree_from_the_root_with_fresh_tasks()
    {
        // The template is set up but not enabled; the instantiated copy is the tree that runs. The
        // copy reports to the same manager and journal without being given them again.
        var template = SceneObject.CreateDetached("customer_view");
        var templateTree = template.AddComponent<BehaviourTree>();
        templateTree.StartWhenEnabled = false;
        templateTree.Manager = manager;
        templateTree.InjectionHook = new JournalHook(journal);
        templateTree.ExternalBehavior = Parse(Node("Sequence", Leaf("walk", "S"), Leaf("wait", "R")), """[{"name":"Count","type":"Int","value":0}]""");

        var view = EngineObject.Instantiate(template);
        var tree = view.GetComponent<BehaviourTree>()!;
        tree.EnableBehavior();
        manager.Tick();
        tree.SetVariableValue("Count", 5);
        // ToList takes a snapshot, so the first set of tasks can still be compared once the tree
        // has built its second.
        var used = tree.GetAllTasks()!.ToList();

        view.SetActive(false); // back to the pool
        Assert.False(tree.IsEnabled);
        // Deactivating the view must end the running tasks too, not just stop the ticks; otherwise
        // wait would stay running in the pool.
        Assert.All(used, t => Assert.False(t.IsRunning));

        view.SetActive(true); // taken for the next customer
        manager.Tick();

        var fresh = tree.GetAllTasks()!;
        Assert.All(fresh, t => Assert.DoesNotContain(t, used));
        // Two in total: one for each time the view was in use, both from the copy's tasks.
        Assert.Equal(2, journal.Count("walk:Awake"));
        Assert.Equal(2, journal.Count("walk:Start"));
        Assert.Equal(TaskStatus.Running, tree.ExecutionStatus);
        // Running the copy must not build tasks in the template, which was not enabled.
        Assert.Null(templateTree.GetAllTasks());
    }

    [Fact]
    public void Pause_keeps_the_running_task_and_resume_carries_on_where_it_was()
    {
        var owner = new SceneObject("bench");
        var tree = AddTree(owner, Node("Sequence", Leaf("a", "RRS"), Leaf("b", "S")));
        tree.EnableBehavior();
        manager.Tick();
        // A pause, unlike deactivating the object, keeps the task instances and their place in the
        // script.
        tree.DisableBehavior(pause: true);
        manager.Tick();
        manager.Tick();
        Assert.Equal(1, journal.Count("a:Update"));

        tree.EnableBehavior();
        manager.Tick();
        manager.Tick();
        Assert.Equal(1, journal.Count("a:Start"));
        // The first tick used one R, so the two after resuming give R and S, and b succeeds in
        // that last tick. A restart from the root would have reached only the second R and still
        // be Running.
        Assert.Equal(TaskStatus.Success, tree.ExecutionStatus);
    }

    [Fact]
    public void Start_when_enabled_starts_the_tree_with_its_object()
    {
        var owner = new SceneObject("gate");
        // Inactive before the tree is added, so that activation starts a tree whose document and
        // manager are already in place.
        owner.SetActive(false);
        var tree = AddTree(owner, Leaf("a", "R"), startWhenEnabled: true);
        Assert.False(tree.IsEnabled);

        owner.SetActive(true);
        manager.Tick();

        Assert.True(tree.IsEnabled);
        Assert.Equal(1, journal.Count("a:Update"));
    }

    [Fact]
    public void A_failing_injection_is_reported_to_the_hook_and_the_tree_carries_on()
    {
        // "Add" is the name under which the registry knows the type, while "broken" below is the
        // name of the single task; the hook compares the former.
        var hook = new JournalHook(journal, failOnType: "Add");
        var asset = Parse(Node("Sequence", Leaf("a", "S"), """{"type":"Add","name":"broken"}""", Leaf("b", "S")));
        var tree = new BehaviourTree(asset) { Manager = manager, InjectionHook = hook };
        tree.EnableBehavior();
        manager.Tick();

        var failure = Assert.Single(hook.Failures);
        Assert.Equal("broken", failure.Task.FriendlyName);
        Assert.Contains("no services", failure.Error.Message);
        Assert.Contains(hook.Injected, t => t.FriendlyName == "b");
        Assert.Equal(TaskStatus.Success, tree.ExecutionStatus);
        // Every Awake comes before the first Start. The broken task is absent because AddTask does
        // not journal, so this list alone does not show whether it ran.
        Assert.Equal(["a:Awake", "b:Awake", "a:Start", "a:Update", "a:End", "b:Start", "b:Update", "b:End"], journal.Entries);
    }

    [Fact]
    public void A_task_that_throws_stops_only_its_own_tree()
    {
        var failures = new List<(BehaviourTree, Exception)>();
        manager.TreeFailed += (tree, error) => failures.Add((tree, error));
        var bad = new BehaviourTree(Parse("""{"type":"Throw"}""")) { Manager = manager };
        var good = new BehaviourTree(Parse(Leaf("g", "R"))) { Manager = manager, InjectionHook = new JournalHook(journal) };
        bad.EnableBehavior();
        good.EnableBehavior();
        manager.Tick();
        manager.Tick();

        // One failure after two ticks shows that the throwing tree was disabled by the first and
        // not updated again, while the other tree received both ticks.
        Assert.Equal(bad, Assert.Single(failures).Item1);
        Assert.False(bad.IsEnabled);
        Assert.Equal(2, journal.Count("g:Update"));
    }

    [Fact]
    public void Fixed_and_late_phases_reach_only_running_tasks_that_opt_in()
    {
        // Parallel keeps both children running at once, so the only difference between them is the
        // fixedUpdates field. No hook is set, and the counters on the tasks are read instead of a
        // journal.
        var tree = new BehaviourTree(Parse(Node("Parallel",
            """{"type":"Script","name":"mover","fields":{"results":["Running"],"fixedUpdates":true}}""",
            """{"type":"Script","name":"plain","fields":{"results":["Running"]}}""")))
        { Manager = manager };
        tree.EnableBehavior();
        manager.FixedTick(); // not started yet: nothing runs
        manager.Tick();
        manager.FixedTick();
        manager.FixedTick();
        manager.LateTick();

        var tasks = tree.FindTasks<ScriptTask>().ToDictionary(t => t.FriendlyName);
        // Three fixed ticks were sent, but the one before the first Tick reached no task, which
        // leaves 2.
        Assert.Equal((2, 1), (tasks["mover"].FixedCount, tasks["mover"].LateCount));
        Assert.Equal((0, 0), (tasks["plain"].FixedCount, tasks["plain"].LateCount));
    }

    [Fact]
    public void Assigning_another_tree_while_running_restarts_with_it()
    {
        var tree = new BehaviourTree(Parse(Leaf("old", "R"))) { Manager = manager, InjectionHook = new JournalHook(journal) };
        tree.EnableBehavior();
        manager.Tick();

        // Assigning is enough: the tree stays enabled, and the old task is ended before the new
        // one awakes.
        tree.ExternalBehavior = Parse(Leaf("new", "R"));
        manager.Tick();

        Assert.Equal(["old:Awake", "old:Start", "old:Update", "old:End", "new:Awake", "new:Start", "new:Update"], journal.Entries);
    }

    [Fact]
    public void The_dump_shows_the_tree_indented_with_status_and_the_running_path()
    {
        var tree = new BehaviourTree(Parse(Node("Sequence", Leaf("Walk", "S"), Node("Inverter", Leaf("Wait", "R")))))
        {
            Manager = manager,
            TreeName = "customer",
        };
        tree.EnableBehavior();
        manager.Tick();

        // Each level indents by two spaces, followed by "> " on the running path or two blanks
        // elsewhere. Tasks with a name of their own show their type in brackets, and "test" is the
        // name Trees.Document gives. The empty last item stands for the closing newline.
        var expected = string.Join('\n',
            "customer (test) Running",
            "  > Sequence [Running]",
            "      Walk (Script) [Success]",
            "    > Inverter [Running]",
            "      > Wait (Script) [Running]",
            "");
        Assert.Equal(expected, tree.Dump());
    }

    [Fact]
    public void The_engine_loop_ticks_an_attached_manager_only_while_it_updates_every_frame()
    {
        var (tree, localManager, localJournal) = Start(Leaf("a", "R"));
        using var detach = localManager.AttachTo(Loop);
        Loop.Step(0.016);
        Assert.Equal(0, localJournal.Count("a:Update"));

        // The interval is read at each step, so the change takes effect without attaching again.
        localManager.UpdateInterval = UpdateIntervalType.EveryFrame;
        Loop.Step(0.016);
        Assert.Equal(1, localJournal.Count("a:Update"));
    }
}
