/*
 * Checks the triangle meshes behind the primitive shapes: their size, normals, winding, closedness
 * and symmetry across z. Shapes supplies names, expected bounds and detail levels to two of the
 * tests, while the hole test builds its own list. Meshes come through Generate, which turns a name
 * into a PrimitiveMesh and asks MeshDetail for that level. Tests that match vertices by place
 * first pass them through Snap, because separate vertices may share one position.
 */
using System.Numerics;
using Marrowby.Platform.Desktop.Rendering;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Desktop;

public class PrimitiveGeometryTests
{
    /// <summary>
    /// Rows of shape name, lowest corner, highest corner and level. A name is taken from a
    /// PrimitiveGeometry member but parsed as a PrimitiveMesh value, so both must spell it alike.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int> Shapes
    {
        get
        {
            var data = new TheoryData<string, Vector3, Vector3, int>();
            for (var level = 0; level < MeshDetail.Levels; level++)
            {
                // Boxes and planes have one level; the round meshes are checked at every level.
                if (level == 0)
                {
                    data.Add(nameof(PrimitiveGeometry.Box), new Vector3(-0.5f), new Vector3(0.5f), 0);
                    data.Add(nameof(PrimitiveGeometry.Plane), new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f), 0);
                }

                data.Add(nameof(PrimitiveGeometry.Sphere), new Vector3(-0.5f), new Vector3(0.5f), level);
                data.Add(nameof(PrimitiveGeometry.Cylinder), new Vector3(-0.5f), new Vector3(0.5f), level);
                // The capsule is twice as tall as it is wide: y runs from -1 to 1.
                data.Add(nameof(PrimitiveGeometry.Capsule), new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f), level);
                data.Add(nameof(PrimitiveGeometry.Cone), new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), level);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitivesHaveTheirUnitSizeAndFaceOutwards(string name, Vector3 min, Vector3 max, int level)
    {
        var mesh = Generate(name, level);

        // Starting from the opposite extremes lets the first vertex replace both corners.
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }

        // The bounds are the same at each level, so a coarser mesh must still have vertices
        // reaching the shape's extremes.
        AssertClose(min, low);
        AssertClose(max, high);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));

        // Counter-clockwise seen from outside: each triangle's winding normal points away from the centre
        // (or up, for the flat plane) and agrees with its vertex normals.
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Indices[t * 3];
            var b = mesh.Indices[t * 3 + 1];
            var c = mesh.Indices[t * 3 + 2];
            // The cross product is perpendicular to the triangle and twice its area long, so a
            // zero length means that corners coincide or lie on one line.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(face.LengthSquared() > 0f, $"{name} triangle {t} has no area");
            var centroid = (mesh.Positions[a] + mesh.Positions[b] + mesh.Positions[c]) / 3f;
            // The centroid serves as the outward direction because these solids are convex around
            // the origin. The plane lies in y = 0, where its centroids would give a dot product of
            // zero, so up is used instead.
            var outward = name == nameof(PrimitiveGeometry.Plane) ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{name} triangle {t} faces inwards");
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f, $"{name} triangle {t} disagrees with its normals");
        }
    }

    [Fact]
    public void ClosedPrimitivesHaveNoHoles()
    {
        // Every edge of a closed surface is shared by exactly two triangles, once in each direction,
        // once vertices at the same place are treated as one.
        var closed = new[] { nameof(PrimitiveGeometry.Box), nameof(PrimitiveGeometry.Sphere), nameof(PrimitiveGeometry.Cylinder), nameof(PrimitiveGeometry.Capsule), nameof(PrimitiveGeometry.Cone) };
        foreach (var (name, level) in closed.SelectMany(n => Enumerable.Range(0, MeshDetail.Levels).Select(l => (n, l))))
        {
            var mesh = Generate(name, level);
            // Counts directed edges by position rather than by index, since vertices on a seam or
            // a hard edge may be doubled to carry different normals.
            var edges = new Dictionary<(Vector3, Vector3), int>();
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                for (var k = 0; k < 3; k++)
                {
                    var from = Snap(mesh.Positions[mesh.Indices[t * 3 + k]]);
                    // The remainder closes the triangle: for k = 2 the edge runs from the third
                    // corner back to the first.
                    var to = Snap(mesh.Positions[mesh.Indices[t * 3 + (k + 1) % 3]]);
                    edges[(from, to)] = edges.GetValueOrDefault((from, to)) + 1;
                }
            }

            foreach (var ((from, to), count) in edges)
            {
                // If one triangle runs A to B, its neighbour must run B to A. A missing reverse
                // means a hole, and a count of 2 means a doubled or wrongly wound triangle.
                Assert.True(count == 1 && edges.GetValueOrDefault((to, from)) == 1, $"{name} (level {level}) edge {from}->{to} is open or repeated");
            }
        }
    }

    /// <summary>
    /// Takes min and max only because the shared rows carry them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitivesAreTheirOwnMirrorImageAcrossZ(string name, Vector3 min, Vector3 max, int level)
    {
        // The renderer mirrors the world across z and draws the same meshes; that is only right for symmetric meshes.
        _ = (min, max);
        var mesh = Generate(name, level);
        var points = mesh.Positions.Select(Snap).ToHashSet();

        // A vertex on z = 0 is its own mirror image; others need a partner at -z.
        Assert.All(points, p => Assert.Contains(Snap(new Vector3(p.X, p.Y, -p.Z)), points));
    }

    /// <summary>
    /// Rounding to four decimals lets positions that differ by float error match, as 0.35355 and
    /// 0.35356 both become 0.3536. Adding 0 turns negative zero into plain zero.
    /// </summary>
    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);

    private static MeshData Generate(string name, int level = 0) => MeshDetail.Generate(Enum.Parse<PrimitiveMesh>(name), level);

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
