using Code.Gameplay.Loot;
using Code.Gameplay.ResourceTransfer.Configs;
using Code.Gameplay.ResourceTransfer.Services;
using Code.Gameplay.ResourceTransfer.Systems;
using Code.Gameplay.Zones.Data;
using Marrowby.Game.Tests.UI;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>How many units each flying item carries as an unloading goes on.</summary>
public sealed class DeloadAccelerationTests
{
    private const float Min = 0.01f, Max = 0.1f, Growth = 0.02f;

    [Theory]
    // seconds unloading, reference, already sent, holder has, expected units of the next item
    [InlineData(0f, 40, 0, 40, 1)]
    [InlineData(1f, 40, 1, 39, 1)]
    [InlineData(2.5f, 40, 3, 37, 2)]
    [InlineData(3.5f, 40, 5, 35, 3)]
    [InlineData(4.5f, 40, 8, 32, 4)]
    [InlineData(600f, 40, 20, 20, 4)]       // a long stand pays at most the maximum share
    [InlineData(600f, 1000, 0, 1000, 100)]
    [InlineData(600f, 40, 38, 2, 2)]        // never more than is still to send
    [InlineData(600f, 40, 0, 3, 3)]         // nor than the holder has
    [InlineData(0f, 3, 0, 3, 1)]            // never fewer than one
    [InlineData(600f, 40, 40, 5, 0)]        // nothing left to send
    public void AnItemCarriesAGrowingShareOfTheDelivery(float seconds, int reference, int already, int have, int expected)
    {
        Assert.Equal(expected, DeloadAccelerationSystem.NextAmount(Min, Max, Growth, seconds, reference, already, have, intervalElapsed: true));
        Assert.Equal(0, DeloadAccelerationSystem.NextAmount(Min, Max, Growth, seconds, reference, already, have, intervalElapsed: false));
    }

    [Fact]
    public void AZoneWhoseRequirementsWereReplacedGetsNoMoreThanItStillNeedsOfTheNewType()
    {
        var f = new InventoryFixture();
        var holder = f.Owner(10);
        holder.AddResourceTransferCurrentPoint(default);
        f.Give(holder, ItemTypeId.Stone, 8);
        var system = new DeloadAccelerationSystem(f.Game, new Configs(), f.Query, new CountingTime());
        var zone = f.Game.CreateEntity().AddId(f.Identifiers.Next());
        zone.OccupantCanGive = true;
        zone.AddResourceTransferSourceId(holder.Id).AddCurrentResourceToTransfer(ItemTypeId.Stone);
        zone.AddResourceTransferSpawnInterval(0.1f).AddResourceTransferSpawnIntervalElapsed(1f);
        // It was taking wood for a while (four units an item); now it wants three stone.
        zone.AddResourceTransferActiveElapsed(600f);
        zone.AddResourceTransferDeloadOriginals([new RequiredResourceEntry(ItemTypeId.Wood, 40)]);
        zone.AddResourceTransferAmountPerSpawn(4);
        zone.AddRequiredResourcesLeft([new RequiredResourceEntry(ItemTypeId.Stone, 3)]);

        system.Execute();
        Assert.InRange(zone.ResourceTransferAmountPerSpawn, 1, 3);

        // With two of the three in flight, the next item may carry one.
        var flying = f.Game.CreateEntity();
        flying.isResourceTransferItem = true;
        flying.AddResourceItemTypeId(ItemTypeId.Stone).AddResourceTransferTargetId(zone.Id).AddResourceTransferAmount(2);
        system.Execute();
        Assert.Equal(1, zone.ResourceTransferAmountPerSpawn);
    }

    private sealed class Configs : IResourceTransferConfigsService
    {
        public DeloadAccelerationConfig DeloadAccelerationConfig { get; } = DeloadAccelerationConfig.Create(Min, Max, 0.1f, Growth);

        public void LoadConfigs()
        {
        }
    }
}
