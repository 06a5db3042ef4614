/*
 * Tests how worker jobs are handed out, sized and ended, with entities built by hand in a
 * WorkersFixture. A test adds requests or events, runs a frame so the systems handle them, and
 * reads the components left on the workers and targets. A job is recorded on two sides: the worker
 * holds the target's id, and a reserved target holds the worker's id in TargetedByWorkerId. Many
 * tests set up both sides directly to start in the middle of a job. StopRequests collects the ids
 * of workers told to stop.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Workers;
using Xunit;

namespace Marrowby.Game.Tests.Workers;

/// <summary>Job searches, pickup targets and the resets that end a job, on the worker feature alone.</summary>
public sealed class WorkerJobTests
{
    /// <summary>
    /// These names select the branches of Target. "bedroom piece" has no case of its own and is
    /// served by the default branch.
    /// </summary>
    public static TheoryData<string> JobKinds => new() { "grill", "reception", "dirty table", "order", "bedroom piece" };

    [Theory]
    [MemberData(nameof(JobKinds))]
    public void TwoWorkersAskingForTheOnlyFreeTargetInOneFrameNeverShareIt(string kind)
    {
        var f = new WorkersFixture();
        // The second asker stands nearer: the first request handled still wins, and the second finds nothing left.
        var first = f.Worker(WorkerTypeId.Maid, new Vector3(10, 0, 0));
        // The target stands at x = 2, so this worker is 1 away and the first one 8; distance must
        // not decide between the askers.
        var second = f.Worker(WorkerTypeId.Maid, new Vector3(1, 0, 0));
        // Besides the target, this hands back how to ask for it and how to read the worker's
        // assignment, so the same steps serve all five kinds.
        var target = Target(f, kind, out var ask, out var assigned);
        foreach (var worker in new[] { first, second })
            AssignBedroomWhenNeeded(kind, target, worker);
        ask(first);
        ask(second);
        f.Frame();

        Assert.Equal(first.Id, target.TargetedByWorkerId);
        Assert.Equal(target.Id, assigned(first));
        Assert.Null(assigned(second));

        // Asking again in a later frame shows that the reservation outlasts the frame in which it
        // was made.
        ask(second);
        f.Frame();
        Assert.Null(assigned(second));
        Assert.Equal(first.Id, target.TargetedByWorkerId);
    }

    [Fact]
    public void AWorkerServingAnOrderIsOfferedNoSecondOneAndTheNearestFreeTableGoesToTheNextWorker()
    {
        var f = new WorkersFixture();
        var waitress = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        var other = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        var near = f.Table(new Vector3(1, 0, 0), f.OrderZone((ItemTypeId.GrilledMeat, 3)));
        var far = f.Table(new Vector3(5, 0, 0), f.OrderZone((ItemTypeId.GrilledMeat, 2)));

        f.Request().AddFindServableOrderRequest(waitress.Id);
        f.Frame();
        // The busy waitress asks again ahead of the other one. Were she served, she would take the
        // far table and leave the other without any.
        f.Request().AddFindServableOrderRequest(waitress.Id);
        f.Request().AddFindServableOrderRequest(other.Id);
        f.Frame();

        Assert.Equal(near.Id, waitress.AssignedOrderTableId);
        Assert.Equal(near.LinkedOrderZoneId, waitress.AssignedOrderZoneId);
        Assert.Equal(far.Id, other.AssignedOrderTableId);
        Assert.Equal(other.Id, far.TargetedByWorkerId);
    }

    /// <summary>
    /// In these rows the amount to take is the smaller of the free capacity and the lack less what
    /// is held and flying, and a grill counts only if it holds all of it. Row one: 3 - 1 - 1 = 1,
    /// and the grill has 1. Row two: capacity caps 5 at 3, so the near grill with 2 is passed over
    /// for the one with 4. Row three leaves nothing to take; row four needs 3 but finds 2.
    /// </summary>
    [Theory]
    // lacks, held, flying to the order, capacity, grills (distance, holding) -> chosen grill index, amount to take
    [InlineData(3, 1, 1, 3, new[] { 1, 1 }, 0, 1)]
    [InlineData(5, 0, 0, 3, new[] { 1, 2, 4, 4 }, 1, 3)]
    [InlineData(3, 2, 1, 3, new[] { 1, 5 }, -1, 0)]
    [InlineData(3, 0, 0, 3, new[] { 1, 2 }, -1, 0)]
    public void TheGrillForAnOrderIsTheNearestWhoseOutputHoldsWhatTheWorkerCanStillCarry(int lacks, int held, int flying, int capacity,
        int[] grills, int chosen, int take)
    {
        var f = new WorkersFixture();
        var waitress = f.Worker(WorkerTypeId.Waitress, Vector3.Zero, capacity);
        var zone = f.OrderZone((ItemTypeId.GrilledMeat, lacks));
        f.Table(new Vector3(0, 0, 3), zone);
        f.Request().AddFindServableOrderRequest(waitress.Id);
        f.Frame();
        // Set only after the order has been assigned, so that the held and flying amounts bear on
        // the grill search alone.
        f.Inventory.Set(waitress.Id, ItemTypeId.GrilledMeat, held);
        f.Transfers.Set(zone.Id, ItemTypeId.GrilledMeat, flying);
        var built = new List<GameEntity>();
        // The array holds pairs, so { 1, 2, 4, 4 } builds a grill at distance 1 holding 2 and one
        // at distance 4 holding 4; the chosen index counts grills, not array elements.
        for (var i = 0; i < grills.Length; i += 2)
            built.Add(f.Grill(new Vector3(grills[i], 0, 0), f.Store(ItemTypeId.GrilledMeat, grills[i + 1])));

        f.Request().AddFindGrillForOrderRequest(waitress.Id);
        f.Frame();

        if (chosen < 0)
        {
            Assert.False(waitress.hasAssignedGrillId);
            return;
        }
        Assert.Equal(built[chosen].Id, waitress.AssignedGrillId);
        // The search writes the bare amount to take; from the next frame on it is the total to hold.
        Assert.Equal(take, waitress.TargetPickupAmount);
        // Unlike the search for a free grill, this one leaves the grill unreserved, so several
        // workers can fetch from the same output.
        Assert.False(built[chosen].hasTargetedByWorkerId);
        f.Frame();
        // For the first row the value goes from 1, the amount to take, to 1 + 1 = 2, the total to
        // hold.
        Assert.Equal(held + take, waitress.TargetPickupAmount);
    }

    [Fact]
    public void OnlyOneWorkerIsGivenAGrillForItsOrderPerFrame()
    {
        var f = new WorkersFixture();
        var a = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        var b = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        f.Table(new Vector3(0, 0, 3), f.OrderZone((ItemTypeId.GrilledMeat, 2)));
        f.Table(new Vector3(0, 0, 4), f.OrderZone((ItemTypeId.GrilledMeat, 2)));
        // Nine pieces cover both orders of 2, so a lack of stock can't be why the second worker
        // gets nothing in the first frame.
        f.Grill(Vector3.One, f.Store(ItemTypeId.GrilledMeat, 9));
        f.Request().AddFindServableOrderRequest(a.Id);
        f.Request().AddFindServableOrderRequest(b.Id);
        f.Frame();

        f.Request().AddFindGrillForOrderRequest(a.Id);
        f.Request().AddFindGrillForOrderRequest(b.Id);
        f.Frame();
        Assert.True(a.hasAssignedGrillId);
        Assert.False(b.hasAssignedGrillId);

        // The same grill is given to the second worker once it asks in a frame of its own.
        f.Request().AddFindGrillForOrderRequest(b.Id);
        f.Frame();
        Assert.True(b.hasAssignedGrillId);
    }

    /// <summary>
    /// The rows follow held + min(capacity - held, lack - flying): 2 + min(1, 4) = 3, then 3 +
    /// min(0, 4) = 3, and 1 + min(2, 0) = 1.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4, 0, 3)]
    [InlineData(3, 3, 4, 0, 3)]
    [InlineData(1, 3, 2, 2, 1)]
    public void ThePickupTargetIsWhatTheWorkerHoldsPlusWhatItCanCarryOfTheLargestLack(int held, int capacity, int lacks, int flyingToOrder, int expected)
    {
        var f = new WorkersFixture();
        var waitress = f.Worker(WorkerTypeId.Waitress, Vector3.Zero, capacity);
        var zone = f.OrderZone((ItemTypeId.GrilledMeat, lacks));
        // Berries, not the meat the order wants: whatever the worker holds uses up capacity and
        // counts towards the total.
        f.Inventory.Set(waitress.Id, ItemTypeId.Berry, held);
        f.Transfers.Set(zone.Id, ItemTypeId.GrilledMeat, flyingToOrder);
        // No grill is built, so 99 is just an id. The target starts at 0, which no row expects, so
        // the frame must have written the result.
        waitress.AddAssignedOrderZoneId(zone.Id).AddAssignedGrillId(99).AddTargetPickupAmount(0);

        f.Frame();

        Assert.Equal(expected, waitress.TargetPickupAmount);
    }

    [Fact]
    public void AFulfilledOrderReleasesEveryWorkerOnItAndTellsEachToStop()
    {
        var f = new WorkersFixture();
        var zone = f.OrderZone((ItemTypeId.GrilledMeat, 0));
        var table = f.Table(Vector3.Zero, zone, hasOrder: false);
        var workers = new[] { f.Worker(WorkerTypeId.Waitress, Vector3.Zero), f.Worker(WorkerTypeId.Waitress, Vector3.Zero) };
        foreach (var w in workers)
            w.AddAssignedOrderTableId(table.Id).AddAssignedOrderZoneId(zone.Id).AddAssignedGrillId(7).AddTargetPickupAmount(2);
        // The table names only the first worker, so the second can be released only through its
        // own assignment to the order.
        table.AddTargetedByWorkerId(workers[0].Id);
        zone.isZoneProgressCompleted = true;
        f.Entities.Event().AddOrderFulfilledEvent(zone.Id);

        f.Frame();

        Assert.All(workers, w => Assert.False(w.hasAssignedOrderTableId || w.hasAssignedOrderZoneId || w.hasAssignedGrillId || w.hasTargetPickupAmount));
        Assert.False(table.hasTargetedByWorkerId);
        Assert.Equal(workers.Select(w => w.Id), f.StopRequests);
    }

    [Fact]
    public void ACleanedPieceLosesItsReservationAndItsWorkerStopsButKeepsADirtyTargetItHasMovedOnTo()
    {
        var f = new WorkersFixture();
        var maid = f.Worker(WorkerTypeId.Maid, Vector3.Zero);
        var cleaned = f.Structure(Vector3.One);
        var next = f.Structure(Vector3.One);
        cleaned.AddTargetedByWorkerId(maid.Id);
        next.AddTargetedByWorkerId(maid.Id);
        // Her own target already names the next piece, so the reservation on the cleaned one is
        // what still links it to her.
        maid.AddAssignedDirtyTargetId(next.Id);
        f.Entities.Event().AddCleanedEvent(cleaned.Id);

        f.Frame();

        Assert.False(cleaned.hasTargetedByWorkerId);
        Assert.Equal(next.Id, maid.AssignedDirtyTargetId);
        Assert.Equal(new[] { maid.Id }, f.StopRequests);
    }

    [Fact]
    public void AWorkerThatHandedOverItsLastItemLosesItsGrillAndPickupTargetButKeepsItsOrder()
    {
        var f = new WorkersFixture();
        var waitress = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        var zone = f.OrderZone((ItemTypeId.GrilledMeat, 1));
        var table = f.Table(Vector3.Zero, zone);
        table.AddTargetedByWorkerId(waitress.Id);
        waitress.AddAssignedOrderTableId(table.Id).AddAssignedOrderZoneId(zone.Id).AddAssignedGrillId(5).AddTargetPickupAmount(2);
        f.Inventory.Set(waitress.Id, ItemTypeId.GrilledMeat, 2);
        // The hand-over is a negative amount equal to the two pieces she holds, which makes it her
        // last.
        f.Give(waitress, ItemTypeId.GrilledMeat, -2);

        f.Frame();

        Assert.False(waitress.hasAssignedGrillId || waitress.hasTargetPickupAmount);
        Assert.Equal(table.Id, waitress.AssignedOrderTableId);
        Assert.Equal(new[] { waitress.Id }, f.StopRequests);
    }

    public static TheoryData<string> LostTargets => new() { "table destroyed", "order withdrawn", "table taken" };

    [Theory]
    [MemberData(nameof(LostTargets))]
    public void AWorkerWhoseTableGoesMidCarryDropsTheJobAndPutsWhatItCarriesBackIntoItsGrill(string how)
    {
        var f = new WorkersFixture();
        var output = f.Store(ItemTypeId.GrilledMeat, 1, new Vector3(0, 0, 5));
        var grill = f.Grill(new Vector3(0, 0, 6), output);
        // An empty store for the same item, nearer to the worker than the grill's output. The
        // pieces must still go to the output of her assigned grill, raising it from 1 to 3.
        f.Store(ItemTypeId.GrilledMeat, 0, new Vector3(1, 0, 0));
        var waitress = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        var zone = f.OrderZone((ItemTypeId.GrilledMeat, 3));
        var table = f.Table(new Vector3(3, 0, 0), zone);
        table.AddTargetedByWorkerId(waitress.Id);
        waitress.AddAssignedOrderTableId(table.Id).AddAssignedOrderZoneId(zone.Id).AddAssignedGrillId(grill.Id).AddTargetPickupAmount(2);
        f.Inventory.Set(waitress.Id, ItemTypeId.GrilledMeat, 2);
        var rival = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        // Each case breaks the job from the table's side only; the waitress keeps her components
        // until the frame notices the loss.
        switch (how)
        {
            case "table destroyed": table.Destroy(); break;
            case "order withdrawn": table.isHasOrder = false; break;
            case "table taken": table.ReplaceTargetedByWorkerId(rival.Id); break;
        }

        f.Frame();

        Assert.False(waitress.hasAssignedOrderTableId || waitress.hasAssignedOrderZoneId || waitress.hasAssignedGrillId || waitress.hasTargetPickupAmount);
        Assert.Equal(new[] { waitress.Id }, f.StopRequests);
        // The two pieces are back in the grill's output, and leave the waitress's hands in the inventory's next step.
        Assert.Equal(3, output.StorageZoneAmount);
        var change = Assert.Single(f.Game.GetGroup(GameMatcher.ChangeItemRequest).GetEntities()).changeItemRequest;
        // The worker's side of the return is a request for minus two under her id. It is still
        // pending after the frame, so her inventory count has not been lowered yet.
        Assert.Equal((ItemTypeId.GrilledMeat, -2, waitress.Id), (change.ItemTypeId, change.Amount, change.OwnerId));
        // A table taken over must keep its new holder, a withdrawn one must be free again, and a
        // destroyed one has nothing left to check.
        if (how == "table taken")
            Assert.Equal(rival.Id, table.TargetedByWorkerId);
        else if (how == "order withdrawn")
            Assert.False(table.hasTargetedByWorkerId);
    }

    [Fact]
    public void WithNoStoreForWhatItCarriesAWorkerThatDropsItsJobKeepsTheItems()
    {
        var f = new WorkersFixture();
        var waitress = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        var zone = f.OrderZone((ItemTypeId.GrilledMeat, 3));
        var table = f.Table(new Vector3(3, 0, 0), zone);
        // No store exists and no grill is assigned, so there is nowhere to return the two pieces
        // to.
        waitress.AddAssignedOrderTableId(table.Id).AddAssignedOrderZoneId(zone.Id);
        f.Inventory.Set(waitress.Id, ItemTypeId.GrilledMeat, 2);
        table.Destroy();

        f.Frame();
        // The second frame shows that the items are not given up later either, once the job is
        // gone.
        f.Frame();

        Assert.False(waitress.hasAssignedOrderTableId);
        Assert.Equal(0, f.Game.GetGroup(GameMatcher.ChangeItemRequest).count);
        Assert.Equal(2, f.Inventory.GetItemCount(ItemTypeId.GrilledMeat, waitress.Id));
    }

    [Fact]
    public void AMaidWhosePieceWasTakenOrDestroyedDropsItAndStops()
    {
        var f = new WorkersFixture();
        var maid = f.Worker(WorkerTypeId.Maid, Vector3.Zero);
        var piece = f.Structure(Vector3.One);
        piece.isDirty = true;
        piece.AddTargetedByWorkerId(maid.Id);
        maid.AddAssignedDirtyTargetId(piece.Id);
        // A frame with the piece still dirty and reserved for her shows that she keeps it, so the
        // loss below comes from its destruction.
        f.Frame();
        Assert.Equal(piece.Id, maid.AssignedDirtyTargetId);

        piece.Destroy();
        f.Frame();

        Assert.False(maid.hasAssignedDirtyTargetId);
        Assert.Equal(new[] { maid.Id }, f.StopRequests);
    }

    [Fact]
    public void PathRequestsSendTheWorkerToItsJobsPointAndDoNothingWithoutTheJob()
    {
        var f = new WorkersFixture();
        var waitress = f.Worker(WorkerTypeId.Waitress, Vector3.Zero);
        var table = f.Table(new Vector3(4, 0, 0), f.OrderZone((ItemTypeId.GrilledMeat, 3)));
        // Asked before any table is assigned: the request must leave the worker without a
        // destination.
        f.Request().AddBuildPathToAssignedOrderTableRequest(waitress.Id);
        f.Frame();
        Assert.False(waitress.hasSeekerDestination);

        waitress.AddAssignedOrderTableId(table.Id).AddAssignedOrderZoneId(table.LinkedOrderZoneId);
        table.AddTargetedByWorkerId(waitress.Id);
        f.Request().AddBuildPathToAssignedOrderTableRequest(waitress.Id);
        f.Frame();
        // The destination is the table's serving point, not the table's own position.
        Assert.Equal(table.ServeFoodPoint.position, waitress.SeekerDestination);

        // Of two bins equally near, the first placed is the one.
        var bins = new[] { Bin(f, new Vector3(-2, 0, 0)), Bin(f, new Vector3(2, 0, 0)) };
        f.Request().AddBuildPathToBinRequest(waitress.Id);
        f.Frame();
        Assert.Equal(bins[0].BinStandPoint.position, waitress.SeekerDestination);
    }

    /// <summary>
    /// Builds a bin from the components it needs: the two zone flags, a position, and a stand point
    /// one unit along negative Z. As that point differs from the position, the test can tell which
    /// of them a path leads to.
    /// </summary>
    private static GameEntity Bin(WorkersFixture f, Vector3 at)
    {
        var bin = f.Game.CreateEntity().AddId(f.Identifiers.Next());
        bin.isZone = true;
        bin.isConsumeZone = true;
        bin.AddWorldPosition(at);
        bin.AddBinStandPoint(Customers.CustomersFixture.Point(at + new Vector3(0, 0, -1)));
        return bin;
    }

    private static void AssignBedroomWhenNeeded(string kind, GameEntity target, GameEntity worker)
    {
        // Only the bedroom search starts from the worker's assigned bedroom; the other kinds leave
        // the worker as it is.
        if (kind == "bedroom piece")
            worker.ReplaceAssignedBedroomId(target.LinkedBedroomId);
    }

    /// <summary>
    /// Builds the target at x = 2 with the components its search requires. The assigned reader
    /// gives null when the worker has no such component, so a test can assert that nothing was
    /// assigned without reading an absent value.
    /// </summary>
    private static GameEntity Target(WorkersFixture f, string kind, out Action<GameEntity> ask, out Func<GameEntity, int?> assigned)
    {
        switch (kind)
        {
            case "grill":
                ask = w => f.Request().AddFindNearestFreeGrillRequest(w.Id);
                assigned = w => w.hasAssignedGrillId ? w.AssignedGrillId : null;
                return f.Grill(new Vector3(2, 0, 0));
            case "reception":
                ask = w => f.Request().AddFindNearestFreeReceptionRequest(w.Id);
                assigned = w => w.hasAssignedReceptionId ? w.AssignedReceptionId : null;
                return f.Reception(new Vector3(2, 0, 0));
            case "dirty table":
                ask = w => f.Request().AddFindNearestDirtyTableRequest(w.Id);
                assigned = w => w.hasAssignedDirtyTargetId ? w.AssignedDirtyTargetId : null;
                // A dirty table is built without an order, which sets it apart from the servable
                // table of the "order" case.
                var table = f.Table(new Vector3(2, 0, 0), f.OrderZone(), hasOrder: false);
                table.isDirty = true;
                return table;
            case "order":
                ask = w => f.Request().AddFindServableOrderRequest(w.Id);
                assigned = w => w.hasAssignedOrderTableId ? w.AssignedOrderTableId : null;
                return f.Table(new Vector3(2, 0, 0), f.OrderZone((ItemTypeId.GrilledMeat, 3)));
            default:
                ask = w => f.Request().AddFindNextDirtyStructureInAssignedBedroomRequest(w.Id);
                assigned = w => w.hasAssignedDirtyTargetId ? w.AssignedDirtyTargetId : null;
                var bed = f.Structure(new Vector3(2, 0, 0));
                bed.isDirty = true;
                // The worker is given this same number, so the two match without a bedroom entity
                // being created.
                bed.AddLinkedBedroomId(77);
                bed.AddCleaningPoint(Customers.CustomersFixture.Point(Vector3.One));
                return bed;
        }
    }
}
