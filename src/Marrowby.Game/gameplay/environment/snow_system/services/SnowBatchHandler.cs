using System.Numerics;
using System.Runtime.InteropServices;
using Code.Gameplay.Camera.Queries;
using Code.Gameplay.Environment.SnowSystem.Behaviours;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using EngineCamera = Marrowby.Platform.Engine.Camera;

namespace Code.Gameplay.Environment.SnowSystem.Services;

/// <summary>One grid cell of the snow cover: its copies' world matrices and states, here and on the GPU.</summary>
public struct SnowBatch
{
    public Bounds Bounds;
    public Matrix4x4[] Elements;
    public GraphicsBuffer MatrixBuffer;
    public GraphicsBuffer StateBuffer;
    public int[] State;
    public bool Dirty;
    public bool Initialised;
}

/// <summary>
/// Sorts the snow copies into a grid of cells, lowers and raises their cut levels and draws each visible cell with one
/// instanced draw. The cut and regrowth passes are plain loops over one cell's arrays: at a few tens of thousands of
/// copies they take microseconds, so they run on the main thread where they are scheduled, and the pending-work
/// boundary (<see cref="CompletePendingJobs"/>) stays where the cover expects it.
/// </summary>
public sealed class SnowBatchHandler : IDisposable
{
    public const string SnowLayerName = "Snow";
    private const float FaceFraction = 0.8f;

    private readonly SnowMaterial _material;
    private readonly int _batchWidth;
    private readonly int _layer;
    private readonly Plane[] _cameraFrustum = new Plane[6];
    private SnowBatch[]? _batches;
    private Vector4[]? _batchBounds2d;
    private PrimitiveMesh? _renderMesh;
    private EngineCamera? _camera;
    private bool _disposed;

    public SnowBatchHandler(SnowMaterial material, int batchWidth)
    {
        _material = material;
        _batchWidth = Math.Max(1, batchWidth);
        // The project names no "Snow" render layer, so the cover draws on layer 0 with everything else.
        _layer = 0;
    }

    public bool HasBatches => _batches is { Length: > 0 };

    public int BatchCount => _batches?.Length ?? 0;

    public SnowBatch GetBatch(int index) => _batches![index];

    /// <summary>Centre x, centre z, extent x and extent z of each cell, as the cutouts test them.</summary>
    public ReadOnlySpan<Vector4> BatchBounds2d => _batchBounds2d;

    public void Initialize(PrimitiveMesh sourceMesh, ICameraQuery? cameraQuery)
    {
        _camera = cameraQuery?.GetCamera();
        _renderMesh = sourceMesh;
    }

    /// <summary>Builds the cells from the copies (in the snow object's own space) and the object's local-to-world matrix.</summary>
    public void BuildBatches(Matrix4x4[]? instances, PrimitiveMesh mesh, float overlap, Matrix4x4 localToWorld)
    {
        CompletePendingJobs();
        DisposeBatches();
        if (instances is null || instances.Length == 0)
            return;

        var size = SnowMeshes.Size(mesh);
        var cx = (1f - overlap) * size.X * _batchWidth;
        var cz = (1f - overlap) * size.Z * _batchWidth;

        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        foreach (var m in instances)
        {
            minX = MathF.Min(minX, m.M41);
            maxX = MathF.Max(maxX, m.M41);
            minZ = MathF.Min(minZ, m.M43);
            maxZ = MathF.Max(maxZ, m.M43);
        }

        var columns = Count(MathF.Abs(maxX - minX) / cx);
        var rows = Count(MathF.Abs(maxZ - minZ) / cz);
        var cells = columns * rows;
        var lists = new List<Matrix4x4>[cells];
        for (var k = 0; k < cells; k++)
            lists[k] = new List<Matrix4x4>();

        foreach (var m in instances)
        {
            var col = Math.Clamp(Floor((m.M41 - minX) / cx), 0, columns - 1);
            var row = Math.Clamp(Floor((m.M43 - minZ) / cz), 0, rows - 1);
            lists[col + row * columns].Add(m * localToWorld);
        }

        _batches = new SnowBatch[cells];
        _batchBounds2d = new Vector4[cells];
        for (var k = 0; k < cells; k++)
        {
            var col = k % columns;
            var row = k / columns;
            var localCentre = new Vector3(minX + cx * (col + 0.5f), 0f, minZ + cz * (row + 0.5f));
            var centre = Vector3.Transform(localCentre, localToWorld);
            var bounds = new Bounds(centre, new Vector3(cx, 1f, cz));
            var batch = new SnowBatch { Bounds = bounds };
            var list = lists[k];
            if (list.Count > 0)
            {
                batch.Elements = list.ToArray();
                batch.MatrixBuffer = new GraphicsBuffer(list.Count, 64);
                batch.MatrixBuffer.SetData<Matrix4x4>(batch.Elements);
                batch.State = new int[list.Count];
                batch.StateBuffer = new GraphicsBuffer(list.Count, 4);
                batch.StateBuffer.SetData<int>(batch.State);
                batch.Initialised = true;

                float lowY = float.PositiveInfinity, highY = float.NegativeInfinity;
                foreach (var w in batch.Elements)
                {
                    lowY = MathF.Min(lowY, w.M42);
                    highY = MathF.Max(highY, w.M42);
                }
                batch.Bounds = new Bounds(new Vector3(centre.X, (lowY + highY) * 0.5f, centre.Z), new Vector3(cx, MathF.Max(highY - lowY, 0.1f), cz));
            }

            _batches[k] = batch;
            var e = batch.Bounds.extents;
            _batchBounds2d[k] = new Vector4(batch.Bounds.center.X, batch.Bounds.center.Z, e.X, e.Z);
        }
    }

    /// <summary>Raises the cut level of the copies under every active cutout: spheres first, then boxes.</summary>
    public void ScheduleDestroyJobs(List<DynamicSnowCutout> cutouts, List<DynamicSnowCutoutBox> boxCutouts)
    {
        if (_batches is null || _batchBounds2d is null || (cutouts.Count == 0 && boxCutouts.Count == 0))
            return;

        foreach (var cutout in cutouts)
        {
            if (!IsLive(cutout))
                continue;
            var p = cutout.Transform.position;
            var r2 = cutout.SqrRadius;
            if (!(r2 > 0f))
                continue; // nothing lies within a radius of zero, and a zero radius would divide by zero
            for (var i = 0; i < _batches.Length; i++)
            {
                ref var batch = ref _batches[i];
                if (!batch.Initialised)
                    continue;
                var b = _batchBounds2d[i];
                var dx = MathF.Max(MathF.Abs(p.X - b.X) - b.Z, 0f);
                var dz = MathF.Max(MathF.Abs(p.Z - b.Y) - b.W, 0f);
                if (dx * dx + dz * dz > r2)
                    continue;
                CutSphere(p, r2, batch.Elements, batch.State);
                batch.Dirty = true;
            }
        }

        foreach (var box in boxCutouts)
        {
            if (!IsLive(box))
                continue;
            box.GetWorldBounds(out var c, out var h, out var q);
            if (!(h.X > 0f && h.Y > 0f && h.Z > 0f))
                continue; // a flat box holds no copy and would divide by zero
            var inverse = Matrix4x4.CreateFromQuaternion(InverseOf(q));
            var strength = Math.Clamp(box.Strength, 0f, 1f);
            var area = new Bounds(c, h * 2f);
            for (var i = 0; i < _batches.Length; i++)
            {
                ref var batch = ref _batches[i];
                if (!batch.Initialised || !batch.Bounds.Intersects(area))
                    continue;
                CutBox(c, h, inverse, strength, batch.Elements, batch.State);
                batch.Dirty = true;
            }
        }
    }

    /// <summary>One regrowth step: every cut copy one level closer to whole.</summary>
    public void ScheduleRegrowJobs()
    {
        if (_batches is null)
            return;
        for (var i = 0; i < _batches.Length; i++)
        {
            ref var batch = ref _batches[i];
            if (!batch.Initialised)
                continue;
            var states = batch.State;
            for (var k = 0; k < states.Length; k++)
            {
                var s = states[k];
                if (s == 0)
                    continue;
                var level = SnowStatePacking.GetByte(s, 0);
                SnowStatePacking.SetByte(ref s, (byte)(Math.Max(level, (byte)1) - 1), 0);
                states[k] = s;
            }
            batch.Dirty = true;
        }
    }

    /// <summary>Waits for the cut work scheduled last frame; it runs where it is scheduled, so there is nothing left.</summary>
    public void CompletePendingJobs()
    {
    }

    public void FlushDirtyBuffers()
    {
        if (_batches is null)
            return;
        for (var i = 0; i < _batches.Length; i++)
        {
            ref var batch = ref _batches[i];
            if (!batch.Initialised || !batch.Dirty)
                continue;
            batch.StateBuffer.SetData<int>(batch.State);
            batch.Dirty = false;
        }
    }

    /// <summary>
    /// Issues one instanced draw per cell the camera can see, with all its copies; nothing without a camera or cells.
    /// Every quality level draws the whole cover: a thinned one shows the ground between the copies as hard-edged
    /// shards, so the lower level saves its time in how the renderer draws the cover and the world instead.
    /// </summary>
    public void Draw(ICameraQuery? cameraQuery)
    {
        _camera ??= cameraQuery?.GetCamera();
        if (_camera is null || _camera.IsDestroyed || _batches is null || _renderMesh is not { } mesh)
            return;
        var graphics = EngineLoop.Current.Graphics;
        GeometryUtility.CalculateFrustumPlanes(_camera, graphics.ViewportSize, _cameraFrustum);
        for (var i = 0; i < _batches.Length; i++)
        {
            ref var batch = ref _batches[i];
            if (!batch.Initialised || !GeometryUtility.TestPlanesAABB(_cameraFrustum, batch.Bounds))
                continue;
            graphics.RenderMeshInstanced(new InstancedDraw(mesh, batch.MatrixBuffer, batch.StateBuffer, batch.State.Length, batch.Bounds, _material.color, _layer));
        }
    }

    /// <summary>Editor hook: the running game keeps no editor-side buffers.</summary>
    public void InvalidateEditorBuffers()
    {
    }

    public static Matrix4x4 ToFloat4X4(Matrix4x4 matrix) => matrix;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        CompletePendingJobs();
        DisposeBatches();
        _renderMesh = null;
    }

    internal static void CutSphere(Vector3 p, float r2, Matrix4x4[] elements, int[] states)
    {
        var inner = 0.1f * r2;
        for (var i = 0; i < elements.Length; i++)
        {
            var m = elements[i];
            var d2 = Vector3.DistanceSquared(new Vector3(m.M41, m.M42, m.M43), p);
            if (d2 > r2)
                continue;
            var t = (d2 - inner) / (r2 - inner);
            var level = 255f - 255f * Math.Clamp(t, 0f, 1f);
            Raise(ref states[i], level);
        }
    }

    internal static void CutBox(Vector3 c, Vector3 h, Matrix4x4 inverse, float strength, Matrix4x4[] elements, int[] states)
    {
        const float span = 1f - FaceFraction;
        for (var i = 0; i < elements.Length; i++)
        {
            var m = elements[i];
            var l = Vector3.Transform(new Vector3(m.M41, m.M42, m.M43) - c, inverse);
            if (MathF.Abs(l.X) > h.X || MathF.Abs(l.Y) > h.Y || MathF.Abs(l.Z) > h.Z)
                continue;
            var t = Math.Clamp(MathF.Max(MathF.Abs(l.X) / h.X, MathF.Max(MathF.Abs(l.Y) / h.Y, MathF.Abs(l.Z) / h.Z)), 0f, 1f);
            var f = Math.Clamp((t - FaceFraction) / span, 0f, 1f);
            Raise(ref states[i], (255f - 255f * f) * strength);
        }
    }

    private static void Raise(ref int state, float level)
    {
        var wanted = (int)Math.Clamp(level, 0f, 255f);
        var current = SnowStatePacking.GetByte(state, 0);
        if (wanted > current)
            SnowStatePacking.SetByte(ref state, (byte)wanted, 0);
    }

    private static Quaternion InverseOf(Quaternion q)
    {
        var n = q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W;
        return n <= 0f ? Quaternion.Identity : new Quaternion(-q.X / n, -q.Y / n, -q.Z / n, q.W / n);
    }

    private static bool IsLive(Behaviour cutout) =>
        cutout is not null && !cutout.IsDestroyed && cutout.SceneObject.ActiveInHierarchy;

    private static int Count(float quotient) =>
        float.IsFinite(quotient) ? Math.Max(1, (int)MathF.Ceiling(quotient)) : 1;

    private static int Floor(float value) => float.IsFinite(value) ? (int)MathF.Floor(value) : 0;

    private void DisposeBatches()
    {
        if (_batches is not null)
        {
            foreach (var batch in _batches)
            {
                batch.MatrixBuffer?.Dispose();
                batch.StateBuffer?.Dispose();
            }
        }
        _batches = null;
        _batchBounds2d = null;
    }
}
