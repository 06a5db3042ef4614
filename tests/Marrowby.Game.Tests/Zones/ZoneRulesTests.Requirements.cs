/*
 * Checks how a pay zone's list of what it still needs shrinks as items land, and how requests
 * refill it. Tests put items in the air with f.Flying, already landed or still on their way, and
 * run a frame to have them counted; progress, events and the list are then compared. Resets and
 * new orders arrive as request entities and also wait for a frame. The order-amount test needs no
 * world and calls the rule directly.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.Data;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>The pay zones: landings counted, what they no longer need left to go back, resets, orders and the query's lists.</summary>
public sealed partial class ZoneRulesTests
{
    /// <summary>
    /// Progress is units paid over units required: 3 + 2 wood of 5 + 3 in all gives 5 / 8 = 0.625.
    /// The two items raise five events, one for each unit, and a resource paid in full leaves the
    /// list instead of staying at zero.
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
        Assert.Equal(5, f.Game.GetGroup(GameMatcher.ResourceAddedToZoneEvent).count);
        Assert.False(zone.isZoneProgressCompleted);

        f.Flying(zone, ItemTypeId.Stone, 3, landed: true);
        f.Frame();
        Assert.Empty(zone.RequiredResourcesLeft);
        Assert.Equal(1f, zone.ZoneProgressNormalized);
        Assert.True(zone.isZoneProgressCompleted);
        Assert.Equal(1, f.Game.GetGroup(GameMatcher.OrderFulfilledEvent).count);
    }

    [Fact]
    public void AnItemTheZoneNoLongerNeedsIsNotSwallowedButLeftToGoBack()
    {
        var f = new ZonesFixture();
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 2));
        // Landings are counted even while the zone is marked as on cooldown.
        zone.isOnCooldown = true;
        var extra = f.Flying(zone, ItemTypeId.Stone, 1, landed: true);
        var late = f.Flying(zone, ItemTypeId.Wood, 3, landed: true);
        f.Frame();

        var left = Assert.Single(f.Game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities());
        Assert.Same(extra, left);
        Assert.False(left.isDestructed);
        _ = late;
        // The three-unit item meets a need of two, so two events are raised, and the item itself
        // is gone.
        Assert.Equal(2, f.Game.GetGroup(GameMatcher.ResourceAddedToZoneEvent).count);
        Assert.Empty(zone.RequiredResourcesLeft);
    }

    [Fact]
    public void AResetGivesWhatIsStillOnItsWayBackToTheHolderItLeft()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        f.Give(player, ItemTypeId.Wood, 2);
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 5));
        // Puts the zone in a half-paid state by hand: two of five wood left to pay, which the
        // reset must bring back to five.
        zone.RequiredResourcesLeft.Clear();
        zone.RequiredResourcesLeft.Add(new RequiredResourceEntry(ItemTypeId.Wood, 2));
        var flying = f.Flying(zone, ItemTypeId.Wood, 2, source: player);
        var landed = f.Flying(zone, ItemTypeId.Wood, 1, source: player, landed: true);

        f.Entities.Request().AddResetResourcesZoneProgressRequest(zone.Id);
        f.Frame();
        f.Frame();

        Assert.Equal(0, f.Game.GetGroup(GameMatcher.ResourceTransferItem).count);
        _ = (flying, landed);
        // The 2 held, the 2 still flying and the 1 landed but not yet counted make 5. The landed
        // unit goes back too, so the reset has to win over the payment.
        Assert.Equal(5, f.Amount(player, ItemTypeId.Wood));
        Assert.Equal(new[] { new RequiredResourceEntry(ItemTypeId.Wood, 5) }, zone.RequiredResourcesLeft);
        Assert.Equal(0f, zone.ZoneProgressNormalized);
        Assert.Equal(0, f.Returns.LostAmount);
    }

    [Fact]
    public void ANewOrderOpenedJustBeforeTheLastCompletionCoolsDownStaysShown()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        var zone = f.RequirementZone(ZoneFilterFlags.Player | ZoneFilterFlags.Waitress, 0f);
        zone.AddOrderZoneCompletionDuration(1.5f);
        Open(f, zone, 2);
        f.Frames(2);
        f.Flying(zone, ItemTypeId.GrilledMeat, 2, landed: true);
        f.Frame();
        Assert.True(zone.isZoneProgressCompleted && zone.isOnCooldown);

        // Opened in the last frame of the cooldown (times a quarter second apart, so nothing is lost to rounding).
        f.Frames(4, 0.25f);
        Open(f, zone, 3);
        // With the four frames before, this makes 2.25 seconds, well past the 1.5 of the
        // completion, so the old order's end has had its chance to hide the zone.
        f.Frames(5, 0.25f);

        Assert.True(zone.isZoneAvailable);
        Assert.False(zone.isZoneProgressCompleted);
        Assert.Equal(new[] { new RequiredResourceEntry(ItemTypeId.GrilledMeat, 3) }, zone.RequiredResourcesLeft);
        _ = player;
    }

    /// <summary>
    /// Only queues the request; the zone takes the order when a later frame runs. Each call builds
    /// a new list, so two orders never start from the same one.
    /// </summary>
    private static void Open(ZonesFixture f, GameEntity zone, int amount) =>
        f.Entities.Request().AddOpenResourceZoneRequest(zone.Id, new List<RequiredResourceEntry> { new(ItemTypeId.GrilledMeat, amount) });

    [Fact]
    public void TheQueryHandsOutTheZonesOwnListsFromItsGettersAndItsCallbacks()
    {
        var f = new ZonesFixture();
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 5));
        Assert.Same(zone.InitialRequiredResources, f.Query.GetInitialRequiredResources(zone.Id));
        Assert.Same(zone.RequiredResourcesLeft, f.Query.GetRequiredResourcesLeft(zone.Id));

        var handed = new List<IReadOnlyList<RequiredResourceEntry>>();
        // The callback may speak of any zone, so the id is checked before the list is kept.
        f.Query.OnResourceZoneAmountsChanged += (id, left) =>
        {
            if (id == zone.Id)
                handed.Add(left);
        };
        f.Flying(zone, ItemTypeId.Wood, 2, landed: true);
        f.Frame();

        Assert.Equal(3, zone.RequiredResourcesLeft[0].Amount);
        var left = Assert.Single(handed);
        // One landing of two units gives one callback, and it carries the live list, not a
        // snapshot: whoever keeps it sees later changes.
        Assert.Same(zone.RequiredResourcesLeft, left);
        Assert.Same(zone.RequiredResourcesLeft, f.Query.GetRequiredResourcesLeft(zone.Id));
    }

    /// <summary>
    /// The first three diners take their amount from the roster by index, so 0 served gives 3 and 2
    /// served gives 5. From the third served on, the amount is random from 3 to 10; the bound of 11
    /// is never reached.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(2, 5, 5)]
    [InlineData(3, 3, 10)]
    [InlineData(40, 3, 10)]
    public void TheFirstDinersOrderWhatTheRosterSaysAndLaterOnesARandomAmountInTheRemoteRange(int served, int min, int max)
    {
        var random = new Code.Infrastructure.Randomization.RandomService(7);
        for (var i = 0; i < 50; i++)
        {
            var amount = Code.Gameplay.Zones.ResourceRequirementZones.Systems.OrderFoodByRequestSystem.OrderAmount(served, new[] { 3, 4, 5 }, 3, 11, random);
            Assert.InRange(amount, min, max);
        }
    }
}
