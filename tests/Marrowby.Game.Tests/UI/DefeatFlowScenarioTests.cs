using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Queries;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Debug;
using Code.UI.Windows;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.UI.UiManagement.Services;
using Xunit;

namespace Marrowby.Game.Tests.UI;

/// <summary>The player's death in the real game: the defeat window, the dropped loot, the way back, and a quit in between.</summary>
public sealed class DefeatFlowScenarioTests
{
    private static T Scene<T>(GameSession game) => game.Game.SceneContainer!.Resolve<T>();

    private static GameEntity Player(GameSession game) =>
        Assert.Single(game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.CurrentHP)).GetEntities());

    private static GameEntity[] DeathLoot(GameSession game) =>
        game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.Permanent)
            .NoneOf(GameMatcher.LootLifetimeExpired, GameMatcher.LootDestroying)).GetEntities();

    private static int OnTheGround(GameSession game, ItemTypeId item) =>
        DeathLoot(game).Where(l => l.LootItemTypeId == item).Sum(l => l.LootAmount);

    private static int Carried(GameSession game, ItemTypeId item) =>
        Scene<IInventoryQuery>(game).GetPlayerResourceItems().Where(i => i.ItemTypeId == item).Sum(i => i.Amount);

    private static DefeatWindow DieCarrying(GameSession game, int wood, int stone)
    {
        var playerId = Scene<IPlayerQuery>(game).GetPlayerId();
        var inventory = Scene<IInventoryFactory>(game);
        inventory.CreateChangeItemRequest(ItemTypeId.Wood, wood, playerId);
        inventory.CreateChangeItemRequest(ItemTypeId.Stone, stone, playerId);
        game.Seconds(0.3);
        Assert.Equal(wood, Carried(game, ItemTypeId.Wood));
        Assert.Equal(stone, Carried(game, ItemTypeId.Stone));

        Scene<IDebugDamageService>(game).KillEntity(playerId);
        game.Seconds(1);
        var window = game.Resolve<IUiService>().GetWindow<DefeatWindow>()
                     ?? throw new Xunit.Sdk.XunitException("no defeat window: " + string.Join(" | ", game.Problems));
        return window;
    }

    [Fact]
    public void DyingOpensTheDefeatWindowWithTheLostLootAndReviveSendsThePlayerBackToCamp()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var player = Player(game);
        var start = player.WorldPosition;
        var away = start + new System.Numerics.Vector3(6, 0, 4);
        player.Rigidbody.position = away;
        player.ReplaceWorldPosition(away);
        game.Seconds(0.2);

        var window = DieCarrying(game, 6, 2);
        game.Seconds(1);

        // The window waits: the player stays dead, the loot lies on the ground, the inventory no longer holds it.
        Assert.True(player.isDead);
        Assert.True(System.Numerics.Vector3.Distance(start, player.WorldPosition) > 3, "the player died where it was sent");
        Assert.Equal(["6", "2"], window.lostLootWidget!.ItemWidgets.Select(w => w.AmountText));
        Assert.True(window.lostLootHeader!.activeSelf);
        Assert.False(window.noLootLostText!.activeSelf);
        Assert.Equal(0, Carried(game, ItemTypeId.Wood));
        Assert.Equal(0, Carried(game, ItemTypeId.Stone));
        var loot = DeathLoot(game);
        Assert.Equal(6, loot.Where(l => l.LootItemTypeId == ItemTypeId.Wood).Sum(l => l.LootAmount));
        Assert.Equal(2, loot.Where(l => l.LootItemTypeId == ItemTypeId.Stone).Sum(l => l.LootAmount));

        // Online the reclaim ad and its "no thanks" are offered; offline only the plain revive. Both send the player back to camp.
        var online = window.reclaimButton!.SceneObject.activeSelf;
        Assert.Equal(online, window.cancelReclaimButton!.SceneObject.activeSelf);
        Assert.Equal(!online, window.reviveButton!.SceneObject.activeSelf);
        (online ? window.cancelReclaimButton : window.reviveButton).TriggerClick();
        game.Seconds(2);

        Assert.False(game.Resolve<IUiService>().IsWindowOpen<DefeatWindow>());
        Assert.True(player.isAlive);
        Assert.Equal(player.MaxHP, player.CurrentHP);
        Assert.True(System.Numerics.Vector3.Distance(start, player.WorldPosition) < 0.5f, $"respawned at {player.WorldPosition}, started at {start}");
        Assert.Empty(DeathLoot(game));
        Assert.True(!game.Problems.Any(), string.Join("\n", game.Problems));
    }

    [Fact]
    public void QuittingWhileTheDefeatWindowIsOpenKeepsTheDroppedLootWithTheProgress()
    {
        using var data = new DataFolder();
        using (var game = new GameSession(data.Path))
        {
            game.RunUntil<GameplayState>();
            game.Seconds(1);
            DieCarrying(game, 5, 3);
            game.Seconds(1);
            Assert.NotEmpty(DeathLoot(game));
        }

        using (var again = new GameSession(data.Path))
        {
            again.RunUntil<GameplayState>();
            // The loot is back where it fell; the player, back at camp on top of it, soon picks it up again.
            var loot = DeathLoot(again);
            Assert.Equal(5, loot.Where(l => l.LootItemTypeId == ItemTypeId.Wood).Sum(l => l.LootAmount));
            Assert.Equal(3, loot.Where(l => l.LootItemTypeId == ItemTypeId.Stone).Sum(l => l.LootAmount));
            again.Seconds(3);
            Assert.Equal(5, Carried(again, ItemTypeId.Wood) + OnTheGround(again, ItemTypeId.Wood));
            Assert.Equal(3, Carried(again, ItemTypeId.Stone) + OnTheGround(again, ItemTypeId.Stone));
            Assert.True(Player(again).isAlive);
            Assert.False(again.Resolve<IUiService>().IsWindowOpen<DefeatWindow>());
            Assert.True(!again.Problems.Any(), string.Join("\n", again.Problems));
        }
    }

    [Fact]
    public void DyingWithAnEmptyLoadSaysNothingWasLost()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);

        var window = DieCarrying(game, 0, 0);
        game.Seconds(1);

        Assert.Empty(window.lostLootWidget!.ItemWidgets);
        Assert.True(window.noLootLostText!.activeSelf);
        Assert.False(window.lostLootHeader!.activeSelf);
        Assert.Empty(DeathLoot(game));
    }
}
