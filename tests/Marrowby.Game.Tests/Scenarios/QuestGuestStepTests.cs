using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Windows;
using Marrowby.Platform.Tasks;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.UI.UiManagement.Services;
using Xunit;
using static Marrowby.Game.Tests.Scenarios.GuestDayScenarioTests;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The quest steps that bring a guest ("Serve a hungry guest", "Help a tired guest") on the real game: each asks for
/// one guest once a table (a bed) is free, and no other while that guest walks in and takes its place (nor after, while
/// the lodge's second table stays free), where a step that only waited for a free place would keep sending guests.
/// </summary>
public sealed class QuestGuestStepTests
{
    [Theory]
    [InlineData("bf31bd0e-afb5-463f-8ce5-2eadd765017b")]
    [InlineData("b4d49fd2-3bb0-4c3d-b0fe-8db4b197b9ef")]
    public void A_quest_step_asks_for_one_guest_and_no_other_while_that_guest_walks_in_and_takes_its_place(string quest)
    {
        using var data = new DataFolder();
        using var boot = new GameSession(data.Path);
        var (contexts, requests) = StartWithTheLodgeBuilt(boot);
        var game = contexts.game;
        var asked = 0;
        game.GetGroup(GameMatcher.SpawnCustomerAtSpawnerRequest).OnEntityAdded += (_, _, _, _) =>
        {
            if (ActiveQuest(contexts)?.Guid == quest)
                asked++;
        };
        var time = boot.Resolve<ITimeService>();
        var ui = boot.Resolve<IUiService>();

        // Every guest of these minutes is one a quest step sent for: the guest spawners are kept shut.
        void Step(double seconds)
        {
            foreach (var spawner in game.GetGroup(GameMatcher.CustomerSpawner).GetEntities())
                spawner.SpawnerPaused = true;
            // "Light the fire" asks for a rating on the way; the keeper says later.
            if (time.IsPaused())
                ui.CloseWindow<RateUsWindow>().Forget();
            boot.Seconds(seconds);
        }

        for (var i = 0; i < 900 && ActiveQuest(contexts)?.Guid != quest; i++)
        {
            if (ActiveQuest(contexts) is not null && i % 5 == 0)
                requests.Request().isCompleteCurrentQuestRequest = true;
            Step(0.1);
        }
        Assert.Equal(quest, ActiveQuest(contexts)?.Guid);

        var placed = false;
        for (var t = 0.0; t < 40 && !placed; t += 0.5)
        {
            Step(0.5);
            placed = game.GetGroup(GameMatcher.Customer).GetEntities().Any(c => c.hasLinkedTableId || c.hasLinkedBedId);
        }
        Assert.True(placed, "the quest's guest took no table or bed");
        Step(10);

        Assert.Equal(1, asked);
    }
}
