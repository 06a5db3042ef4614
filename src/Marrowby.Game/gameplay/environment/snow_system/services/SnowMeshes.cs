using System.Numerics;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Environment.SnowSystem.Services;

/// <summary>The look of the snow copies: the colour of the instanced snow material.</summary>
public sealed class SnowMaterial
{
    public Color color = new(0.93f, 0.96f, 1f);
}

/// <summary>Sizes of the primitive meshes a snow copy can be made of, before the copy's own scale.</summary>
public static class SnowMeshes
{
    /// <summary>The size of the mesh's bounds (twice its extents).</summary>
    public static Vector3 Size(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Capsule => new Vector3(1f, 2f, 1f),
        PrimitiveMesh.Plane => new Vector3(1f, 0f, 1f),
        _ => Vector3.One,
    };

    /// <summary>The mesh's bounds in its own space.</summary>
    public static Marrowby.Platform.Physics.Bounds Bounds(PrimitiveMesh mesh) => new(Vector3.Zero, Size(mesh));
}
