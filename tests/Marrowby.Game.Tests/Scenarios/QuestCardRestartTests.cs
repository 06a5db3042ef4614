using Code.Gameplay.Quests.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Quests;
using Code.UI.Windows;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The quest card after a restart: a stored progress at a quest that waits for a zone's items comes back, in the
/// same process (the debug panel's restart and bookmark loading, `--bookmark`) and after a quit and a new start,
/// with a live chip for every item the card showed before.
/// </summary>
public sealed class QuestCardRestartTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>A shipped bookmark, how many quests the debug completion skips from there, and the quest it reaches.</summary>
    public static TheoryData<string, int, string> Quests => new()
    {
        { "03 Reception build zone open", 4, "Hunt in the Wolf Woods" },
        { "02 Mid-game lodge", 0, "Light the fire" },
        { "04 Restaurant open", 6, "Hire a receptionist" },
        { "04 Restaurant open", 7, "Hire a cook" },
        { "04 Restaurant open", 8, "Hire a waitress" },
    };

    [Theory]
    [MemberData(nameof(Quests))]
    public void TheCardShowsTheSameChipsAfterARestartAndAfterTheNextStart(string bookmark, int skipped, string title)
    {
        using var data = new DataFolder();
        string before;
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            first.PlayBookmark(bookmark);
            for (var i = 0; i < skipped; i++)
            {
                var quest = Card(first)?.QuestGuid;
                first.Game.SceneContainer!.Resolve<IEntityFactory>().Request().isCompleteCurrentQuestRequest = true;
                Assert.True(WaitUntil(first, () => Card(first) is { } card && card.QuestGuid != quest && Window()!.QueuedCompletions == 0, 15),
                    $"the card stayed at {Title(first)} after the debug completion {i + 1}");
            }
            Assert.True(WaitUntil(first, () => Title(first) == title && Chips(first).Length > 0, 10), $"the card shows '{Title(first)}' [{Chips(first)}]");
            before = Chips(first);
            Assert.Equal(Asked(first), before);

            // Once the progress at this quest is saved, the restart drops the card without closing it and comes back
            // into that progress.
            var saves = first.Saves;
            Assert.True(WaitUntil(first, () => first.Saves > saves, 10), "no autosave");
            first.Resolve<IGameStateMachine>().RebootGame();
            first.Seconds(0.2);
            first.RunUntil<GameplayState>();
            Assert.True(WaitUntil(first, () => Title(first) == title && Chips(first) == before, 10),
                $"after the restart '{Title(first)}' shows [{Chips(first)}], before [{before}]");
            first.Seconds(1);
            Assert.Equal(before, Chips(first));
        }

        using var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        Assert.True(WaitUntil(next, () => Title(next) == title && Chips(next) == before, 10),
            $"after the next start '{Title(next)}' shows [{Chips(next)}], before [{before}]");
    }

    [Fact]
    public void ARestartWhileTheCardPlaysACompletionLeavesTheNextCardFollowingTheRoad()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.PlayBookmark("04 Restaurant open");
        Assert.True(WaitUntil(game, () => Title(game) == "Break rocks for stone", 10), $"the card shows '{Title(game)}'");
        var saves = game.Saves;
        Assert.True(WaitUntil(game, () => game.Saves > saves, 10), "no autosave");

        // The quest completes and the card plays it out; the game restarts before it is over.
        game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().isCompleteCurrentQuestRequest = true;
        Assert.True(WaitUntil(game, () => Window()!.QueuedCompletions > 0, 2), "the card played no completion");
        game.Resolve<IGameStateMachine>().RebootGame();
        game.Seconds(0.2);
        game.RunUntil<GameplayState>();
        Assert.True(WaitUntil(game, () => Title(game) == "Break rocks for stone", 10), $"after the restart the card shows '{Title(game)}'");
        Assert.Equal(0, Window()!.QueuedCompletions);

        // The next completion plays, and the card moves on to the next quest.
        game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().isCompleteCurrentQuestRequest = true;
        Assert.True(WaitUntil(game, () => Title(game) == "Light the fire" && Window()!.QueuedCompletions == 0, 15),
            $"the card shows '{Title(game)}' with {Window()!.QueuedCompletions} completions queued");
        Assert.Empty(game.Problems);
    }

    /// <summary>
    /// "Light the fire" played from the restaurant's bookmark: once the hearth stands the card still asks for its
    /// fuel, in play and after the next start, and paying it finishes the quest.
    /// </summary>
    [Fact]
    public void OnceTheHearthStandsTheCardAsksForItsFuelInPlayAndAfterARestartAndTheFuelFinishesTheQuest()
    {
        using var player = new QuestRoadPlayer(output);
        player.StartFrom("04 Restaurant open");
        var road = new QuestRoad(player);
        road.PlayQuests(13, 13);
        road.BuildTheHearth();
        Assert.True(WaitUntil(player.Session, () => Title(player.Session) == "Light the fire" && Chips(player.Session) == Fuel(player.Session), 10),
            $"with the hearth standing the card shows '{Title(player.Session)}' [{Chips(player.Session)}], not [{Fuel(player.Session)}]");

        player.Restart();
        Assert.True(WaitUntil(player.Session, () => Title(player.Session) == "Light the fire" && Chips(player.Session) == Fuel(player.Session), 10),
            $"after the next start the card shows '{Title(player.Session)}' [{Chips(player.Session)}], not [{Fuel(player.Session)}]");

        road.FeedTheHearth();
        Assert.True(player.WaitUntil(() => player.Quest(Code.QuestGuids.LightFire).isCompleted, 10), player.Progress());
    }

    /// <summary>The hearth's 5 wood of fuel less what the player carries, as its chip shows it; nothing for the site of the hearth that stands.</summary>
    private static string Fuel(GameSession game)
    {
        var left = Math.Max(0, 5 - game.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Queries.IInventoryQuery>().GetPlayerItemAmount(Code.Gameplay.Loot.ItemTypeId.Wood));
        return left == 0 ? "Wood:check" : $"Wood:{left}";
    }

    private static QuestWindow? Window() => SceneManager.FindFirstObjectByType<QuestWindow>();

    private static QuestWidget? Card(GameSession game) => Window()?.Card;

    private static string Title(GameSession game) => Card(game)?.titleText?.text ?? string.Empty;

    /// <summary>The chips the player sees on the card: live, shown, each as item:amount, or item:check at 0.</summary>
    private static string Chips(GameSession game)
    {
        if (Card(game)?.questRequirementsLayoutWidget?.RequirementWidget is not QuestItemsRequirementWidget { IsOpen: true } items)
            return string.Empty;
        return string.Join(" ", items.ItemWidgets.Values
            .Where(chip => !EngineObject.IsNullOrDestroyed(chip) && chip.SceneObject.ActiveInHierarchy)
            .Select(chip => $"{chip!.ItemTypeId}:{(chip.IsCompletedShown ? "check" : chip.AmountText)}"));
    }

    /// <summary>What the quest asks for, as its chips show it (the amount still to gather).</summary>
    private static string Asked(GameSession game)
    {
        var query = game.Game.SceneContainer!.Resolve<IQuestRequirementsQuery>();
        return string.Join(" ", query.GetQuestRequiredResources(Card(game)!.QuestGuid)
            .Select(r => $"{r.ItemTypeId}:{(r.AmountLeft == 0 ? "check" : r.AmountLeft)}"));
    }

    private static bool WaitUntil(GameSession game, Func<bool> done, double seconds)
    {
        for (var t = 0.0; t < seconds && !done(); t += 0.1)
        {
            game.Seconds(0.1);
            game.CloseWhatHoldsTheGame();
        }
        return done();
    }
}
