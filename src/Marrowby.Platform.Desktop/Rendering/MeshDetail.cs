using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// How finely a round primitive is drawn for its size on screen. A polygon of n sides strays from its circle by
/// r·(1 − cos(π/n)) pixels; each level keeps that under half a pixel for the radii it is chosen for, so a coarser
/// mesh looks the same as the full one while the driver transforms a fraction of the vertices. Boxes and planes
/// have one level.
/// </summary>
public static class MeshDetail
{
    public const int Levels = 4;

    /// <summary>Above this radius on screen (pixels) a round mesh is drawn in full.</summary>
    public const float FullRadiusPixels = 14f;

    /// <summary>Above this radius (and up to <see cref="FullRadiusPixels"/>) the middle level is used.</summary>
    public const float MiddleRadiusPixels = 6f;

    /// <summary>Above this radius (and up to <see cref="MiddleRadiusPixels"/>) the coarse level is used; below, the coarsest (specks such as snowflakes).</summary>
    public const float CoarseRadiusPixels = 2.5f;

    /// <summary>
    /// Segments around (a multiple of 4, so the mesh keeps its full width along x and z) and rings from pole to pole
    /// (even, so there is an equator) of a level.
    /// </summary>
    public static (int Slices, int Rings) Tessellation(int level) => level switch
    {
        <= 0 => (PrimitiveGeometry.Slices, PrimitiveGeometry.SphereRings),
        1 => (16, 10),
        2 => (12, 8),
        _ => (8, 4),
    };

    public static bool IsRound(PrimitiveMesh mesh) =>
        mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone or PrimitiveMesh.Capsule;

    /// <summary>The level for a mesh whose bounding sphere covers <paramref name="radiusPixels"/> on screen.</summary>
    public static int LevelFor(PrimitiveMesh mesh, float radiusPixels)
    {
        if (!IsRound(mesh) || radiusPixels > FullRadiusPixels) return 0;
        if (radiusPixels > MiddleRadiusPixels) return 1;
        return radiusPixels > CoarseRadiusPixels ? 2 : 3;
    }

    /// <summary>The radius of the sphere around the unit primitive's centre that holds all of it.</summary>
    public static float BoundingRadius(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Box => 0.8661f,
        PrimitiveMesh.Sphere => 0.5f,
        PrimitiveMesh.Capsule => 1f,
        _ => 0.7072f,
    };

    /// <summary>The primitive at a level of detail.</summary>
    public static MeshData Generate(PrimitiveMesh shape, int level)
    {
        var (slices, rings) = Tessellation(level);
        return shape switch
        {
            PrimitiveMesh.Box => PrimitiveGeometry.Box(),
            PrimitiveMesh.Sphere => PrimitiveGeometry.Sphere(slices, rings),
            PrimitiveMesh.Cylinder => PrimitiveGeometry.Cylinder(slices),
            PrimitiveMesh.Cone => PrimitiveGeometry.Cone(slices),
            PrimitiveMesh.Capsule => PrimitiveGeometry.Capsule(0.5f, 1f, slices, rings),
            PrimitiveMesh.Plane => PrimitiveGeometry.Plane(),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
        };
    }
}
