/*
 * Simulate first reads outside moves into the bodies and brings the collider shapes and the grid
 * up to date, because MoveBody tests against them. Bodies then move one after another in list
 * order, and one that moved refreshes its colliders, so bodies later in the list meet it at its
 * new place. MoveBody gathers the whole move in an offset, which ResolveOnce corrects, and commits
 * it once at the end. Interpolate runs apart from this and writes blended poses to the transforms
 * only.
 */
using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Physics;

/// <summary>
/// The physics step: bodies take their poses, move by their velocity in sub-steps and slide out of solid colliders;
/// between steps, interpolating bodies are placed between their last two poses.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Runs one physics step of <paramref name="deltaTime"/> seconds with its reports.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
            return;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.SyncFromTransform();
            // The transform of an interpolating body holds a blended pose, so the true one is put
            // back before the shapes are refreshed. The sync must come first, or this write would
            // wipe out an outside move unseen.
            if (b.interpolation == RigidbodyInterpolation.Interpolate)
                b.WriteTransform(b.BodyPosition, b.BodyRotation);
        }
        RefreshMovedColliders();
        refreshedFrame = -1;
        for (var i = 0; i < bodies.Count; i++)
            MoveBody(bodies[i], deltaTime);
        FindPairs();
        Report();
    }

    private void RefreshMovedColliders()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.RefreshIfMoved())
                grid.Update(c);
        }
    }

    private void RefreshBodyColliders(Rigidbody b)
    {
        foreach (var c in b.colliders)
        {
            if (c.RefreshIfMoved())
                grid.Update(c);
        }
    }

    private void MoveBody(Rigidbody b, float dt)
    {
        // Stored before a requested pose is applied, so that Interpolate blends from the old pose
        // to the target instead of jumping.
        b.previousPosition = b.BodyPosition;
        b.previousRotation = b.BodyRotation;
        var posed = false;
        if (b.hasMoveRotation)
        {
            b.BodyRotation = b.moveRotation;
            b.hasMoveRotation = false;
            posed = true;
        }
        if (b.hasMovePosition)
        {
            b.BodyPosition = b.movePosition;
            b.hasMovePosition = false;
            posed = true;
        }
        if (posed)
        {
            b.WriteTransform(b.BodyPosition, b.BodyRotation);
            RefreshBodyColliders(b);
        }
        if (b.isKinematic)
            return;

        var velocity = b.velocity;
        if (b.useGravity)
            velocity = b.ApplyConstraints(velocity + gravity * dt);
        var displacement = velocity * dt;
        var minExtent = float.MaxValue;
        var solidCount = 0;
        foreach (var c in b.colliders)
        {
            if (c.isTrigger)
                continue;
            solidCount++;
            minExtent = MathF.Min(minExtent, c.shape.MinExtent);
        }
        if (solidCount == 0)
        {
            // Nothing to collide with: the body just moves.
            if (displacement != Vector3.Zero)
            {
                b.BodyPosition += displacement;
                b.WriteTransform(b.BodyPosition, b.BodyRotation);
                RefreshBodyColliders(b);
            }
            b.velocity = velocity;
            return;
        }

        // A sphere of radius 0.5 may go 0.25 at a time, so a move of 0.8 gives 3.2, rounded up to
        // 4 sub-steps of 0.2. The lower clamp gives a resting body one pass too, so it is still
        // pushed out of overlaps; the upper one bounds the work.
        var maxStep = MathF.Max(minExtent * 0.5f, 0.01f);
        var steps = Math.Clamp((int)MathF.Ceiling(displacement.Length() / maxStep), 1, 64);
        var stepMove = displacement / steps;
        var offset = Vector3.Zero;
        for (var s = 0; s < steps; s++)
        {
            offset += stepMove;
            // A push out of one collider can press the body into another, as in a corner, so
            // passes repeat until one pushes nothing, four at most.
            for (var iteration = 0; iteration < 4; iteration++)
            {
                if (!ResolveOnce(b, ref offset, ref velocity, ref stepMove))
                    break;
            }
        }
        b.velocity = velocity;
        if (offset != Vector3.Zero)
        {
            b.BodyPosition += offset;
            b.WriteTransform(b.BodyPosition, b.BodyRotation);
            RefreshBodyColliders(b);
        }
    }

    /// <summary>Pushes the body (at <paramref name="offset"/> from its step start) out of every solid collider it overlaps.</summary>
    private bool ResolveOnce(Rigidbody b, ref Vector3 offset, ref Vector3 velocity, ref Vector3 stepMove)
    {
        var pushed = false;
        foreach (var c in b.colliders)
        {
            if (c.isTrigger)
                continue;
            // The stored shape stays at the step's start until MoveBody commits the offset, so the
            // test uses a shifted copy.
            var moving = c.shape.Translated(offset);
            moving.GetAabb(out var min, out var max);
            candidates.Clear();
            grid.Query(min, max, candidates);
            foreach (var other in candidates)
            {
                if (other.isTrigger || other.body == b || !Overlaps(min, max, other))
                    continue;
                if (!Geometry.Penetration(moving, other.shape, 0f, out var normal, out var depth, out _) || depth <= 1e-5f)
                    continue;
                // Frozen axes drop out of the push. If nothing is left, the overlap stays and does
                // not count as a push, so the passes can end.
                var push = b.ApplyConstraints(normal * depth);
                if (push == Vector3.Zero)
                    continue;
                offset += push;
                moving = moving.Translated(push);
                moving.GetAabb(out min, out max);
                pushed = true;
                // Only the part pointing into the surface goes: velocity (3, 0, -4) against normal
                // (0, 0, 1) becomes (3, 0, 0). stepMove is cut the same way so that the remaining
                // sub-steps slide along the surface.
                var into = Vector3.Dot(velocity, normal);
                if (into < 0f)
                    velocity -= normal * into;
                var moveInto = Vector3.Dot(stepMove, normal);
                if (moveInto < 0f)
                    stepMove -= normal * moveInto;
            }
        }
        return pushed;
    }

    private static bool Overlaps(Vector3 min, Vector3 max, Collider c) =>
        min.X <= c.aabbMax.X && max.X >= c.aabbMin.X && min.Y <= c.aabbMax.Y && max.Y >= c.aabbMin.Y
        && min.Z <= c.aabbMax.Z && max.Z >= c.aabbMin.Z;


    /// <summary>Places interpolating bodies' transforms between their last two step poses for this frame.</summary>
    private void Interpolate(EngineTime time)
    {
        var dt = time.fixedDeltaTime;
        var alpha = Math.Clamp((time.time - time.fixedTime) / dt, 0f, 1f);
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.interpolation != RigidbodyInterpolation.Interpolate)
                continue;
            // After an outside move the sync sets both poses to the new one, so the blend lands
            // there at once instead of sweeping across.
            b.SyncFromTransform();
            var p = Vector3.Lerp(b.previousPosition, b.BodyPosition, alpha);
            var q = Quaternion.Slerp(b.previousRotation, b.BodyRotation, alpha);
            b.WriteTransform(p, q);
        }
    }
}
