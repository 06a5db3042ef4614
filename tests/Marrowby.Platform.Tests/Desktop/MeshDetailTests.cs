using System.Numerics;
using Marrowby.Platform.Desktop.Rendering;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Desktop;

public class MeshDetailTests
{
    /// <summary>Each coarse level with the largest radius on screen (pixels) it is chosen for.</summary>
    public static TheoryData<PrimitiveMesh, int, float> CoarseLevels
    {
        get
        {
            var data = new TheoryData<PrimitiveMesh, int, float>();
            foreach (var mesh in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone })
            {
                data.Add(mesh, 1, MeshDetail.FullRadiusPixels);
                data.Add(mesh, 2, MeshDetail.MiddleRadiusPixels);
                data.Add(mesh, 3, MeshDetail.CoarseRadiusPixels);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(CoarseLevels))]
    public void A_coarse_mesh_strays_from_the_round_shape_by_under_half_a_pixel_where_it_is_used(PrimitiveMesh mesh, int level, float radiusPixels)
    {
        Assert.Equal(level, MeshDetail.LevelFor(mesh, radiusPixels));
        var data = MeshDetail.Generate(mesh, level);
        // The round surface at its widest is 0.5 across the unit mesh; the bounding radius is what is measured on
        // screen, so one unit of the mesh covers radiusPixels / boundingRadius pixels.
        var pixelsPerUnit = radiusPixels / MeshDetail.BoundingRadius(mesh);
        var worst = 0f;
        for (var t = 0; t < data.TriangleCount; t++)
        {
            var a = data.Positions[data.Indices[t * 3]];
            var b = data.Positions[data.Indices[t * 3 + 1]];
            var c = data.Positions[data.Indices[t * 3 + 2]];
            // Edge midpoints and the centroid: where a flat facet lies farthest inside the true surface.
            foreach (var p in new[] { (a + b) / 2f, (b + c) / 2f, (c + a) / 2f, (a + b + c) / 3f })
            {
                worst = MathF.Max(worst, Inside(mesh, p) * pixelsPerUnit);
            }
        }

        Assert.True(worst < 0.5f, $"{mesh} level {level} strays {worst:0.00} px at a radius of {radiusPixels} px");
    }

    [Theory]
    [InlineData(PrimitiveMesh.Sphere, 40f, 0)]
    [InlineData(PrimitiveMesh.Sphere, 10f, 1)]
    [InlineData(PrimitiveMesh.Capsule, 4f, 2)]
    [InlineData(PrimitiveMesh.Cone, 1f, 3)]
    [InlineData(PrimitiveMesh.Box, 1f, 0)]
    [InlineData(PrimitiveMesh.Plane, 0.5f, 0)]
    public void Only_round_meshes_small_on_screen_get_coarser(PrimitiveMesh mesh, float radiusPixels, int level) =>
        Assert.Equal(level, MeshDetail.LevelFor(mesh, radiusPixels));

    [Theory]
    [InlineData(PrimitiveMesh.Box)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Cone)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Plane)]
    public void The_bounding_radius_holds_the_whole_mesh(PrimitiveMesh mesh)
    {
        var radius = MeshDetail.BoundingRadius(mesh);
        Assert.All(MeshDetail.Generate(mesh, 0).Positions, p => Assert.True(p.Length() <= radius, $"{mesh} reaches {p.Length()} beyond {radius}"));
    }

    /// <summary>How far a point lies inside the round surface it approximates (a side of the cone: its slanted side).</summary>
    private static float Inside(PrimitiveMesh mesh, Vector3 p)
    {
        var around = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        switch (mesh)
        {
            case PrimitiveMesh.Sphere:
                return 0.5f - p.Length();
            case PrimitiveMesh.Capsule:
                var y = MathF.Max(MathF.Abs(p.Y) - 0.5f, 0f);
                return 0.5f - MathF.Sqrt(around * around + y * y);
            case PrimitiveMesh.Cylinder:
                // Caps are flat; only the side is round.
                return MathF.Abs(p.Y) > 0.499f ? 0f : 0.5f - around;
            default:
                // Cone: the side's radius at this height is (0.5 - y) / 2; the base is flat.
                return p.Y < -0.499f ? 0f : (0.5f - p.Y) * 0.5f - around;
        }
    }
}
