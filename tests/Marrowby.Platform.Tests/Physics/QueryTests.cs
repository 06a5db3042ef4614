/*
 * Checks the questions that can be put to the physics world: overlaps, raycasts, linecasts,
 * closest points and bounds. A test places colliders, runs a query that fills a buffer from the
 * caller, and reads only as many entries as the returned count. Results come nearest first, which
 * is why many checks compare names in order and not as a set. Distances are measured to surfaces,
 * so the expected numbers are centre distances less a radius or half an edge.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Marrowby.Platform.Tests.Physics;

public class QueryTests : PhysicsTestBase
{
    /// <summary>A box at the origin, a sphere, an upright capsule and a box turned a quarter about y.</summary>
    private void BuildShapes()
    {
        // The box fills ±1 on each axis, and the capsule reaches from y −1.5 to 1.5 at z = 5. The
        // quarter turn swings the long side of the last box onto z, so it covers x −6.5 to −5.5
        // and z −2 to 2.
        Box("box", Vector3.Zero, new Vector3(2f, 2f, 2f));
        Sphere("sphere", new Vector3(5f, 0f, 0f), 1f);
        Capsule("capsule", new Vector3(0f, 0f, 5f), 0.5f, 3f);
        Box("rotated", new Vector3(-6f, 0f, 0f), new Vector3(4f, 1f, 1f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
    }

    /// <summary>
    /// From the origin the distances are 0 for the box that contains it, 4 for the sphere, 4.5 for
    /// the capsule and 5.5 for the rotated box. From (4, 0, 4) they are about 3.1 for the sphere,
    /// 3.6 for the capsule, 4.2 for the box and 9.7 for the rotated one. A buffer of two keeps the
    /// two nearest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 8, "box,sphere,capsule,rotated")]
    [InlineData(4f, 0f, 4f, 10f, 8, "sphere,capsule,box,rotated")]
    [InlineData(-6f, 0f, 1.9f, 3f, 8, "rotated")]
    [InlineData(0f, 0f, 2.5f, 2.1f, 8, "box,capsule")]
    [InlineData(0f, 0f, 0f, 10f, 2, "box,sphere")]
    [InlineData(0f, 10f, 0f, 1f, 8, "")]
    public void SphereOverlapListsCollidersByDistanceToTheirClosestPoint(float x, float y, float z, float radius, int bufferSize, string expected)
    {
        BuildShapes();
        var buffer = new Collider[bufferSize];

        var count = World.OverlapSphereNonAlloc(new Vector3(x, y, z), radius, buffer);

        Assert.Equal(expected, string.Join(",", buffer.Take(count).Select(c => c.Name)));
    }

    /// <summary>
    /// Ignore and Collide override the world's setting, so their first rows pair them with the
    /// opposite global value; only UseGlobal follows it. Layer 3 holds the trigger, and layer 8
    /// holds nothing.
    /// </summary>
    [Theory]
    [InlineData(Marrowby.Platform.Physics.Physics.AllLayers, QueryTriggerInteraction.Ignore, true, "solid")]
    [InlineData(Marrowby.Platform.Physics.Physics.AllLayers, QueryTriggerInteraction.Collide, false, "trigger,solid")]
    [InlineData(Marrowby.Platform.Physics.Physics.AllLayers, QueryTriggerInteraction.UseGlobal, true, "trigger,solid")]
    [InlineData(Marrowby.Platform.Physics.Physics.AllLayers, QueryTriggerInteraction.UseGlobal, false, "solid")]
    [InlineData(1 << 3, QueryTriggerInteraction.Collide, true, "trigger")]
    [InlineData(1 << 8, QueryTriggerInteraction.Collide, true, "")]
    public void LayerMaskAndTriggerModeFilterQueries(int mask, QueryTriggerInteraction mode, bool globalHitsTriggers, string expected)
    {
        World.queriesHitTriggers = globalHitsTriggers;
        Sphere("trigger", new Vector3(1f, 0f, 0f), 0.5f, trigger: true, layer: 3);
        Sphere("solid", new Vector3(3f, 0f, 0f), 0.5f, layer: 0);
        var buffer = new Collider[8];

        var count = World.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer, mask, mode);
        var rayHits = new RaycastHit[8];
        // Starts to the left of both spheres and runs through them, so the ray meets them in the
        // same order as the overlap and one expected string serves both queries.
        var rayCount = World.RaycastNonAlloc(new Vector3(-5f, 0f, 0f), Vector3.UnitX, rayHits, 100f, mask, mode);

        Assert.Equal(expected, string.Join(",", buffer.Take(count).Select(c => c.Name)));
        Assert.Equal(expected, string.Join(",", rayHits.Take(rayCount).Select(h => h.collider!.Name)));
    }

    [Fact]
    public void QueriesSeeOnlyEnabledCollidersOfActiveObjects()
    {
        var a = Sphere("a", Vector3.Zero, 1f);
        var b = Sphere("b", new Vector3(1f, 0f, 0f), 1f);
        var buffer = new Collider[4];

        // The two ways to leave the world: the component switched off, or its whole object
        // inactive.
        a.enabled = false;
        b.SceneObject.SetActive(false);
        Assert.Equal(0, World.OverlapSphereNonAlloc(Vector3.Zero, 3f, buffer));

        a.enabled = true;
        b.SceneObject.SetActive(true);
        Assert.Equal(2, World.OverlapSphereNonAlloc(Vector3.Zero, 3f, buffer));

        // Takes effect at once; the next query no longer finds the collider although no step has
        // run.
        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.Equal(1, World.OverlapSphereNonAlloc(Vector3.Zero, 3f, buffer));
        Assert.Same(b, buffer[0]);
    }

    [Fact]
    public void DetachedTemplatesAreNotInTheWorldButTheirClonesAre()
    {
        var template = SceneObject.CreateDetached("template");
        // A detached object belongs to no scene, so its collider must not answer queries, even at
        // the queried spot.
        template.AddComponent<SphereCollider>().Radius = 1f;
        var buffer = new Collider[4];
        Assert.Equal(0, World.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer));

        var first = EngineObject.Instantiate(template);
        var second = EngineObject.Instantiate(template, new Vector3(3f, 0f, 0f), Quaternion.Identity);

        // The clones are found without a step. The first contains the query point and the second
        // begins 2 units away, which fixes their places in the buffer.
        Assert.Equal(2, World.OverlapSphereNonAlloc(Vector3.Zero, 5f, buffer));
        Assert.Same(first.GetComponent<SphereCollider>(), buffer[0]);
        Assert.Same(second.GetComponent<SphereCollider>(), buffer[1]);
    }

    [Fact]
    public void MovedCollidersAreFoundWhereTheyAreNow()
    {
        var c = Sphere("mover", Vector3.Zero, 0.5f);
        var buffer = new Collider[4];

        // Both the old and the new place are queried, so a stale entry at the origin would show up
        // as well as a missing one at x = 40.
        c.Transform.position = new Vector3(40f, 0f, 0f);
        Steps(1);

        Assert.Equal(0, World.OverlapSphereNonAlloc(Vector3.Zero, 2f, buffer));
        Assert.Equal(1, World.OverlapSphereNonAlloc(new Vector3(40f, 0f, 1f), 1f, buffer));
    }

    [Fact]
    public void RaycastReturnsTheNearestHitWithItsSurface()
    {
        Box("far", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f));
        Sphere("near", new Vector3(0f, 0f, 5f), 1f);
        Capsule("side", new Vector3(3f, 0f, 0f), 0.5f, 2f);

        // The direction has length 7, yet the distance is 4, the front of the sphere at 5 − 1:
        // distances are in world units, not in multiples of the direction.
        Assert.True(World.Raycast(Vector3.Zero, new Vector3(0f, 0f, 7f), out var hit));
        Assert.Equal("near", hit.collider!.Name);
        Assert.Equal(4f, hit.distance, 4);
        AssertClose(new Vector3(0f, 0f, 4f), hit.point);
        AssertClose(-Vector3.UnitZ, hit.normal);

        // Coming from the other side, the far box is met first, at its face z = 11, and 20 − 11 =
        // 9.
        Assert.True(World.Raycast(new Vector3(0f, 0f, 20f), -Vector3.UnitZ, out hit));
        Assert.Equal("far", hit.collider!.Name);
        Assert.Equal(9f, hit.distance, 4);
        AssertClose(Vector3.UnitZ, hit.normal);

        Assert.True(World.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out hit));
        Assert.Equal("side", hit.collider!.Name);
        Assert.Equal(2.5f, hit.distance, 4);

        // The limit of 3.9 ends just short of the surface at 4. A miss also resets the hit, so no
        // collider from the previous query remains in it.
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 3.9f));
        Assert.Null(hit.collider);
        // A ray without a direction is a miss, not an error.
        Assert.False(World.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void RaysStartingInsideAColliderPassThroughIt()
    {
        Sphere("around", Vector3.Zero, 2f);
        Sphere("ahead", new Vector3(0f, 0f, 5f), 1f);
        var hits = new RaycastHit[4];

        // The surrounding sphere is reported neither at the start nor where the ray leaves it.
        Assert.Equal(1, World.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal("ahead", hits[0].collider!.Name);
    }

    [Fact]
    public void RaycastNonAllocListsEveryHitNearestFirstUpToTheBuffer()
    {
        // Built farthest first, so the expected order cannot come from the order of creation. Four
        // boxes meet a buffer of three, and the farthest is the one left out.
        for (var i = 4; i >= 1; i--)
            Box("b" + i, new Vector3(0f, 0f, i * 3f), Vector3.One);
        var hits = new RaycastHit[3];

        var count = World.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 100f);

        Assert.Equal("b1,b2,b3", string.Join(",", hits.Take(count).Select(h => h.collider!.Name)));
    }

    [Fact]
    public void LinecastStopsAtItsEnd()
    {
        Box("wall", new Vector3(0f, 0f, 5f), Vector3.One);

        // The wall's face is at 5 − 0.5 = 4.5, so a line that ends at 4 stops before it.
        Assert.False(World.Linecast(Vector3.Zero, new Vector3(0f, 0f, 4f), out _));
        Assert.True(World.Linecast(Vector3.Zero, new Vector3(0f, 0f, 6f), out var hit));
        Assert.Equal("wall", hit.collider!.Name);
        Assert.Equal(4.5f, hit.distance, 4);
    }

    /// <summary>
    /// A probe inside a shape is returned unchanged, as in the second and fifth rows. One outside
    /// lands on the surface: (5, 5, 5) goes to the box's corner, and (0, 5, 5) to the top of the
    /// capsule's cap at y 1.5.
    /// </summary>
    [Theory]
    // shape, probe point, expected closest point
    [InlineData("box", 3f, 0.5f, 0f, 1f, 0.5f, 0f)]
    [InlineData("box", 0.2f, 0.3f, 0.4f, 0.2f, 0.3f, 0.4f)]
    [InlineData("box", 5f, 5f, 5f, 1f, 1f, 1f)]
    [InlineData("sphere", 10f, 0f, 0f, 6f, 0f, 0f)]
    [InlineData("sphere", 5.5f, 0f, 0f, 5.5f, 0f, 0f)]
    [InlineData("capsule", 0f, 5f, 5f, 0f, 1.5f, 5f)]
    [InlineData("capsule", 2f, 0.5f, 5f, 0.5f, 0.5f, 5f)]
    [InlineData("rotated", -6f, 0f, 5f, -6f, 0f, 2f)]
    public void ClosestPointLiesOnTheShape(string name, float px, float py, float pz, float ex, float ey, float ez)
    {
        BuildShapes();
        // Single throws unless exactly one collider has the name, so the names in BuildShapes must
        // stay unique.
        var collider = SceneManager.FindObjectsByType<Collider>().Single(c => c.Name == name);

        AssertClose(new Vector3(ex, ey, ez), collider.ClosestPoint(new Vector3(px, py, pz)));
    }

    [Fact]
    public void BoundsFollowPositionRotationAndScale()
    {
        var box = Box("box", new Vector3(1f, 2f, 3f), new Vector3(4f, 1f, 2f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        // Scale works along the box's own axes, before the rotation: (4, 1, 2) becomes (8, 1, 2),
        // and the quarter turn then swaps x and z. Half of (2, 1, 8) gives the extents (1, 0.5,
        // 4).
        box.Transform.localScale = new Vector3(2f, 1f, 1f);

        var bounds = box.bounds;

        AssertClose(new Vector3(1f, 2f, 3f), bounds.center);
        AssertClose(new Vector3(1f, 0.5f, 4f), bounds.extents);

        var capsule = Capsule("capsule", Vector3.Zero, 0.5f, 3f);
        AssertClose(new Vector3(0.5f, 1.5f, 0.5f), capsule.bounds.extents);
    }

    [Fact]
    public void PointOverlapFindsTheCollidersContainingThePoint()
    {
        BuildShapes();
        var buffer = new Collider[4];

        // Both points tell the turned box from an unturned one, which would cover x −8 to −4 and z
        // −0.5 to 0.5: it would miss the first and contain the second.
        Assert.Equal(1, World.OverlapPointNonAlloc(new Vector3(-6f, 0f, 1.5f), buffer));
        Assert.Equal("rotated", buffer[0].Name);
        Assert.Equal(0, World.OverlapPointNonAlloc(new Vector3(-7.5f, 0f, 0f), buffer));
    }
}
