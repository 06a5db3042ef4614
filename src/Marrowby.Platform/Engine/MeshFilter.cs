namespace Marrowby.Platform.Engine;

/// <summary>Holds the mesh of a scene object; the renderer draws it. Meshes beyond the primitives are not written yet.</summary>
public sealed class MeshFilter : Component
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;
}
