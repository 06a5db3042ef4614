using System.Numerics;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>The player runs through the clearing under the keys and the joystick, and the camera comes along.</summary>
[Collection(BootCollection.Name)]
public sealed class PlayerRunScenarioTests
{
    private static (GameEntity Player, GameEntity Camera) PlayerAndCamera(GameSession game)
    {
        var contexts = game.Resolve<Contexts>();
        var player = Assert.Single(contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetEntities());
        var camera = Assert.Single(contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.Transform)).GetEntities());
        return (player, camera);
    }

    [Fact]
    public void HoldingUpRunsThePlayerAlongTheCamerasViewAndTheCameraFollowsThenItStops()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var (player, camera) = PlayerAndCamera(game);
        var start = player.WorldPosition;
        var cameraStart = camera.Transform.position;
        Assert.True(player.isIdle);

        game.Input.SetAxis("Vertical", 1f);
        game.Seconds(1);

        var moved = player.WorldPosition - start;
        // The camera looks along +z, so up runs along +z at the player's speed of 5.
        Assert.InRange(moved.Z, 4.5f, 5.1f);
        Assert.InRange(moved.X, -0.05f, 0.05f);
        Assert.Equal(player.WorldPosition, player.View.transform.position);
        Assert.True(player.isRun && player.isMoving);
        var forward = Vector3.Transform(Vector3.UnitZ, player.WorldRotation);
        Assert.True(Vector3.Distance(Vector3.UnitZ, forward) < 0.01f, $"facing {forward}");
        Assert.True(camera.Transform.position.Z - cameraStart.Z > 3f, $"camera from {cameraStart} to {camera.Transform.position}");

        game.Input.ClearAxis("Vertical");
        game.Seconds(0.2);
        var stoppedAt = player.WorldPosition;
        game.Seconds(1);
        Assert.Equal(stoppedAt, player.WorldPosition);
        Assert.True(player.isIdle);
        // Following converges on the player from above and behind.
        var offset = camera.Transform.position - player.WorldPosition;
        Assert.True(offset.Y > 5f && offset.Z < -5f && MathF.Abs(offset.X) < 0.1f, $"camera offset {offset}");
        Assert.Empty(game.Problems);
    }

    [Theory]
    [InlineData("vfx_snow_puff")]
    [InlineData("vfx_hit_sparks")]
    public void AnEffectPlaysItsParticlesAndIsGoneOnceTheyDieOut(string effect)
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(0.5);
        var contexts = game.Resolve<Contexts>();
        var effects = contexts.game.GetGroup(GameMatcher.Vfx);
        var at = new Vector3(2f, 0.2f, 1f);
        game.Resolve<Code.Infrastructure.EntityComponentSystem.IEntityFactory>().Request()
            .AddPlayVfxRequest(new Code.Gameplay.Vfx.Data.VfxSpawnRequest(new Marrowby.Platform.Assets.AssetReference(effect), at));

        game.Seconds(0.1);
        var played = Assert.Single(effects.GetEntities());
        Assert.True(played.hasVfxAnimator && played.VfxAnimator.IsPlaying());
        Assert.Equal(at, played.View.transform.position);
        Assert.True(played.VfxAnimator.particle.ParticleCount > 0);

        game.Seconds(1.5);
        Assert.Empty(effects.GetEntities());
        Assert.Empty(game.Problems);
    }
}
