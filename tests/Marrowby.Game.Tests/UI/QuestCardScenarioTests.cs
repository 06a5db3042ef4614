using Code.Gameplay.Quests.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Quests;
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

    /// <summary>
    /// The next quest's bar is set to that quest's own count at once and eases there from where the card's bar stood
    /// (full, from the completion just played), as every change of the bar does.
    /// </summary>
    [Fact]
    public void TheNextQuestsBarEasesFromTheFullBarOfTheQuestJustDoneToThatQuestsOwnCount()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(12);
        var window = Window(game);
        var first = Active(game);
        Assert.NotNull(first);

        game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().isCompleteCurrentQuestRequest = true;
        // Watch the card frame by frame from the completion on.
        var seenNext = false;
        var easedDown = false;
        var own = 0f;
        QuestWidget? card = null;
        for (var i = 0; i < 400 && !(seenNext && window.QueuedCompletions == 0 && i > 150); i++)
        {
            game.Loop.Step(BootFixture.FrameSeconds);
            card = window.Card;
            if (card is null || card.QuestGuid == first)
                continue;
            seenNext = true;
            var (current, target) = game.Game.SceneContainer!.Resolve<IQuestsQuery>().GetQuestCardProgress(card.QuestGuid);
            own = target > 0 ? (float)current / target : 0f;
            Assert.Equal(own, card.ProgressValue, 3);
            easedDown |= card.ProgressShown > own + 0.05f;
        }
        Assert.True(seenNext, "the card never showed the next quest");
        Assert.True(easedDown, "the next quest's bar jumped to its count instead of easing there");
        Assert.Equal(own, card!.ProgressShown, 2);
    }

    /// <summary>The window lets its card go without waiting for the card's close, and a close that fails is not reported.</summary>
    [Fact]
    public void ACardWhoseCloseFailsIsLetGoWithoutALine()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(12);
        var window = Window(game);
        var card = window.Card!;
        // A card already gone makes its close fail at once.
        Marrowby.Platform.Engine.EngineObject.DestroyImmediate(card.SceneObject);
        var lines = game.Log.Count;

        var closing = game.Resolve<IUiService>().CloseWindow(window, false, CancellationToken.None);
        for (var i = 0; i < 50 && !closing.IsCompleted; i++)
            game.Seconds(0.1);
        Assert.True(closing.IsCompletedSuccessfully, "the window did not close");
        game.Seconds(1);

        Assert.Null(window.Card);
        Assert.Empty(game.Log.Skip(lines).Where(l => l.Type != Marrowby.Platform.Engine.LogType.Log).Select(l => l.Text));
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
