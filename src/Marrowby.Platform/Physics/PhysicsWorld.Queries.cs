using System.Numerics;

namespace Marrowby.Platform.Physics;

/// <summary>Queries: rays, lines, sphere and point overlaps against the registered colliders.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> queryScratch = new(64);
    private readonly List<(Collider Collider, float DistanceSq)> overlapScratch = new(64);
    private readonly List<RaycastHit> hitScratch = new(16);

    private bool Accepts(Collider c, int layerMask, QueryTriggerInteraction query)
    {
        if ((c.LayerBit & layerMask) == 0)
            return false;
        if (!c.isTrigger)
            return true;
        return query switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => queriesHitTriggers,
        };
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>; rays starting inside a collider pass through it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PrepareRay(ref direction, ref maxDistance))
            return false;
        var found = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, query))
                continue;
            var s = c.CurrentShape();
            if (Geometry.Raycast(s, origin, direction, maxDistance, out var d, out var n) && (!found || d < hit.distance))
            {
                found = true;
                hit = new RaycastHit { collider = c, distance = d, normal = n, point = origin + direction * d };
            }
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first, at most <paramref name="results"/>.Length; returns the number written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!PrepareRay(ref direction, ref maxDistance))
            return 0;
        hitScratch.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, query))
                continue;
            if (Geometry.Raycast(c.CurrentShape(), origin, direction, maxDistance, out var d, out var n))
                hitScratch.Add(new RaycastHit { collider = c, distance = d, normal = n, point = origin + direction * d });
        }
        hitScratch.Sort(static (x, y) => x.distance.CompareTo(y.distance));
        var count = Math.Min(hitScratch.Count, results.Length);
        for (var i = 0; i < count; i++)
            results[i] = hitScratch[i];
        hitScratch.Clear();
        return count;
    }

    /// <summary>The first hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        var length = d.Length();
        if (length < 1e-9f)
        {
            hit = default;
            return false;
        }
        return Raycast(start, d / length, out hit, length, layerMask, query);
    }

    private static bool PrepareRay(ref Vector3 direction, ref float maxDistance)
    {
        var len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance >= 0f))
            return false;
        direction /= len;
        return true;
    }

    /// <summary>
    /// The colliders overlapping the sphere, written into <paramref name="results"/> nearest first (by the squared
    /// distance from the centre to each collider's closest point, 0 inside); when more overlap than fit, the nearest are kept.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectSphere(position, radius, layerMask, query);
        var count = Math.Min(overlapScratch.Count, results.Length);
        for (var i = 0; i < count; i++)
            results[i] = overlapScratch[i].Collider;
        overlapScratch.Clear();
        return count;
    }

    /// <summary>As <see cref="OverlapSphereNonAlloc"/>, into a new array.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, query);
        var result = new Collider[overlapScratch.Count];
        for (var i = 0; i < result.Length; i++)
            result[i] = overlapScratch[i].Collider;
        overlapScratch.Clear();
        return result;
    }

    /// <summary>True when any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        CollectSphere(position, radius, layerMask, query);
        var any = overlapScratch.Count > 0;
        overlapScratch.Clear();
        return any;
    }

    /// <summary>The colliders containing <paramref name="point"/>, in no particular order; returns the number written.</summary>
    public int OverlapPointNonAlloc(Vector3 point, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction query = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        queryScratch.Clear();
        grid.Query(point, point, queryScratch);
        var count = 0;
        foreach (var c in queryScratch)
        {
            if (count >= results.Length)
                break;
            if (Accepts(c, layerMask, query) && c.CurrentShape().Contains(point))
                results[count++] = c;
        }
        queryScratch.Clear();
        return count;
    }

    /// <summary>
    /// Appends the solid (non-trigger) colliders of <paramref name="layerMask"/> whose bounds touch the box and that are
    /// scenery: not carried by a dynamic body. Used to bake obstacles into navigation grids.
    /// </summary>
    internal void CollectStaticObstacles(Vector3 min, Vector3 max, int layerMask, List<Collider> results)
    {
        RefreshMovedCollidersForQuery();
        queryScratch.Clear();
        grid.Query(min, max, queryScratch);
        foreach (var c in queryScratch)
        {
            if (c.isTrigger || (c.LayerBit & layerMask) == 0)
                continue;
            if (c.body is { isKinematic: false })
                continue;
            if (c.aabbMin.X > max.X || c.aabbMax.X < min.X || c.aabbMin.Y > max.Y || c.aabbMax.Y < min.Y
                || c.aabbMin.Z > max.Z || c.aabbMax.Z < min.Z)
                continue;
            results.Add(c);
        }
        queryScratch.Clear();
    }

    private void CollectSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction query)
    {
        overlapScratch.Clear();
        if (!(radius >= 0f))
            return;
        RefreshMovedCollidersForQuery();
        var r = new Vector3(radius);
        queryScratch.Clear();
        grid.Query(position - r, position + r, queryScratch);
        var radiusSq = radius * radius;
        foreach (var c in queryScratch)
        {
            if (!Accepts(c, layerMask, query))
                continue;
            var closest = c.shape.ClosestPoint(position);
            var distSq = Vector3.DistanceSquared(closest, position);
            if (distSq <= radiusSq)
                overlapScratch.Add((c, distSq));
        }
        queryScratch.Clear();
        overlapScratch.Sort(static (x, y) => x.DistanceSq.CompareTo(y.DistanceSq));
    }

    /// <summary>Queries between steps see colliders where their transforms were at the first query of the frame.</summary>
    private void RefreshMovedCollidersForQuery()
    {
        if (loop is not null)
        {
            var frame = loop.Time.frameCount;
            if (frame == refreshedFrame)
                return;
            refreshedFrame = frame;
        }
        RefreshMovedColliders();
    }

    private int refreshedFrame = -1;
}
