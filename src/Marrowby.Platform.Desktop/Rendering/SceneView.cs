using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// Turns the engine's scene (left-handed: x right, y up, z forward) into what the renderer draws (right-handed, as
/// OpenGL expects) by mirroring z. A world matrix M becomes F·M·F with F = diag(1, 1, −1): that keeps handedness of
/// every transform, and since every primitive is symmetric under z → −z the mirrored mesh is the mesh itself.
/// </summary>
public sealed class SceneView
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly List<RenderItem> collected = [];
    private readonly List<DrawItem> items = [];
    private readonly Plane[] frustum = new Plane[6];

    /// <summary>This frame's items, filled by <see cref="Build"/>.</summary>
    public IReadOnlyList<DrawItem> Items => items;

    public CameraView Camera { get; private set; }

    /// <summary>The frame's instanced draws (the snow cover), in engine space.</summary>
    public IReadOnlyList<InstancedDraw> Instanced { get; private set; } = Array.Empty<InstancedDraw>();

    /// <summary>Items of the visible layers left out this frame because they lie wholly outside the camera's view.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Layers the main camera draws.</summary>
    public int CullingMask { get; private set; } = -1;

    public SceneLighting Lighting { get; private set; }

    /// <summary>
    /// Gathers what the main camera sees of every loaded scene, the lights and the active scene's ambient and fog.
    /// Items whose bounding sphere lies wholly outside the camera's view are left out, and round ones small on screen
    /// get a coarser mesh (<see cref="MeshDetail"/>).
    /// </summary>
    public void Build(SceneRegistry scenes, GraphicsQueue? graphics = null)
    {
        Instanced = graphics?.Draws ?? (IReadOnlyList<InstancedDraw>)Array.Empty<InstancedDraw>();
        var camera = scenes.MainCamera;
        collected.Clear();
        items.Clear();
        RenderQueue.Collect(scenes, collected);
        var mask = camera?.CullingMask ?? -1;
        CullingMask = mask;
        var viewport = graphics?.ViewportSize ?? new Vector2(1280f, 720f);
        var sizing = camera is not null && viewport.X > 0f && viewport.Y > 0f ? ScreenSizing.Of(camera, viewport) : (ScreenSizing?)null;
        if (sizing is not null) GeometryUtility.CalculateFrustumPlanes(camera!, viewport, frustum);
        var culled = 0;
        foreach (var item in collected)
        {
            if ((mask & (1 << (item.Layer & 31))) == 0) continue;
            var detail = 0;
            if (sizing is { } size)
            {
                var centre = item.WorldMatrix.Translation;
                var radius = MeshDetail.BoundingRadius(item.Mesh) * LargestAxis(item.WorldMatrix);
                if (!InsideAll(frustum, centre, radius))
                {
                    culled++;
                    continue;
                }

                detail = MeshDetail.LevelFor(item.Mesh, size.RadiusOnScreen(centre, radius));
            }

            items.Add(new DrawItem(item.Mesh, ToRenderer(item.WorldMatrix), item.Color, item.Lit, detail));
        }

        CulledCount = culled;

        var settings = scenes.ActiveScene.RenderSettings;
        Camera = camera is null ? DefaultCamera(settings) : FromCamera(camera);
        Lighting = FromSettings(settings, BrightestLight(scenes.EnabledLights));
    }

    public static Vector3 ToRenderer(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Matrix4x4 ToRenderer(in Matrix4x4 world) => Mirror * world * Mirror;

    public static CameraView FromCamera(Camera camera)
    {
        var t = camera.Transform;
        return new CameraView(
            ToRenderer(t.position),
            ToRenderer(t.forward),
            ToRenderer(t.up),
            camera.FieldOfView,
            camera.NearClipPlane,
            camera.FarClipPlane,
            camera.ClearColor,
            camera.Orthographic,
            camera.OrthographicSize);
    }

    public static SceneLighting FromSettings(RenderSettings settings, Light? light)
    {
        var ambient = settings.AmbientLight;
        return new SceneLighting(
            light is null ? -Vector3.UnitY : ToRenderer(light.Direction),
            light?.Color ?? Color.Black,
            light?.Intensity ?? 0f,
            Scale(ambient, 1.15f),
            Scale(ambient, 0.75f),
            settings.Fog ? (FogKind)settings.FogMode : FogKind.None,
            settings.FogColor,
            settings.FogDensity,
            settings.FogStartDistance,
            settings.FogEndDistance);
    }

    /// <summary>
    /// Where a world point lands on screen for this view, in pixels with the origin at the bottom-left corner, using the
    /// same projection the renderer draws with; agrees with the engine camera's own projection.
    /// </summary>
    public static Vector2 ProjectToScreen(in CameraView view, Vector3 rendererPoint, Vector2 viewport)
    {
        var lookAt = Matrix4x4.CreateLookAt(view.Position, view.Position + view.Forward, view.Up);
        var aspect = viewport.Y <= 0f ? 1f : viewport.X / viewport.Y;
        var projection = view.Orthographic
            ? Matrix4x4.CreateOrthographic(view.OrthographicSize * 2f * aspect, view.OrthographicSize * 2f, view.NearClip, view.FarClip)
            : Matrix4x4.CreatePerspectiveFieldOfView(view.FieldOfView * MathF.PI / 180f, aspect, view.NearClip, view.FarClip);
        var clip = Vector4.Transform(new Vector4(rendererPoint, 1f), lookAt * projection);
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2((ndc.X + 1f) * 0.5f * viewport.X, (ndc.Y + 1f) * 0.5f * viewport.Y);
    }

    private static CameraView DefaultCamera(RenderSettings settings)
    {
        var position = new Vector3(0f, 10f, 10f);
        return new CameraView(position, Vector3.Normalize(-position), Vector3.UnitY, 60f, 0.3f, 1000f, settings.Fog ? settings.FogColor : Color.Black);
    }

    private static Light? BrightestLight(IReadOnlyList<Light> lights)
    {
        Light? best = null;
        foreach (var light in lights)
        {
            if (best is null || light.Intensity > best.Intensity) best = light;
        }

        return best;
    }

    private static Color Scale(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>True unless the sphere lies wholly on the outer side of one of the planes (whose normals point in).</summary>
    public static bool InsideAll(ReadOnlySpan<Plane> planes, Vector3 centre, float radius)
    {
        foreach (var plane in planes)
        {
            if (Vector3.Dot(plane.Normal, centre) + plane.D < -radius) return false;
        }

        return true;
    }

    private static float LargestAxis(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>How big a sphere of the world looks on screen, in pixels, through one camera.</summary>
    private readonly record struct ScreenSizing(Vector3 Eye, bool Orthographic, float PixelsPerUnit, float Near)
    {
        public static ScreenSizing Of(Camera camera, Vector2 viewport)
        {
            var halfHeight = viewport.Y * 0.5f;
            if (camera.Orthographic)
                return new ScreenSizing(camera.Transform.position, true, halfHeight / MathF.Max(camera.OrthographicSize, 1e-4f), camera.NearClipPlane);
            var tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 1e-3f, 179f) * MathF.PI / 360f);
            return new ScreenSizing(camera.Transform.position, false, halfHeight / tan, MathF.Max(camera.NearClipPlane, 1e-4f));
        }

        /// <summary>The radius on screen, taken at the sphere's nearest point, so it is never smaller than it looks.</summary>
        public float RadiusOnScreen(Vector3 centre, float radius)
        {
            if (Orthographic) return radius * PixelsPerUnit;
            var distance = Vector3.Distance(Eye, centre) - radius;
            return radius * PixelsPerUnit / MathF.Max(distance, Near);
        }
    }
}
