/*
 * Checks the inventory query against an InventoryFixture, whose owners, requests and loot stand in
 * for a running game. Each test makes one or two owners, puts items or pending work in place, and
 * reads the answers back through f.Query. Requests wait until Apply or Frame, so a test can look
 * at the query both before and after a change is carried out. The Loot and Flying helpers build
 * entities by hand for states that a request cannot make. The last test listens to the query's
 * events instead of asking it for values.
 */
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// What the inventory query answers: the slots held for what is on its way to an owner (and only that owner), the
/// player's amounts and lists as the HUD reads them, and the announcements the HUD listens to.
/// </summary>
public sealed class InventoryQueryTests
{
    /// <summary>
    /// Each value names one situation that the switch in the theory below builds; "Other" is a
    /// second owner with the same capacity and the same wood, so only the owner id tells the two
    /// apart.
    /// </summary>
    public enum OnItsWay
    {
        LootPulledToOwner, LootPulledToOther, LootCollectedByOwner, LootCollectedByOtherThoughAimedAtOwner, LootLyingAround, NoSlotLootPulledToOwner,
        UnitFlyingToOwner, UnitFlyingToOther, NoSlotUnitFlyingToOwner, UnitLandedAtOwner, UnitDestroyedOnItsWay,
        AdditionForOwner, AdditionForOther, RemovalFromOwner, NoSlotAdditionForOwner,
    }

    /// <summary>
    /// The expected number follows the amount in the helper used: loot is built with 3, flying
    /// items and requests with 2. Zero means the thing goes elsewhere, takes no slot, is not on its
    /// way, or is already over.
    /// </summary>
    [Theory]
    [InlineData(OnItsWay.LootPulledToOwner, 3)]
    [InlineData(OnItsWay.LootPulledToOther, 0)]
    [InlineData(OnItsWay.LootCollectedByOwner, 3)]
    [InlineData(OnItsWay.LootCollectedByOtherThoughAimedAtOwner, 0)]
    [InlineData(OnItsWay.LootLyingAround, 0)]
    [InlineData(OnItsWay.NoSlotLootPulledToOwner, 0)]
    [InlineData(OnItsWay.UnitFlyingToOwner, 2)]
    [InlineData(OnItsWay.UnitFlyingToOther, 0)]
    [InlineData(OnItsWay.NoSlotUnitFlyingToOwner, 0)]
    [InlineData(OnItsWay.UnitLandedAtOwner, 0)]
    [InlineData(OnItsWay.UnitDestroyedOnItsWay, 0)]
    [InlineData(OnItsWay.AdditionForOwner, 2)]
    [InlineData(OnItsWay.AdditionForOther, 0)]
    [InlineData(OnItsWay.RemovalFromOwner, 0)]
    [InlineData(OnItsWay.NoSlotAdditionForOwner, 0)]
    public void OnlyWhatIsOnItsWayToTheOwnerAndTakesASlotHoldsOneOfItsSlots(OnItsWay what, int reserved)
    {
        var f = new InventoryFixture();
        var owner = f.Owner(10);
        var other = f.Owner(10);
        f.Give(owner, ItemTypeId.Wood, 4);
        f.Give(other, ItemTypeId.Wood, 4);

        switch (what)
        {
            case OnItsWay.LootPulledToOwner: Loot(f, slot: true, pulledTo: owner.Id); break;
            case OnItsWay.LootPulledToOther: Loot(f, slot: true, pulledTo: other.Id); break;
            case OnItsWay.LootCollectedByOwner: Loot(f, slot: true, collectedBy: owner.Id); break;
            // The target id still names the owner, yet the collector is somebody else, so the
            // collector must decide and the owner keeps the slots free.
            case OnItsWay.LootCollectedByOtherThoughAimedAtOwner: Loot(f, slot: true, pulledTo: owner.Id, collectedBy: other.Id); break;
            // The loot carries the owner as its target but is neither pulling nor collected, which
            // shows that a target id alone reserves nothing.
            case OnItsWay.LootLyingAround: Loot(f, slot: true, lying: owner.Id); break;
            case OnItsWay.NoSlotLootPulledToOwner: Loot(f, slot: false, pulledTo: owner.Id); break;
            case OnItsWay.UnitFlyingToOwner: Flying(f, ItemTypeId.Stone, owner.Id); break;
            case OnItsWay.UnitFlyingToOther: Flying(f, ItemTypeId.Stone, other.Id); break;
            case OnItsWay.NoSlotUnitFlyingToOwner: Flying(f, ItemTypeId.Cash, owner.Id); break;
            // Flying returns the entity so that one more flag can end the flight here: a landed or
            // destroyed unit must no longer count.
            case OnItsWay.UnitLandedAtOwner: Flying(f, ItemTypeId.Stone, owner.Id).isResourceTransferLanded = true; break;
            case OnItsWay.UnitDestroyedOnItsWay: Flying(f, ItemTypeId.Stone, owner.Id).isDestructed = true; break;
            case OnItsWay.AdditionForOwner: f.Request(ItemTypeId.Stone, 2, owner.Id); break;
            case OnItsWay.AdditionForOther: f.Request(ItemTypeId.Stone, 2, other.Id); break;
            // A negative amount takes items out, so it must neither reserve slots nor free them
            // early: the free slots stay at 10 - 4 = 6 until the request is applied.
            case OnItsWay.RemovalFromOwner: f.Request(ItemTypeId.Wood, -2, owner.Id); break;
            case OnItsWay.NoSlotAdditionForOwner: f.Request(ItemTypeId.Cash, 2, owner.Id); break;
        }

        Assert.Equal(reserved, f.Query.GetReservedSlotsAmount(owner.Id));
        // Free slots are the capacity less what is held and what is reserved. For loot pulled to
        // the owner that is 10 - 4 - 3 = 3.
        Assert.Equal(10 - 4 - reserved, f.Query.GetFreeSlotsAmount(owner.Id));
        // Reserved slots are not counted as used, so this stays at the 4 wood already given in
        // each case.
        Assert.Equal(4, f.Query.GetUsedInventoryCapacity(owner.Id));
    }

    [Fact]
    public void TwoSendersAskedForTheLastFreeSlotInOneFrameCannotBothBePromisedIt()
    {
        var f = new InventoryFixture();
        var owner = f.Owner(5);
        f.Give(owner, ItemTypeId.Wood, 4);

        // The first sender sees the free slot and asks for it; the second, in the same frame, must see none.
        Assert.Equal(1, f.Query.GetFreeSlotsAmount(owner.Id));
        // The request is left unapplied on purpose: the query has to count it at once, 5 - 4 - 1 =
        // 0.
        f.Request(ItemTypeId.Stone, 1, owner.Id);
        Assert.Equal(0, f.Query.GetFreeSlotsAmount(owner.Id));
        f.Apply();

        Assert.Equal(1, f.Amount(owner, ItemTypeId.Stone));
        // Once applied, the stone moves from reserved to held. If it were counted in both places
        // the result would be off by one, not 0.
        Assert.Equal(0, f.Query.GetFreeSlotsAmount(owner.Id));
        Assert.True(f.Query.IsInventoryFull(owner.Id));
        Assert.DoesNotContain(f.Events, e => e.StartsWith("overflow", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePlayersAmountsAndListsAreItsOwnAndNoOtherOwners()
    {
        var f = new InventoryFixture();
        var player = f.Owner(20, player: true);
        var worker = f.Owner(20);
        f.Request(ItemTypeId.Wood, 7, player.Id);
        f.Request(ItemTypeId.Cash, 120, player.Id);
        f.Request(ItemTypeId.Axe, 1, player.Id);
        // A request for nothing must leave no Stone entry behind, which the full item list below
        // would show.
        f.Request(ItemTypeId.Stone, 0, player.Id);
        f.Request(ItemTypeId.Stone, 9, worker.Id);
        f.Request(ItemTypeId.Cash, 55, worker.Id);
        f.Apply();

        Assert.Equal(120, f.Query.GetPlayerItemAmount(ItemTypeId.Cash));
        Assert.Equal(7, f.Query.GetPlayerItemAmount(ItemTypeId.Wood));
        Assert.Equal(0, f.Query.GetPlayerItemAmount(ItemTypeId.Stone));
        // Without an owner id the count is the player's: 7 wood + 120 cash + 1 axe = 128.
        Assert.Equal(128, f.Query.GetTotalItemCount());
        Assert.Equal(64, f.Query.GetTotalItemCount(worker.Id));
        // The worker holds 9 + 55 = 64 items, but cash takes no slot, so only the 9 stones use
        // capacity.
        Assert.Equal(9, f.Query.GetUsedInventoryCapacity(worker.Id));
        Assert.Equal(20, f.Query.GetPlayerInventoryCapacity());
        // Both sides are in ordinal name order, so the test does not depend on the order in which
        // the query lists the items.
        Assert.Equal(
            new[] { new InventoryItemInfo(ItemTypeId.Axe, 1), new InventoryItemInfo(ItemTypeId.Cash, 120), new InventoryItemInfo(ItemTypeId.Wood, 7) },
            f.Query.GetAllPlayerItems().OrderBy(i => i.ItemTypeId.ToString(), StringComparer.Ordinal));
        // Only slot-taking resources the player holds at least one of (what rides on its back).
        f.Request(ItemTypeId.Stone, 1, player.Id);
        f.Apply();
        // Stone goes up to 1 and back to 0, so a type that was held and then emptied must drop out
        // of the list. Cash and the axe are still held and must be missing too.
        f.Request(ItemTypeId.Stone, -1, player.Id);
        f.Apply();
        Assert.Equal(new[] { new InventoryItemInfo(ItemTypeId.Wood, 7) }, f.Query.GetPlayerResourceItems());
    }

    [Fact]
    public void ThePlayersChangesAreAnnouncedOnceAFrameWithTheNewAmountAndOtherOwnersAreNot()
    {
        var f = new InventoryFixture();
        var player = f.Owner(5, player: true);
        var worker = f.Owner(5);
        // One frame runs before the handlers are attached, so nothing announced while the new
        // owners settle in gets into the lists.
        f.Frame();
        var amounts = new List<string>();
        var full = new List<string>();
        f.Query.OnItemAmountChanged += (type, amount) => amounts.Add($"{type} {amount}");
        f.Query.OnInventoryFull += (owner, isFull) => full.Add($"{(owner == player.Id ? "player" : "worker")} {isFull}");

        f.Request(ItemTypeId.Cash, 30, player.Id);
        f.Request(ItemTypeId.Cash, 12, player.Id);
        f.Request(ItemTypeId.Wood, 5, player.Id);
        f.Request(ItemTypeId.Wood, 3, worker.Id);
        f.Frame();
        // Nothing is requested for this second frame; it would add entries if an unchanged amount
        // were announced again.
        f.Frame();
        // The two cash requests of one frame give a single entry with the sum, 30 + 12 = 42. The
        // entries are sorted because the order of types within a frame is not checked.
        Assert.Equal(new[] { "Cash 42", "Wood 5" }, amounts.Order(StringComparer.Ordinal));
        // Five wood fill the five slots, while the cash takes none. The worker's 3 of 5 must not
        // announce anything.
        Assert.Equal(new[] { "player True" }, full);

        amounts.Clear();
        full.Clear();
        // Cash falls to 42 - 40 = 2 and wood to 5 - 1 = 4, so one slot opens and the full state
        // flips back once.
        f.Request(ItemTypeId.Cash, -40, player.Id);
        f.Request(ItemTypeId.Wood, -1, player.Id);
        f.Frame();
        Assert.Equal(new[] { "Cash 2", "Wood 4" }, amounts.Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "player False" }, full);
    }

    /// <summary>
    /// A null argument leaves its component and flag off. Both pulledTo and lying add the target
    /// id, so a caller passes at most one of them; only pulledTo also marks the loot as pulling.
    /// </summary>
    private static void Loot(InventoryFixture f, bool slot, int? pulledTo = null, int? collectedBy = null, int? lying = null)
    {
        var loot = f.Game.CreateEntity();
        loot.isTakesInventorySlot = slot;
        loot.AddLootAmount(3);
        if (pulledTo is { } target)
        {
            loot.isPulling = true;
            loot.AddTargetId(target);
        }
        if (collectedBy is { } collector)
        {
            loot.isCollected = true;
            loot.AddCollectedById(collector);
        }
        if (lying is { } near)
            loot.AddTargetId(near);
    }

    /// <summary>
    /// Makes a transfer of 2 units that has neither landed nor been destroyed. Whether it takes a
    /// slot follows from the item type, not from a flag as in Loot.
    /// </summary>
    private static GameEntity Flying(InventoryFixture f, ItemTypeId type, int target)
    {
        var item = f.Game.CreateEntity();
        item.isResourceTransferItem = true;
        item.AddResourceItemTypeId(type).AddResourceTransferTargetId(target).AddResourceTransferAmount(2);
        return item;
    }
}
