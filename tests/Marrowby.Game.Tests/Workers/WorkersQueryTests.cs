/*
 * Checks the workers query in two ways: the events it raises after a frame, and the answers it
 * computes when asked. The event test needs Give and then Frame, because the query reports changes
 * only when the frame lets it react. The other tests never run a frame: they place entities, set
 * held or flying amounts, and ask directly.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Workers;
using Xunit;

namespace Marrowby.Game.Tests.Workers;

/// <summary>What the workers query reports and answers.</summary>
public sealed class WorkersQueryTests
{
    [Fact]
    public void ALoadOfThreeReportsCarryingOnceThenEachUnitAndOtherOwnersReportNothing()
    {
        var f = new WorkersFixture();
        var waitress = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        // This owner has an id but is not marked as a worker, so its two items must leave the
        // heard list untouched.
        var stranger = f.Game.CreateEntity().AddId(f.Identifiers.Next());
        var heard = new List<string>();
        f.Query.OnWorkerItemRemoved += (id, type) => heard.Add($"removed {id} {type}");
        f.Query.OnWorkerItemAdded += (id, type) => heard.Add($"added {id} {type}");
        f.Query.OnWorkerCarryingChanged += (id, carrying) => heard.Add($"carrying {id} {carrying}");

        f.Give(waitress, ItemTypeId.GrilledMeat, 3);
        f.Give(stranger, ItemTypeId.GrilledMeat, 2);
        // The inventory's events of a frame are read in the next one: these were made before this frame.
        f.Frame();

        // One added event with amount 3 turns into three single reports, preceded by one carrying
        // report for the step from empty to loaded.
        Assert.Equal(new[] { $"carrying {waitress.Id} True" }.Concat(Enumerable.Repeat($"added {waitress.Id} GrilledMeat", 3)), heard);
        heard.Clear();
        f.Give(waitress, ItemTypeId.GrilledMeat, -2);
        f.Frame();
        // One of the three items is left, so the worker still carries and only the two removals
        // are reported, with no carrying change.
        Assert.Equal(Enumerable.Repeat($"removed {waitress.Id} GrilledMeat", 2), heard);
        Assert.True(waitress.isCarrying);
    }

    /// <summary>
    /// What must be ready is the smaller of the lack and the free slots. Lacking 2 with 3 free
    /// needs 2, so 2 is enough and 1 is not; lacking 2 with 1 free needs only 1.
    /// </summary>
    [Theory]
    // lacks, free slots, output holds -> any grill / this grill
    [InlineData(2, 3, 2, true)]
    [InlineData(2, 3, 1, false)]
    [InlineData(2, 1, 1, true)]
    public void AGrillSuppliesAnOrderWhenItsOutputHoldsWhatTheWorkerCanCarryOfTheLack(int lacks, int free, int holds, bool expected)
    {
        var f = new WorkersFixture();
        var waitress = f.Worker(WorkerTypeId.Waitress, Vector3.Zero, capacity: free);
        var zone = f.OrderZone((ItemTypeId.GrilledMeat, lacks));
        var grill = f.Grill(Vector3.One, f.Store(ItemTypeId.GrilledMeat, holds));
        waitress.AddAssignedOrderZoneId(zone.Id);

        Assert.Equal(expected, f.Query.AnyGrillHasEnoughForAssignedOrder(waitress.Id));
        Assert.Equal(expected, f.Query.GrillHasEnoughForAssignedOrder(waitress.Id, grill.Id));
    }

    [Fact]
    public void CoveredOrdersOtherFoodsAndWorkersWithoutAnOrderGiveTheRuleAnswers()
    {
        var f = new WorkersFixture();
        var waitress = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        var zone = f.OrderZone((ItemTypeId.GrilledMeat, 2));
        var empty = f.Grill(Vector3.One, f.Store(ItemTypeId.GrilledMeat, 0));
        var berries = f.Grill(Vector3.One, f.Store(ItemTypeId.Berry, 0));
        // Without an assigned order both questions answer false, whatever the grills hold.
        Assert.False(f.Query.AnyGrillHasEnoughForAssignedOrder(waitress.Id));
        Assert.False(f.Query.GrillHasEnoughForAssignedOrder(waitress.Id, empty.Id));

        waitress.AddAssignedOrderZoneId(zone.Id);
        // The berry grill is empty, yet the answer is true: the order lacks no berries, so there
        // is nothing to wait for at this grill.
        Assert.True(f.Query.GrillHasEnoughForAssignedOrder(waitress.Id, berries.Id));
        // The 2 flying items cover the whole lack of 2. Nothing is left to fetch, so even the
        // empty meat grill has enough.
        f.Transfers.Set(zone.Id, ItemTypeId.GrilledMeat, 2);
        Assert.True(f.Query.AnyGrillHasEnoughForAssignedOrder(waitress.Id));
        Assert.True(f.Query.GrillHasEnoughForAssignedOrder(waitress.Id, empty.Id));
        // An id that belongs to no grill answers false, even though the order is covered.
        Assert.False(f.Query.GrillHasEnoughForAssignedOrder(waitress.Id, 12345));
    }

    /// <summary>
    /// 5 lacking minus 2 flying leaves 3. With 6 flying the difference would be -1, and the answer
    /// stops at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 3)]
    [InlineData(5, 6, 0)]
    public void TheCapacityForAnOrderIsWhatItStillNeedsBeyondWhatFliesToIt(int lacks, int flying, int expected)
    {
        var f = new WorkersFixture();
        var zone = f.OrderZone((ItemTypeId.GrilledMeat, lacks));
        f.Transfers.Set(zone.Id, ItemTypeId.GrilledMeat, flying);

        Assert.Equal(expected, f.Query.GetCapacityForOrder(zone.Id));
        // An unknown zone id gives 0 and does not throw.
        Assert.Equal(0, f.Query.GetCapacityForOrder(12345));
    }

    [Fact]
    public void LeftoverFoodMatchesAFreeTableThatWantsItUntilAnotherWorkerReservesIt()
    {
        var f = new WorkersFixture();
        var waitress = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        var table = f.Table(Vector3.One, f.OrderZone((ItemTypeId.GrilledMeat, 2)));
        Assert.False(f.Query.AnyOrderMatchesLeftoverFood(waitress.Id));

        // Set changes the held amount without making events, which is enough here because these
        // answers read the inventory directly. One item matches although the order wants two.
        f.Inventory.Set(waitress.Id, ItemTypeId.GrilledMeat, 1);
        Assert.True(f.Query.AnyOrderMatchesLeftoverFood(waitress.Id));
        Assert.True(f.Query.OrderMatchesLeftoverFood(waitress.Id, table.Id));

        // The reservation is only an id on the table; the test makes no second worker. Any id
        // other than the asking worker's shows the rule.
        table.AddTargetedByWorkerId(999);
        Assert.False(f.Query.AnyOrderMatchesLeftoverFood(waitress.Id));
        Assert.False(f.Query.OrderMatchesLeftoverFood(waitress.Id, table.Id));
    }
}
