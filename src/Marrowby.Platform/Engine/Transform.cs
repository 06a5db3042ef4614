/*
 * Stores each scene object's local position, rotation and scale, and derives world values from
 * them on request by going up the parent chain. World setters convert the given value into the
 * parent's space and write the local fields through their setters, which mark the cached matrix of
 * this transform and its descendants as stale. The matrix is rebuilt on the next read, ancestors
 * first. SetParent checks the move, relinks the child and root lists, then recomputes the local
 * values if the world pose has to stay.
 */
using System.Numerics;

namespace Marrowby.Platform.Engine;

/// <summary>
/// Position, rotation and scale of a scene object and its place in the hierarchy. Left-handed, y up,
/// forward = +z, right = +x. Matrices are System.Numerics row-vector matrices: world = local * parent world.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    /// <summary>
    /// Kept in step with the lists: a transform with a parent is in that parent's children, one
    /// without is held as a root of its scene. Change both together, as SetParent and
    /// DetachFromHierarchy do.
    /// </summary>
    internal Transform? parent;
    private Vector3 ownPosition;
    private Quaternion ownRotation = Quaternion.Identity;
    private Vector3 ownScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Building a matrix first builds those of its ancestors, so below a stale transform everything
    /// is stale too. MarkDirty relies on this to stop early.
    /// </summary>
    private bool worldDirty = true;

    internal Transform()
    {
    }

    internal List<Transform> ChildList => children;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// This is the live list, not a copy: reparenting a child inside a foreach over it makes the
    /// enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => ownPosition;
        set
        {
            ownPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => ownRotation;
        set
        {
            // Unit length is kept here because repeated products, as in Rotate, slowly drift away
            // from it, and the matrix built from the quaternion would then no longer be a pure
            // rotation.
            ownRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => ownScale;
        set
        {
            ownScale = value;
            MarkDirty();
        }
    }

    public Vector3 position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.rotation * localRotation);
        // The right-hand factor of a quaternion product applies first, so the inverse on the left
        // cancels the parent's turn: 120 degrees about y under a parent at 90 stores 30.
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>World scale as the product of the local scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent)
                s *= p.localScale;
            return s;
        }
    }

    /// <summary>World rotation as Euler angles in degrees (applied z, then x, then y), each 0..360.</summary>
    public Vector3 eulerAngles
    {
        get => EngineMath.ToEuler(rotation);
        set => rotation = EngineMath.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => EngineMath.ToEuler(localRotation);
        set => localRotation = EngineMath.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = EngineMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        // Computed from the x axis and the value alone, so the previous rotation, including any
        // roll about that axis, is replaced.
        set => rotation = EngineMath.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = EngineMath.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Row vectors apply the leftmost matrix first. With scale 2 and position (5, 0,
                // 0), the local point (1, 0, 0) lands at (7, 0, 0); translating before scaling
                // would give (12, 0, 0).
                var local = Matrix4x4.CreateScale(ownScale) * Matrix4x4.CreateFromQuaternion(ownRotation) * Matrix4x4.CreateTranslation(ownPosition);
                localToWorld = parent is null ? local : local * parent.localToWorldMatrix;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>
    /// A zero scale on some axis leaves the matrix without an inverse. Identity is returned then,
    /// so the inverse transforms hand back their input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (scale is ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    /// <summary>
    /// The step is in world units even under a scaled parent. A transform facing world +x that is
    /// moved by (0, 0, 1) relative to itself goes one unit along +x.
    /// </summary>
    public void Translate(Vector3 translation, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = EngineMath.Euler(eulerDegrees);
        // The side of the product picks the axes: q on the right turns about the transform's own
        // axes, q on the left about the world's.
        if (relativeToSelf)
            localRotation *= q;
        else
            rotation = q * rotation;
    }

    /// <summary>Turns forward toward the target point, keeping up toward <paramref name="worldUp"/> (default +y).</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation
        // stays as it is.
        if (dir.LengthSquared() < 1e-12f)
            return;
        rotation = EngineMath.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.position, worldUp);

    /// <summary>Moves under a new parent (null: the scene root). With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        if (destroyed || SceneObject.destroyed)
            return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would make Root and lossyScale loop forever.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                EngineLog.LogError($"Can't parent {Name} under its own descendant {newParent!.Name}.");
                return;
            }
        }
        if (newParent is not null && newParent.destroyed)
            throw new InvalidOperationException("Can't parent under a destroyed transform.");

        // World values must be read before relinking, since their getters follow the parent field.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var owner = SceneObject;
        var oldScene = owner.Scene;

        if (parent is not null)
            parent.children.Remove(this);
        else
            owner.scene?.RemoveRoot(owner);

        parent = newParent;
        if (newParent is not null)
            newParent.children.Add(this);
        else
            (oldScene ?? owner.Registry.ActiveScene).AddRoot(owner);

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // Dividing by the new parent's scale keeps the product the same: world scale 6 under a
            // parent of 3 becomes local 2.
            localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            rotation = worldRot;
            position = worldPos;
        }
        // Needed when the local values are kept: no setter has run, yet the world matrix changes
        // with the parent.
        MarkDirty();
        if (!owner.underConstruction)
            Lifecycle.RefreshTree(owner);
    }

    public int GetSiblingIndex()
    {
        if (parent is not null)
            return parent.children.IndexOf(this);
        var scene = SceneObject.scene;
        return scene is null ? 0 : scene.RootList.IndexOf(SceneObject);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is not null)
        {
            Move(parent.children, this, index);
        }
        else if (SceneObject.scene is { } scene)
        {
            Move(scene.RootList, SceneObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Move clamps the huge index to the end of the list.
    /// </summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name; "a/b" walks a path of child names.</summary>
    public Transform? Find(string name)
    {
        // Each part is looked up among direct children only, so a bare name does not reach
        // grandchildren. The first match in sibling order is taken without backtracking: if the
        // first "a" has no "b", "a/b" gives null even when a second "a" has one. Empty parts are
        // skipped.
        var current = this;
        foreach (var part in name.Split('/'))
        {
            if (part.Length == 0)
                continue;
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself; deeper descendants count as
        // well.
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Detaches from the parent and scene lists when the object is destroyed.</summary>
    internal void DetachFromHierarchy()
    {
        var owner = SceneObject;
        if (parent is not null)
            parent.children.Remove(this);
        else
            owner.scene?.RemoveRoot(owner);
        parent = null;
    }

    internal void CopyLocalPose(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        MarkDirty();
    }

    protected internal override Component CloneComponent() => throw new InvalidOperationException("Transforms are copied with their scene object.");

    private void MarkDirty()
    {
        if (worldDirty)
            return;
        worldDirty = true;
        foreach (var child in children)
            child.MarkDirty();
    }

    /// <summary>
    /// A near-zero divisor returns the dividend, which keeps infinities and NaN from a flattened
    /// parent out of the local scale.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static void Move<T>(List<T> list, T item, int index)
    {
        var current = list.IndexOf(item);
        if (current < 0)
            return;
        list.RemoveAt(current);
        // The index is the final position, counted after removal: moving A to 2 in A, B, C, D
        // gives B, C, A, D. Clamping to the shortened list turns negative values into first place
        // and oversized ones into last.
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, item);
    }
}
