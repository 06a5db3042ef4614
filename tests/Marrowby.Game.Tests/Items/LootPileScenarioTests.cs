/*
 * Runs full headless game sessions against the one loot pile in the scene. Payments go in as
 * requests carrying the pile's id, game time is stepped on, and the items are then found by their
 * owner id. The grid has nine cells to a layer, so the cell above index i is i + 9, and only an
 * item with nothing above it may be pulled. The tests cover stacking, a restart in the middle of
 * spawning, and a player emptying the pile.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>The reception's cash pile in a real headless run: payments stack up in its grid and nothing paid is lost.</summary>
public sealed class LootPileScenarioTests
{
    [Fact]
    public void APaymentOfTenStacksNineOnTheFloorAndOneAboveWithOnlyTheColumnTopsReady()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        var (game, pile, entities) = Scene(session);

        entities.Request().AddAddLootToPileRequest(pile.Id, 10);
        session.Seconds(1.5);

        var items = Items(game, pile);
        // Sorted, the cells must be exactly 0 to 9, which rules out both gaps and two items in one
        // cell.
        Assert.Equal(Enumerable.Range(0, 10), items.Select(i => i.PileCellIndex).Order());
        // Cell 9 stands on cell 0, so the ready ones are cells 1 to 8 and cell 9, nine in number.
        Assert.Equal(9, items.Count(i => i.isReadyToPull));
        Assert.False(items.Single(i => i.PileCellIndex == 0).isReadyToPull);
        Assert.All(items, i => Assert.True(i.hasAttachedItemViewId));
    }

    [Fact]
    public void CashPaidButNotSpawnedYetAndCashPaidToAWrongPileAreStillThereAfterARestart()
    {
        using var data = new DataFolder();
        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            var (_, pile, entities) = Scene(session);
            entities.Request().AddAddLootToPileRequest(pile.Id, 30);
            entities.Request().AddAddLootToPileRequest(987654, 5); // no pile has that id
            // Short enough that part of the 30 is still waiting to spawn when the session closes;
            // the next line makes sure of it, or the restart would prove nothing.
            session.Seconds(0.3);
            Assert.True(pile.PilePendingSpawns > 0);
        }

        // The first session is disposed by now, so this one starts from what it left in the same
        // data folder.
        using var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        next.Seconds(3);
        var (game, restored, _) = Scene(next);
        // The 30 for the pile and the 5 sent to an unknown id all end up here: 30 + 5 = 35.
        Assert.Equal(35, Items(game, restored).Count);
        Assert.Equal(0, restored.PilePendingSpawns);
    }

    [Fact]
    public void APassingPlayerDrawsThePileInColumnTopsFirstAndTheFlyingItemsSpin()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        var (game, pile, entities) = Scene(session);
        entities.Request().AddAddLootToPileRequest(pile.Id, 12);
        session.Seconds(1.5);
        var player = Assert.Single(game.GetGroup(GameMatcher.Player).GetEntities());
        var inventory = session.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Queries.IInventoryQuery>();
        // The player may own cash at the start, so the final check compares with this amount and
        // not with zero.
        var cashBefore = inventory.GetItemCount(Code.Gameplay.Loot.ItemTypeId.Cash, player.Id);

        player.ReplaceWorldPosition(pile.WorldPosition + new System.Numerics.Vector3(1.2f, 0, 0));
        GameEntity? flying = null;
        // Steps frame by frame, 120 at most, to catch the first item as it starts to fly; a longer
        // wait could miss that moment.
        for (var i = 0; i < 120 && flying is null; i++)
        {
            session.Loop.Step(BootFixture.FrameSeconds);
            flying = Items(game, pile).FirstOrDefault(it => it.isPulling);
        }
        Assert.NotNull(flying);
        // A column top flies first: nothing stands above it.
        Assert.True(flying.PileCellIndex >= 9 || Items(game, pile).All(it => it.PileCellIndex != flying.PileCellIndex + 9));
        Assert.True(flying.LootPileItemAnimator.IsSpinning);

        session.Seconds(4);
        Assert.Empty(Items(game, pile));
        Assert.Equal(cashBefore + 12, inventory.GetItemCount(Code.Gameplay.Loot.ItemTypeId.Cash, player.Id));
        // The cells must be released as well, not only the items gone, or later payments would
        // find them taken.
        Assert.Empty(pile.PileOccupiedCells);
    }

    /// <summary>
    /// Other entities may share the owner id and destroyed ones may linger for a while, so both are
    /// filtered out.
    /// </summary>
    private static List<GameEntity> Items(GameContext game, GameEntity pile) =>
        game.GetEntitiesWithOwnerId(pile.Id).Where(i => i.isLootPileItem && !i.isDestructed).ToList();

    /// <summary>
    /// The scene container is read here, so the session must have reached GameplayState first.
    /// Assert.Single also fails the test if the scene has no pile or more than one.
    /// </summary>
    private static (GameContext, GameEntity, IEntityFactory) Scene(GameSession session)
    {
        var game = session.Resolve<Contexts>().game;
        return (game, Assert.Single(game.GetGroup(GameMatcher.LootPile).GetEntities()), session.Game.SceneContainer!.Resolve<IEntityFactory>());
    }
}
