/*
 * Sends change requests through the inventory fixture and checks the amounts held, the events
 * announced and the slots left. A request does nothing until a frame runs: one frame applies it
 * and the following one records its events, so tests that read events call Apply and those that
 * need only the state call Frame. Free slots are also checked without running a frame, since loot
 * in flight and waiting requests already count against them.
 */
using Code.Gameplay.Inventory.Indexing;
using Code.Gameplay.Loot;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>Adding and removing items through change requests: the limits, the events and the full state.</summary>
public sealed class InventoryChangeTests
{
    /// <summary>
    /// An overflow is written as requested/accepted. With 8 wood in 10 slots, asking for 5 stone
    /// accepts 2, hence "overflow Stone 5/2". Removals are announced with a negative amount, cut to
    /// what was held: -5 from 3 gives -3.
    /// </summary>
    public static TheoryData<string, int, int, ItemTypeId, int, int, string[]> Changes => new()
    {
        // case, capacity, wood already held, type asked for, change, amount after, events
        { "empty owner", 10, 0, ItemTypeId.Wood, 3, 3, ["changed Wood 3", "added Wood 3"] },
        { "partly fits", 10, 8, ItemTypeId.Stone, 5, 2, ["overflow Stone 5/2", "changed Stone 2", "added Stone 2"] },
        { "full owner", 10, 10, ItemTypeId.Stone, 3, 0, ["overflow Stone 3/0"] },
        { "over capacity keeps what it has", 10, 12, ItemTypeId.Wood, 2, 12, ["overflow Wood 2/0"] },
        { "removal below zero", 10, 3, ItemTypeId.Wood, -5, 0, ["changed Wood -3", "removed Wood -3"] },
        { "removal from an over-full owner", 10, 12, ItemTypeId.Wood, -1, 11, ["changed Wood -1", "removed Wood -1"] },
        { "removal of what is not held", 10, 0, ItemTypeId.Stone, -2, 0, [] },
        { "zero", 10, 4, ItemTypeId.Wood, 0, 4, [] },
        { "no-slot item into a full owner", 10, 10, ItemTypeId.Cash, 250, 250, ["changed Cash 250", "added Cash 250"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeIsClampedToTheRoomLeftAndAnnouncedWithTheChangeMade(string @case, int capacity, int woodHeld, ItemTypeId type, int change, int after, string[] events)
    {
        var f = new InventoryFixture();
        var owner = f.Owner(capacity);
        // Give bypasses the request handler, so it can put 12 wood into 10 slots for the over-full
        // cases.
        if (woodHeld > 0)
            f.Give(owner, ItemTypeId.Wood, woodHeld);
        var before = f.Amount(owner, type);

        f.Request(type, change, owner.Id);
        f.Apply();

        Assert.True(after == f.Amount(owner, type), @case);
        // A change may not take away more than was asked for. With 12 held in 10 slots, adding 2
        // must leave at least min(12, 14) = 12, so being over capacity does not trim the stock.
        Assert.True(f.Amount(owner, type) >= Math.Min(before, Math.Max(0, before + change)), @case);
        Assert.Equal(events, f.Events);
        // One item entity per owner and type, and none made by a request that changed nothing.
        Assert.Equal(type == ItemTypeId.Wood && woodHeld > 0 || after > 0 ? 1 : 0, f.ItemEntities(owner, type));
    }

    /// <summary>
    /// Id 999 belongs either to no entity at all or to one without an inventory. In both cases
    /// there is no capacity to clamp to, so the full 30 + 5 arrives.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnIdThatNamesNoOwnerGetsItsItemsWithoutASlotLimit(bool anEntityThatIsNoOwner)
    {
        var f = new InventoryFixture();
        var ownerId = 999;
        if (anEntityThatIsNoOwner)
            f.Game.CreateEntity().AddId(ownerId);

        f.Request(ItemTypeId.Wood, 30, ownerId);
        f.Request(ItemTypeId.Wood, 5, ownerId);
        f.Apply();

        Assert.Equal(35, f.Query.GetItemCount(ItemTypeId.Wood, ownerId));
        // The second request has to find the item made by the first in the same frame; otherwise
        // there would be two wood entities for this owner.
        var item = Assert.Single(f.Contexts.inventory.GetItemsByOwnerAndType(ownerId, ItemTypeId.Wood));
        Assert.Equal(ownerId, item.OwnerId);
        Assert.Equal(["changed Wood 30", "added Wood 30", "changed Wood 5", "added Wood 5"], f.Events);
        Assert.Equal(int.MaxValue, f.Query.GetFreeSlotsAmount(ownerId));
    }

    [Fact]
    public void WhatDidNotFitIsAnnouncedByItsEventAndLogsNothing()
    {
        var log = new List<string>();
        var loop = new Marrowby.Platform.Engine.EngineLoop(new Marrowby.Platform.Engine.TestClock());
        loop.Log.ConsoleOutput = false;
        // The handler is attached before the fixture is built, so messages from its setup would be
        // caught as well.
        loop.Log.logMessageReceived += (text, _, _) => log.Add(text);
        var f = new InventoryFixture();
        var owner = f.Owner(10);
        f.Give(owner, ItemTypeId.Wood, 8);

        f.Request(ItemTypeId.Stone, 5, owner.Id);
        f.Request(ItemTypeId.Cash, 500, owner.Id);
        f.Apply();

        // 8 wood leave 2 of the 10 slots, so 2 of the 5 stone fit. The 500 cash take no slot and
        // do not affect this.
        Assert.Contains("overflow Stone 5/2", f.Events);
        Assert.Empty(log);
        loop.Shutdown();
    }

    [Fact]
    public void AnEntityThatIsNoOwnerHoldsAnyAmountWithoutLimit()
    {
        var f = new InventoryFixture();
        // The entity gets an id but no SetupInventory call, so it has no capacity, and its free
        // slots read as int.MaxValue.
        var zone = f.Game.CreateEntity().AddId(f.Identifiers.Next());

        f.Request(ItemTypeId.Wood, 500, zone.Id);
        f.Apply();

        Assert.Equal(500, f.Amount(zone, ItemTypeId.Wood));
        Assert.Equal(int.MaxValue, f.Query.GetFreeSlotsAmount(zone.Id));
    }

    /// <summary>
    /// Requests are handled one after another against the current amounts: 6 wood go in first, so
    /// only 4 of the 6 stone fit and the owner is full within that same frame.
    /// </summary>
    [Fact]
    public void RequestsOfOneFrameSeeEachOthersResultsAndTheOwnerBecomesFullInThatFrame()
    {
        var f = new InventoryFixture();
        var owner = f.Owner(10, player: true);
        f.Request(ItemTypeId.Wood, 6, owner.Id);
        f.Request(ItemTypeId.Stone, 6, owner.Id);
        f.Frame();

        Assert.Equal(6, f.Amount(owner, ItemTypeId.Wood));
        Assert.Equal(4, f.Amount(owner, ItemTypeId.Stone));
        Assert.True(owner.isInventoryFull);
        Assert.True(f.Query.IsInventoryFull(owner.Id));
        Assert.Equal(10, f.Query.GetTotalItemCount());

        // Lowering the capacity alone does not recompute the state; the next change does.
        f.Request(ItemTypeId.Wood, -3, owner.Id);
        f.Frame();
        Assert.False(owner.isInventoryFull);
        // The owner now holds 3 wood and 4 stone, 7 in all, which is already more than the new
        // capacity of 5, yet the mark stays unset until an item changes.
        owner.ReplaceInventoryCapacity(5);
        f.Frame();
        Assert.False(owner.isInventoryFull);
        f.Request(ItemTypeId.Cash, 1, owner.Id);
        // This leaves 3 wood and 3 stone, 6 against a capacity of 5, so the owner is marked full
        // even though the last stone change was a removal. The cash takes no slot.
        f.Request(ItemTypeId.Stone, -1, owner.Id);
        f.Frame();
        Assert.True(owner.isInventoryFull);
    }

    [Fact]
    public void FreeSlotsLeaveRoomForEverythingOnItsWayToTheOwner()
    {
        var f = new InventoryFixture();
        var owner = f.Owner(10);
        f.Give(owner, ItemTypeId.Wood, 9);

        var loot = f.Game.CreateEntity();
        loot.isTakesInventorySlot = true;
        loot.isPulling = true;
        loot.AddTargetId(owner.Id);
        loot.AddLootAmount(3);
        // 10 slots less 9 held less 3 in flight gives -2; the result is not clamped at zero.
        Assert.Equal(-2, f.Query.GetFreeSlotsAmount(owner.Id));
        // Fullness looks at what is held, 9 of 10, and not at what is still on its way.
        Assert.False(f.Query.IsInventoryFull(owner.Id));
        // Destroying the loot gives its 3 slots back, so the next part starts from one free slot.
        loot.Destroy();

        // A unit flying to the owner from a zone and an addition asked for but not applied yet hold their slots too,
        // so a second sender cannot promise the same slot.
        var flying = f.Game.CreateEntity();
        flying.isResourceTransferItem = true;
        flying.AddResourceItemTypeId(ItemTypeId.Stone).AddResourceTransferTargetId(owner.Id).AddResourceTransferAmount(1);
        Assert.Equal(0, f.Query.GetFreeSlotsAmount(owner.Id));
        f.Request(ItemTypeId.Stone, 1, owner.Id);
        f.Request(ItemTypeId.Cash, 40, owner.Id);
        // The flying stone and the requested stone hold one slot each, so 10 - 9 - 2 = -1. The
        // requested cash takes none.
        Assert.Equal(-1, f.Query.GetFreeSlotsAmount(owner.Id));
        Assert.Equal(2, f.Query.GetReservedSlotsAmount(owner.Id));

        // A landed unit no longer holds a slot: its receiver turns it into an addition.
        flying.isResourceTransferLanded = true;
        Assert.Equal(1, f.Query.GetReservedSlotsAmount(owner.Id));
    }
}
