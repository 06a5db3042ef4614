using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The kitchen's stores and bin belong to the grill, which the restaurant's build brings: before it stands they are
/// hidden and a player walking where they will be keeps what it carries; once it is built they open and take it.
/// The yard's scrap bin is open from a new game on.
/// </summary>
public sealed class KitchenZonesScenarioTests
{
    private const int PlayerId = 1;
    private static readonly string[] KitchenZones = ["Grill Input Storage", "Grill Output Storage", "Trash Bin"];

    [Fact]
    public void BeforeTheGrillStandsTheKitchenZonesAreHiddenAndTakeNothingAndOnceItIsBuiltTheyOpen()
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        boot.SaveLoad.OnLoadFinished += () =>
        {
            var save = boot.SaveLoad.Get<GeneralSaveFile>();
            save.Player = new PlayerSnapshot(PlayerId, 0);
            save.InventoryItems.Clear();
            save.InventoryItems.Add(new InventoryItemSnapshot(100, PlayerId, ItemTypeId.Meat, 4));
        };
        boot.RunUntil<GameplayState>();
        boot.Seconds(0.2);
        var game = boot.Resolve<Contexts>().game;
        var inventory = boot.Game.SceneContainer!.Resolve<IInventoryQuery>();
        var input = GuestDayScenarioTests.Zone(game, "Grill Input Storage");

        Assert.All(KitchenZones, name => Assert.False(GuestDayScenarioTests.Zone(game, name).isZoneAvailable, name));
        Assert.True(game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Trashcan, GameMatcher.ZoneAvailable)).count >= 1, "the yard's scrap bin is not open");

        // The player stands where the kitchen's meat store will be, for a while: nothing leaves its stack.
        var stored = input.StorageZoneAmount;
        PayZoneScenarioTests.StepOnto(game, input);
        boot.Seconds(3);
        Assert.Equal(4, inventory.GetItemCount(ItemTypeId.Meat, PlayerId));
        Assert.Equal(stored, input.StorageZoneAmount);

        // The restaurant's build raises the grill: its stores and bin open, and the store takes the meat.
        PayZoneScenarioTests.StepOff(game);
        var requests = boot.Game.SceneContainer!.Resolve<IEntityFactory>();
        foreach (var name in new[] { "Reception Desk", "Restaurant", "Grill" })
            requests.Request().AddBuildStructureRequest(GuestDayScenarioTests.Structure(game, name).Id);
        boot.Seconds(0.5);
        Assert.All(KitchenZones, name => Assert.True(GuestDayScenarioTests.Zone(game, name).isZoneAvailable, name));
        PayZoneScenarioTests.StepOnto(game, input);
        stored = input.StorageZoneAmount;
        for (var frame = 0; frame < 600 && inventory.GetItemCount(ItemTypeId.Meat, PlayerId) > 0; frame++)
            boot.Seconds(BootFixture.FrameSeconds);
        boot.Seconds(0.5);
        Assert.Equal(stored + 4, input.StorageZoneAmount);
        Assert.Equal(0, inventory.GetItemCount(ItemTypeId.Meat, PlayerId));
    }
}
