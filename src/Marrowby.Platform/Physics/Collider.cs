using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Physics;

/// <summary>
/// A physics shape on a scene object. It takes part in the physics world of its loop while it is enabled and its object
/// is active in a loaded scene; its layer is the object's <see cref="SceneObject.Layer"/>. A collider under a
/// <see cref="Rigidbody"/> (on its own object or a parent) moves with that body; the others are scenery that moves
/// only when its transform is moved.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;
    private Vector3 center;
    internal PhysicsWorld? world;
    internal int slot = -1;
    internal Rigidbody? body;
    internal Shape shape;
    internal Vector3 aabbMin;
    internal Vector3 aabbMax;
    internal Matrix4x4 lastMatrix;
    internal bool shapeDirty = true;
    internal int queryStamp;
    internal int registration;

    /// <summary>Triggers report overlaps and never block movement.</summary>
    public bool isTrigger
    {
        get => trigger;
        set => trigger = value;
    }

    /// <summary>The middle of the shape, in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody? attachedRigidbody => body;

    /// <summary>The world bounds of the shape.</summary>
    public Bounds bounds
    {
        get
        {
            var s = CurrentShape();
            s.GetAabb(out var min, out var max);
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position) => CurrentShape().ClosestPoint(position);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!Geometry.Raycast(CurrentShape(), ray.Origin, ray.Direction, maxDistance, out var distance, out var normal))
            return false;
        hit = new RaycastHit { collider = this, distance = distance, normal = normal, point = ray.GetPoint(distance) };
        return true;
    }

    internal int LayerBit => 1 << SceneObject.Layer;

    /// <summary>The shape from the transform as it is now (recomputed only when the transform or a property changed).</summary>
    internal Shape CurrentShape()
    {
        var m = Transform.localToWorldMatrix;
        if (shapeDirty || m != lastMatrix)
            Refresh(m);
        return shape;
    }

    internal bool RefreshIfMoved()
    {
        var m = Transform.localToWorldMatrix;
        if (!shapeDirty && m == lastMatrix)
            return false;
        Refresh(m);
        return true;
    }

    private void Refresh(in Matrix4x4 m)
    {
        lastMatrix = m;
        shapeDirty = false;
        shape = ComputeShape(m);
        shape.GetAabb(out aabbMin, out aabbMax);
    }

    internal abstract Shape ComputeShape(in Matrix4x4 m);

    protected void MarkShapeDirty() => shapeDirty = true;

    internal static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    internal static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-9f ? v / len : fallback;
    }

    private protected override void OnEnabledInternal()
    {
        base.OnEnabledInternal();
        shapeDirty = true;
        PhysicsWorld.ForRegistry(Registry).Add(this);
    }

    private protected override void OnDisabledInternal()
    {
        world?.Remove(this);
        base.OnDisabledInternal();
    }

    private protected override void OnResetForClone()
    {
        base.OnResetForClone();
        world = null;
        slot = -1;
        body = null;
        shapeDirty = true;
    }
}

/// <summary>A box around <see cref="Collider.Center"/> of <see cref="Size"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Abs(value);
            MarkShapeDirty();
        }
    }

    internal override Shape ComputeShape(in Matrix4x4 m)
    {
        var rx = Row(m, 0);
        var ry = Row(m, 1);
        var rz = Row(m, 2);
        var half = size * 0.5f;
        return Shape.Box(
            Vector3.Transform(Center, m),
            SafeNormalize(rx, Vector3.UnitX),
            SafeNormalize(ry, Vector3.UnitY),
            SafeNormalize(rz, Vector3.UnitZ),
            new Vector3(half.X * rx.Length(), half.Y * ry.Length(), half.Z * rz.Length()));
    }
}

/// <summary>A sphere around <see cref="Center"/>; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            MarkShapeDirty();
        }
    }

    internal override Shape ComputeShape(in Matrix4x4 m)
    {
        var scale = MathF.Max(Row(m, 0).Length(), MathF.Max(Row(m, 1).Length(), Row(m, 2).Length()));
        return Shape.Sphere(Vector3.Transform(Center, m), radius * scale);
    }
}

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/> 0 = x, 1 = y, 2 = z) of total <see cref="Height"/>
/// (caps included) and <see cref="Radius"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = MathF.Max(0f, value);
            MarkShapeDirty();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            direction = Math.Clamp(value, 0, 2);
            MarkShapeDirty();
        }
    }

    internal override Shape ComputeShape(in Matrix4x4 m)
    {
        var along = Row(m, direction);
        var o1 = Row(m, (direction + 1) % 3).Length();
        var o2 = Row(m, (direction + 2) % 3).Length();
        var r = radius * MathF.Max(o1, o2);
        var alongLength = along.Length();
        var halfHeight = MathF.Max(height * 0.5f * alongLength, r);
        var axis = SafeNormalize(along, Vector3.UnitY);
        var c = Vector3.Transform(Center, m);
        var core = axis * (halfHeight - r);
        return Shape.Capsule(c - core, c + core, r);
    }
}
