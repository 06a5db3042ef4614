using System.Numerics;
using System.Runtime.InteropServices;
using Marrowby.Platform.Physics;

namespace Marrowby.Platform.Engine;

/// <summary>
/// A block of per-instance data for the GPU with a fixed element stride. The game writes it with <see cref="SetData{T}"/>;
/// the renderer uploads it again only when <see cref="Version"/> has moved since its last upload.
/// </summary>
public sealed class GraphicsBuffer : IDisposable
{
    public GraphicsBuffer(int count, int stride)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stride);
        Count = count;
        Stride = stride;
        Data = new byte[checked(count * stride)];
    }

    public int Count { get; }

    public int Stride { get; }

    /// <summary>The raw bytes as the GPU receives them.</summary>
    public byte[] Data { get; }

    /// <summary>Moves on every write.</summary>
    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Copies <paramref name="values"/> to the start of the buffer.</summary>
    public void SetData<T>(ReadOnlySpan<T> values) where T : unmanaged
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var bytes = MemoryMarshal.AsBytes(values);
        if (bytes.Length > Data.Length)
            throw new ArgumentException($"{bytes.Length} bytes do not fit a buffer of {Data.Length}.", nameof(values));
        bytes.CopyTo(Data);
        Version++;
    }

    public void Dispose() => IsDisposed = true;
}

/// <summary>
/// One instanced draw: <see cref="InstanceCount"/> copies of a primitive mesh, each placed by a 4×4 matrix of
/// <see cref="Matrices"/> (16 floats, column by column, mapping the mesh into world space with points as column
/// vectors) and carrying one int of <see cref="States"/> whose low byte lowers the copy (0 = whole, 255 = gone).
/// </summary>
public readonly record struct InstancedDraw(
    PrimitiveMesh Mesh,
    GraphicsBuffer Matrices,
    GraphicsBuffer States,
    int InstanceCount,
    Bounds WorldBounds,
    Color Color,
    int Layer);

/// <summary>
/// The frame's instanced draws (emptied when a frame starts, drawn by the renderer at the end of it) and the global
/// values every shader can read.
/// </summary>
public sealed class GraphicsQueue
{
    private readonly List<InstancedDraw> draws = new();
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4[]> vectorArrays = new(StringComparer.Ordinal);

    /// <summary>Whether the renderer can draw instanced meshes; a window without the support turns it off.</summary>
    public bool SupportsInstancing { get; set; } = true;

    public IReadOnlyList<InstancedDraw> Draws => draws;

    /// <summary>The size in pixels of the view the main camera draws into; the window keeps it current.</summary>
    public Vector2 ViewportSize { get; set; } = new(1280f, 720f);

    public void RenderMeshInstanced(in InstancedDraw draw)
    {
        if (draw.InstanceCount <= 0 || draw.Matrices.IsDisposed || draw.States.IsDisposed)
            return;
        draws.Add(draw);
    }

    public void SetGlobalFloat(string name, float value) => floats[name] = value;

    public float GetGlobalFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Keeps a copy of <paramref name="values"/>.</summary>
    public void SetGlobalVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        if (!vectorArrays.TryGetValue(name, out var array) || array.Length != values.Length)
            vectorArrays[name] = array = new Vector4[values.Length];
        values.CopyTo(array);
    }

    public ReadOnlySpan<Vector4> GetGlobalVectorArray(string name) =>
        vectorArrays.TryGetValue(name, out var v) ? v : ReadOnlySpan<Vector4>.Empty;

    internal void BeginFrame() => draws.Clear();
}

/// <summary>The six planes of a camera's view volume and the box test against them.</summary>
public static class GeometryUtility
{
    /// <summary>Planes with normals pointing into the volume: left, right, bottom, top, near, far.</summary>
    public static void CalculateFrustumPlanes(Camera camera, Vector2 viewportSize, Span<Plane> planes)
    {
        if (planes.Length < 6)
            throw new ArgumentException("Six planes are needed.", nameof(planes));
        // Clip space of the left-handed projection: -w <= x, y <= w and 0 <= z <= w.
        var m = camera.WorldToCameraMatrix * camera.ProjectionMatrix(viewportSize);
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Make(c4 + c1);
        planes[1] = Make(c4 - c1);
        planes[2] = Make(c4 + c2);
        planes[3] = Make(c4 - c2);
        planes[4] = Make(c3);
        planes[5] = Make(c4 - c3);
    }

    /// <summary>True when the box is inside the volume or crosses one of its planes.</summary>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, in Bounds bounds)
    {
        var center = bounds.center;
        var extents = bounds.extents;
        foreach (var plane in planes)
        {
            var n = plane.Normal;
            var reach = extents.X * MathF.Abs(n.X) + extents.Y * MathF.Abs(n.Y) + extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, center) + plane.D + reach < 0f)
                return false;
        }
        return true;
    }

    private static Plane Make(Vector4 v)
    {
        var length = new Vector3(v.X, v.Y, v.Z).Length();
        return length < 1e-12f ? new Plane(0, 0, 0, 0) : new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length);
    }
}
