/*
 * Checks how composite and decorator tasks behave by ticking small trees of scripted leaves. Each
 * test gets a tree, its manager and a journal from Start, calls manager.Tick() by hand, then
 * compares statuses or the journal's entries. A leaf's script gives one status letter per update,
 * carries on from run to run, and repeats its last letter once used up. Nothing moves between
 * ticks, so the number of Tick calls is part of what each test claims.
 */
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;
using Marrowby.Platform.BehaviourTrees;
using static Marrowby.Platform.Tests.BehaviourTrees.Trees;

namespace Marrowby.Platform.Tests.BehaviourTrees;

public class TaskSemanticsTests
{
    /// <summary>Tree, then the root's status after each tick (S, F, R); the tree stops after S or F.</summary>
    public static TheoryData<string, string, string> Semantics => new()
    {
        { "sequence all succeed", Node("Sequence", Leaf("a", "S"), Leaf("b", "S")), "S" },
        { "sequence stops at failure", Node("Sequence", Leaf("a", "S"), Leaf("b", "F"), Leaf("c", "S")), "F" },
        { "sequence resumes the running child", Node("Sequence", Leaf("a", "RRS"), Leaf("b", "S")), "RRS" },
        { "selector stops at success", Node("Selector", Leaf("a", "F"), Leaf("b", "S"), Leaf("c", "F")), "S" },
        { "selector all fail", Node("Selector", Leaf("a", "F"), Leaf("b", "F")), "F" },
        { "selector resumes the running child", Node("Selector", Leaf("a", "RF"), Leaf("b", "RS")), "RRS" },
        { "parallel waits for all", Node("Parallel", Leaf("a", "RS"), Leaf("b", "RRS")), "RRS" },
        { "parallel fails at first failure", Node("Parallel", Leaf("a", "RF"), Leaf("b", "RRS")), "RF" },
        { "random selector with a seed finds the success", NodeWith("RandomSelector", """{"useSeed":true,"seed":3}""", Leaf("a", "F"), Leaf("b", "S"), Leaf("c", "F")), "S" },
        { "inverter turns success", Node("Inverter", Leaf("a", "S")), "F" },
        { "inverter turns failure", Node("Inverter", Leaf("a", "F")), "S" },
        { "inverter passes running", Node("Inverter", Leaf("a", "RS")), "RF" },
        { "repeater runs count times", NodeWith("Repeater", """{"count":3}""", Leaf("a", "S")), "RRS" },
        { "repeater reports the last run", NodeWith("Repeater", """{"count":2}""", Leaf("a", "FS")), "RS" },
        { "repeater ends on failure", NodeWith("Repeater", """{"count":3,"endOnFailure":true}""", Leaf("a", "SF")), "RF" },
        { "repeater forever never ends", NodeWith("Repeater", """{"repeatForever":true}""", Leaf("a", "SF")), "RRRRR" },
        { "until success", Node("UntilSuccess", Leaf("a", "FRFS")), "RRRS" },
        { "until failure", Node("UntilFailure", Leaf("a", "SSF")), "RRF" },
        { "return success after failure", Node("ReturnSuccess", Leaf("a", "RF")), "RS" },
        { "return failure after success", Node("ReturnFailure", Leaf("a", "RS")), "RF" },
        { "nested", Node("Sequence", Node("Inverter", Leaf("a", "F")), Node("Selector", Leaf("b", "F"), Leaf("c", "RS"))), "RS" },
    };

    [Theory]
    [MemberData(nameof(Semantics))]
    public void Composites_and_decorators_report_as_specified(string name, string root, string expected)
    {
        // As an example, the selector over a "RF" and b "RS" reports R while a runs; on the second
        // tick a fails and b starts at once, giving R again; the third tick gives S, hence "RRS".
        var (tree, manager, _) = Start(root);
        var seen = "";
        for (var tick = 0; tick < expected.Length; tick++)
        {
            manager.Tick();
            // The var pattern matches whatever the root's status is, so the choice rests on
            // ExecutionStatus alone: the root's own letter while the tree runs, the tree's final
            // result once it has ended.
            seen += tree.RootTask!.Status is var s && tree.ExecutionStatus == TaskStatus.Running ? Letter(s) : Letter(tree.ExecutionStatus);
        }

        Assert.True(expected == seen, $"{name}: expected {expected}, got {seen}");
        // An expectation that ends in R leaves the tree running; with S or F it must have disabled
        // itself.
        if (expected[^1] != 'R')
            Assert.False(tree.IsEnabled);
    }

    [Fact]
    public void Each_run_of_a_task_is_start_updates_end_and_awake_comes_once_before()
    {
        var (_, manager, journal) = Start(NodeWith("Repeater", """{"count":2}""", Leaf("a", "RS")));
        for (var i = 0; i < 4; i++)
            manager.Tick();

        // Tick one gives Awake, Start and an Update, tick two an Update and End. The second run
        // starts past the end of the script, so it succeeds in its only Update. The fourth tick
        // finds the tree finished and must add nothing.
        Assert.Equal(
            ["a:Awake", "a:Start", "a:Update", "a:Update", "a:End", "a:Start", "a:Update", "a:End"],
            journal.Entries);
    }

    [Fact]
    public void A_failing_parallel_child_interrupts_its_running_siblings()
    {
        var (tree, manager, journal) = Start(Node("Parallel", Leaf("a", "RF"), Leaf("b", "R")));
        manager.Tick();
        manager.Tick();

        // The script of b is only "R", so b cannot finish by itself: its one End comes from the
        // failure of a on the second tick.
        Assert.Equal(1, journal.Count("b:End"));
        var b = tree.GetAllTasks()!.Single(t => t.FriendlyName == "b");
        Assert.False(b.IsRunning);
        Assert.Equal(TaskStatus.Inactive, b.Status);
    }

    [Fact]
    public void A_seeded_random_selector_tries_children_in_a_repeatable_order()
    {
        string Order(int seed)
        {
            // All four leaves fail, so one tick makes the selector try every child, and the first
            // letters of the Start entries spell the order.
            var (_, manager, journal) = Start(NodeWith("RandomSelector", $$"""{"useSeed":true,"seed":{{seed}}}""", Leaf("a", "F"), Leaf("b", "F"), Leaf("c", "F"), Leaf("d", "F")));
            manager.Tick();
            return string.Concat(journal.Entries.Where(e => e.EndsWith(":Start")).Select(e => e[0]));
        }

        Assert.Equal(Order(11), Order(11));
        Assert.Equal("abcd", string.Concat(Order(11).Order()));
        // Guards against a seed that is ignored: at least one of the seeds 0 to 9 must give
        // another order than 11.
        Assert.Contains(Enumerable.Range(0, 10).Select(Order), o => o != Order(11));
    }

    [Fact]
    public void Restart_when_complete_runs_again_from_the_root_on_the_next_tick_with_the_same_tasks()
    {
        var (tree, manager, journal) = Start(Node("Sequence", Leaf("a", "S"), Leaf("b", "RS")));
        tree.RestartWhenComplete = true;
        var ended = new List<TaskStatus>();
        tree.TreeEnded += (_, status) => ended.Add(status);
        for (var i = 0; i < 4; i++)
            manager.Tick();

        // The first run takes two ticks (b runs once); the script then keeps succeeding, one run per tick.
        Assert.Equal([TaskStatus.Success, TaskStatus.Success, TaskStatus.Success], ended);
        // One Awake against three Starts shows that the restarts reuse the same task objects
        // instead of building new ones.
        Assert.Equal(1, journal.Count("a:Awake"));
        Assert.Equal(3, journal.Count("a:Start"));
        Assert.True(tree.IsEnabled);
    }
}
