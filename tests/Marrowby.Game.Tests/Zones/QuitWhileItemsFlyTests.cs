/*
 * Runs a game session, quits it while items are in the air, then starts a second session on the
 * same data folder and compares the totals. The two sessions share only that folder, so what the
 * second one reports comes from what the first left on disk. Both tests first put a known amount
 * in play, step the player onto a zone and advance frame by frame to the chosen moment. The
 * payment test expects owed and carried wood to match; the store test expects stored and carried
 * meat to add up to six.
 */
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
/// The game quit at any moment of a payment or of taking from a store, while items fly: what was paid, what is carried
/// and what is still owed (or stored) add up after the restart to what there was, and the saved inventory names no
/// holder that will not be there.
/// </summary>
public sealed class QuitWhileItemsFlyTests
{
    /// <summary>
    /// Must equal the id that PayZoneScenarioTests.Prepare writes as the owner of the seeded wood,
    /// or the owner check and the item counts would look at another holder.
    /// </summary>
    private const int PlayerId = 1;

    /// <summary>Frames after the player steps onto the reception's build zone (the first item leaves after 0.3 s).</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(19)]
    [InlineData(20)]
    [InlineData(24)]
    [InlineData(31)]
    [InlineData(45)]
    [InlineData(70)]
    [InlineData(85)]
    public void QuittingWhileWoodFliesIntoABuildZoneKeepsPaidCarriedAndOwed(int frames)
    {
        using var data = new DataFolder();
        var inFlight = 0;
        // The block disposes the first session before the second opens the same folder, while the
        // folder itself lives until the test ends.
        using (var first = new GameSession(data.Path))
        {
            // Has to come before the run to GameplayState, because it only subscribes to
            // OnLoadFinished and the seeding happens when that fires.
            PayZoneScenarioTests.Prepare(first.SaveLoad, wood: 10, PayZoneScenarioTests.OpenZone());
            first.RunUntil<GameplayState>();
            first.Seconds(0.2);
            var game = first.Resolve<Contexts>().game;
            var zone = BuildZone(game);
            PayZoneScenarioTests.StepOnto(game, zone);
            for (var frame = 0; frame < frames; frame++)
                first.Seconds(BootFixture.FrameSeconds);
            // Read before the quit and used only in the failure message; the assertions do not
            // depend on it.
            inFlight = Flying(game).Sum(i => i.ResourceTransferAmount);
            first.Quit();
            Assert.All(first.General.InventoryItems, i => Assert.Equal(PlayerId, i.OwnerId));
        }

        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        second.Seconds(0.2);
        var again = BuildZone(second.Resolve<Contexts>().game);
        var owed = again.RequiredResourcesLeft.Sum(e => e.Amount);
        var carried = second.Game.SceneContainer!.Resolve<IInventoryQuery>().GetItemCount(ItemTypeId.Wood, PlayerId);
        // The player starts with 10 wood and the zone asks for 10, so each unit paid lowers both
        // numbers alike: with 3 paid, both are 7. A flying unit lost in the quit would leave 7
        // owed but 6 carried.
        Assert.True(owed == carried, $"owed {owed}, carried {carried} (paid {10 - owed}) after a quit with {inFlight} in flight");
        // Rules out a finished payment, where 0 owed and 0 carried would match without testing a
        // partial one.
        Assert.InRange(owed, 1, 10);
    }

    /// <summary>Frames after the player steps onto the grill's output store holding six grilled meat.</summary>
    [Theory]
    [InlineData(19)]
    [InlineData(22)]
    [InlineData(30)]
    [InlineData(41)]
    [InlineData(60)]
    public void QuittingWhileGrilledMeatFliesOutOfAStoreKeepsStoredAndCarried(int frames)
    {
        using var data = new DataFolder();
        var inFlight = 0;
        using (var first = new GameSession(data.Path))
        {
            first.SaveLoad.OnLoadFinished += () =>
            {
                var save = first.SaveLoad.Get<GeneralSaveFile>();
                save.Player = new PlayerSnapshot(PlayerId, 0);
                save.InventoryItems.Clear();
                // The player starts with no grilled meat, so any it carries after the restart came
                // from the store.
                save.InventoryItems.Add(new InventoryItemSnapshot(100, PlayerId, ItemTypeId.Wood, 1));
            };
            first.RunUntil<GameplayState>();
            first.Seconds(0.2);
            var game = first.Resolve<Contexts>().game;
            var requests = first.Game.SceneContainer!.Resolve<IEntityFactory>();
            foreach (var name in new[] { "Reception Desk", "Restaurant", "Grill" })
                requests.Request().AddBuildStructureRequest(GuestDayScenarioTests.Structure(game, name).Id);
            // Gives the build requests time to be handled before the store is filled and stepped
            // onto.
            first.Seconds(0.5);
            var store = GuestDayScenarioTests.Zone(game, "Grill Output Storage");
            // Sets the stock directly, without cooking, which fixes the six that the final sum is
            // checked against.
            store.ReplaceStorageZoneAmount(6);
            PayZoneScenarioTests.StepOnto(game, store);
            for (var frame = 0; frame < frames; frame++)
                first.Seconds(BootFixture.FrameSeconds);
            inFlight = Flying(game).Sum(i => i.ResourceTransferAmount);
            first.Quit();
        }

        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        second.Seconds(0.2);
        var stored = GuestDayScenarioTests.Zone(second.Resolve<Contexts>().game, "Grill Output Storage").StorageZoneAmount;
        var carried = second.Game.SceneContainer!.Resolve<IInventoryQuery>().GetItemCount(ItemTypeId.GrilledMeat, PlayerId);
        // Each piece must end up on exactly one side, for example 4 stored and 2 carried; a sum of
        // 5 means one vanished, 7 that one was counted twice.
        Assert.True(stored + carried == 6, $"stored {stored}, carried {carried} after a quit with {inFlight} in flight");
    }

    /// <summary>
    /// Takes the guid from a throwaway snapshot, and is called once per session because each has
    /// its own entities.
    /// </summary>
    private static GameEntity BuildZone(GameContext game) =>
        game.GetEntitiesWithSceneEntityGuid(PayZoneScenarioTests.OpenZone().SceneEntityGuid!).Single(e => e.isZone);

    /// <summary>
    /// Landed items are left out even while their entity still exists, so the sum covers only units
    /// still on their way.
    /// </summary>
    private static IEnumerable<GameEntity> Flying(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceTransferAmount)).GetEntities()
            .Where(i => !i.isDestructed && !i.isResourceTransferLanded);
}
