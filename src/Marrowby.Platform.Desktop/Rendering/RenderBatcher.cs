using System.Numerics;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// Sorts a frame's items into one instance array per mesh shape for opaque items, and a back-to-front list for
/// see-through ones. Arrays are reused from frame to frame, so a steady scene allocates nothing.
/// </summary>
public sealed class RenderBatcher
{
    public const float OpaqueAlpha = 0.999f;

    private static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;

    private readonly Matrix4x4[][] opaque = new Matrix4x4[ShapeCount][];
    private readonly int[] opaqueCounts = new int[ShapeCount];
    private readonly List<(float Distance, MeshShape Shape, Matrix4x4 Packed)> transparent = [];

    public RenderBatcher()
    {
        for (var i = 0; i < ShapeCount; i++) opaque[i] = new Matrix4x4[16];
    }

    public void Build(IReadOnlyList<RenderItem> items, Vector3 viewPosition)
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
                transparent.Add((distance, item.Shape, packed));
                continue;
            }

            var shape = (int)item.Shape;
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

    /// <summary>Packed instance transforms of the opaque items of one shape; only the first <c>count</c> entries are valid.</summary>
    public Matrix4x4[] Opaque(MeshShape shape, out int count)
    {
        count = opaqueCounts[(int)shape];
        return opaque[(int)shape];
    }

    /// <summary>See-through items, farthest first.</summary>
    public int TransparentCount => transparent.Count;

    public (MeshShape Shape, Matrix4x4 Packed) Transparent(int index)
    {
        var entry = transparent[index];
        return (entry.Shape, entry.Packed);
    }
}
