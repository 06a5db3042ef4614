using Code.Gameplay.Quests.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Windows;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.UI.UiManagement.Services;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>The quest card in the real game: one card for the active quest, also when quests finish in quick succession.</summary>
public sealed class QuestCardScenarioTests
{
    private static string? Active(GameSession game) =>
        game.Game.SceneContainer!.Resolve<IQuestsQuery>().TryGetActiveQuestGuid(out var guid) ? guid : null;

    private static QuestWindow Window(GameSession game) =>
        game.Resolve<IUiService>().GetWindow<QuestWindow>() ?? throw new Xunit.Sdk.XunitException("no quest window: " + string.Join(" | ", game.Problems));

    private static int OpenCards(QuestWindow window) =>
        window.content!.SceneObject.GetComponentsInChildren<Code.UI.Quests.QuestWidget>(true).Count(w => w.IsOpen);

    [Fact]
    public void TwoQuestsFinishedInOneFrameLeaveOneCardForTheQuestThatIsActiveAfterThem()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(12);
        var window = Window(game);
        var first = Active(game);
        Assert.NotNull(first);
        Assert.Equal(1, OpenCards(window));
        Assert.Equal(first, window.Card!.QuestGuid);

        var requests = game.Game.SceneContainer!.Resolve<IEntityFactory>();
        requests.Request().isCompleteCurrentQuestRequest = true;
        game.Seconds(0.02);
        requests.Request().isCompleteCurrentQuestRequest = true;
        // Completions and the new active quest arrive while the card is still playing the first completion.
        for (var i = 0; i < 20 && (OpenCards(window) != 1 || window.QueuedCompletions > 0 || window.Card?.QuestGuid != Active(game)); i++)
        {
            Assert.True(OpenCards(window) <= 1, "two cards at once");
            game.Seconds(0.5);
        }

        var now = Active(game);
        Assert.NotEqual(first, now);
        Assert.Equal(0, window.QueuedCompletions);
        Assert.Equal(1, OpenCards(window));
        Assert.Equal(now, window.Card!.QuestGuid);
        Assert.Equal(now, window.ActiveQuestGuid);
        Assert.True(!game.Problems.Any(), string.Join("\n", game.Problems));
    }

    [Fact]
    public void TheNextQuestsBarStartsWhereThatQuestStandsNotFullFromTheQuestJustDone()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(12);
        var window = Window(game);
        var first = Active(game);
        Assert.NotNull(first);

        game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().isCompleteCurrentQuestRequest = true;
        // Watch the card frame by frame from the completion on: once it shows the next quest, its bar never shows
        // more than that quest's own progress.
        var seenNext = false;
        for (var i = 0; i < 400 && !(seenNext && window.QueuedCompletions == 0 && i > 100); i++)
        {
            game.Loop.Step(BootFixture.FrameSeconds);
            var card = window.Card;
            if (card is null || card.QuestGuid == first)
                continue;
            seenNext = true;
            var (current, target) = game.Game.SceneContainer!.Resolve<IQuestsQuery>().GetQuestCardProgress(card.QuestGuid);
            var own = target > 0 ? (float)current / target : 0f;
            Assert.True(card.ProgressShown <= own + 0.01f, $"the bar of {card.QuestGuid} shows {card.ProgressShown} at {card.ProgressText}");
        }
        Assert.True(seenNext, "the card never showed the next quest");
    }

    [Fact]
    public void AQuestWithNothingToCountReadsZeroOfZeroAndLeavesTheBarWhereItWas()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(12);
        var card = Window(game).Card!;
        var guid = card.QuestGuid;
        // The quest's handlers lose their counts: nothing is left to count for it.
        foreach (var handler in game.Resolve<Contexts>().quest.GetEntities()
                     .Where(e => e.hasLinkedQuestGuid && e.LinkedQuestGuid == guid && e.hasTargetProgress).ToList())
            handler.RemoveTargetProgress();
        card.progressBar!.DirectValue = 0.6f;

        card.Setup(guid);

        Assert.Equal("0/0", card.ProgressText);
        Assert.Equal(0.6f, card.ProgressValue, 3);
        Assert.Equal(0.6f, card.ProgressShown, 3);
    }
}
