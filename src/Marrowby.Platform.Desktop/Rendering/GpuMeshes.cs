/*
 * Keeps the meshes in one flat array, a run of levels for each shape, which the constructor fills,
 * the indexer reads and Dispose releases. Index alone decides the slot, so all three agree on the
 * layout. Upload and unload need the window's GL context to be current.
 */
using System.Numerics;
using Marrowby.Platform.Engine;
using Raylib_cs;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>The primitive meshes at each level of detail (<see cref="MeshDetail"/>), uploaded to the GPU once.</summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Mesh[] meshes;
    private readonly int shapeCount;

    public GpuMeshes()
    {
        var shapes = Enum.GetValues<PrimitiveMesh>();
        // Index uses shape values as row numbers, so they must run from 0 without gaps.
        shapeCount = shapes.Length;
        meshes = new Mesh[shapeCount * MeshDetail.Levels];
        foreach (var shape in shapes)
        {
            for (var level = 0; level < MeshDetail.Levels; level++)
            {
                // Shapes with one level share the full mesh.
                meshes[Index(shape, level)] = level == 0 || MeshDetail.IsRound(shape)
                    ? Upload(MeshDetail.Generate(shape, level))
                    : meshes[Index(shape, 0)];
            }
        }
    }

    public Mesh this[PrimitiveMesh shape, int level = 0] => meshes[Index(shape, level)];

    public static MeshData Generate(PrimitiveMesh shape) => MeshDetail.Generate(shape, 0);

    private int Index(PrimitiveMesh shape, int level)
    {
        // The unsigned compare also catches negative values; an unknown shape falls back to row 0.
        // With 3 levels, shape 2 at level 1 would be slot 2 * 3 + 1 = 7.
        var s = (uint)shape < (uint)shapeCount ? (int)shape : 0;
        return s * MeshDetail.Levels + Math.Clamp(level, 0, MeshDetail.Levels - 1);
    }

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
        // Passed by ref because the upload writes the GPU buffer ids into the struct; false marks
        // the buffers as static.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var shape in Enum.GetValues<PrimitiveMesh>())
        {
            for (var level = 0; level < MeshDetail.Levels; level++)
            {
                // Must match the constructor's test: the other slots are copies of level 0, and
                // unloading them would free the same buffers twice.
                if (level == 0 || MeshDetail.IsRound(shape)) Raylib.UnloadMesh(meshes[Index(shape, level)]);
            }
        }
    }
}
