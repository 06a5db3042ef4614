using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// Sorts a frame's items into one instance array per (mesh, lit, level of detail) for opaque items, and a back-to-front
/// list for see-through ones. Arrays are reused from frame to frame, so a steady scene allocates nothing.
/// </summary>
public sealed class RenderBatcher
{
    public const float OpaqueAlpha = 0.999f;

    private static readonly int MeshCount = Enum.GetValues<PrimitiveMesh>().Length;
    private static readonly int ShapeCount = MeshCount * 2 * MeshDetail.Levels;

    private readonly Matrix4x4[][] opaque = new Matrix4x4[ShapeCount][];
    private readonly int[] opaqueCounts = new int[ShapeCount];
    private readonly List<(float Distance, PrimitiveMesh Mesh, bool Lit, int Detail, Matrix4x4 Packed)> transparent = [];

    public RenderBatcher()
    {
        for (var i = 0; i < ShapeCount; i++) opaque[i] = new Matrix4x4[16];
    }

    public void Build(IReadOnlyList<DrawItem> items, Vector3 viewPosition)
    {
        Array.Clear(opaqueCounts);
        transparent.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Color.A <= 0f) continue;
            var packed = InstancePacking.Pack(item.World, item.Color);
            if (item.Color.A < OpaqueAlpha)
            {
                var distance = Vector3.DistanceSquared(item.World.Translation, viewPosition);
                transparent.Add((distance, item.Mesh, item.Lit, item.Detail, packed));
                continue;
            }

            var shape = Slot(item.Mesh, item.Lit, item.Detail);
            var buffer = opaque[shape];
            if (opaqueCounts[shape] == buffer.Length)
            {
                Array.Resize(ref buffer, buffer.Length * 2);
                opaque[shape] = buffer;
            }

            buffer[opaqueCounts[shape]++] = packed;
        }

        transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
    }

    /// <summary>Packed instance transforms of the opaque items of one mesh; only the first <c>count</c> entries are valid.</summary>
    public Matrix4x4[] Opaque(PrimitiveMesh mesh, bool lit, out int count) => Opaque(mesh, lit, 0, out count);

    /// <summary>As <see cref="Opaque(PrimitiveMesh, bool, out int)"/>, for the items drawn at one level of detail.</summary>
    public Matrix4x4[] Opaque(PrimitiveMesh mesh, bool lit, int detail, out int count)
    {
        var slot = Slot(mesh, lit, detail);
        count = opaqueCounts[slot];
        return opaque[slot];
    }

    /// <summary>See-through items, farthest first.</summary>
    public int TransparentCount => transparent.Count;

    public (PrimitiveMesh Mesh, bool Lit, int Detail, Matrix4x4 Packed) Transparent(int index)
    {
        var entry = transparent[index];
        return (entry.Mesh, entry.Lit, entry.Detail, entry.Packed);
    }

    private static int Slot(PrimitiveMesh mesh, bool lit, int detail)
    {
        var index = (int)mesh;
        if ((uint)index >= (uint)MeshCount) index = 0;
        var level = Math.Clamp(detail, 0, MeshDetail.Levels - 1);
        return (index * MeshDetail.Levels + level) * 2 + (lit ? 1 : 0);
    }
}
