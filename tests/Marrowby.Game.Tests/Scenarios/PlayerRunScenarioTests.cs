/*
 * Drives the real game through a GameSession on a fresh DataFolder and checks player, camera,
 * effects and death by reading entities between steps. Each test first runs to GameplayState,
 * since the entities it looks up exist only in play, then sets input axes or creates request
 * entities and advances time with Seconds or single Loop.Step calls. Nothing changes until time
 * advances, so the order of input, stepping and reading is what gives each assertion its meaning.
 * Each test ends by requiring an empty Problems list, so a fault logged along the way fails it
 * even when the positions come out right.
 */
using System.Numerics;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>The player runs through the clearing under the keys and the joystick, and the camera comes along.</summary>
public sealed class PlayerRunScenarioTests
{
    /// <summary>
    /// Assert.Single makes this fail unless exactly one entity matches each group, so call it only
    /// once gameplay has begun and the player has its view. The entities returned are live: their
    /// properties read after a step show the new state, while positions copied into locals keep the
    /// old one.
    /// </summary>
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
        // Declared before the session so that it is disposed after it: using declarations unwind
        // in reverse, and the session works in this folder.
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var (player, camera) = PlayerAndCamera(game);
        var start = player.WorldPosition;
        var cameraStart = camera.Transform.position;
        Assert.True(player.isIdle);
        // The shipped camera settings: 58 degrees from above and behind (steep enough to see over the lodge's inner walls), and a pan for every pan type.
        var cameraConfigs = game.Resolve<Code.Gameplay.Camera.ICameraConfigsService>();
        Assert.Equal(new Vector3(58f, 0f, 0f), cameraConfigs.PlayerCameraConfig.Rotation);
        // A pan type without a config gives null through the ?. and so fails the comparison
        // instead of throwing. Unknown is left out because it names no real pan.
        foreach (var type in Enum.GetValues<Code.Gameplay.Camera.CameraPanTypeId>().Where(t => t != Code.Gameplay.Camera.CameraPanTypeId.Unknown))
            Assert.Equal(type, cameraConfigs.GetCameraPanConfig(type)?.PanTypeId);

        game.Input.SetAxis("Vertical", 1f);
        game.Seconds(1);

        var moved = player.WorldPosition - start;
        // The camera looks along +z, so up runs along +z at the player's speed of 5.
        Assert.InRange(moved.Z, 4.5f, 5.1f);
        Assert.InRange(moved.X, -0.05f, 0.05f);
        // Compared without tolerance: the view's transform must carry the entity's position
        // exactly, not trail it.
        Assert.Equal(player.WorldPosition, player.View.transform.position);
        Assert.True(player.isRun && player.isMoving);
        var forward = Vector3.Transform(Vector3.UnitZ, player.WorldRotation);
        Assert.True(Vector3.Distance(Vector3.UnitZ, forward) < 0.01f, $"facing {forward}");
        // The bound is well below the player's five or so units because the camera may lag while
        // it follows.
        Assert.True(camera.Transform.position.Z - cameraStart.Z > 3f, $"camera from {cameraStart} to {camera.Transform.position}");

        game.Input.ClearAxis("Vertical");
        // A short time to come to rest; from there the position must stay exactly equal for a
        // whole second, so even a slow drift fails.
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

    [Fact]
    public void TheFollowCameraKeepsItsAngleSoUpAlwaysRunsUpTheScreenAndAPanEndsWhereTheFollowViewIs()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        // Out in the empty yard, the road at "Build the reception": the first step shows the quest's goal, then the
        // camera follows again.
        game.PlayBookmark("03 Reception build zone open");
        game.Seconds(1);
        var (player, camera) = PlayerAndCamera(game);
        // This brief press is the first step that sets off the quest's pan. The five seconds after
        // it must outlast that pan, because the rotation read below is the reference for the rest
        // of the test.
        game.Input.SetAxis("Vertical", -1f);
        game.Seconds(0.05);
        game.Input.ClearAxis("Vertical");
        game.Seconds(5);
        Assert.False(camera.isPanning);
        var rotation = camera.Transform.rotation;
        var follow = game.Resolve<Code.Gameplay.Camera.ICameraConfigsService>().PlayerCameraConfig;
        // Up and right on the screen, on the ground.
        var up = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation) with { Y = 0 });
        // Both directions lose their Y and are brought back to length one. With a 58-degree
        // downward tilt the view's forward is about (0, -0.85, 0.53), which becomes (0, 0, 1).
        var right = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation) with { Y = 0 });

        // A run in every direction, turning at each leg: each key runs the same way on the screen every time.
        foreach (var (x, z) in new[] { (0f, -1f), (-1f, 0f), (0f, 1f), (1f, 0f), (-0.7f, -0.7f), (0f, -1f), (0.7f, -0.7f) })
        {
            var before = player.WorldPosition;
            game.Input.SetAxis("Horizontal", x);
            game.Input.SetAxis("Vertical", z);
            game.Seconds(0.6);
            var moved = player.WorldPosition - before;
            moved.Y = 0;
            // Normalised so that only direction counts: keys (-0.7, -0.7) are expected along the
            // diagonal between left and down, whatever the speed.
            var expected = Vector3.Normalize(right * x + up * z);
            // A dot product of 0.99 allows about 8 degrees, room for the turn out of the previous
            // leg. A player who did not move gives NaN here, which also fails.
            Assert.True(Vector3.Dot(Vector3.Normalize(moved), expected) > 0.99f, $"keys ({x}, {z}) ran {moved}, not along {expected}");
            Assert.True(Quaternion.Dot(rotation, camera.Transform.rotation) > 0.99999f, $"the camera turned to {camera.Transform.rotation} from {rotation}");
        }
        game.Input.ClearAxis("Horizontal");
        game.Input.ClearAxis("Vertical");
        // Lets the camera catch up with the player, who now stands still, so followView stays
        // valid until the end of the test.
        game.Seconds(2);

        // A pan to a goal and back: it ends on the follow view of the player, at the same angle, without a jump.
        var followView = player.WorldPosition + follow.Offset;
        Assert.True(Vector3.Distance(followView, camera.Transform.position) < 0.05f, $"following from {camera.Transform.position}, not {followView}");
        game.Game.SceneContainer!.Resolve<Code.Infrastructure.EntityComponentSystem.IEntityFactory>().Request()
            .AddCameraPanRequest(new Vector3(10f, 0f, 10f), Code.Gameplay.Camera.CameraPanTypeId.QuestOnUiClick);
        game.Seconds(0.5);
        Assert.True(camera.isPanning);
        // Stepped frame by frame so a jump shows between two neighbouring positions. The cap of
        // 600 frames turns a pan that never ends into a failed assertion below rather than a hang.
        for (var i = 0; i < 600 && camera.isPanning; i++)
        {
            var last = camera.Transform.position;
            game.Loop.Step(BootFixture.FrameSeconds);
            Assert.True(Vector3.Distance(last, camera.Transform.position) < 0.6f, $"the camera jumped from {last} to {camera.Transform.position}");
        }
        Assert.False(camera.isPanning);
        game.Seconds(0.1);
        Assert.True(Vector3.Distance(followView, camera.Transform.position) < 0.05f, $"the pan ended at {camera.Transform.position}, not on the follow view {followView}");
        Assert.True(Quaternion.Dot(rotation, camera.Transform.rotation) > 0.99999f);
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

        // Early enough to catch the effect alive; the same group is asked again 1.5 seconds later,
        // when it must be empty.
        game.Seconds(0.1);
        var played = Assert.Single(effects.GetEntities());
        Assert.True(played.hasVfxAnimator && played.VfxAnimator.IsPlaying());
        Assert.Equal(at, played.View.transform.position);
        Assert.True(played.VfxAnimator.particle.ParticleCount > 0);

        game.Seconds(1.5);
        Assert.Empty(effects.GetEntities());
        Assert.Empty(game.Problems);
    }

    [Fact]
    public void APlayerWhoDiesFallsAndOnReviveIsBackOnTheSpawnPointWithFullHealthAndItsDroppedLootGoes()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(1);
        var (player, _) = PlayerAndCamera(game);
        var spawn = player.WorldPosition;
        var contexts = game.Resolve<Contexts>();
        // Loot made by hand before the death, to see at the end whether the revive clears it.
        var droppedEarlier = contexts.game.CreateEntity();
        droppedEarlier.isLoot = true;
        droppedEarlier.isPermanent = true;

        var inventory = game.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Queries.IInventoryQuery>();
        var changes = game.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Factory.IInventoryFactory>();
        changes.CreateChangeItemRequest(Code.Gameplay.Loot.ItemTypeId.Wood, 6, player.Id);
        changes.CreateChangeItemRequest(Code.Gameplay.Loot.ItemTypeId.Stone, 3, player.Id);
        // Read rather than assumed, so the later check holds for whatever number of axes a new
        // game gives.
        var axes = inventory.GetPlayerItemAmount(Code.Gameplay.Loot.ItemTypeId.Axe);

        game.Input.SetAxis("Vertical", 1f);
        game.Seconds(1);
        game.Input.ClearAxis("Vertical");
        // The player must be well away from the spawn point, or the return to it after the revive
        // would prove nothing.
        Assert.True(Vector3.Distance(spawn, player.WorldPosition) > 3f);
        Assert.Equal(6, inventory.GetPlayerItemAmount(Code.Gameplay.Loot.ItemTypeId.Wood));

        // The death unfolds over single frames: the first step marks the player dead, after the
        // second the death clip and the drop request are there to read, and the third empties the
        // inventory. Longer steps would miss the states in between.
        player.ReplaceCurrentHP(0f);
        game.Loop.Step(BootFixture.FrameSeconds);
        Assert.True(player.isDead);
        game.Loop.Step(BootFixture.FrameSeconds);
        Assert.Equal("Player_Death", (player.CharacterAnimator.BottomLayer.CurrentState as Marrowby.Platform.Animation.ClipState)?.Clip.Name);
        // What it carried falls as permanent loot, at most ten pieces a kind; the inventory keeps only its tools.
        Assert.True(player.hasDropLootSelfRequest);
        var drop = player.dropLootSelfRequest;
        Assert.True(drop.IsPermanent);
        // The minimum equals the maximum, so the full amount drops: 6 wood asks for 6 to 6, in at
        // most 10 pieces.
        Assert.Equal([(Code.Gameplay.Loot.ItemTypeId.Wood, 6, 6, 10), (Code.Gameplay.Loot.ItemTypeId.Stone, 3, 3, 10)],
            drop.Loot.Select(l => (l.ItemTypeId, l.MinAmount, l.MaxAmount, l.MaxDropCount)));
        game.Loop.Step(BootFixture.FrameSeconds);
        Assert.Equal(0, inventory.GetPlayerItemAmount(Code.Gameplay.Loot.ItemTypeId.Wood));
        Assert.Equal(0, inventory.GetPlayerItemAmount(Code.Gameplay.Loot.ItemTypeId.Stone));
        Assert.Equal(axes, inventory.GetPlayerItemAmount(Code.Gameplay.Loot.ItemTypeId.Axe));

        // The defeat window waits for the player's choice; the player stays down until then.
        game.Seconds(0.5);
        Assert.True(player.isDead);
        var defeat = game.Resolve<QuorrinKit.UI.UiManagement.Services.IUiService>().GetWindow<Code.UI.Windows.DefeatWindow>()
                     ?? throw new Xunit.Sdk.XunitException("no defeat window: " + string.Join(" | ", game.Problems));
        // Which button leads to the revive depends on whether the reclaim button is showing: if
        // so, declining it does, otherwise the plain revive button. The checks below hold for both
        // ways.
        var online = defeat.reclaimButton!.SceneObject.activeSelf;
        (online ? defeat.cancelReclaimButton! : defeat.reviveButton!).TriggerClick();

        game.Seconds(0.5);
        Assert.True(player.isAlive && !player.isDead);
        Assert.Equal(player.MaxHP, player.CurrentHP);
        Assert.True(Vector3.Distance(spawn, player.WorldPosition) < 1e-3f, $"player at {player.WorldPosition}");
        Assert.Equal(player.WorldPosition, player.View.transform.position);
        // Marked expired on the reset, the earlier loot has been taken away by the loot feature.
        Assert.False(droppedEarlier.isEnabled);
        Assert.Empty(game.Problems);
    }
}
