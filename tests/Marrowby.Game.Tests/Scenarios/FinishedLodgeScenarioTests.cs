using Code.Gameplay.Loot;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.DevAids;
using Marrowby.Platform.Input;
using QuorrinKit.Storage;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The finished-lodge bookmark in the game, as the frame benchmark, the soak and CI's screenshot use it: every
/// structure of the scene stands built (a structure renamed in the scene would get another guid and stand unbuilt),
/// the workers come to their stations and the guests queue and are served while the player stands at the reception,
/// and the cash they pay onto the pile by the desk comes to the player there instead of heaping up on it.
/// </summary>
public sealed class FinishedLodgeScenarioTests
{
    /// <summary>Boots the game and plays on into the finished-lodge bookmark.</summary>
    internal static Contexts OpenTheFinishedLodge(GameSession game)
    {
        game.RunUntil<GameplayState>();
        game.PlayBookmark(ShippedBookmarksTests.FinishedLodgeName);
        game.Seconds(1);
        return game.Resolve<Contexts>();
    }

    /// <summary>Walks the keeper from the hearth spawn into the reception zone, where it serves the queue.</summary>
    internal static void WalkToTheReception(GameSession game, Contexts contexts)
    {
        var players = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View));
        LodgeWalks.Walk(game.Loop, game.Input, () => players.GetSingleEntity()!.WorldPosition, LodgeWalks.HearthToReceptionZone, BootFixture.FrameSeconds);
    }

    /// <summary>Game time the keeper waits at the reception, after the first minute and a half, for three more guests.</summary>
    private const double ServeWaitSeconds = 600;

    [Fact]
    public void TheFinishedLodgeLoadsWithEveryStructureBuiltAndFillsWithWorkersAndGuestsWhoPayTheKeeperAtTheReception()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        var contexts = OpenTheFinishedLodge(game);
        var structures = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.SceneEntityGuid)).GetEntities();
        Assert.Equal(ShippedBookmarksTests.LodgeStructures.Length, structures.Length);
        Assert.All(structures, s => Assert.True(s.isBuilt, $"{s.SceneEntityGuid} stands unbuilt"));

        WalkToTheReception(game, contexts);
        var quests = contexts.quest.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Active));
        Assert.NotEmpty(quests.GetEntities());
        game.Seconds(90);

        Assert.Equal(4, contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Worker, GameMatcher.WorkerTypeId)).count);
        // Each den holds its one wolf.
        Assert.Equal(2, contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.Alive)).count);
        Assert.True(contexts.game.GetGroup(GameMatcher.Customer).count >= 3, "the guests did not come");
        // The last quest of the road wanted three more guests served at the reception.
        Assert.Empty(quests.GetEntities());
        // Serving from the reception zone, the keeper stands within the pull of the cash pile: what the guests pay onto
        // it comes to the keeper instead of heaping up. Three more guests served are waited for, bounded, closing the
        // interstitials a finished quest opens; the pile then holds no more than a floor of items on their way.
        var pile = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPile, GameMatcher.PileItemTypeId)).GetEntities()
            .Single(p => p.PileItemTypeId == ItemTypeId.Cash);
        int Lying() => contexts.game.GetEntitiesWithOwnerId(pile.Id).Count(i => i.isLootPileItem && !i.isDestructed)
            + (pile.hasPilePendingSpawns ? pile.PilePendingSpawns : 0);
        int Served() => game.General.Player!.CustomersServedCount;
        var wanted = Served() + 3;
        var bound = (int)Math.Round(ServeWaitSeconds / BootFixture.FrameSeconds);
        for (var frame = 0; frame < bound && Served() < wanted; frame++)
        {
            game.CloseWhatHoldsTheGame();
            game.Loop.Step(BootFixture.FrameSeconds);
        }
        Assert.True(Served() >= wanted, $"{Served()} guests served after {ServeWaitSeconds} s more, not {wanted}");
        game.Seconds(10);
        Assert.True(Lying() <= 9, $"{Lying()} cash items heap up on the pile while the keeper serves at the reception");
        Assert.DoesNotContain(game.Problems, p => !p.StartsWith("[Corvantis]", StringComparison.Ordinal));
    }
}
