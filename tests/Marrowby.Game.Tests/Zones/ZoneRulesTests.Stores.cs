/*
 * Checks that units are neither lost nor made up on their way into a give store and out of a take
 * store. One test runs both directions in a single world: items are put in the air or marked as
 * landed by hand, and frames then settle the store's count and the holder's amount.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Workers;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.StorageZone;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>The stores: what a give store counts and what a take store hands over.</summary>
public sealed partial class ZoneRulesTests
{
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
        // Events go by unit, not by item: one landed item carrying two units raises two.
        Assert.Equal(2, f.Game.GetGroup(GameMatcher.StorageZoneItemAddedEvent).count);

        var waitress = f.Worker(WorkerTypeId.Waitress);
        f.Give(waitress, ItemTypeId.GrilledMeat, 1);
        var output = f.Zone((factory, s) =>
        {
            s.StoredItemAmount = 3;
            return factory.CreateStorageZone(s, ZoneFilterFlags.Waitress, ItemTypeId.GrilledMeat, StorageZoneMode.Take, 0f, 0.2f, Vector3.Zero);
        });
        // With a second already counted towards the spawn interval, the store sends a unit in the
        // first frame, which leaves 3 - 1 = 2.
        output.AddResourceTransferSpawnIntervalElapsed(1f);
        f.Enter(output, waitress);
        f.Frame();
        var sent = Assert.Single(f.Game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities(), i => i.ResourceTransferTargetId == waitress.Id);
        Assert.Equal(2, output.StorageZoneAmount);

        // The worker fills up on the way; the unit that no longer fits goes back into the store.
        f.Give(waitress, ItemTypeId.GrilledMeat, 2);
        sent.isResourceTransferLanded = true;
        f.Frame();
        f.Frame();
        // She held 1 and got 2 more, so the landing unit finds her full at 3, and the store climbs
        // from 2 back to 3.
        Assert.Equal(3, output.StorageZoneAmount);
        Assert.Equal(3, f.Amount(waitress, ItemTypeId.GrilledMeat));
        Assert.Equal(0, f.Game.GetGroup(GameMatcher.ResourceTransferItem).count);
    }
}
