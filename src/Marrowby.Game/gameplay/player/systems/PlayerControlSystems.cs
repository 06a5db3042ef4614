/*
 * Takes the player from stick input to a heading and an idle or run state, and shows or hides its
 * view on request. The systems share no fields and pass data on through components, so their order
 * matters. SetPlayerDirectionByInputSystem writes MovementDirection,
 * AlignPlayerDirectionWithCameraSystem then turns it in place, and
 * SetPlayerLookDirectionByMovementSystem should read the turned value. The idle and run systems
 * split living players by the Moving component and set the flags that the locomotion animation
 * reads.
 */
using System.Numerics;
using Code.Gameplay.Movement;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Player.Systems;

/// <summary>Hides the player's view on request; requests without a player are consumed.</summary>
public sealed class DisablePlayerByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly IGroup<GameEntity> _players;

    public DisablePlayerByRequestSystem(GameContext game)
        : base(game.GetGroup(GameMatcher.DisablePlayerRequest)) =>
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View));

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        // The loop does not look at the requests themselves, so several in one run have the effect
        // of one.
        foreach (var player in _players)
            player.View.gameObject.SetActive(false);
    }
}

/// <summary>Shows the player's view again on request.</summary>
public sealed class EnablePlayerByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly IGroup<GameEntity> _players;

    public EnablePlayerByRequestSystem(GameContext game)
        : base(game.GetGroup(GameMatcher.EnablePlayerRequest)) =>
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View));

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var player in _players)
            player.View.gameObject.SetActive(true);
    }
}

/// <summary>
/// The stick's direction on the ground: any deflection runs at full speed, only a stick at rest stands still. A dead
/// player or one in the pickup ceremony is not steered.
/// </summary>
public sealed class SetPlayerDirectionByInputSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _players;
    private readonly IGroup<InputEntity> _inputs;

    public SetPlayerDirectionByInputSystem(GameContext game, InputContext input)
    {
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.MovementDirection, GameMatcher.Alive)
            .NoneOf(GameMatcher.PlayingPickupCeremony));
        // Both axes are required because the direction is built from the two together.
        _inputs = input.GetGroup(InputMatcher.AllOf(InputMatcher.Input, InputMatcher.HorizontalAxis, InputMatcher.VerticalAxis));
    }

    public void Execute()
    {
        foreach (var player in _players)
        {
            // The horizontal axis becomes X and the vertical axis Z, with no height. A stick at
            // (0.3, 0.4) has length 0.5 and gives (0.6, 0, 0.8). With several input entities the
            // last one wins.
            foreach (var input in _inputs)
                player.ReplaceMovementDirection(EngineMath.NormalizedOrZero(new Vector3(input.HorizontalAxis, 0f, input.VerticalAxis)));
        }
    }
}

/// <summary>Turns the player's direction by the yaw of the camera that follows it, so "up" runs along the camera's view.</summary>
public sealed class AlignPlayerDirectionWithCameraSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _cameras;
    private readonly IGroup<GameEntity> _players;

    public AlignPlayerDirectionWithCameraSystem(GameContext game)
    {
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.WorldRotation));
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.MovementDirection));
    }

    public void Execute()
    {
        foreach (var player in _players)
        {
            foreach (var camera in _cameras)
            {
                // Only the camera that targets this player may turn its direction; another camera
                // would add its own yaw on top.
                if (!camera.hasTargetId || !player.hasId || camera.TargetId != player.Id)
                    continue;
                if (MovementMath.IsZero(player.MovementDirection))
                    continue;
                var yaw = CameraYawDegrees(camera.WorldRotation);
                // Turns the stored value itself, so a second pass without a fresh input direction
                // in between would turn it twice.
                player.ReplaceMovementDirection(Vector3.Transform(player.MovementDirection, EngineMath.Euler(0f, yaw, 0f)));
            }
        }
    }

    /// <summary>The signed angle in degrees about the up axis from world forward to the camera's horizontal forward.</summary>
    public static float CameraYawDegrees(Quaternion cameraRotation)
    {
        // World forward is +Z here. A camera looking along +X gives a cosine of 0 and so 90
        // degrees; its cross product points up, so the result is +90, and along -X it is -90.
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var flat = MovementMath.Flat(forward);
        var root = MathF.Sqrt(Vector3.UnitZ.LengthSquared() * flat.LengthSquared());
        // A camera looking straight up or down has no horizontal forward, so the yaw is 0 and the
        // division below is avoided.
        if (root < 1e-15f)
            return 0f;
        // Rounding can push the quotient slightly past 1, where Acos would return NaN.
        var cos = Math.Clamp(Vector3.Dot(Vector3.UnitZ, flat) / root, -1f, 1f);
        var angle = MathF.Acos(cos) * (180f / MathF.PI);
        // Acos gives 0 to 180 degrees without a side; the cross product's up component tells left
        // from right.
        var sign = Vector3.Dot(Vector3.UnitY, Vector3.Cross(Vector3.UnitZ, flat)) < 0f ? -1f : 1f;
        return angle * sign;
    }
}

/// <summary>A player with a living attack target faces it.</summary>
public sealed class SetPlayerLookDirectionByAttackTargetSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _players;
    /// <summary>
    /// Refilled on each run, so the list is reused instead of allocated anew.
    /// </summary>
    private readonly List<GameEntity> _buffer = new(16);

    public SetPlayerLookDirectionByAttackTargetSystem(GameContext game)
    {
        _game = game;
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.WorldPosition, GameMatcher.AttackTargetId)
            .NoneOf(GameMatcher.PlayingPickupCeremony));
    }

    public void Execute()
    {
        foreach (var player in _players.GetEntities(_buffer))
        {
            var target = _game.GetEntityWithId(player.AttackTargetId);
            // The target may be gone, dead or without a position while its id is still on the
            // player; the heading then stays as it was.
            if (target is not { hasId: true, hasWorldPosition: true, isAlive: true })
                continue;
            var toTarget = MovementMath.Flat(target.WorldPosition - player.WorldPosition);
            // A target directly above, below or on the player gives no horizontal direction. The
            // negated comparison also rejects NaN, which a plain "<= 0" would let through.
            if (!(toTarget.LengthSquared() > 0f))
                continue;
            player.ReplaceLookDirection(EngineMath.NormalizedOrZero(toTarget));
        }
    }
}

/// <summary>Out of combat a moving player looks where it goes; one that stops keeps its last heading.</summary>
public sealed class SetPlayerLookDirectionByMovementSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _players;
    private readonly List<GameEntity> _buffer = new(16);

    /// <summary>
    /// A player with an attack target but not in combat belongs to this group and to the
    /// attack-target system's group, so whichever runs later decides the heading.
    /// </summary>
    public SetPlayerLookDirectionByMovementSystem(GameContext game) =>
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.MovementDirection)
            .NoneOf(GameMatcher.InCombat, GameMatcher.PlayingPickupCeremony));

    public void Execute()
    {
        foreach (var player in _players.GetEntities(_buffer))
        {
            var heading = MovementMath.Flat(player.MovementDirection);
            // A zero direction is not written, which is what keeps the last heading after a stop.
            if (heading.LengthSquared() > 0f)
                player.ReplaceLookDirection(EngineMath.NormalizedOrZero(heading));
        }
    }
}

public sealed class SetPlayerIdleSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _players;
    private readonly List<GameEntity> _buffer = new(16);

    /// <summary>
    /// Together with SetPlayerRunSystem this covers each living player exactly once. A dead player
    /// is in neither group and keeps its last flags.
    /// </summary>
    public SetPlayerIdleSystem(GameContext game) =>
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Alive).NoneOf(GameMatcher.Moving));

    public void Execute()
    {
        foreach (var player in _players.GetEntities(_buffer))
            player.SetupIdle();
    }
}

public sealed class SetPlayerRunSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _players;
    private readonly List<GameEntity> _buffer = new(16);

    public SetPlayerRunSystem(GameContext game) =>
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Moving, GameMatcher.Alive));

    public void Execute()
    {
        // Also clears the idle flag, so the order of the idle and run systems does not matter
        // while Moving stays unchanged between them.
        foreach (var player in _players.GetEntities(_buffer))
            player.SetupRun();
    }
}
