using System.Numerics;
using Code.Gameplay.Environment.SnowSystem.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Code.Gameplay.Environment.SnowSystem.Behaviours;

/// <summary>
/// A baking aid: removes for good the snow copies whose box reaches inside <see cref="cutoutShape"/> (a building's
/// floor, a frozen lake) and rebuilds the cells. The running game never calls it.
/// </summary>
public sealed class SnowCutout : Behaviour
{
    public Collider? cutoutShape;

    public ISnowService? SnowService { get; private set; }

    public void Construct(ISnowService snowService) => SnowService = snowService;

    public void ApplyCutout()
    {
        if (cutoutShape is null)
        {
            EngineLog.LogError(string.Format("Cutout shape is not set in {0}", GetType().Name));
            return;
        }

        var service = SnowService;
        var copies = service?.MatrixInstances;
        var handler = service?.BatchHandler;
        if (service is null || copies is null || copies.Length == 0 || handler is null)
            return;

        var shapeBounds = cutoutShape.bounds;
        var meshBounds = SnowMeshes.Bounds(service.Mesh);
        var localToWorld = service.Transform.localToWorldMatrix;
        var kept = new List<Matrix4x4>(copies.Length);
        foreach (var copy in copies)
        {
            var box = TransformBounds(meshBounds, copy * localToWorld);
            if (box.Intersects(shapeBounds) && IntersectsCollider(box, cutoutShape))
                continue;
            kept.Add(copy);
        }

        var result = kept.ToArray();
        service.SetMatrices(result);
        service.NotifyInstancesChanged();
        // The baked cover's cells are rebuilt at an overlap of one half, whatever the cover's own overlap.
        handler.BuildBatches(result, service.Mesh, 0.5f, localToWorld);
    }

    /// <summary>A box moved by a matrix: the centre as a point, each extent the sum of the absolute row entries times the extents.</summary>
    public static Bounds TransformBounds(Bounds box, Matrix4x4 m)
    {
        var c = Vector3.Transform(box.center, m);
        var e = box.extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, extents * 2f);
    }

    public static bool IntersectsCollider(Bounds box, Collider collider)
    {
        if (IsPointInsideCollider(collider, box.center))
            return true;
        var e = box.extents;
        for (var i = 0; i < 8; i++)
        {
            var corner = box.center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            if (IsPointInsideCollider(collider, corner))
                return true;
        }
        return false;
    }

    public static bool IsPointInsideCollider(Collider collider, Vector3 point)
    {
        switch (collider)
        {
            case SphereCollider sphere:
            {
                var t = sphere.Transform;
                var centre = t.TransformPoint(sphere.Center);
                var s = Vector3.Abs(t.lossyScale);
                var radius = MathF.Max(s.X, MathF.Max(s.Y, s.Z)) * sphere.Radius;
                return Vector3.DistanceSquared(point, centre) <= radius * radius;
            }
            case BoxCollider box:
            {
                var local = box.Transform.InverseTransformPoint(point) - box.Center;
                var half = box.Size * 0.5f;
                return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
            }
            default:
                return Vector3.DistanceSquared(collider.ClosestPoint(point), point) < 1e-6f;
        }
    }
}
