using Code.Infrastructure.StateManagement.States;
using Code.UI.Hud;
using Code.UI.Windows;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.UI;

/// <summary>The HUD's load bar in the real game: empty before anything is carried, and still after an upgrade.</summary>
[Collection(BootCollection.Name)]
public sealed class HudCapacityScenarioTests
{
    [Fact]
    public void ANewGameReadsZeroOfTheStartingCapacityAndFollowsAnUpgrade()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var hud = game.Resolve<IUiService>().GetWindow<HudWindow>() ?? throw new Xunit.Sdk.XunitException("no HUD: " + string.Join(" | ", game.Problems));
        var bar = hud.GetComponentInChildren<InventoryCapacityWidget>(true)!;
        var player = Assert.Single(game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.InventoryCapacity)).GetEntities());

        Assert.True(player.InventoryCapacity > 0);
        Assert.Equal(0f, bar.Progress);
        Assert.Equal(0f, bar.progressRoot!.sizeDelta.X);

        // An upgrade raises the capacity; nothing is carried, so the bar stays empty.
        player.ReplaceInventoryCapacity(player.InventoryCapacity + 5);
        game.Seconds(0.2);
        Assert.Equal(0f, bar.Progress);
        Assert.True(!game.Problems.Any(), string.Join("\n", game.Problems));
    }
}
