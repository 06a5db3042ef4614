using System.Numerics;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The axe's pickup on a new game: once its quest makes it collectable it flies to the keeper, who stops, turns to
/// the camera and lifts it for the ceremony's clip, ignoring the keys, and runs on with the axe afterwards.
/// </summary>
public sealed class PickupCeremonyScenarioTests
{
    [Fact]
    public void PickingUpTheAxeHoldsTheKeeperForTheCeremonyAndLeavesTheAxeInTheInventory()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(0.5);
        var contexts = game.Resolve<Contexts>();
        var player = Assert.Single(contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetEntities());
        var inventory = game.Game.SceneContainer!.Resolve<IInventoryQuery>();

        // The intro plays, then "Pick up the axe" makes the axe fly over from the log stack.
        for (var i = 0; i < 40 * 60 && !player.isPlayingPickupCeremony; i++)
            game.Loop.Step(BootFixture.FrameSeconds);
        Assert.True(player.isPlayingPickupCeremony, "no ceremony started: " + string.Join(" | ", game.Problems));
        Assert.Equal(1, inventory.GetPlayerItemAmount(ItemTypeId.Axe));
        Assert.True(player.isInvulnerable);
        Assert.Equal("Player_Pickup", player.PickupAnimationClip.Name);
        var weapon = Assert.Single(contexts.game.GetGroup(GameMatcher.PickupCeremonyWeapon).GetEntities());
        Assert.Equal(player.Id, weapon.OwnerId);

        // The keys push the keeper north the whole time; during the ceremony it stays where it is.
        game.Input.SetAxis("Vertical", 1f);
        var heldAt = player.WorldPosition;
        var frames = 0;
        var sawClip = false;
        while (player.isPlayingPickupCeremony && frames < 5 * 60)
        {
            game.Loop.Step(BootFixture.FrameSeconds);
            frames++;
            Assert.True(Vector3.Distance(heldAt, player.WorldPosition) < 0.02f, $"the keeper moved to {player.WorldPosition} in the ceremony");
            sawClip |= player.hasCharacterAnimator && player.CharacterAnimator.FullBodyLayer.Weight == 1f;
        }
        var seconds = frames * BootFixture.FrameSeconds;
        Assert.False(player.isPlayingPickupCeremony, "the ceremony never ended");
        Assert.True(sawClip, "the pickup clip never played over the whole body");
        // The clip's 0.8 s, counted once the keeper faces the camera.
        Assert.InRange(seconds, 0.75, 2.5);
        Assert.False(player.isInvulnerable);
        Assert.Empty(contexts.game.GetGroup(GameMatcher.PickupCeremonyWeapon).GetEntities());

        game.Seconds(1);
        Assert.True(player.WorldPosition.Z - heldAt.Z > 2f, $"the keeper did not run on after the ceremony ({player.WorldPosition})");
        Assert.Equal(1, inventory.GetPlayerItemAmount(ItemTypeId.Axe));
        game.Input.ClearAxis("Vertical");
        Assert.Empty(game.Problems);
    }
}
