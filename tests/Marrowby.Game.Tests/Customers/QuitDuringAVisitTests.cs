using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Xunit;
using static Marrowby.Game.Tests.Scenarios.GuestDayScenarioTests;

namespace Marrowby.Game.Tests.Customers;

/// <summary>
/// The lodge quit at a moment of a tired guest's visit: asleep, getting up with the bed on its bill, paying, the cash
/// coming onto the pile, gone. Guests are not saved, so what the guest owes at the quit is saved as cash still to come
/// onto the reception's pile, and after the restart the pile holds every unit the guest had run up.
/// </summary>
public sealed class QuitDuringAVisitTests
{
    private const string TiredGuest = "653944bb-6507-41e4-bc96-25b7fd007330";

    /// <summary>Frames after the guest first owes something (its bed, once it gets up).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(30)]
    [InlineData(300)]
    public void QuittingDuringAGuestsVisitKeepsEveryUnitItOwes(int frames)
    {
        using var data = new DataFolder();
        int owedAtQuit;
        string moment;
        using (var first = new GameSession(data.Path))
        {
            var (contexts, _) = StartWithTheLodgeBuilt(first);
            var game = contexts.game;
            foreach (var spawner in game.GetGroup(GameMatcher.CustomerSpawner).GetEntities())
                spawner.SpawnerPaused = true;
            var spot = game.GetGroup(GameMatcher.AllOf(GameMatcher.RequestCustomerSpawner, GameMatcher.SpawnPoint)).GetEntities().First().SpawnPoint;
            var guest = first.Game.SceneContainer!.Resolve<Code.Gameplay.Customers.Factory.ICustomerFactory>()
                .CreateCustomer(TiredGuest, spot.position, spot.rotation)!;
            var owesFrom = -1;
            for (var frame = 0; frame < 60 * 120 && owesFrom < 0; frame++)
            {
                first.Seconds(BootFixture.FrameSeconds);
                if (BillOf(guest) > 0 || AskedForPile(game) > 0)
                    owesFrom = frame;
            }
            Assert.True(owesFrom >= 0, "the guest never owed anything");
            for (var frame = 0; frame < frames; frame++)
                first.Seconds(BootFixture.FrameSeconds);
            owedAtQuit = CashOnPile(game) + BillOf(guest) + AskedForPile(game);
            moment = $"bill {BillOf(guest)}, on the pile {CashOnPile(game)}, asked for {AskedForPile(game)}, guest in the lodge {guest.isEnabled}";
            Assert.True(owedAtQuit > 0, moment);
            first.Quit();
        }

        using var second = new GameSession(data.Path);
        second.RunUntil<Code.Infrastructure.StateManagement.States.GameplayState>();
        second.Seconds(0.5);
        var after = CashOnPile(second.Resolve<Contexts>().game);
        Assert.True(owedAtQuit == after, $"owed {owedAtQuit} at the quit ({moment}); the pile holds {after} after the restart");
    }

    private static int BillOf(GameEntity guest) => guest.isEnabled && guest.hasBill ? guest.Bill : 0;

    private static GameEntity Pile(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPile, GameMatcher.PileOccupiedCells, GameMatcher.PilePendingSpawns)).GetEntities()
            .Single(p => !p.hasPileItemTypeId || p.PileItemTypeId == Code.Gameplay.Loot.ItemTypeId.Cash);

    private static int PerItem(GameEntity pile) => pile.hasPileItemAmount ? Math.Max(1, pile.PileItemAmount) : 1;

    private static int CashOnPile(GameContext game)
    {
        var pile = Pile(game);
        return (pile.PileOccupiedCells.Count + pile.PilePendingSpawns) * PerItem(pile);
    }

    private static int AskedForPile(GameContext game)
    {
        var pile = Pile(game);
        return game.GetGroup(GameMatcher.AddLootToPileRequest).GetEntities().Where(r => r.addLootToPileRequest.PileId == pile.Id)
            .Sum(r => r.addLootToPileRequest.Amount) * PerItem(pile);
    }
}
