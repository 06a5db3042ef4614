using Code.Gameplay.Loot;
using Code.Gameplay.Zones;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// Pay zones fed by the transfer's own systems, items landing a second after they leave: two zones drawing from one
/// carrier in the same frames never get a unit it did not have, and a zone whose first item is all in the air already
/// draws the next one.
/// </summary>
public sealed class SharedCarrierPaymentTests
{
    private const int FlightFrames = 10;

    /// <summary>Lands every item that has been in the air for a second, as its flight would.</summary>
    private sealed class Flights(ZonesFixture f)
    {
        private readonly Dictionary<GameEntity, int> _launched = new();
        private int _frame;

        public int Landed { get; private set; }

        public void Frame()
        {
            f.Frame();
            _frame++;
            foreach (var item in f.Game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities())
            {
                if (item.isDestructed || item.isResourceTransferLanded)
                    continue;
                if (!_launched.TryGetValue(item, out var at))
                    _launched[item] = _frame;
                else if (_frame - at >= FlightFrames)
                {
                    item.isResourceTransferLanded = true;
                    Landed++;
                }
            }
        }

        public int InFlight() => f.Game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities().Where(i => !i.isDestructed).Sum(i => i.ResourceTransferAmount);
    }

    private static int Paid(GameEntity zone, ItemTypeId type) =>
        zone.InitialRequiredResources.Where(e => e.ItemTypeId == type).Sum(e => e.Amount) - zone.RequiredResourcesLeft.Where(e => e.ItemTypeId == type).Sum(e => e.Amount);

    private static int Pending(ZonesFixture f, GameEntity owner, ItemTypeId type) => f.Game.GetGroup(GameMatcher.ChangeItemRequest).GetEntities()
        .Where(r => r.changeItemRequest.OwnerId == owner.Id && r.changeItemRequest.ItemTypeId == type).Sum(r => r.changeItemRequest.Amount);

    [Theory]
    [InlineData(43)]
    [InlineData(47)]
    [InlineData(53)]
    [InlineData(61)]
    [InlineData(67)]
    [InlineData(75)]
    public void TwoZonesPaidFromOneCarrierInTheSameFramesGetExactlyWhatItCarried(int carried)
    {
        var f = new ZonesFixture(transfers: true);
        var player = f.Player();
        f.Give(player, ItemTypeId.Wood, carried);
        var first = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 40));
        var second = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 40));
        var flights = new Flights(f);
        f.Enter(first, player);
        f.Enter(second, player);

        var accelerated = false;
        for (var frame = 0; frame < 200; frame++)
        {
            flights.Frame();
            accelerated |= first.hasResourceTransferAmountPerSpawn && first.ResourceTransferAmountPerSpawn > 1;
            var held = f.Amount(player, ItemTypeId.Wood) + Pending(f, player, ItemTypeId.Wood);
            var total = held + flights.InFlight() + Paid(first, ItemTypeId.Wood) + Paid(second, ItemTypeId.Wood);
            Assert.True(carried == total, $"frame {frame}: the player holds {held}, {flights.InFlight()} fly, the zones got " +
                                          $"{Paid(first, ItemTypeId.Wood)} and {Paid(second, ItemTypeId.Wood)}: {total} of the {carried} carried");
        }

        Assert.True(accelerated, "the unloading never sped up: the case of several units an item was not reached");
        Assert.Equal(0, f.Amount(player, ItemTypeId.Wood));
        Assert.Equal(carried, Paid(first, ItemTypeId.Wood) + Paid(second, ItemTypeId.Wood));
        Assert.Equal(0, f.Returns.LostAmount);
    }

    [Fact]
    public void WhileTheLastWoodIsInTheAirTheZoneAlreadyDrawsItsStone()
    {
        var f = new ZonesFixture(transfers: true);
        var player = f.Player();
        // More wood than the zone asks for: the wood the player keeps must not hold the stone back.
        f.Give(player, ItemTypeId.Wood, 10);
        f.Give(player, ItemTypeId.Stone, 4);
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 4), (ItemTypeId.Stone, 4));
        var flights = new Flights(f);
        f.Enter(zone, player);

        while (flights.Landed == 0)
            flights.Frame();

        // Everything the zone asks for left the player before the first item came down.
        Assert.Equal(6, f.Amount(player, ItemTypeId.Wood));
        Assert.Equal(0, f.Amount(player, ItemTypeId.Stone));
        Assert.Equal(8, flights.InFlight());

        for (var frame = 0; frame < 30; frame++)
            flights.Frame();
        Assert.Empty(zone.RequiredResourcesLeft);
        Assert.Equal(0, flights.InFlight());
        Assert.Equal(6, f.Amount(player, ItemTypeId.Wood));
    }
}
