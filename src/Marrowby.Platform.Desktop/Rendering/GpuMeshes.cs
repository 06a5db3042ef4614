using System.Numerics;
using Marrowby.Platform.Engine;
using Raylib_cs;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>The primitive meshes uploaded to the GPU once, indexed by <see cref="PrimitiveMesh"/>.</summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Mesh[] meshes;

    public GpuMeshes()
    {
        var shapes = Enum.GetValues<PrimitiveMesh>();
        meshes = new Mesh[shapes.Length];
        foreach (var shape in shapes) meshes[(int)shape] = Upload(Generate(shape));
    }

    public Mesh this[PrimitiveMesh shape] => meshes[(uint)shape < (uint)meshes.Length ? (int)shape : 0];

    public static MeshData Generate(PrimitiveMesh shape) => shape switch
    {
        PrimitiveMesh.Box => PrimitiveGeometry.Box(),
        PrimitiveMesh.Sphere => PrimitiveGeometry.Sphere(),
        PrimitiveMesh.Cylinder => PrimitiveGeometry.Cylinder(),
        PrimitiveMesh.Cone => PrimitiveGeometry.Cone(),
        PrimitiveMesh.Capsule => PrimitiveGeometry.Capsule(),
        PrimitiveMesh.Plane => PrimitiveGeometry.Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
    };

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        data.Uvs.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes) Raylib.UnloadMesh(mesh);
    }
}
