/*
 * Runs single behaviour tree tasks, parsed from JSON, and checks the status each one ends a pass
 * with. A test spawns a tree, prepares the worker entity and the held items, enables the tree and
 * calls Pass, after which ExecutionStatus holds the result. The tasks get their inventory and
 * workers queries from the fixture's container, and both rest on one HeldItems instance, so a test
 * changes what a worker holds by setting it there. Errors are gathered by the fixture and counted
 * over all passes of a test.
 */
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Workers.Queries;
using Marrowby.Game.Tests.BehaviourTrees;
using Marrowby.Platform.Engine;
using Xunit;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Marrowby.Game.Tests.Workers;

/// <summary>The workers' tree tasks on a tree object, as the worker templates carry them.</summary>
// The fixture resets the process's tree manager, which would stop the trees of a game running beside it: these run
// in the collection that runs alone.
public sealed class WorkerTaskTests : IDisposable
{
    private readonly TreeFixture fixture = new();
    private readonly HeldItems inventory = new();

    public WorkerTaskTests()
    {
        // The workers query is built on the same HeldItems that is bound here, so a task sees the
        // same amounts whichever of the two it asks. Both are bound before any test spawns a tree.
        fixture.Container.Bind<IInventoryQuery>().FromInstance(inventory);
        fixture.Container.Bind<IWorkersQuery>().FromInstance(new WorkersQuery(fixture.Game, inventory, new InFlight()));
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every case gets its own fixture
    /// and releases it here.
    /// </summary>
    public void Dispose() => fixture.Dispose();

    public static TheoryData<string> Tasks => new()
    {
        """{ "type": "HasAssignedOrderNode" }""",
        """{ "type": "FindServableOrderNode" }""",
        """{ "type": "HasOrderForLeftoverFoodNode" }""",
        """{ "type": "WaitUntilOrderDeliveredNode" }""",
        """{ "type": "HasZoneOccupantNode", "fields": { "zoneSource": "Linked" } }""",
    };

    [Theory]
    [MemberData(nameof(Tasks))]
    public void ATaskOnATreeObjectWithoutAWorkerFailsAndSaysSoOnce(string task)
    {
        // With attach: false the tree object stays without an entity, which is the condition under
        // test; the other tests either attach one later or let Spawn do it.
        var tree = fixture.Spawn(fixture.Parse(task), attach: false);
        tree.Tree.EnableBehavior();
        fixture.Pass();
        Assert.Equal(TaskStatus.Failure, tree.Tree.ExecutionStatus);
        // The second run fails just like the first but must not log again: the single match below
        // counts the errors of both runs.
        tree.Tree.EnableBehavior();
        fixture.Pass();

        Assert.Equal(TaskStatus.Failure, tree.Tree.ExecutionStatus);
        Assert.Single(fixture.Errors, e => e.StartsWith("[Workers]", StringComparison.Ordinal) && e.Contains("has no worker", StringComparison.Ordinal));
        Assert.DoesNotContain(fixture.Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void AZoneQuestionAboutAnUnsetSceneZoneFailsAndSaysSoOnce()
    {
        // This tree has its entity, so the failure comes from the scene zone that the JSON leaves
        // out and not from a missing worker.
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "HasZoneOccupantNode", "fields": { "zoneSource": "Scene" } }"""));
        fixture.Pass();
        tree.Tree.EnableBehavior();
        fixture.Pass();

        Assert.Equal(TaskStatus.Failure, tree.Tree.ExecutionStatus);
        Assert.Single(fixture.Errors, e => e.Contains("HasZoneOccupantNode", StringComparison.Ordinal) && e.Contains("scene zone is not set", StringComparison.Ordinal));
    }

    /// <summary>
    /// Holding 4 of 4 succeeds and 3 of 4 fails, but 3 of 4 succeeds once the inventory is full,
    /// since the worker could not take the missing item anyway.
    /// </summary>
    [Theory]
    [InlineData(4, 4, false, TaskStatus.Success)]
    [InlineData(4, 3, false, TaskStatus.Failure)]
    [InlineData(4, 3, true, TaskStatus.Success)]
    public void ThePickupAmountIsReachedAtTheTargetOrWithAFullInventory(int target, int held, bool full, TaskStatus expected)
    {
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "HasReachedPickupAmountNode" }"""), attach: false);
        var worker = fixture.NewEntity().AddTargetPickupAmount(target);
        // Fullness is set as a flag on the entity because HeldItems.IsInventoryFull returns false
        // for every owner.
        worker.isInventoryFull = full;
        inventory.Set(worker.Id, ItemTypeId.GrilledMeat, held);
        // The worker is attached only after its target, flag and items are set, so the task's
        // first pass already sees the finished state.
        tree.Attach(worker);
        tree.Tree.EnableBehavior();
        fixture.Pass();

        Assert.Equal(expected, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void WaitingForAPickupWithoutATargetFailsAtOnce()
    {
        // The spawned worker is given no TargetPickupAmount. The wait must then fail instead of
        // staying Running, which would hold up the tree for good.
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "WaitUntilPickupAmountReachedNode" }"""));
        tree.Tree.EnableBehavior();
        fixture.Pass();

        Assert.Equal(TaskStatus.Failure, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void WaitingForADeliveryRunsWhileTheWorkerHoldsItemsAndEndsWhenItHoldsNone()
    {
        var zone = fixture.NewEntity();
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "WaitUntilOrderDeliveredNode" }"""), attach: false);
        var worker = fixture.NewEntity().AddAssignedOrderZoneId(zone.Id);
        inventory.Set(worker.Id, ItemTypeId.GrilledMeat, 2);
        tree.Attach(worker);
        tree.Tree.EnableBehavior();
        fixture.Pass();
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);

        // The tree is not enabled again here: the task still running from the first pass must
        // notice the emptied inventory by itself on the next one.
        inventory.Set(worker.Id, ItemTypeId.GrilledMeat, 0);
        fixture.Pass();
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void UnservedOrdersIgnoreTablesAnyWorkerAlreadyServesTheAskingOneIncluded()
    {
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "HasUnservedOrdersNode" }"""));
        var table = fixture.NewEntity().AddLinkedOrderZoneId(50).AddServeFoodPoint(new SceneObject("Point").Transform);
        table.isTable = true;
        table.isHasOrder = true;
        table.isBuilt = true;
        tree.Tree.EnableBehavior();
        fixture.Pass();
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);

        // The table is reserved by the very worker that asks, and still no longer counts as
        // unserved.
        table.AddTargetedByWorkerId(tree.Entity.Id);
        tree.Tree.EnableBehavior();
        fixture.Pass();
        Assert.Equal(TaskStatus.Failure, tree.Tree.ExecutionStatus);
    }
}
