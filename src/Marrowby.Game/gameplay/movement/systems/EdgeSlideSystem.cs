using System.Numerics;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Physics;

namespace Code.Gameplay.Movement.Systems;

/// <summary>
/// Keeps the player from snagging on the end of a wall, a door frame or a corner post: when a wall (static scenery on
/// the default layer at least <see cref="MinWallHeight"/> high) blocks the way ahead, so that the player made next to
/// no headway on the last step, but a step of at most <see cref="MaxSidestep"/> to one side is free all the way and
/// opens the way ahead, the player's velocity turns half-way toward that side, so the wall it runs along slides it round
/// the end and through the doorway. Blocked both ways or further than that (the middle of a wall), or by furniture,
/// footings or characters, the player stops as before.
/// </summary>
public sealed class EdgeSlideSystem : IExecuteSystem
{
    public const float MaxSidestep = 0.8f;
    public const float MinWallHeight = 1f;
    private const int WallLayers = 1;
    private const float SidestepStep = 0.1f;
    private const float LookAhead = 0.15f;
    private const float Skin = 0.02f;
    private const float HeldProgress = 0.3f;

    private readonly IGroup<GameEntity> _players;
    private readonly Collider[] _hits = new Collider[16];

    public EdgeSlideSystem(GameContext game) =>
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Rigidbody, GameMatcher.Velocity,
            GameMatcher.MovementDirection, GameMatcher.CanMove));

    public void Execute()
    {
        foreach (var player in _players)
        {
            var velocity = player.Velocity;
            var flat = new Vector3(velocity.X, 0f, velocity.Z);
            var speed = flat.Length();
            if (speed < 1e-3f)
                continue;
            var body = player.Rigidbody;
            if (body.GetComponent<CapsuleCollider>() is not { } capsule)
                continue;
            var way = flat / speed;
            // Running diagonally along a wall the physics slides the player on by itself: only a player that the last
            // step held nearly still on its way is turned.
            if (Vector3.Dot(body.linearVelocity, way) > speed * HeldProgress)
                continue;
            var steer = Sidestep(body, capsule, way);
            if (steer == Vector3.Zero)
                continue;
            var turned = Vector3.Normalize(way + steer) * speed;
            player.ReplaceVelocity(new Vector3(turned.X, velocity.Y, turned.Z));
        }
    }

    /// <summary>The side to lean to (unit, flat), or zero when the way ahead is free or no short sidestep opens it.</summary>
    private Vector3 Sidestep(Rigidbody body, CapsuleCollider capsule, Vector3 way)
    {
        var feet = body.position;
        var radius = capsule.Radius - Skin;
        if (!WallAhead(body, feet + way * LookAhead, radius, capsule.Height))
            return Vector3.Zero;
        var left = new Vector3(-way.Z, 0f, way.X);
        for (var side = SidestepStep; side <= MaxSidestep + 1e-4f; side += SidestepStep)
        {
            var leftOpen = Opens(body, feet, left * side, way, radius, capsule.Height);
            var rightOpen = Opens(body, feet, -left * side, way, radius, capsule.Height);
            if (leftOpen != rightOpen)
                return leftOpen ? left : -left;
            if (leftOpen)
                return Vector3.Zero;
        }
        return Vector3.Zero;
    }

    /// <summary>Whether standing <paramref name="aside"/> is free, and from there the way ahead.</summary>
    private bool Opens(Rigidbody body, Vector3 feet, Vector3 aside, Vector3 way, float radius, float height) =>
        Free(body, feet, aside, radius, height) && Free(body, feet, aside + way * LookAhead, radius, height)
        && Free(body, feet, aside * 0.5f, radius, height);

    /// <summary>Whether the player's body, moved by <paramref name="offset"/>, touches nothing solid but itself.</summary>
    private bool Free(Rigidbody body, Vector3 feet, Vector3 offset, float radius, float height)
    {
        // The bottom sphere (footings and furniture) and the chest (walls).
        return FreeSphere(body, feet + offset + new Vector3(0f, radius + 0.1f, 0f), radius)
            && FreeSphere(body, feet + offset + new Vector3(0f, MathF.Max(radius, height * 0.6f), 0f), radius);
    }

    /// <summary>Whether the player's body at <paramref name="feet"/> would touch a wall.</summary>
    private bool WallAhead(Rigidbody body, Vector3 feet, float radius, float height)
    {
        var count = Physics.OverlapSphereNonAlloc(feet + new Vector3(0f, MathF.Max(radius, height * 0.6f), 0f), radius, _hits, WallLayers,
            QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            if (hit.attachedRigidbody is null && hit.bounds.size.Y >= MinWallHeight)
                return true;
        }
        return false;
    }

    private bool FreeSphere(Rigidbody body, Vector3 centre, float radius)
    {
        var count = Physics.OverlapSphereNonAlloc(centre, radius, _hits, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var hit = _hits[i];
            if (hit.attachedRigidbody != body)
                return false;
        }
        return true;
    }
}
