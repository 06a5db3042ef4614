using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Physics;

/// <summary>
/// A moving body: the colliders on its object and below it move with it. Each physics step a dynamic body moves by its
/// <see cref="velocity"/> and slides along the solid colliders it meets (the part of the velocity that points into
/// them is lost); a kinematic body goes where <see cref="MovePosition"/> sends it and is never pushed.
/// There is no angular simulation: rotation changes only through <see cref="rotation"/> and <see cref="MoveRotation"/>.
/// Moving the transform directly teleports the body at the next step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 bodyPosition;
    private Quaternion bodyRotation = Quaternion.Identity;
    private Vector3 bodyVelocity;
    private RigidbodyConstraints bodyConstraints;
    internal Vector3 previousPosition;
    internal Quaternion previousRotation = Quaternion.Identity;
    internal Vector3 writtenPosition;
    internal Quaternion writtenRotation = Quaternion.Identity;
    internal bool hasMovePosition;
    internal Vector3 movePosition;
    internal bool hasMoveRotation;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal PhysicsWorld? world;
    internal int slot = -1;
    internal List<Collider> colliders = new(2);

    public bool isKinematic { get; set; }

    /// <summary>Off by default: the game's characters walk on level ground and are moved by velocity alone.</summary>
    public bool useGravity { get; set; }

    public float mass { get; set; } = 1f;

    public RigidbodyInterpolation interpolation { get; set; }

    public RigidbodyConstraints constraints
    {
        get => bodyConstraints;
        set
        {
            bodyConstraints = value;
            bodyVelocity = ApplyConstraints(bodyVelocity);
        }
    }

    /// <summary>The body's position as the physics sees it (the transform may lag behind when interpolating).</summary>
    public Vector3 position
    {
        get => world is null ? Transform.position : bodyPosition;
        set
        {
            bodyPosition = value;
            previousPosition = value;
            hasMovePosition = false;
            WriteTransform(value, world is null ? Transform.rotation : bodyRotation);
        }
    }

    public Quaternion rotation
    {
        get => world is null ? Transform.rotation : bodyRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            bodyRotation = q;
            previousRotation = q;
            hasMoveRotation = false;
            WriteTransform(world is null ? Transform.position : bodyPosition, q);
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 velocity
    {
        get => bodyVelocity;
        set => bodyVelocity = ApplyConstraints(value);
    }

    /// <summary>The same as <see cref="velocity"/>.</summary>
    public Vector3 linearVelocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>Moves the body to <paramref name="target"/> in the next physics step (a dynamic body still slides out of walls).</summary>
    public void MovePosition(Vector3 target)
    {
        movePosition = target;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="target"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion target)
    {
        moveRotation = Quaternion.Normalize(target);
        hasMoveRotation = true;
    }

    /// <summary>The colliders moving with this body.</summary>
    public IReadOnlyList<Collider> AttachedColliders => colliders;

    internal Vector3 BodyPosition
    {
        get => bodyPosition;
        set => bodyPosition = value;
    }

    internal Quaternion BodyRotation
    {
        get => bodyRotation;
        set => bodyRotation = value;
    }

    internal Vector3 ApplyConstraints(Vector3 v)
    {
        if ((bodyConstraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((bodyConstraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((bodyConstraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    /// <summary>Takes the transform's pose when something other than the physics moved it.</summary>
    internal void SyncFromTransform()
    {
        var t = Transform;
        var p = t.position;
        var q = t.rotation;
        if (p != writtenPosition)
        {
            bodyPosition = p;
            previousPosition = p;
            writtenPosition = p;
        }
        if (!RotationEquals(q, writtenRotation))
        {
            bodyRotation = q;
            previousRotation = q;
            writtenRotation = q;
        }
    }

    internal void WriteTransform(Vector3 p, Quaternion q)
    {
        Transform.SetPositionAndRotation(p, q);
        // Read back what the transform holds so that a parent's rounding isn't taken for an outside move.
        writtenPosition = Transform.position;
        writtenRotation = Transform.rotation;
    }

    private static bool RotationEquals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999999f;

    private protected override void OnEnabledInternal()
    {
        base.OnEnabledInternal();
        var t = Transform;
        bodyPosition = previousPosition = writtenPosition = t.position;
        bodyRotation = previousRotation = writtenRotation = t.rotation;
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
        hasMovePosition = false;
        hasMoveRotation = false;
    }

    protected internal override Component CloneComponent()
    {
        var clone = (Rigidbody)base.CloneComponent();
        // The collider list is runtime state of the original; give the copy its own.
        clone.colliders = new List<Collider>(2);
        return clone;
    }
}
