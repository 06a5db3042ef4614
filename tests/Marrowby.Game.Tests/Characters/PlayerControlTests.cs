/*
 * Checks how stick input becomes the player's movement, look direction and idle or run state, and
 * when the player is created at all. PlayerRig registers the control systems in a CharacterWorld
 * with a player, a camera that targets it and an input entity; a test sets the stick through Axes,
 * steps frames and reads the player's components. The spawn test does without the rig: it binds
 * small fakes, then runs InitializePlayerSystem once by hand.
 */
using System.Numerics;
using Code.Gameplay.Camera.Factory;
using Code.Gameplay.Movement;
using Code.Gameplay.Player.Configs;
using Code.Gameplay.Player.Factory;
using Code.Gameplay.Player.Services;
using Code.Gameplay.Player.Systems;
using Code.Gameplay.Spawners.Queries;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Marrowby.Game.Tests.Characters;

public sealed class PlayerControlTests
{
    private sealed class PlayerRig : IDisposable
    {
        public readonly CharacterWorld World = new();
        public readonly GameEntity Player;
        public readonly GameEntity Camera;
        public readonly InputEntity Input;

        public PlayerRig(float cameraYaw, float cameraPitch = 45f)
        {
            // Added in the order input, camera alignment, look direction, idle and run, so that a
            // later system can use what an earlier one wrote. The direction test steps a single
            // frame and expects the finished result, so the whole chain has to fit into one frame.
            World.WithPlayerSystem<SetPlayerDirectionByInputSystem>()
                .WithPlayerSystem<AlignPlayerDirectionWithCameraSystem>()
                .WithPlayerSystem<SetPlayerLookDirectionByAttackTargetSystem>()
                .WithPlayerSystem<SetPlayerLookDirectionByMovementSystem>()
                .WithPlayerSystem<SetPlayerIdleSystem>()
                .WithPlayerSystem<SetPlayerRunSystem>();
            (Player, _) = World.RigidbodyUnit(50, Vector3.Zero, speed: 5f);
            Player.isPlayer = true;
            Player.AddLookDirection(Vector3.UnitZ);
            // The target id 50 ties the camera to the player. Its rotation carries the yaw that
            // the expected directions are worked out from.
            Camera = World.Unit(51, new Vector3(0f, 9f, -9f)).AddTargetId(50).AddWorldRotation(EngineMath.Euler(cameraPitch, cameraYaw, 0f));
            Camera.AddCamera(new SceneObject("Camera").AddComponent<Marrowby.Platform.Engine.Camera>());
            Input = World.Contexts.input.CreateEntity();
            Input.isInput = true;
            // Gives both axes a value before the first frame, so the input entity is complete even
            // in a test that never moves the stick.
            Axes(0f, 0f);
        }

        public void Axes(float horizontal, float vertical) => Input.ReplaceHorizontalAxis(horizontal).ReplaceVerticalAxis(vertical);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Columns are the camera yaw, the two axes and the expected direction. For yaw 30 the camera's
    /// right is (0.866, 0, -0.5) and its forward (0.5, 0, 0.866), so the stick (-0.6, -0.8) gives x
    /// = -0.52 - 0.4 = -0.92 and z = 0.3 - 0.693 = -0.393. A push of 0.01 still gives length 1,
    /// because the direction is normalised, while a stick at rest has to give zero and not a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(-90f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(180f, 1f, 0f, -1f, 0f, 0f)]
    [InlineData(45f, 0f, 1f, 0.70710677f, 0f, 0.70710677f)]
    [InlineData(0f, 0.01f, 0f, 1f, 0f, 0f)]
    [InlineData(30f, -0.6f, -0.8f, -0.91961527f, 0f, -0.39282032f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 0f)]
    public void TheStickRunsAtFullSpeedAlongTheCamerasHeading(float yaw, float horizontal, float vertical, float x, float y, float z)
    {
        using var rig = new PlayerRig(yaw);
        rig.Axes(horizontal, vertical);

        rig.World.Frames(1);

        var direction = rig.Player.MovementDirection;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), direction) < 1e-4f, $"direction {direction}");
    }

    /// <summary>
    /// At a pitch of 90 the camera looks straight down and its forward has no horizontal part left
    /// to normalise, so this row needs a heading that does not come from flattening the forward
    /// vector alone.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(89f)]
    [InlineData(90f)]
    public void TheCamerasPitchDoesNotTurnTheDirection(float pitch)
    {
        using var rig = new PlayerRig(0f, pitch);
        rig.Axes(0f, 1f);
        rig.World.Frames(1);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rig.Player.MovementDirection) < 1e-4f, $"direction {rig.Player.MovementDirection}");
    }

    [Fact]
    public void APlayerRunsThenStandsFacingItsLastHeadingAndADeadOneIsNotSteered()
    {
        using var rig = new PlayerRig(90f);
        rig.Axes(0f, 1f);
        rig.World.Frames(2);
        Assert.True(rig.Player.isRun && !rig.Player.isIdle);
        Assert.True(Vector3.Distance(Vector3.UnitX, rig.Player.LookDirection) < 1e-4f);
        Assert.True(rig.Player.WorldPosition.X > 0.1f);

        // Releasing the stick zeroes the movement, but the look direction must keep the last
        // heading, +x, instead of following the zero vector.
        rig.Axes(0f, 0f);
        rig.World.Frames(2);
        Assert.True(rig.Player.isIdle && !rig.Player.isRun);
        Assert.True(Vector3.Distance(Vector3.UnitX, rig.Player.LookDirection) < 1e-4f);

        rig.Player.ReplaceCurrentHP(0f);
        // One frame passes before the position is noted, so the death has taken effect and
        // movement left over from that frame is not counted.
        rig.World.Frames(1);
        var at = rig.Player.WorldPosition;
        rig.Axes(1f, 0f);
        rig.World.Frames(5);
        Assert.Equal(at, rig.Player.WorldPosition);
    }

    [Fact]
    public void OutOfCombatTheWayWinsOverTheTargetInCombatTheTargetWins()
    {
        using var rig = new PlayerRig(0f);
        var wolf = rig.World.Unit(60, new Vector3(-3f, 0f, 0f));
        wolf.isAlive = true;
        rig.Player.AddAttackTargetId(60);
        // With the stick at rest there is no way to face, so the look falls to the attack target
        // at -x even out of combat.
        rig.World.Frames(1);
        Assert.True(Vector3.Distance(-Vector3.UnitX, rig.Player.LookDirection) < 1e-3f, $"look {rig.Player.LookDirection}");

        rig.Axes(0f, 1f);
        rig.World.Frames(1);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rig.Player.LookDirection) < 1e-4f);

        rig.Player.isInCombat = true;
        rig.World.Frames(1);
        // Still running along +z, it faces the wolf (from where it stood when the look was chosen).
        var toWolf = Vector3.Normalize(MovementMath.Flat(wolf.WorldPosition - rig.Player.WorldPosition));
        // The wide tolerance covers the step made after the look was chosen: at speed 5 a frame of
        // 0.04 s moves the player 0.2, which at a distance of about 3 shifts the direction to the
        // wolf by about 0.07.
        Assert.True(Vector3.Distance(toWolf, rig.Player.LookDirection) < 0.1f, $"look {rig.Player.LookDirection}");
    }

    private sealed class NoActiveSpawnPoint : ISpawnerQuery
    {
        public GameEntity? GetActivePlayerSpawnPoint() => null;
    }

    private sealed class Configs : IPlayerConfigsService
    {
        public PlayerConfig PlayerConfig { get; } = new();

        public void LoadConfigs()
        {
        }
    }

    /// <summary>
    /// Reports no progress, loads an empty set and drops what it is given, so SaveLoadService works
    /// as for a fresh game without touching storage.
    /// </summary>
    private sealed class NothingStored : QuorrinKit.Storage.Strategies.ISaveLoadStrategy
    {
        public bool HasSavedProgress(IReadOnlyDictionary<Type, ISaveFile?> files) => false;

        public void Save(IReadOnlyDictionary<Type, ISaveFile?> files)
        {
        }

        public Dictionary<Type, ISaveFile> Load(IReadOnlyList<Type> types) => new();

        public void EraseProgress(IReadOnlyDictionary<Type, ISaveFile?> files)
        {
        }
    }

    [Fact]
    public void WithoutAnActiveSpawnPointNeitherThePlayerNorTheCameraIsCreated()
    {
        using var world = new CharacterWorld();
        world.Container.Bind<ISpawnerQuery>().FromInstance(new NoActiveSpawnPoint());
        world.Container.Bind<IPlayerConfigsService>().FromInstance(new Configs());
        var saves = new SaveLoadService(new NothingStored(), [typeof(GeneralSaveFile)]);
        world.Container.Bind<ISaveLoadService>().FromInstance(saves);
        world.Container.BindAllInterfaces<PlayerFactory>();
        world.Container.BindAllInterfaces<CameraFactory>();
        // A spawn point the query does not name is not used.
        var point = new SceneObject("Spawn");
        point.Transform.position = new Vector3(3f, 0f, 4f);
        // The entity carries a transform and the spawn point flag, yet the bound query returns
        // null; this separates asking the query from searching the world for spawn points.
        world.Game.CreateEntity().AddTransform(point.Transform).isPlayerSpawnPoint = true;

        // The system is created after the bindings it depends on, and Initialize is called
        // directly because no frames are needed.
        world.Systems.Create<InitializePlayerSystem>().Initialize();

        Assert.Empty(world.Game.GetGroup(GameMatcher.Player).GetEntities());
        // The follow and target components stand for the camera here, as PlayerRig's camera too is
        // linked to its player by a target id.
        Assert.Empty(world.Game.GetGroup(GameMatcher.SmoothFollowMovement).GetEntities());
        Assert.Empty(world.Game.GetGroup(GameMatcher.TargetId).GetEntities());
    }
}
