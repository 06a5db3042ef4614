using Code.Gameplay.Loot;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.ResourceRequirementZones;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// A pay zone started over (a reset, or a new order): it asks for the whole requirement again, serves its first delay
/// again and chooses afresh what flies, while what flies to other zones and requests for zones that are none change
/// nothing.
/// </summary>
public sealed class ZoneRestartRulesTests
{
    private static RequiredResourceEntry E(ItemTypeId type, int amount) => new(type, amount);

    [Fact]
    public void AResetStartsTheZoneOverAndLeavesWhatFliesToAnotherZoneOnItsWay()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0.3f, (ItemTypeId.Wood, 4));
        var other = f.RequirementZone(ZoneFilterFlags.Player, 0.3f, (ItemTypeId.Wood, 4));
        zone.RequiredResourcesLeft[0] = E(ItemTypeId.Wood, 1);
        zone.ReplaceZoneProgressNormalized(0.75f);
        zone.isResourceTransferDelayCompleted = true;
        zone.AddResourceTransferDelayElapsed(0.3f).AddResourceTransferSpawnIntervalElapsed(0.05f).AddCurrentResourceToTransfer(ItemTypeId.Wood);
        var toOther = f.Flying(other, ItemTypeId.Wood, 2, source: player);
        var lost = f.Flying(zone, ItemTypeId.Wood, 1);

        f.Entities.Request().AddResetResourcesZoneProgressRequest(zone.Id);
        f.Entities.Request().AddResetResourcesZoneProgressRequest(999999);
        f.Frame();

        Assert.Equal([E(ItemTypeId.Wood, 4)], zone.RequiredResourcesLeft);
        Assert.Equal(0f, zone.ZoneProgressNormalized);
        Assert.False(zone.isZoneProgressCompleted);
        Assert.False(zone.isResourceTransferDelayCompleted);
        Assert.False(zone.hasResourceTransferSpawnIntervalElapsed);
        Assert.False(zone.hasCurrentResourceToTransfer);
        // An item with no holder to go back to is dropped; the other zone's item flies on.
        Assert.False(lost.isEnabled && !lost.isDestructed);
        Assert.True(toOther.isEnabled && !toOther.isDestructed);
        Assert.Equal([E(ItemTypeId.Wood, 4)], other.RequiredResourcesLeft);
    }

    [Fact]
    public void ANewOrderOnACompletedZoneAsksForItWholeAndShowsTheZoneOffCooldown()
    {
        var f = new ZonesFixture();
        var table = f.RequirementZone(ZoneFilterFlags.Player, 0.3f, (ItemTypeId.GrilledMeat, 2));
        f.Flying(table, ItemTypeId.GrilledMeat, 2, landed: true);
        f.Frame();
        Assert.True(table.isZoneProgressCompleted);
        table.isOnCooldown = true;
        table.isZoneAvailable = false;
        table.isResourceTransferDelayCompleted = true;

        f.Entities.Request().AddOpenResourceZoneRequest(table.Id, [E(ItemTypeId.GrilledMeat, 3), E(ItemTypeId.Fish, 1)]);
        f.Entities.Request().AddOpenResourceZoneRequest(999999, [E(ItemTypeId.Wood, 9)]);
        f.Frames(2);

        Assert.Equal([E(ItemTypeId.GrilledMeat, 3), E(ItemTypeId.Fish, 1)], table.RequiredResourcesLeft);
        Assert.Equal([E(ItemTypeId.GrilledMeat, 3), E(ItemTypeId.Fish, 1)], table.InitialRequiredResources);
        Assert.False(table.isZoneProgressCompleted);
        Assert.False(table.isOnCooldown);
        Assert.True(table.isZoneAvailable);
        Assert.Equal(0f, table.ZoneProgressNormalized);
        Assert.False(table.isResourceTransferDelayCompleted);

        // The new order is paid as any other: a landed item without an amount counts as one unit.
        var piece = f.Flying(table, ItemTypeId.Fish, 1, landed: true);
        piece.RemoveResourceTransferAmount();
        f.Frame();
        Assert.Equal([E(ItemTypeId.GrilledMeat, 3)], table.RequiredResourcesLeft);
        Assert.Equal(0.25f, table.ZoneProgressNormalized, 3);
    }

    [Theory]
    [InlineData(ItemTypeId.Wood, 5)]
    [InlineData(ItemTypeId.Stone, 2)]
    [InlineData(ItemTypeId.Fish, 0)]
    public void WhatIsStillAskedForOfATypeIsItsFirstEntry(ItemTypeId type, int remaining)
    {
        var f = new ZonesFixture();
        var zone = f.RequirementZone(ZoneFilterFlags.Player, 0f, (ItemTypeId.Wood, 5), (ItemTypeId.Stone, 2), (ItemTypeId.Wood, 3));
        Assert.Equal(remaining, zone.GetRemainingRequiredAmount(type));

        var bare = f.Game.CreateEntity();
        Assert.Equal(0, bare.GetRemainingRequiredAmount(type));
    }
}
