using Code.Gameplay.Customers.Configs;
using Code.Gameplay.Customers.Services;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.Data;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// What a pay zone asks for and when it is paid: every amount down to a single unit completes on its last unit, and a
/// table's food order asks for what the roster gives the first guests and a remote-range amount after them.
/// </summary>
public sealed class PaymentRulesTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void AZoneIsPaidOnItsLastUnitAndOnlyThen(int amount)
    {
        var f = new ZonesFixture();
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, amount));
        var fulfilled = 0;

        for (var unit = 1; unit <= amount; unit++)
        {
            Assert.False(zone.isZoneProgressCompleted, $"completed before unit {unit} of {amount}");
            f.Flying(zone, ItemTypeId.Wood, 1, landed: true);
            f.Frame();
            fulfilled += f.Game.GetGroup(GameMatcher.OrderFulfilledEvent).count;
            Assert.Equal((float)unit / amount, zone.ZoneProgressNormalized, 3);
        }

        Assert.True(zone.isZoneProgressCompleted);
        Assert.Empty(zone.RequiredResourcesLeft);
        f.Frames(3);
        Assert.Equal(1, fulfilled + f.Game.GetGroup(GameMatcher.OrderFulfilledEvent).count);
    }

    [Theory]
    // guests the player has served, the grilled meat ordered (0: a random amount in the remote range)
    [InlineData(0, 1)]
    [InlineData(1, 4)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(25, 0)]
    public void AGuestsOrderAsksForWhatTheRosterGivesTheFirstGuestsAndARemoteRangeAmountAfterThem(int served, int ordered)
    {
        var f = new ZonesFixture();
        f.Assets.Label(CustomerConfigsService.OrderRosterConfigKey).Add(CustomerOrderRosterConfig.Create([1, 4, 2]));
        f.CustomerConfigs.LoadConfigs();
        var player = f.Player();
        player.AddCustomersServedCount(served);
        var table = f.RequirementZone(ZoneFilterFlags.Player | ZoneFilterFlags.Waitress, 0f);

        f.Entities.Request().AddOrderFoodRequest(table.Id);
        f.Frames(2);

        var entry = Assert.Single(table.RequiredResourcesLeft);
        Assert.Equal(ItemTypeId.GrilledMeat, entry.ItemTypeId);
        Assert.Equal(new[] { entry }, table.InitialRequiredResources);
        var config = new Code.Gameplay.Remote.Services.RemoteConfigService().Config;
        if (ordered > 0)
            Assert.Equal(ordered, entry.Amount);
        else
            Assert.InRange(entry.Amount, config.CustomerOrderMeatAmountMinInclusive, config.CustomerOrderMeatAmountMaxExclusive - 1);
        Assert.True(table.isZoneAvailable);
        Assert.False(table.isZoneProgressCompleted);

        // The meat brought lands on the plate piece by piece; the last piece fulfils the order.
        for (var piece = 0; piece < entry.Amount; piece++)
        {
            Assert.False(table.isZoneProgressCompleted);
            f.Flying(table, ItemTypeId.GrilledMeat, 1, landed: true);
            f.Frame();
        }
        Assert.True(table.isZoneProgressCompleted);
    }

    [Fact]
    public void WithoutAPlayerNoOrderIsOpenedAndTheRequestIsNotLeftBehind()
    {
        var f = new ZonesFixture();
        var table = f.RequirementZone(ZoneFilterFlags.Player | ZoneFilterFlags.Waitress, 0f);

        f.Entities.Request().AddOrderFoodRequest(table.Id);
        f.Frames(2);

        Assert.False(table.hasRequiredResourcesLeft && table.RequiredResourcesLeft.Count > 0);
        Assert.Equal(0, f.Game.GetGroup(GameMatcher.OrderFoodRequest).count);
    }
}
