/*
 * Checks that transforms convert correctly between local and world space, keep their hierarchy in
 * order and turn to face a target. MakeParent supplies posed parents, and children are attached
 * either keeping their world pose or keeping their local values. Expected positions are mostly
 * small cases that can be worked out by hand, compared with a tolerance because the matrices use
 * floats. Loop.Step is never called, as changes to a transform must be visible on the next read.
 */
using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Engine;

public class TransformTests : EngineTestBase
{
    private static Transform MakeParent(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var parent = new SceneObject("parent").Transform;
        parent.position = position;
        parent.eulerAngles = euler;
        parent.localScale = scale;
        return parent;
    }

    /// <summary>
    /// The cases grow harder: rotation alone, then uniform scale with a tilted rotation, then a
    /// different scale on each axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Parents => new()
    {
        { new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.One },
        { new Vector3(-4, 0, 7), new Vector3(30, 45, 10), new Vector3(2, 2, 2) },
        { new Vector3(0, 5, 0), new Vector3(10, 200, -35), new Vector3(1, 3, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void WorldAndLocalRoundTripUnderRotatedAndScaledParents(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var parent = MakeParent(position, euler, scale);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        var world = new Vector3(3, -2, 5);
        var worldRotation = EngineMath.Euler(20, 70, 5);

        // World values are set after parenting, so the setters have to convert them through the
        // parent's inverse before storing local ones.
        child.position = world;
        child.rotation = worldRotation;

        AssertClose(world, child.position);
        AssertSameRotation(worldRotation, child.rotation);
        AssertClose(child.localPosition, parent.InverseTransformPoint(world));
        AssertClose(world, parent.TransformPoint(child.localPosition));
        var direction = Vector3.Normalize(new Vector3(1, 1, -2));
        AssertClose(direction, parent.TransformDirection(parent.InverseTransformDirection(direction)));
        // Transforming the zero vector yields the matrix's translation, which must agree with the
        // position property.
        AssertClose(world, Vector3.Transform(Vector3.Zero, child.localToWorldMatrix));
    }

    [Fact]
    public void ChildOfRotatedScaledParentSitsWhereTheParentSays()
    {
        var parent = MakeParent(new Vector3(10, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);

        // Turning +90° about y takes forward (+z) to right (+x); scale 2 doubles the offset.
        AssertClose(new Vector3(12, 0, 0), child.position);
        AssertClose(Vector3.UnitX, child.forward);
        // The same quarter turn takes right (+x) to backward (-z).
        AssertClose(-Vector3.UnitZ, child.right);
        AssertClose(new Vector3(2, 2, 2), child.lossyScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldPoseOnlyWhenAsked(bool worldPositionStays)
    {
        var parent = MakeParent(new Vector3(1, 2, 3), new Vector3(0, 45, 0), new Vector3(2, 2, 2));
        var child = new SceneObject("child").Transform;
        // Set while the child has no parent, so world and local values are still equal and either
        // can be checked after parenting.
        child.position = new Vector3(5, 0, 0);
        child.eulerAngles = new Vector3(0, 10, 0);
        child.localScale = new Vector3(4, 4, 4);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            AssertClose(new Vector3(5, 0, 0), child.position);
            AssertSameRotation(EngineMath.Euler(0, 10, 0), child.rotation);
            // Under a parent of scale 2 the local scale has to become 2 for the world scale to
            // stay 4.
            AssertClose(new Vector3(4, 4, 4), child.lossyScale);
        }
        else
        {
            // The local numbers are kept as they were, so the world pose shifts with the parent.
            AssertClose(new Vector3(5, 0, 0), child.localPosition);
            AssertClose(new Vector3(4, 4, 4), child.localScale);
        }
        Assert.Same(parent, child.Parent);
        // A parented object must leave the scene's root list, or a walk over the roots would visit
        // it twice.
        Assert.DoesNotContain(child.SceneObject, Loop.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void MovingAParentMovesItsDescendants()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        var grandchild = new SceneObject("g").Transform;
        child.SetParent(parent, false);
        grandchild.SetParent(child, false);
        grandchild.localPosition = new Vector3(0, 1, 0);
        _ = grandchild.position; // cache the world matrix

        parent.position = new Vector3(0, 0, 10);
        child.localEulerAngles = new Vector3(0, 0, 90);

        // +90° about z turns up (+y) to left (-x).
        AssertClose(new Vector3(-1, 0, 10), grandchild.position);
    }

    [Fact]
    public void SiblingOrderAndFind()
    {
        var root = new SceneObject("root").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
            new SceneObject(n).Transform.SetParent(root, false);
        var deep = new SceneObject("deep").Transform;
        deep.SetParent(root.Find("b")!, false);

        // The order goes from a, b, c to c, a, b, and moving a to the end then gives c, b, a.
        root.Find("c")!.SetSiblingIndex(0);
        root.Find("a")!.SetAsLastSibling();

        Assert.Equal(new[] { "c", "b", "a" }, Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).Name));
        Assert.Equal(2, root.Find("a")!.GetSiblingIndex());
        Assert.Same(deep, root.Find("b/deep"));
        // A bare name matches direct children only; going deeper takes a path with slashes.
        Assert.Null(root.Find("deep"));
        Assert.Null(root.Find("b/missing"));
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var t = new SceneObject("eye").Transform;
        t.position = new Vector3(1, 1, 1);
        // The offset is (3, 4, 0) with length 5, so forward should be (0.6, 0.8, 0).
        var target = new Vector3(4, 5, 1);

        t.LookAt(target);

        AssertClose(Vector3.Normalize(target - t.position), t.forward);
        Assert.True(Vector3.Dot(t.up, Vector3.UnitY) > 0f);
        // Forward alone leaves roll free; a level right axis together with an upward up axis fixes
        // it.
        Assert.True(MathF.Abs(t.right.Y) < 1e-5f, "right stays horizontal");
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);

        // This would close a loop in the hierarchy, so the call logs an error and leaves the
        // parent as a root instead of throwing.
        parent.SetParent(child);

        Assert.Null(parent.Parent);
        Assert.Contains(Logged, l => l.Type == LogType.Error);
    }
}
