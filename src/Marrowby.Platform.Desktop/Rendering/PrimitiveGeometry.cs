/*
 * Builds CPU-side vertex and index arrays for the unit meshes; MeshDetail.Generate chooses among
 * them and passes slice and ring counts for the round ones. Each public shape but Sphere, which
 * delegates to Capsule, fills a fresh MeshBuilder and ends in Build, so calls share no state.
 * Vertices go in before the triangles that use them, because AddTriangle reads their positions and
 * normals. It also turns each triangle to face the way those normals point, so a wrong normal here
 * would flip faces as well as spoil the lighting.
 */
using System.Numerics;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// The unit primitives every scene object is drawn with, centred on the origin: box 1×1×1; sphere diameter 1;
/// cylinder and cone diameter 1, height 1 along y (the cone's apex up); capsule diameter 1, total height 2;
/// plane 1×1 on the XZ plane facing +Y. Each is symmetric under z → −z, which the renderer relies on
/// when it mirrors the left-handed world into its right-handed one.
/// </summary>
public static class PrimitiveGeometry
{
    /// <summary>
    /// A multiple of 4 puts vertices exactly on the x and z axes (j = 5, 10 and 15 of 20), so round
    /// shapes keep their full width there.
    /// </summary>
    public const int Slices = 20;
    /// <summary>
    /// Must stay even: Capsule halves it to find the equator, here row 6 of 12.
    /// </summary>
    public const int SphereRings = 12;

    public static MeshData Box()
    {
        var builder = new MeshBuilder();
        Vector3[] faceNormals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in faceNormals)
        {
            // The face's up direction must not be parallel to n, or the cross product below would
            // be zero; top and bottom faces therefore take a z axis.
            var v = MathF.Abs(n.Y) > 0.5f ? new Vector3(0f, 0f, -n.Y) : Vector3.UnitY;
            // With u = v × n, u × v gives n back, so a, b, c, d run counter-clockwise from
            // outside. For n = +Z, u is +X and a is (-0.5, -0.5, 0.5).
            var u = Vector3.Cross(v, n);
            var a = builder.AddVertex((n - u - v) * 0.5f, n, new Vector2(0f, 1f));
            var b = builder.AddVertex((n + u - v) * 0.5f, n, new Vector2(1f, 1f));
            var c = builder.AddVertex((n + u + v) * 0.5f, n, new Vector2(1f, 0f));
            var d = builder.AddVertex((n - u + v) * 0.5f, n, new Vector2(0f, 0f));
            builder.AddQuad(a, b, c, d);
        }

        return builder.Build();
    }

    public static MeshData Sphere(int slices = Slices, int rings = SphereRings) => Capsule(0.5f, 0f, slices, rings);

    /// <summary>
    /// A sphere of radius <paramref name="radius"/> split at the equator and pulled apart by <paramref name="cylinderHeight"/>,
    /// with <paramref name="slices"/> segments around and <paramref name="rings"/> (even) from pole to pole.
    /// </summary>
    public static MeshData Capsule(float radius = 0.5f, float cylinderHeight = 1f, int slices = Slices, int rings = SphereRings)
    {
        // Rows run from the top pole to the bottom one, each holding its polar angle and the y
        // shift of its half. With 12 rings a capsule gets 14 rows: the equator appears twice, at
        // +half and -half, and the band between those two is the straight wall.
        var builder = new MeshBuilder();
        var half = cylinderHeight * 0.5f;
        var bands = new List<(float Theta, float Offset)>();
        for (var i = 0; i <= rings / 2; i++) bands.Add((MathF.PI * i / rings, half));
        for (var i = rings / 2; i <= rings; i++)
        {
            // Without a straight wall both equator rows would coincide, so a sphere keeps one and
            // has 13 rows.
            if (half <= 0f && i == rings / 2) continue;
            bands.Add((MathF.PI * i / rings, -half));
        }

        var rowStart = new int[bands.Count];
        for (var r = 0; r < bands.Count; r++)
        {
            rowStart[r] = builder.VertexCount;
            var (theta, offset) = bands[r];
            // Runs to slices inclusive: the last vertex repeats the first one's position but has u
            // = 1 instead of 0, so the texture does not run backwards across the seam.
            for (var j = 0; j <= slices; j++)
            {
                var phi = MathF.Tau * j / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                builder.AddVertex(n * radius + new Vector3(0f, offset, 0f), n, new Vector2((float)j / slices, (float)r / (bands.Count - 1)));
            }
        }

        for (var r = 0; r + 1 < bands.Count; r++)
        {
            for (var j = 0; j < slices; j++)
            {
                var a = rowStart[r] + j;
                var b = rowStart[r + 1] + j;
                // At the poles a whole row shares one point, so one triangle of each quad has no
                // area and AddTriangle drops it.
                builder.AddQuad(a, b, b + 1, a + 1);
            }
        }

        return builder.Build();
    }

    public static MeshData Cylinder(int slices = Slices)
    {
        var builder = new MeshBuilder();
        const float radius = 0.5f;
        const float half = 0.5f;
        for (var j = 0; j <= slices; j++)
        {
            var phi = MathF.Tau * j / slices;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            // Top and bottom vertices alternate, so segment j starts at index 2j and its bottom
            // partner is 2j + 1.
            builder.AddVertex(n * radius + new Vector3(0f, half, 0f), n, new Vector2((float)j / slices, 0f));
            builder.AddVertex(n * radius - new Vector3(0f, half, 0f), n, new Vector2((float)j / slices, 1f));
        }

        for (var j = 0; j < slices; j++)
        {
            var top = j * 2;
            builder.AddQuad(top, top + 1, top + 3, top + 2);
        }

        AddCap(builder, radius, half, Vector3.UnitY, slices);
        AddCap(builder, radius, -half, -Vector3.UnitY, slices);
        return builder.Build();
    }

    public static MeshData Cone(int slices = Slices)
    {
        var builder = new MeshBuilder();
        const float radius = 0.5f;
        const float half = 0.5f;
        const float height = half * 2f;
        for (var j = 0; j < slices; j++)
        {
            var phi0 = MathF.Tau * j / slices;
            var phi1 = MathF.Tau * (j + 1) / slices;
            var mid = (phi0 + phi1) * 0.5f;
            // The apex is repeated for each slice because no single normal suits the tip; each
            // copy takes the normal of its slice's middle angle.
            var apex = builder.AddVertex(new Vector3(0f, half, 0f), SideNormal(mid), new Vector2((j + 0.5f) / slices, 0f));
            var a = builder.AddVertex(new Vector3(MathF.Cos(phi0) * radius, -half, MathF.Sin(phi0) * radius), SideNormal(phi0), new Vector2((float)j / slices, 1f));
            var b = builder.AddVertex(new Vector3(MathF.Cos(phi1) * radius, -half, MathF.Sin(phi1) * radius), SideNormal(phi1), new Vector2((j + 1f) / slices, 1f));
            builder.AddTriangle(apex, a, b);
        }

        AddCap(builder, radius, -half, -Vector3.UnitY, slices);
        return builder.Build();

        // Perpendicular to the slanted side: (height, radius) dotted with the slope (-radius,
        // height) is 0. At phi = 0 it gives about (0.894, 0.447, 0).
        static Vector3 SideNormal(float phi) => Vector3.Normalize(new Vector3(MathF.Cos(phi) * height, radius, MathF.Sin(phi) * height));
    }

    public static MeshData Plane()
    {
        var builder = new MeshBuilder();
        const float half = 0.5f;
        var a = builder.AddVertex(new Vector3(-half, 0f, -half), Vector3.UnitY, new Vector2(0f, 0f));
        var b = builder.AddVertex(new Vector3(-half, 0f, half), Vector3.UnitY, new Vector2(0f, 1f));
        var c = builder.AddVertex(new Vector3(half, 0f, half), Vector3.UnitY, new Vector2(1f, 1f));
        var d = builder.AddVertex(new Vector3(half, 0f, -half), Vector3.UnitY, new Vector2(1f, 0f));
        builder.AddQuad(a, b, c, d);
        return builder.Build();
    }

    /// <summary>
    /// A cap adds its own rim vertices, since those of the side carry sideways normals and would
    /// blur the hard edge.
    /// </summary>
    private static void AddCap(MeshBuilder builder, float radius, float y, Vector3 normal, int slices)
    {
        var center = builder.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        var first = builder.VertexCount;
        for (var j = 0; j <= slices; j++)
        {
            var phi = MathF.Tau * j / slices;
            builder.AddVertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), normal, new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
        }

        // This order winds downward, so AddTriangle swaps two corners for an upward cap and leaves
        // a downward one as it is.
        for (var j = 0; j < slices; j++) builder.AddTriangle(center, first + j, first + j + 1);
    }
}
