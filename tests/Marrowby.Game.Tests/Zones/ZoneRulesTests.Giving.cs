using System.Numerics;
using Code.Common.Cooldown;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.StorageZone;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>The giving gate: when an occupant's items may fly into the zone it stands in.</summary>
public sealed partial class ZoneRulesTests
{
    public enum Hold { None, FirstDelay, OccupantMoving, ZoneCompleted, WrongFilter }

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
        zone.isResourceTransferDelayCompleted = hold != Hold.FirstDelay;
        player.isMoving = hold == Hold.OccupantMoving;
        if (hold == Hold.ZoneCompleted)
        {
            zone.isZoneProgressCompleted = true;
            zone.PutOnCooldown(5f);
        }

        f.Enter(zone, player);
        f.Frame();

        Assert.Equal(hold != Hold.WrongFilter, zone.hasZoneOccupantId);
        Assert.Equal(open, zone.OccupantCanGive);
        Assert.Equal(hold != Hold.WrongFilter, zone.hasResourceTransferSourceId);
        // The zone still says what would fly: the gate alone holds it back.
        Assert.Equal(hold != Hold.WrongFilter, zone.hasCurrentResourceToTransfer);
    }

    [Fact]
    public void APlayerPushedOffThePadAndBackWithinEveryFrameKeepsTheGivingGateOpen()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        f.Give(player, ItemTypeId.Wood, 5);
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0.1f, (ItemTypeId.Wood, 3));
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
            if (frame < 2)
                continue;
            Assert.Equal(player.Id, zone.hasResourceTransferSourceId ? zone.ResourceTransferSourceId : -1);
            Assert.True(zone.OccupantCanGive, $"frame {frame}");
            Assert.Equal(ItemTypeId.Wood, zone.hasCurrentResourceToTransfer ? zone.CurrentResourceToTransfer : ItemTypeId.None);
        }
    }

    /// <summary>
    /// The kinds' gates stand on every occupied zone of their kind, shown or not: a zone not shown yet, given an
    /// occupant by a request (which looks at neither the filter nor the availability), is allowed to take its items;
    /// in play a hidden zone gets no occupant, since its trigger is off with its view.
    /// </summary>
    [Theory]
    [InlineData("pay zone")]
    [InlineData("bin")]
    [InlineData("give store")]
    [InlineData("take store")]
    public void EveryOccupiedZoneOfItsKindHasItsGateAllowedShownOrNot(string kind)
    {
        var f = new ZonesFixture();
        var player = f.Player();
        f.Give(player, ItemTypeId.Wood, 3);
        var zone = kind switch
        {
            "pay zone" => f.RequirementZone(ZoneFilterFlags.Player, 0.3f, (ItemTypeId.Wood, 3)),
            "bin" => f.Zone((factory, s) => factory.CreateConsumeZone(s, ZoneFilterFlags.Player, 0.3f, 0.2f, Vector3.Zero, null, ItemTypeId.None)),
            "give store" => f.Zone((factory, s) => factory.CreateStorageZone(s, ZoneFilterFlags.Player, ItemTypeId.Wood, StorageZoneMode.Give, 0f, 0.2f, Vector3.Zero)),
            _ => f.Zone((factory, s) =>
            {
                s.StoredItemAmount = 3;
                return factory.CreateStorageZone(s, ZoneFilterFlags.Player, ItemTypeId.Wood, StorageZoneMode.Take, 0f, 0.2f, Vector3.Zero);
            }),
        };
        zone.isResourceTransferDelayCompleted = true;
        zone.isZoneAvailable = false;
        f.Frame();

        f.Entities.Request().AddInteractWithZoneRequest(zone.Id, player.Id);
        f.Frame();

        Assert.False(zone.isZoneAvailable);
        Assert.Equal(player.Id, zone.hasZoneOccupantId ? zone.ZoneOccupantId : 0);
        Assert.True(kind == "take store" ? zone.OccupantCanTake : zone.OccupantCanGive);
    }
}
