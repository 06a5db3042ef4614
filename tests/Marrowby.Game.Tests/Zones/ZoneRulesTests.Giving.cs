using Code.Common.Cooldown;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones;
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
}
