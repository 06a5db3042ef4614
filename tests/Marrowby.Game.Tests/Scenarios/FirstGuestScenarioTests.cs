using Code;
using Code.Gameplay.Ads.Services;
using Code.Gameplay.Customers;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The first guest, the warrior: served at the reception he finds no table and leaves. Which first guests come again
/// after a restart follows from the guests served at a table or bed alone, so a game started again while none has been
/// brings him back; the sword he left shows all the same, and he is checked in again and leaves.
/// </summary>
public sealed class FirstGuestScenarioTests
{
    [Fact]
    public void The_warrior_served_at_the_reception_comes_again_after_a_restart_and_the_road_goes_on()
    {
        using var data = new DataFolder();
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            first.Game.SceneContainer!.Resolve<IInterstitialService>().IsEnabled = false;
            first.Seconds(2);
            var contexts = first.Resolve<Contexts>();
            var game = contexts.game;
            var requests = first.Game.SceneContainer!.Resolve<IEntityFactory>();
            Assert.Single(Warriors(game));

            foreach (var name in new[] { "Reception Desk", "Reception Hall Walls" })
                requests.Request().AddBuildStructureRequest(Structure(game, name).Id);
            for (var i = 0; i < 100 && ActiveGuid(contexts) != QuestGuids.ReceiveFirstCustomer; i++)
            {
                requests.Request().isCompleteCurrentQuestRequest = true;
                first.Seconds(0.1);
            }
            Assert.Equal(QuestGuids.ReceiveFirstCustomer, ActiveGuid(contexts));
            first.Seconds(12); // the intro's fades hand the player back

            Place(game, Zone(game, "Reception Zone").WorldPosition);
            for (var i = 0; i < 600 && ActiveGuid(contexts) != QuestGuids.TakeSword; i++)
                first.Seconds(0.1);
            Assert.True(QuestGuids.TakeSword == ActiveGuid(contexts), string.Join(", ", Warriors(game).Select(g => $"{g.WorldPosition} queue {g.hasQueuePosition}"))
                + $" zone {Zone(game, "Reception Zone").isZoneAvailable} occ {Zone(game, "Reception Zone").hasZoneOccupantId}; {string.Join(" | ", first.Problems)}");
            Place(game, new System.Numerics.Vector3(1, 0, -4));
            first.Seconds(2); // served and on his way out, not yet gone: the save must already know
        }

        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        second.Game.SceneContainer!.Resolve<IInterstitialService>().IsEnabled = false;
        second.Seconds(3);
        var again = second.Resolve<Contexts>();
        Assert.Equal(QuestGuids.TakeSword, ActiveGuid(again));
        // He was on his way out at the quit, his sword not shown yet: it shows before he is back.
        var sword = Assert.Single(again.game.GetGroup(GameMatcher.SwordLoot).GetEntities());
        Assert.True(sword.isRevealed);
        for (var i = 0; i < 600 && !Warriors(again.game).Any(); i++)
            second.Seconds(0.1);
        Assert.Single(Warriors(again.game));

        second.Seconds(15);
        Place(again.game, Zone(again.game, "Reception Zone").WorldPosition);
        for (var i = 0; i < 1200 && Warriors(again.game).Any(); i++)
            second.Seconds(0.1);
        Assert.Empty(Warriors(again.game));
        Assert.Equal(QuestGuids.TakeSword, ActiveGuid(again));
        Assert.Empty(second.Problems);
    }

    // The player is put where a walk would take it: its view and its body move together.
    private static void Place(GameContext game, System.Numerics.Vector3 at)
    {
        var player = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetEntities().Single();
        player.View.Transform.position = at;
        if (player.hasRigidbody)
            player.Rigidbody.position = at;
        player.ReplaceWorldPosition(at);
    }

    private static IEnumerable<GameEntity> Warriors(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.CustomerTypeId)).GetEntities().Where(g => g.CustomerTypeId == CustomerTypeId.Warrior);

    private static string? ActiveGuid(Contexts contexts) =>
        contexts.quest.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Active).NoneOf(QuestMatcher.Completed)).GetEntities().FirstOrDefault()?.Guid;

    private static GameEntity Structure(GameContext game, string name) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.Name)).GetEntities().Single(s => s.Name == name);

    private static GameEntity Zone(GameContext game, string name) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Name)).GetEntities().Single(z => z.Name == name);
}
