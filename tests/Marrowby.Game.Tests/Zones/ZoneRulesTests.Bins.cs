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

/// <summary>The bins: what they refuse, and whom they take from.</summary>
public sealed partial class ZoneRulesTests
{
    [Fact]
    public void AMeatBinRefusesMeatUntilTheSwordIsTakenWithoutEatingAnythingElse()
    {
        var f = new ZonesFixture();
        var player = f.Player();
        f.Give(player, ItemTypeId.Meat, 2);
        f.Give(player, ItemTypeId.Stone, 18); // a full bag, which bins take from
        Box(f, player, ItemTypeId.Stone, 0);
        Box(f, player, ItemTypeId.Meat, 1);
        var meatBin = f.Zone((factory, s) => factory.CreateConsumeZone(s, ZoneFilterFlags.Player, 0f, 0.2f, Vector3.Zero, null, ItemTypeId.Meat));
        meatBin.isTrashcan = true;
        var anyBin = f.Zone((factory, s) => factory.CreateConsumeZone(s, ZoneFilterFlags.Player, 0f, 0.2f, Vector3.Zero, null, ItemTypeId.None));
        anyBin.isTrashcan = true;
        meatBin.isResourceTransferDelayCompleted = anyBin.isResourceTransferDelayCompleted = true;

        f.Enter(meatBin, player);
        f.Enter(anyBin, player);
        f.Frame();

        Assert.False(meatBin.OccupantCanGive);
        Assert.Equal(ItemTypeId.Meat, meatBin.CurrentResourceToTransfer);
        Assert.True(anyBin.OccupantCanGive);
        Assert.Equal(ItemTypeId.Stone, anyBin.CurrentResourceToTransfer);
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void ABinTakesFromAPlayerOnlyOnceTheBagIsFullThenUntilThePlayerStepsOff(int carried, bool takes)
    {
        var f = new ZonesFixture();
        var player = f.Player(); // 20 slots
        f.Give(player, ItemTypeId.Stone, carried);
        Box(f, player, ItemTypeId.Stone, 0);
        var bin = f.Zone((factory, s) => factory.CreateConsumeZone(s, ZoneFilterFlags.Player, 0f, 0.2f, Vector3.Zero, null, ItemTypeId.None));
        bin.isTrashcan = true;
        bin.isResourceTransferDelayCompleted = true;

        f.Enter(bin, player);
        f.Frame();
        Assert.Equal(takes, bin.OccupantCanGive);

        // Room made while the player stays on the bin does not stop it; a bag with room stepping on again does.
        ItemOf(f, player, ItemTypeId.Stone).ReplaceAmount(15);
        f.Frame();
        Assert.Equal(takes, bin.OccupantCanGive);
        f.Exit(bin, player);
        f.Frame();
        f.Enter(bin, player);
        f.Frame();
        Assert.False(bin.OccupantCanGive);
    }

    [Fact]
    public void AWorkerEmptiesItsHandsIntoABinWhetherTheyAreFullOrNot()
    {
        var f = new ZonesFixture();
        var cook = f.Worker(Code.Gameplay.Workers.WorkerTypeId.Cook); // 3 slots
        f.Give(cook, ItemTypeId.Fish, 1);
        var bin = f.Zone((factory, s) => factory.CreateConsumeZone(s, ZoneFilterFlags.Cook, 0f, 0.2f, Vector3.Zero, null, ItemTypeId.Fish));
        bin.isTrashcan = true;
        bin.isResourceTransferDelayCompleted = true;
        f.Enter(bin, cook);
        f.Frame();
        Assert.True(bin.OccupantCanGive);
    }

    private static InventoryEntity ItemOf(ZonesFixture f, GameEntity owner, ItemTypeId type) =>
        f.Contexts.inventory.GetEntitiesWithOwnerId(owner.Id).Single(i => i.ItemTypeId == type);
}
