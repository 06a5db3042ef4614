/*
 * Exercises the rules of zones in a simulated world: who occupies a zone, when items may fly, how
 * landings pay a requirement or fill a store, and when a zone completes, shows or hides. A test
 * that needs a world builds its own ZonesFixture, sets up holders and zones, and queues trigger
 * reports, flying items or requests. Their effects can be read only after a frame has run. Some
 * marks are set by hand to put an entity straight into the state under test. The filter,
 * worker-flag and order-amount tests call their rule directly, without a fixture.
 */
using Marrowby.Platform.Engine;
using System.Numerics;
using Code.Common.Cooldown;
using Code.Gameplay.Loot;
using Code.Gameplay.Workers;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Extensions;
using Code.Gameplay.Zones.Nodes;
using Code.Gameplay.Zones.StorageZone;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

public sealed partial class ZoneRulesTests
{
    /// <summary>
    /// Names the single rule that a case of the giving-gate test breaks; None breaks no rule, so it
    /// is the one case where the gate must open.
    /// </summary>
    public enum Hold { None, FirstDelay, OccupantMoving, ZoneCompleted, WrongFilter }

    /// <summary>
    /// Each case breaks one rule and leaves the others met, so a closed gate can be put down to
    /// that rule. WrongFilter differs from the rest: the player never becomes the occupant, so the
    /// zone has no source and no resource to name either.
    /// </summary>
    [Theory]
    [InlineData(Hold.None, true)]
    [InlineData(Hold.FirstDelay, false)]
    [InlineData(Hold.OccupantMoving, false)]
    [InlineData(Hold.ZoneCompleted, false)]
    [InlineData(Hold.WrongFilter, false)]
    public void TheGivingGateOpensOnlyWhenNoRuleHoldsItBack(Hold hold, bool open)
    {
        var f = new ZonesFixture();
        var player = f.Player();
        f.Give(player, ItemTypeId.Wood, 5);
        var zone = f.RequirementZone(hold == Hold.WrongFilter ? ZoneFilterFlags.Cook : ZoneFilterFlags.Player, 0.3f, (ItemTypeId.Wood, 3));
        // Set by hand because only one frame is run, and the gate must not wait for the delay
        // unless that is the rule under test.
        zone.isResourceTransferDelayCompleted = hold != Hold.FirstDelay;
        player.isMoving = hold == Hold.OccupantMoving;
        if (hold == Hold.ZoneCompleted)
        {
            // Completion is paired with a cooldown longer than the test, so the zone is still in
            // its completed state when the gate is read.
            zone.isZoneProgressCompleted = true;
            zone.PutOnCooldown(5f);
        }

        f.Enter(zone, player);
        f.Frame();

        // Three of the four broken rules still leave an occupant, a source and a resource; only
        // the gate tells them apart from the open case.
        Assert.Equal(hold != Hold.WrongFilter, zone.hasZoneOccupantId);
        Assert.Equal(open, zone.OccupantCanGive);
        Assert.Equal(hold != Hold.WrongFilter, zone.hasResourceTransferSourceId);
        // The zone still says what would fly: the gate alone holds it back.
        Assert.Equal(hold != Hold.WrongFilter, zone.hasCurrentResourceToTransfer);
    }

    /// <summary>
    /// One frame's trigger reports of the player and a pay zone, in the order the frame's physics steps made them
    /// ('n' enter, 's' stay, 'x' exit): a slow frame runs several steps, and a player pushed by a guest or sliding
    /// along a wall on the pad's edge may leave and come back within one frame. Whatever came last decides.
    /// </summary>
    [Theory]
    [InlineData(true, "xn", true)]
    [InlineData(true, "sxns", true)]
    [InlineData(true, "ssx", false)]
    [InlineData(true, "xnx", false)]
    [InlineData(false, "nx", false)]
    [InlineData(false, "nxn", true)]
    [InlineData(false, "ns", true)]
    public void ThePairsLastReportOfTheFrameDecidesWhetherThePlayerStandsInTheZone(bool insideBefore, string reports, bool insideAfter)
    {
        var f = new ZonesFixture();
        var player = f.Player();
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 3));
        // Cases that start inside need a frame of their own first, so that the reports below meet
        // an established occupant and not a fresh entry.
        if (insideBefore)
        {
            f.Enter(zone, player);
            f.Frame();
            Assert.Equal(player.Id, zone.ZoneOccupantId);
        }

        // All the reports are queued before the one frame runs. For "sxns" the last is a stay, so
        // the player is inside; for "xnx" it is an exit, so the player is out, despite the entry
        // between.
        foreach (var kind in reports)
        {
            if (kind == 'n') f.Enter(zone, player);
            else if (kind == 's') f.Stay(zone, player);
            else f.Exit(zone, player);
        }
        f.Frame();

        // The occupant, the source of items and both interaction marks must agree with one
        // another; a mark left behind would show a player who is gone as still interacting.
        Assert.Equal(insideAfter, zone.hasZoneOccupantId);
        Assert.Equal(insideAfter, zone.hasResourceTransferSourceId);
        Assert.Equal(insideAfter, zone.isPlayerInteractionStarted);
        Assert.Equal(insideAfter, zone.isInteractionStarted);
        // The pattern checks that the component is there before its value is read, so a player
        // with no zone gives false. The link must also point at this very zone.
        Assert.Equal(insideAfter, player is { hasInteractingZoneId: true } && player.InteractingZoneId == zone.Id);
    }

    /// <summary>
    /// The player and the cook stand on one pad, the player its occupant; the player steps off while the cook stays.
    /// The cook's later report is of another pair and must not undo the player's exit.
    /// </summary>
    [Fact]
    public void APlayerLeavingAPadAWorkerStaysOnIsNoLongerItsOccupant()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        var cook = f.Worker(WorkerTypeId.Cook);
        var zone = f.Zone((factory, s) => factory.CreateBasicZone(s, ZoneFilterFlags.Player | ZoneFilterFlags.Cook));
        // Both enter in the same frame, the cook last, yet the player becomes the occupant:
        // between different pairs the order of reports does not decide.
        f.Enter(zone, player);
        f.Enter(zone, cook);
        f.Frame();
        Assert.Equal(player.Id, zone.ZoneOccupantId);

        // The exit is queued before the cook's stay on purpose. If the last report of the whole
        // zone counted, and not the last of each pair, the exit would be lost.
        f.Exit(zone, player);
        f.Stay(zone, cook);
        f.Frame();

        // Allows either no occupant or the cook at this point, since only the player's leaving is
        // claimed; the handover is checked a frame later. Zero stands for no occupant.
        Assert.NotEqual(player.Id, zone.hasZoneOccupantId ? zone.ZoneOccupantId : 0);
        Assert.False(zone.isPlayerInteractionStarted);
        Assert.False(player.hasInteractingZoneId);

        // The cook, still on the pad, takes it over.
        f.Stay(zone, cook);
        f.Frame();
        Assert.Equal(cook.Id, zone.hasZoneOccupantId ? zone.ZoneOccupantId : 0);
    }

    /// <summary>A worker-only pad takes no player as its occupant, however the player's presence is reported; its worker it takes.</summary>
    [Theory]
    [InlineData("n")]
    [InlineData("s")]
    [InlineData("ns")]
    public void APlayerStandingOnAWorkerOnlyPadIsNeverItsOccupant(string reports)
    {
        var f = new ZonesFixture();
        var player = f.Player();
        var cook = f.Worker(WorkerTypeId.Cook);
        var zone = f.Zone((factory, s) => factory.CreateBasicZone(s, ZoneFilterFlags.Cook));
        // Here each report gets a frame of its own, so "ns" covers an entry in one frame and a
        // stay in the next, with the check made after both.
        foreach (var kind in reports)
        {
            if (kind == 'n') f.Enter(zone, player);
            else f.Stay(zone, player);
            f.Frame();
            Assert.False(zone.hasZoneOccupantId, $"the player was taken as the cook's pad's occupant on '{kind}'");
        }

        // The player reports last, after the cook, so a rule that took the latest arrival without
        // asking the filter would fail here.
        f.Stay(zone, cook);
        f.Stay(zone, player);
        f.Frame();
        Assert.Equal(cook.Id, zone.hasZoneOccupantId ? zone.ZoneOccupantId : 0);
    }

    /// <summary>
    /// Repeats the stay, exit and entry of a jostled player over ten frames. The exit must not
    /// close the gate or drop the source, or a player standing on the pad would never get to pay.
    /// </summary>
    [Fact]
    public void APlayerPushedOffThePadAndBackWithinEveryFrameKeepsTheGivingGateOpen()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        f.Give(player, ItemTypeId.Wood, 5);
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0.1f, (ItemTypeId.Wood, 3));
        // Marked as done before the player enters, so the gate does not have to wait for the delay
        // to run.
        zone.isResourceTransferDelayCompleted = true;
        f.Enter(zone, player);
        f.Frame();

        // Every slow frame's steps see the player inside, pushed out by the guest beside it and back in: the zone
        // may take the wood at every frame's end.
        for (var frame = 0; frame < 10; frame++)
        {
            f.Stay(zone, player);
            f.Exit(zone, player);
            f.Enter(zone, player);
            f.Frame();
            // The first two rounds are not checked; each of the eight after them must find the
            // gate open.
            if (frame < 2)
                continue;
            // The fallback of -1 turns a missing source into a failed comparison instead of a read
            // of an absent component; None does the same for the resource below.
            Assert.Equal(player.Id, zone.hasResourceTransferSourceId ? zone.ResourceTransferSourceId : -1);
            Assert.True(zone.OccupantCanGive, $"frame {frame}");
            Assert.Equal(ItemTypeId.Wood, zone.hasCurrentResourceToTransfer ? zone.CurrentResourceToTransfer : ItemTypeId.None);
        }
    }

    /// <summary>
    /// Two wood items of 3 and 2 units pay the whole 5, so wood leaves the list and only stone
    /// remains. Progress weighs units across all resources: 5 of 8 is 0.625. The zone completes,
    /// with a single order event, only once the 3 stone land too.
    /// </summary>
    [Fact]
    public void LandingsAreCountedByUnitsSoAnAcceleratedItemPaysAsMuchAsItCarries()
    {
        var f = new ZonesFixture();
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 5), (ItemTypeId.Stone, 3));

        f.Flying(zone, ItemTypeId.Wood, 3, landed: true);
        f.Flying(zone, ItemTypeId.Wood, 2, landed: true);
        f.Frame();

        Assert.Equal(new[] { new RequiredResourceEntry(ItemTypeId.Stone, 3) }, zone.RequiredResourcesLeft);
        Assert.Equal(0.625f, zone.ZoneProgressNormalized);
        // One event per unit, 3 + 2 = 5, though only two items landed.
        Assert.Equal(5, f.Game.GetGroup(GameMatcher.ResourceAddedToZoneEvent).count);
        Assert.False(zone.isZoneProgressCompleted);

        f.Flying(zone, ItemTypeId.Stone, 3, landed: true);
        f.Frame();
        Assert.Empty(zone.RequiredResourcesLeft);
        Assert.Equal(1f, zone.ZoneProgressNormalized);
        Assert.True(zone.isZoneProgressCompleted);
        Assert.Equal(1, f.Game.GetGroup(GameMatcher.OrderFulfilledEvent).count);
    }

    /// <summary>
    /// Stone is not on the list, so its item must survive the frame and not be marked for
    /// destruction. The wood is needed, so its item is used up, and its count stops at the two
    /// units still owed.
    /// </summary>
    [Fact]
    public void AnItemTheZoneNoLongerNeedsIsNotSwallowedButLeftToGoBack()
    {
        var f = new ZonesFixture();
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 2));
        // The landing still counts: the cooldown mark does not stop the two needed wood from being
        // paid.
        zone.isOnCooldown = true;
        var extra = f.Flying(zone, ItemTypeId.Stone, 1, landed: true);
        var late = f.Flying(zone, ItemTypeId.Wood, 3, landed: true);
        f.Frame();

        var left = Assert.Single(f.Game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities());
        Assert.Same(extra, left);
        Assert.False(left.isDestructed);
        _ = late;
        Assert.Equal(2, f.Game.GetGroup(GameMatcher.ResourceAddedToZoneEvent).count);
        Assert.Empty(zone.RequiredResourcesLeft);
    }

    /// <summary>
    /// A reset must both restore the full requirement and return every unit not yet counted. The
    /// player ends with 2 held + 2 flying + 1 landed = 5 wood, and nothing is booked as lost.
    /// </summary>
    [Fact]
    public void AResetGivesWhatIsStillOnItsWayBackToTheHolderItLeft()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        f.Give(player, ItemTypeId.Wood, 2);
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 5));
        // The list is edited by hand to look as if three of the five wood had been paid, so that
        // restoring it to five is a visible change.
        zone.RequiredResourcesLeft.Clear();
        zone.RequiredResourcesLeft.Add(new RequiredResourceEntry(ItemTypeId.Wood, 2));
        var flying = f.Flying(zone, ItemTypeId.Wood, 2, source: player);
        // Already landed but not yet counted when the reset comes in, so it has to go back to the
        // player and not pay for a requirement that is being reset.
        var landed = f.Flying(zone, ItemTypeId.Wood, 1, source: player, landed: true);

        f.Entities.Request().AddResetResourcesZoneProgressRequest(zone.Id);
        f.Frame();
        f.Frame();

        Assert.Equal(0, f.Game.GetGroup(GameMatcher.ResourceTransferItem).count);
        _ = (flying, landed);
        Assert.Equal(5, f.Amount(player, ItemTypeId.Wood));
        Assert.Equal(new[] { new RequiredResourceEntry(ItemTypeId.Wood, 5) }, zone.RequiredResourcesLeft);
        Assert.Equal(0f, zone.ZoneProgressNormalized);
        Assert.Equal(0, f.Returns.LostAmount);
    }

    /// <summary>
    /// The danger is that the end of the first order's cooldown hides the zone or wipes the list
    /// after the second order has been taken. The zone must end shown, not completed, and asking
    /// for the 3 of the new order.
    /// </summary>
    [Fact]
    public void ANewOrderOpenedJustBeforeTheLastCompletionCoolsDownStaysShown()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        var zone = f.RequirementZone(ZoneFilterFlags.Player | ZoneFilterFlags.Waitress, 0f);
        zone.AddOrderZoneCompletionDuration(1.5f);
        // The zone is built with no requirements, so this order is what gives it something to be
        // paid.
        Open(f, zone, 2);
        f.Frames(2);
        f.Flying(zone, ItemTypeId.GrilledMeat, 2, landed: true);
        f.Frame();
        // Confirms the starting point: paying the 2 asked for completes the order and starts the
        // cooldown that the second order must outlive.
        Assert.True(zone.isZoneProgressCompleted && zone.isOnCooldown);

        // Opened in the last frame of the cooldown (times a quarter second apart, so nothing is lost to rounding).
        f.Frames(4, 0.25f);
        Open(f, zone, 3);
        // One second passed before the second order and 1.25 pass here, 2.25 in all against a
        // completion of 1.5, so the cooldown is over when the zone is checked.
        f.Frames(5, 0.25f);

        Assert.True(zone.isZoneAvailable);
        Assert.False(zone.isZoneProgressCompleted);
        Assert.Equal(new[] { new RequiredResourceEntry(ItemTypeId.GrilledMeat, 3) }, zone.RequiredResourcesLeft);
        _ = player;
    }

    /// <summary>
    /// Queues an order for grilled meat as a request entity, so a frame must run before the zone
    /// shows it. The list is new at each call, so orders do not share one.
    /// </summary>
    private static void Open(ZonesFixture f, GameEntity zone, int amount) =>
        f.Entities.Request().AddOpenResourceZoneRequest(zone.Id, new List<RequiredResourceEntry> { new(ItemTypeId.GrilledMeat, amount) });

    /// <summary>
    /// Progress is time inside over the two seconds needed: 1 / 2 = 0.5 after two frames, kept
    /// while the player is away, then 0.75 and completion. The frame after completion hides the
    /// zone and clears its progress, its completion mark and both sides of the link to the player.
    /// </summary>
    [Fact]
    public void ATimedZoneProgressesOnlyWhileItsOccupantStandsInItAndThenCompletesAndHides()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        var zone = f.Zone((factory, s) => factory.CreateTimedZone(s, ZoneFilterFlags.Player, 2f));

        f.Enter(zone, player);
        f.Frame(0.5f);
        f.Frame(0.5f);
        Assert.Equal(0.5f, zone.ZoneProgressNormalized);
        Assert.True(zone.isZoneProgressing);

        f.Exit(zone, player);
        // Four half-second frames would be enough to fill the zone on their own, so a progress
        // still at 0.5 proves that absence adds nothing and takes nothing away.
        f.Frames(4, 0.5f);
        Assert.False(zone.hasZoneOccupantId);
        Assert.False(zone.isZoneProgressing);
        Assert.Equal(0.5f, zone.ZoneProgressNormalized);

        f.Enter(zone, player);
        f.Frame(0.5f);
        Assert.Equal(0.75f, zone.ZoneProgressNormalized);
        f.Frame(0.5f);
        Assert.True(zone.isZoneProgressCompleted);
        // Completion lasts until this extra frame, which leaves one frame in which others can see
        // the mark before the zone is reset.
        f.Frame(0.5f);
        Assert.False(zone.isZoneAvailable);
        Assert.False(zone.isZoneProgressCompleted);
        Assert.Equal(0f, zone.ZoneProgressNormalized);
        Assert.False(zone.hasZoneOccupantId);
        Assert.False(player.hasInteractingZoneId);
    }

    /// <summary>
    /// Completion blocks showing but not hiding. Both requests are handled in one frame, on two
    /// zones that differ in whether they start available.
    /// </summary>
    [Fact]
    public void AShowRequestCannotShowACompletedZoneButAHideRequestHidesIt()
    {
        var f = new ZonesFixture();
        var hidden = f.Zone((factory, s) => factory.CreateBasicZone(s, ZoneFilterFlags.Player), available: false);
        hidden.isZoneProgressCompleted = true;
        var shown = f.Zone((factory, s) => factory.CreateBasicZone(s, ZoneFilterFlags.Player));
        shown.isZoneProgressCompleted = true;
        // Ten seconds outlast the one frame, so the completion mark is expected to stay: hiding by
        // request does not clear it.
        shown.PutOnCooldown(10f);

        f.Entities.Request().AddShowZoneRequest(hidden.Id);
        f.Entities.Request().AddHideZoneRequest(shown.Id);
        f.Frame();

        Assert.False(hidden.isZoneAvailable);
        Assert.False(shown.isZoneAvailable);
        Assert.True(shown.isZoneProgressCompleted);
    }

    /// <summary>
    /// Follows units both ways: two landed units raise the give store from 0 to 2, and a unit sent
    /// from the take store that finds its carrier full must return, so the total stays the same.
    /// </summary>
    [Fact]
    public void AGiveStoreCountsEveryUnitThatLandsAndATakeStoreNeverLosesWhatNoLongerFits()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        f.Give(player, ItemTypeId.Meat, 4);
        var input = f.Zone((factory, s) => factory.CreateStorageZone(s, ZoneFilterFlags.Player, ItemTypeId.Meat, StorageZoneMode.Give, 0f, 0.2f, Vector3.Zero));
        f.Enter(input, player);
        f.Frame();
        Assert.True(input.OccupantCanGive);
        Assert.Equal(ItemTypeId.Meat, input.CurrentResourceToTransfer);
        f.Flying(input, ItemTypeId.Meat, 2, landed: true);
        f.Frame();
        Assert.Equal(2, input.StorageZoneAmount);
        Assert.Equal(2, f.Game.GetGroup(GameMatcher.StorageZoneItemAddedEvent).count);

        var waitress = f.Worker(WorkerTypeId.Waitress);
        f.Give(waitress, ItemTypeId.GrilledMeat, 1);
        var output = f.Zone((factory, s) =>
        {
            s.StoredItemAmount = 3;
            return factory.CreateStorageZone(s, ZoneFilterFlags.Waitress, ItemTypeId.GrilledMeat, StorageZoneMode.Take, 0f, 0.2f, Vector3.Zero);
        });
        // Time already counted towards the next spawn lets the store send a unit in the first
        // frame, without waiting out the interval.
        output.AddResourceTransferSpawnIntervalElapsed(1f);
        f.Enter(output, waitress);
        f.Frame();
        // Picks the item by its target, so that anything flying between the player and the first
        // store cannot be taken for it.
        var sent = Assert.Single(f.Game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities(), i => i.ResourceTransferTargetId == waitress.Id);
        Assert.Equal(2, output.StorageZoneAmount);

        // The worker fills up on the way; the unit that no longer fits goes back into the store.
        f.Give(waitress, ItemTypeId.GrilledMeat, 2);
        sent.isResourceTransferLanded = true;
        f.Frame();
        f.Frame();
        // The waitress holds 1 + 2 = 3 when the unit lands and has no room for a fourth. The store
        // goes from 2 back to 3, and no item is left in the air.
        Assert.Equal(3, output.StorageZoneAmount);
        Assert.Equal(3, f.Amount(waitress, ItemTypeId.GrilledMeat));
        Assert.Equal(0, f.Game.GetGroup(GameMatcher.ResourceTransferItem).count);
    }

    /// <summary>
    /// Builds a resource box tied to its owner by id, not by reference. The box mark is a property
    /// and needs its own statement, while each Add call returns the entity, so the last of the
    /// chain is the box itself.
    /// </summary>
    private static GameEntity Box(ZonesFixture f, GameEntity owner, ItemTypeId type, int order)
    {
        var box = f.Game.CreateEntity().AddId(f.Identifiers.Next());
        box.isResourceBox = true;
        return box.AddOwnerId(owner.Id).AddLinkedItemTypeId(type).AddResourceBoxOrder(order);
    }

    /// <summary>
    /// One shared bit is enough: Player | Cook admits Player, while Waitress and Maid share none.
    /// An empty filter has no bit to share and admits nobody.
    /// </summary>
    [Theory]
    [InlineData(ZoneFilterFlags.None, ZoneFilterFlags.Player, false)]
    [InlineData(ZoneFilterFlags.Player | ZoneFilterFlags.Cook, ZoneFilterFlags.Player, true)]
    [InlineData(ZoneFilterFlags.Waitress, ZoneFilterFlags.Maid, false)]
    [InlineData(ZoneFilterFlags.Waitress, ZoneFilterFlags.Waitress, true)]
    public void FiltersAdmitWhoShareABit(ZoneFilterFlags filter, ZoneFilterFlags flag, bool matches) =>
        Assert.Equal(matches, filter.Matches(flag));

    /// <summary>
    /// The cast 77 stands for a value outside the known kinds; it must give None, as Unknown does,
    /// and not throw.
    /// </summary>
    [Theory]
    [InlineData(WorkerTypeId.Cook, ZoneFilterFlags.Cook)]
    [InlineData(WorkerTypeId.Receptionist, ZoneFilterFlags.Receptionist)]
    [InlineData(WorkerTypeId.Waitress, ZoneFilterFlags.Waitress)]
    [InlineData(WorkerTypeId.Maid, ZoneFilterFlags.Maid)]
    [InlineData(WorkerTypeId.Unknown, ZoneFilterFlags.None)]
    [InlineData((WorkerTypeId)77, ZoneFilterFlags.None)]
    public void EveryKindOfWorkerHasItsFlagAndAnUnknownKindNone(WorkerTypeId type, ZoneFilterFlags flag)
    {
        // An unknown kind is warned of: into a loop of this test's own, not whichever loop another test made current.
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        // ToZoneFilterFlag is given no loop, so this one must be made current before the call for
        // the warning to reach it.
        loop.MakeCurrent();
        Assert.Equal(flag, ZoneFilterFlagsExtensions.ToZoneFilterFlag(type));
    }

    /// <summary>
    /// A worker of unknown kind has the flag None, which shares no bit even with a filter that
    /// names everybody, so it is never an occupant. In the second zone the player wins although the
    /// cook's report came first.
    /// </summary>
    [Fact]
    public void AWorkerOfUnknownKindOccupiesNothingAndThePlayerWinsAFrameTheyBothEnter()
    {
        var f = new ZonesFixture();
        var stranger = f.Worker(WorkerTypeId.Unknown);
        var cook = f.Worker(WorkerTypeId.Cook);
        var player = f.Player();
        var everyone = ZoneFilterFlags.Player | ZoneFilterFlags.Cook | ZoneFilterFlags.Receptionist | ZoneFilterFlags.Maid | ZoneFilterFlags.Waitress;
        var first = f.Zone((factory, s) => factory.CreateBasicZone(s, everyone));
        var second = f.Zone((factory, s) => factory.CreateBasicZone(s, everyone));

        f.Enter(first, stranger);
        f.Enter(second, cook);
        f.Enter(second, player);
        f.Frame();

        Assert.False(first.hasZoneOccupantId);
        // Interaction is marked apart from occupancy: the stranger's presence starts it even
        // though the filter keeps the zone without an occupant.
        Assert.True(first.isInteractionStarted);
        Assert.Equal(player.Id, second.ZoneOccupantId);
    }

    /// <summary>
    /// Getters and callbacks give out the same list objects the zone itself works on. A caller must
    /// not change them, and one that keeps a list will see its amounts move, here from 5 to 3.
    /// </summary>
    [Fact]
    public void TheQueryHandsOutTheZonesOwnListsFromItsGettersAndItsCallbacks()
    {
        var f = new ZonesFixture();
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 5));
        Assert.Same(zone.InitialRequiredResources, f.Query.GetInitialRequiredResources(zone.Id));
        Assert.Same(zone.RequiredResourcesLeft, f.Query.GetRequiredResourcesLeft(zone.Id));

        var handed = new List<IReadOnlyList<RequiredResourceEntry>>();
        // Subscribed before the landing, or the change would be missed; the id check drops news of
        // other zones.
        f.Query.OnResourceZoneAmountsChanged += (id, left) =>
        {
            if (id == zone.Id)
                handed.Add(left);
        };
        f.Flying(zone, ItemTypeId.Wood, 2, landed: true);
        f.Frame();

        Assert.Equal(3, zone.RequiredResourcesLeft[0].Amount);
        var left = Assert.Single(handed);
        Assert.Same(zone.RequiredResourcesLeft, left);
        Assert.Same(zone.RequiredResourcesLeft, f.Query.GetRequiredResourcesLeft(zone.Id));
    }

    /// <summary>
    /// The node gets its entities but no zone. It must return Failure, create no request and log a
    /// line with its own name, so that a tree with a badly set task goes on running.
    /// </summary>
    [Fact]
    public void AZoneTaskWithoutItsZoneFailsWithALineInTheLogInsteadOfBreakingTheTree()
    {
        var f = new ZonesFixture();
        var task = new ShowZoneRequestNode();
        task.Construct(f.Entities);

        Assert.Equal(Marrowby.Platform.BehaviourTrees.TaskStatus.Failure, task.SendRequest());
        Assert.Equal(0, f.Game.GetGroup(GameMatcher.ShowZoneRequest).count);
        Assert.Contains(f.Log, line => line.Contains("ShowZoneRequestNode", StringComparison.Ordinal) && line.Contains("zone is not set", StringComparison.Ordinal));
    }

    /// <summary>
    /// With 0 to 2 served, the amount is the roster's entry at that index, 3, 4 or 5. From 3 on it
    /// is drawn between 3 and 10, the 11 being out of reach, and 40 served shows that the index no
    /// longer matters.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(2, 5, 5)]
    [InlineData(3, 3, 10)]
    [InlineData(40, 3, 10)]
    public void TheFirstDinersOrderWhatTheRosterSaysAndLaterOnesARandomAmountInTheRemoteRange(int served, int min, int max)
    {
        var random = new Code.Infrastructure.Randomization.RandomService(7);
        // One draw could fall in range by luck, so fifty are taken; for the roster cases they also
        // show that the amount does not vary.
        for (var i = 0; i < 50; i++)
        {
            var amount = Code.Gameplay.Zones.ResourceRequirementZones.Systems.OrderFoodByRequestSystem.OrderAmount(served, new[] { 3, 4, 5 }, 3, 11, random);
            Assert.InRange(amount, min, max);
        }
    }
}
