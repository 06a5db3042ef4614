using System.Numerics;
using Code.Gameplay.Freezing.Behaviours;
using Code.Gameplay.ScreenEffect;
using Code.Gameplay.Statuses;
using Code.Gameplay.Statuses.Indexing;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Windows;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using QuorrinKit.UI.UiManagement.Services;
using Xunit;

namespace Marrowby.Game.Tests.Frost;

/// <summary>
/// The shipped game, headless: the player starts outdoors and freezes; walking in through the reception's door keeps it
/// frozen while no fire burns; fuel in a fireplace thaws it; stepping out while it burns freezes it again; the fire going out does not freeze it again until it walks
/// out and back in.
/// </summary>
public sealed class FrostRulesScenarioTests
{
    [Fact]
    public void OutdoorsThePlayerFreezesAndABurningFireplaceIndoorsThawsIt()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.Seconds(1);
        var game = session.Resolve<Contexts>().game;
        var player = Assert.Single(game.GetGroup(GameMatcher.Player).GetEntities());
        var overlay = session.Game.SceneContainer!.Resolve<IUiService>().GetWindow<ScreenEffectWindow>()!;
        var look = player.View.SceneObject.GetComponent<FreezingAnimator>()!;

        // The yard spawn point lies outdoors.
        Assert.False(player.isPlayerIndoors);
        var freezing = Assert.Single(game.TargetStatusesOfType(StatusTypeId.Freezing, player.Id));
        Assert.True(freezing.isAffected);
        session.Seconds(4);
        Assert.True(overlay.Alpha(ScreenEffectTypeId.Freezing) > 0.5f);
        Assert.All(look.FrostHeights, h => Assert.True(h > 0.5f));

        // In through the south door: no fire burns, so the player stays frozen.
        WalkThrough(session, player, new Vector3(-4, 0, 0.2f), new Vector3(-4, 0, 3.5f));
        Assert.True(player.isPlayerIndoors);
        Assert.Same(freezing, Assert.Single(game.TargetStatusesOfType(StatusTypeId.Freezing, player.Id)));

        // A fire is lit: the player thaws where it stands, and the overlay and the frost on the body fade.
        var fireplace = game.CreateEntity().AddId(990001).AddFuelAmount(0);
        fireplace.isFireplace = true;
        session.Seconds(0.2);
        fireplace.ReplaceFuelAmount(5);
        session.Seconds(0.2);
        Assert.Empty(game.TargetStatusesOfType(StatusTypeId.Freezing, player.Id));
        session.Seconds(2);
        Assert.True(overlay.Alpha(ScreenEffectTypeId.Freezing) < 0.05f);
        Assert.All(look.FrostHeights, h => Assert.True(h < 0.05f));

        // Out in the yard the fire warms nobody: the player freezes while it still burns, and thaws again on coming back in.
        WalkThrough(session, player, new Vector3(-4, 0, 3.5f), new Vector3(-4, 0, 0.2f));
        Assert.False(player.isPlayerIndoors);
        Assert.True(Assert.Single(game.TargetStatusesOfType(StatusTypeId.Freezing, player.Id)).isAffected);
        WalkThrough(session, player, new Vector3(-4, 0, 0.2f), new Vector3(-4, 0, 3.5f));
        Assert.True(player.isPlayerIndoors);
        Assert.Empty(game.TargetStatusesOfType(StatusTypeId.Freezing, player.Id));

        // The fire goes out: a player already indoors stays warm...
        fireplace.ReplaceFuelAmount(0);
        session.Seconds(1);
        Assert.Empty(game.TargetStatusesOfType(StatusTypeId.Freezing, player.Id));

        // ...until it goes out and comes back in.
        WalkThrough(session, player, new Vector3(-4, 0, 3.5f), new Vector3(-4, 0, 0.2f));
        Assert.False(player.isPlayerIndoors);
        Assert.Single(game.TargetStatusesOfType(StatusTypeId.Freezing, player.Id));
        Assert.DoesNotContain(session.Problems, p => p.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>Moves the player in small steps from <paramref name="from"/> to <paramref name="to"/>, so its body passes the door's triggers.</summary>
    private static void WalkThrough(GameSession session, GameEntity player, Vector3 from, Vector3 to)
    {
        const int steps = 30;
        for (var i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)steps);
            player.ReplaceWorldPosition(p);
            player.View.transform.position = p;
            session.Seconds(1.0 / 30);
        }
        session.Seconds(0.2);
    }
}
