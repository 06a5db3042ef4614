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

    /// <summary>This frame's items, filled by <see cref="Build"/>.</summary>
    public IReadOnlyList<DrawItem> Items => items;

    public CameraView Camera { get; private set; }

    /// <summary>The frame's instanced draws (the snow cover), in engine space.</summary>
    public IReadOnlyList<InstancedDraw> Instanced { get; private set; } = Array.Empty<InstancedDraw>();

    /// <summary>Layers the main camera draws.</summary>
    public int CullingMask { get; private set; } = -1;

    public SceneLighting Lighting { get; private set; }

    /// <summary>Gathers what the main camera sees of every loaded scene, the lights and the active scene's ambient and fog.</summary>
    public void Build(SceneRegistry scenes, GraphicsQueue? graphics = null)
    {
        Instanced = graphics?.Draws ?? (IReadOnlyList<InstancedDraw>)Array.Empty<InstancedDraw>();
        var camera = scenes.MainCamera;
        collected.Clear();
        items.Clear();
        RenderQueue.Collect(scenes, collected);
        var mask = camera?.CullingMask ?? -1;
        CullingMask = mask;
        foreach (var item in collected)
        {
            if ((mask & (1 << (item.Layer & 31))) == 0) continue;
            items.Add(new DrawItem(item.Mesh, ToRenderer(item.WorldMatrix), item.Color, item.Lit));
        }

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
}
