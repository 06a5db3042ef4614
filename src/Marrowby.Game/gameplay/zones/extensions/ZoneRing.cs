using System.Numerics;
using Marrowby.Platform.Physics;

namespace Code.Gameplay.Zones.Extensions;

/// <summary>
/// The ring a zone draws on the floor is its trigger sphere seen from above. The trigger reports a body as soon as it
/// touches the sphere, a good step before the feet are on the ring (the player's capsule reaches over the rim by its
/// own width), so the player is on the pad when its feet are inside the ring: no sooner, and anywhere up to the rim.
/// A zone without a trigger sphere (or without a view) leaves it to its trigger.
/// </summary>
public static class ZoneRing
{
    public static bool HasFeetOn(GameEntity zone, GameEntity player)
    {
        if (!zone.hasView || zone.View.GetComponent<SphereCollider>() is not { isTrigger: true } trigger)
            return true;
        var feet = player.hasRigidbody ? player.Rigidbody.position : player.hasWorldPosition ? player.WorldPosition : (Vector3?)null;
        if (feet is not { } at)
            return true;
        var bounds = trigger.bounds;
        var radius = bounds.extents.X;
        var dx = at.X - bounds.center.X;
        var dz = at.Z - bounds.center.Z;
        return dx * dx + dz * dz <= radius * radius;
    }
}
