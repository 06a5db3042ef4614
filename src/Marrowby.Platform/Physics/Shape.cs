/*
 * Collision shapes are plain world-space values, and the tests between them are static functions
 * that share no state. A shape is either a core segment with a radius or an oriented box, and that
 * split decides which routine runs: Penetration picks one by the pair of shapes, Raycast by the
 * single shape. Tests with a round shape work from the closest points of its core, while two boxes
 * are compared by their overlap along candidate axes. Box axes must be unit length and at right
 * angles, since projections onto them are used as distances without normalising.
 */
using System.Numerics;

namespace Marrowby.Platform.Physics;

/// <summary>
/// Sphere comes first, so a default Shape is a sphere of radius zero. IsRound and Raycast treat any
/// kind but Box as round, so a new kind would land in the round code.
/// </summary>
internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space. Spheres and capsules are "round" shapes: a core segment (a point for spheres,
/// <see cref="A"/> = <see cref="B"/>) grown by <see cref="Radius"/>. Boxes are oriented: a centre, three unit axes and
/// the half extents along them.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    /// <summary>
    /// Set by all three factories: the box tests measure from it, and round shapes use it for a
    /// fallback normal when their cores meet.
    /// </summary>
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    public static Shape Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, A = center, B = center, Center = center, Radius = radius };

    public static Shape Capsule(Vector3 a, Vector3 b, float radius) =>
        new() { Kind = ShapeKind.Capsule, A = a, B = b, Center = (a + b) * 0.5f, Radius = radius };

    public static Shape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half) =>
        new() { Kind = ShapeKind.Box, Center = center, AxisX = axisX, AxisY = axisY, AxisZ = axisZ, Half = half };

    public readonly bool IsRound => Kind != ShapeKind.Box;

    public readonly Shape Translated(Vector3 delta)
    {
        // A struct copy, so the source shape keeps its place. Radius, axes and half extents do not
        // depend on position and stay as they are.
        var s = this;
        s.A += delta;
        s.B += delta;
        s.Center += delta;
        return s;
    }

    /// <summary>The smallest extent of the shape: how far it may move in one sub-step without skipping a thin wall.</summary>
    public readonly float MinExtent => IsRound ? Radius : MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));

    public readonly void GetAabb(out Vector3 min, out Vector3 max)
    {
        if (IsRound)
        {
            var r = new Vector3(Radius);
            min = Vector3.Min(A, B) - r;
            max = Vector3.Max(A, B) + r;
            return;
        }
        // Adds up how far each box axis reaches along the world axes: half extents of 1, turned 45
        // degrees about Z, give 0.707 + 0.707 = 1.414 in X and Y, and 1 in Z.
        var e = Vector3.Abs(AxisX * Half.X) + Vector3.Abs(AxisY * Half.Y) + Vector3.Abs(AxisZ * Half.Z);
        min = Center - e;
        max = Center + e;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (IsRound)
        {
            var c = Geometry.ClosestOnSegment(A, B, p);
            var d = p - c;
            var len = d.Length();
            // The test also guards the division: past it, len is greater than a radius of zero or
            // more, so it is not zero.
            return len <= Radius ? p : c + d * (Radius / len);
        }
        return Geometry.ClosestOnBox(this, p);
    }

    public readonly bool Contains(Vector3 p)
    {
        if (IsRound)
            return Vector3.DistanceSquared(Geometry.ClosestOnSegment(A, B, p), p) <= Radius * Radius;
        var d = p - Center;
        return MathF.Abs(Vector3.Dot(d, AxisX)) <= Half.X && MathF.Abs(Vector3.Dot(d, AxisY)) <= Half.Y
            && MathF.Abs(Vector3.Dot(d, AxisZ)) <= Half.Z;
    }
}

/// <summary>Closest points, ray casts and penetration between world shapes.</summary>
internal static class Geometry
{
    public const float Epsilon = 1e-6f;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lenSq = ab.LengthSquared();
        // A sphere's core ends here, since its two ends are equal; going on would divide zero by
        // zero.
        if (lenSq < 1e-12f)
            return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lenSq, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestOnBox(in Shape box, Vector3 p)
    {
        // The offset is measured along each box axis and clamped to the half extents. For a point
        // inside, nothing is clamped and it comes back unchanged but for rounding; RoundBox relies
        // on this to notice a core inside the box.
        var d = p - box.Center;
        var x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        var y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        var z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    /// <summary>Closest points of two segments (Ericson's clamped solution).</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        // s and t run from 0 to 1 along the first and second segment, and a and e are the squared
        // lengths. A length near zero means the segment is a point, which needs its own branch
        // because the general formulas divide by a and e.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Best s for the endless lines, then clamped. A denom near zero means parallel
                // segments, which have no single closest pair, so s starts at 0 and t follows from
                // it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is held at an end of the second segment, the old s no longer fits, so
                // that end is projected onto the first segment: p2 gives -c / a, q2 gives (b - c)
                // / a.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// The push that separates <paramref name="a"/> from <paramref name="b"/>: the unit normal points from b to a and
    /// <paramref name="depth"/> is how far a must move along it. False when the shapes are apart by more than
    /// <paramref name="skin"/> (a positive skin also reports touching shapes, with a negative depth).
    /// </summary>
    public static bool Penetration(in Shape a, in Shape b, float skin, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.IsRound && b.IsRound)
            return RoundRound(a, b, skin, out normal, out depth, out point);
        if (a.IsRound)
            return RoundBox(a, b, skin, out normal, out depth, out point);
        if (b.IsRound)
        {
            // RoundBox points its normal from the box to the round shape, which here is from a to
            // b, so it is flipped to keep the promised direction.
            var hit = RoundBox(b, a, skin, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        return BoxBox(a, b, skin, out normal, out depth, out point);
    }

    private static bool RoundRound(in Shape a, in Shape b, float skin, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestBetweenSegments(a.A, a.B, b.A, b.B, out var ca, out var cb);
        var d = ca - cb;
        var distSq = d.LengthSquared();
        // skin widens the test but not the depth: radii of 0.5 each, skin 0.01 and cores 1.005
        // apart count as touching, with depth -0.005.
        var reach = a.Radius + b.Radius + skin;
        if (distSq > reach * reach)
        {
            normal = default;
            depth = 0f;
            point = default;
            return false;
        }
        var dist = MathF.Sqrt(distSq);
        // Cores that touch or cross give no usable direction, so the line between the centres
        // stands in, or straight up when those coincide too.
        normal = dist > Epsilon ? d / dist : FallbackNormal(a.Center - b.Center);
        depth = a.Radius + b.Radius - dist;
        point = cb + normal * b.Radius;
        return true;
    }

    private static bool RoundBox(in Shape round, in Shape box, float skin, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Alternate projections between the core segment and the box converge to a pair of closest points.
        var p = ClosestOnSegment(round.A, round.B, box.Center);
        var q = ClosestOnBox(box, p);
        // No projection can move the points further apart. Six rounds bound the cost, and the loop
        // ends early once both points have all but stopped.
        for (var i = 0; i < 6; i++)
        {
            var next = ClosestOnSegment(round.A, round.B, q);
            var nextQ = ClosestOnBox(box, next);
            var moved = Vector3.DistanceSquared(next, p) + Vector3.DistanceSquared(nextQ, q);
            p = next;
            q = nextQ;
            if (moved < 1e-12f)
                break;
        }
        var d = p - q;
        var distSq = d.LengthSquared();
        var reach = round.Radius + skin;
        if (distSq > reach * reach)
        {
            normal = default;
            depth = 0f;
            point = default;
            return false;
        }
        var dist = MathF.Sqrt(distSq);
        if (dist > Epsilon)
        {
            normal = d / dist;
            depth = round.Radius - dist;
            point = q;
            return true;
        }
        // The core is inside the box: leave through the nearest face.
        var local = p - box.Center;
        Span<float> proj = [Vector3.Dot(local, box.AxisX), Vector3.Dot(local, box.AxisY), Vector3.Dot(local, box.AxisZ)];
        Span<float> half = [box.Half.X, box.Half.Y, box.Half.Z];
        // The smallest gap wins: half extents (2, 1, 3) and local (1.5, 0.2, 0) give gaps 0.5, 0.8
        // and 3, so the way out is along X. With radius 0.3 the depth is 0.5 + 0.3 = 0.8, which
        // takes the core point to the face and then clear of it by the radius.
        var best = 0;
        var bestGap = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var gap = half[i] - MathF.Abs(proj[i]);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = i;
            }
        }
        var axis = best switch { 0 => box.AxisX, 1 => box.AxisY, _ => box.AxisZ };
        normal = proj[best] >= 0f ? axis : -axis;
        depth = bestGap + round.Radius;
        point = p + normal * bestGap;
        return true;
    }

    private static bool BoxBox(in Shape a, in Shape b, float skin, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Two boxes are apart exactly when some axis separates them, and 15 candidates are enough:
        // three face axes from each box and nine cross products of their edges. The face axes must
        // keep the first six places, because the loop below tells them apart by index.
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX;
        axes[1] = a.AxisY;
        axes[2] = a.AxisZ;
        axes[3] = b.AxisX;
        axes[4] = b.AxisY;
        axes[5] = b.AxisZ;
        var n = 6;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                var len = c.Length();
                // Nearly parallel edges give a cross product with almost no length and an
                // unreliable direction. It is left out, so n may end below 15.
                if (len > 1e-4f)
                    axes[n++] = c / len;
            }
        }
        var between = a.Center - b.Center;
        depth = float.MaxValue;
        normal = Vector3.UnitY;
        for (var i = 0; i < n; i++)
        {
            var axis = axes[i];
            var ra = Project(a, axis);
            var rb = Project(b, axis);
            var sep = Vector3.Dot(between, axis);
            // With half extents of 1 and centres 1.5 apart along a face axis, the overlap is 1 + 1
            // - 1.5 = 0.5. A single gap wider than skin proves the boxes apart; normal and depth
            // may then hold values from earlier axes, so use them only after a true result.
            var overlap = ra + rb - MathF.Abs(sep);
            if (overlap < -skin)
            {
                point = default;
                return false;
            }
            // Prefer face axes on near ties so resting contacts get clean normals.
            if (overlap < depth - (i < 6 ? 0f : 1e-4f))
            {
                depth = overlap;
                normal = sep >= 0f ? axis : -axis;
            }
        }
        point = ClosestOnBox(b, a.Center);
        return true;
    }

    /// <summary>
    /// Half the length the box covers along the axis, which must be a unit vector for the result to
    /// be a distance.
    /// </summary>
    private static float Project(in Shape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) + box.Half.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
        + box.Half.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));

    private static Vector3 FallbackNormal(Vector3 d) => d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;

    /// <summary>Ray against a shape; the direction is a unit vector. Rays that start inside a shape do not hit it.</summary>
    public static bool Raycast(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return s.Kind switch
        {
            ShapeKind.Box => RayBox(s, origin, dir, maxDistance, out distance, out normal),
            _ => RayRound(s, origin, dir, maxDistance, out distance, out normal),
        };
    }

    private static bool RayBox(in Shape box, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var d = origin - box.Center;
        Span<Vector3> axes = [box.AxisX, box.AxisY, box.AxisZ];
        Span<float> half = [box.Half.X, box.Half.Y, box.Half.Z];
        // The ray is in the box while it is between all three pairs of faces at once, so tMin
        // keeps the latest entry and tMax the earliest exit.
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var entryAxis = 0;
        var entrySign = 1f;
        for (var i = 0; i < 3; i++)
        {
            var o = Vector3.Dot(d, axes[i]);
            var v = Vector3.Dot(dir, axes[i]);
            // The ray runs parallel to this pair of faces: it either stays between them and the
            // pair sets no limit, or it can never hit.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(o) > half[i])
                    return false;
                continue;
            }
            var t1 = (-half[i] - o) / v;
            var t2 = (half[i] - o) / v;
            // A ray going along the axis enters by the lower face, whose outward normal is -axis;
            // a swap means it goes the other way. Starting 5 below the centre with half extent 1,
            // t1 is 4 and t2 is 6, so it enters at 4.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                entryAxis = i;
                entrySign = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
                return false;
        }
        // A negative entry means that the ray starts inside the box or has the box behind it.
        if (tMin < 0f || tMin > maxDistance)
            return false;
        distance = tMin;
        normal = axes[entryAxis] * entrySign;
        return true;
    }

    private static bool RayRound(in Shape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (s.Contains(origin))
            return false;
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        // A capsule is two end spheres and the cylinder between them. The origin is outside all of
        // it, so the nearest entry into any part is where the ray meets the capsule.
        if (RaySphere(s.A, s.Radius, origin, dir, out var t) && t < best)
        {
            best = t;
            bestNormal = Vector3.Normalize(origin + dir * t - s.A);
        }
        if (s.Kind == ShapeKind.Capsule)
        {
            if (RaySphere(s.B, s.Radius, origin, dir, out t) && t < best)
            {
                best = t;
                bestNormal = Vector3.Normalize(origin + dir * t - s.B);
            }
            if (RayCylinder(s.A, s.B, s.Radius, origin, dir, out t, out var n) && t < best)
            {
                best = t;
                bestNormal = n;
            }
        }
        if (best > maxDistance)
            return false;
        distance = best;
        normal = bestNormal;
        return true;
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 dir, out float t)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, dir);
        var c = m.LengthSquared() - radius * radius;
        t = 0f;
        if (c > 0f && b > 0f)
            return false;
        // Discriminant of t * t + 2 * b * t + c = 0, which holds only for a unit dir. With the
        // centre 5 straight ahead and radius 1, b is -5, c is 24 and disc is 1, so the nearer root
        // is 5 - 1 = 4.
        var disc = b * b - c;
        if (disc < 0f)
            return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static bool RayCylinder(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var axis = b - a;
        var len = axis.Length();
        if (len < Epsilon)
            return false;
        axis /= len;
        var m = origin - a;
        // Dropping the parts along the axis leaves a ray against a circle. dPerp is shorter than
        // dir unless the ray crosses at a right angle, so the quadratic keeps the factor qa.
        var mPerp = m - axis * Vector3.Dot(m, axis);
        var dPerp = dir - axis * Vector3.Dot(dir, axis);
        var qa = dPerp.LengthSquared();
        // A ray along the axis cannot enter through the side; RayRound finds such hits on the end
        // spheres.
        if (qa < 1e-12f)
            return false;
        var qb = Vector3.Dot(mPerp, dPerp);
        var qc = mPerp.LengthSquared() - radius * radius;
        var disc = qb * qb - qa * qc;
        if (disc < 0f)
            return false;
        t = (-qb - MathF.Sqrt(disc)) / qa;
        if (t < 0f)
            return false;
        var hit = origin + dir * t;
        var along = Vector3.Dot(hit - a, axis);
        // The quadratic treats the cylinder as endless, so hits beyond either end are dropped and
        // left to the end spheres.
        if (along < 0f || along > len)
            return false;
        var onAxis = a + axis * along;
        normal = Vector3.Normalize(hit - onAxis);
        return true;
    }
}
