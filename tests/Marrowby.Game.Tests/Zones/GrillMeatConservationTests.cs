using Code.Gameplay.Customers.Services;
using Code.Gameplay.Customers.Systems;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.Structure.Systems;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// Meat is never made at the grill. On a new game the grill's input store starts with the stock the first diners'
/// fixed orders need; the player brings N raw meat from a hunt, gives it to the store, grills and takes grilled meat:
/// raw and grilled in the stores plus what the player carries stay the stock plus N, and so they do after a save and a
/// restart (the start-up top-up counts what there is and adds nothing more).
/// </summary>
public sealed class GrillMeatConservationTests
{
    private const int PlayerId = 1;
    private const int Taken = 7;

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(10, false)]
    [InlineData(4, true)]
    [InlineData(10, true)]
    public void RawMeatGivenGrilledAndTakenIsConservedAcrossARestart(int given, bool cook)
    {
        using var data = new DataFolder();
        int stock;
        using (var first = new GameSession(data.Path))
        {
            first.SaveLoad.OnLoadFinished += () =>
            {
                first.General.Player = new PlayerSnapshot(PlayerId, 0);
                first.General.InventoryItems.Clear();
            };
            first.RunUntil<GameplayState>();
            first.Seconds(0.2);
            var game = first.Resolve<Contexts>().game;
            var scene = first.Game.SceneContainer!;
            var inventory = scene.Resolve<IInventoryQuery>();
            var input = GuestDayScenarioTests.Zone(game, "Grill Input Storage");
            var output = GuestDayScenarioTests.Zone(game, "Grill Output Storage");

            // The stock a new game starts with is what the fixed first orders ask for, nothing more.
            var roster = scene.Resolve<ICustomerConfigsService>().OrderRosterConfig!;
            stock = ReplenishFixedSupplyMeatSystem.Required(roster.FirstCustomerMeatAmounts, roster.FixedSupplyCustomerCount, 0);
            Assert.Equal(stock, input.StorageZoneAmount + output.StorageZoneAmount);

            foreach (var quest in first.Resolve<Contexts>().quest.GetEntitiesWithGuid(ForbidGrillZoneAvailabilityByQuestSystem.ReceiveFirstCustomerQuestGuid).ToArray())
                quest.isCompleted = true;
            var requests = scene.Resolve<IEntityFactory>();
            foreach (var name in cook ? new[] { "Reception Desk", "Restaurant", "Grill", "Cook Station" } : new[] { "Reception Desk", "Restaurant", "Grill" })
                requests.Request().AddBuildStructureRequest(GuestDayScenarioTests.Structure(game, name).Id);
            first.Seconds(0.5);

            // Back from the hunt with the meat, the player gives it all to the grill's store.
            scene.Resolve<IInventoryFactory>().CreateChangeItemRequest(ItemTypeId.Meat, given, PlayerId);
            first.Seconds(0.2);
            Assert.Equal(stock + given, Total(game, inventory));
            PayZoneScenarioTests.StepOnto(game, input);
            Until(first, () => inventory.GetItemCount(ItemTypeId.Meat, PlayerId) == 0);
            first.Seconds(0.5);
            Assert.Equal(stock + given, input.StorageZoneAmount + output.StorageZoneAmount);

            // Grilled at the grill (by the player, or by the hired cook), then taken from the output store.
            if (cook)
                Assert.Single(game.GetGroup(GameMatcher.Worker).GetEntities());
            else
                PayZoneScenarioTests.StepOnto(game, GuestDayScenarioTests.Zone(game, "Grill Zone"));
            Until(first, () => output.StorageZoneAmount >= Taken);
            PayZoneScenarioTests.StepOff(game);
            first.Seconds(0.5);
            Assert.Equal(stock + given, Total(game, inventory));
            PayZoneScenarioTests.StepOnto(game, output);
            Until(first, () => inventory.GetItemCount(ItemTypeId.GrilledMeat, PlayerId) >= Taken);
            PayZoneScenarioTests.StepOff(game);
            first.Seconds(0.5);
            Assert.True(inventory.GetItemCount(ItemTypeId.GrilledMeat, PlayerId) >= Taken);
            Assert.Equal(stock + given, Total(game, inventory));
            first.Quit();

            // What the save says adds up to the same.
            var saved = first.General;
            var stored = saved.Zones.Where(z => z.SceneEntityGuid == input.SceneEntityGuid || z.SceneEntityGuid == output.SceneEntityGuid)
                .Sum(z => z.StoredItemAmount ?? 0);
            var carried = saved.InventoryItems.Where(i => i.OwnerId == PlayerId && i.ItemTypeId is ItemTypeId.Meat or ItemTypeId.GrilledMeat).Sum(i => i.Amount);
            Assert.Equal(stock + given, stored + carried);
        }

        // Back after the restart; a cook comes back at its post and grills on.
        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        second.Seconds(0.5);
        var again = second.Resolve<Contexts>().game;
        var carriedNow = second.Game.SceneContainer!.Resolve<IInventoryQuery>();
        Assert.Equal(stock + given, Total(again, carriedNow));
        second.Seconds(cook ? 10 : 1);
        Assert.Equal(stock + given, Total(again, carriedNow));
    }

    /// <summary>Raw and grilled meat in the grill's stores, carried by the player and on the tables' plates.</summary>
    private static int Total(GameContext game, IInventoryQuery inventory)
    {
        var stores = GuestDayScenarioTests.Zone(game, "Grill Input Storage").StorageZoneAmount
                     + GuestDayScenarioTests.Zone(game, "Grill Output Storage").StorageZoneAmount;
        var carried = inventory.GetItemCount(ItemTypeId.Meat, PlayerId) + inventory.GetItemCount(ItemTypeId.GrilledMeat, PlayerId);
        var plated = game.GetGroup(GameMatcher.AllOf(GameMatcher.Table, GameMatcher.PlatedFoods)).GetEntities()
            .Sum(t => t.PlatedFoods.Count(f => f is ItemTypeId.Meat or ItemTypeId.GrilledMeat));
        return stores + carried + plated;
    }

    private static void Until(GameSession session, Func<bool> done)
    {
        for (var frame = 0; frame < 3000 && !done(); frame++)
            session.Seconds(BootFixture.FrameSeconds);
        Assert.True(done(), "the scene did not get there in time");
    }
}
