using System.Numerics;

namespace Marrowby.Platform.Engine;

/// <summary>
/// The primitive shapes every visual is built from, each fitting the unit cube centred on the object's origin:
/// Box 1×1×1; Sphere of diameter 1; Cylinder and Cone of diameter 1 and height 1 along y (the cone's apex at +0.5);
/// Capsule of diameter 1 and total height 2 along y (it alone reaches ±1); Plane 1×1 in the x–z plane facing +y.
/// Scale the transform to size them.
/// </summary>
public enum PrimitiveMesh
{
    Box = 0,
    Sphere = 1,
    Cylinder = 2,
    Cone = 3,
    Capsule = 4,
    Plane = 5,
}

/// <summary>Draws one primitive mesh with a colour at its object's world transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// A flash laid over <see cref="Color"/>: its colour, with its strength in the alpha (0 = none, 1 = all flash).
    /// Kept apart from the colour, so a flash never fights whatever else tints the renderer.
    /// </summary>
    public Color FlashColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>The colour drawn: <see cref="Color"/> with the flash laid over it.</summary>
    public Color DrawnColor
    {
        get
        {
            var flash = FlashColor;
            if (flash.A <= 0f)
                return Color;
            var c = Color;
            var t = MathF.Min(flash.A, 1f);
            return new Color(c.R + (flash.R - c.R) * t, c.G + (flash.G - c.G) * t, c.B + (flash.B - c.B) * t, c.A);
        }
    }

    /// <summary>False for meshes that should not receive light (drawn flat in their colour).</summary>
    public bool Lit { get; set; } = true;
}

/// <summary>
/// Fades the meshes of its object and of everything below it: their colours' alpha is multiplied by <see cref="Alpha"/>
/// as they are drawn (the renderers keep their own colours), so a child that moves elsewhere is drawn as it was.
/// </summary>
public sealed class RenderFade : Behaviour
{
    /// <summary>1 draws as the renderers say, 0 draws nothing of them.</summary>
    public float Alpha { get; set; } = 1f;
}

/// <summary>One thing to draw: a primitive, its world matrix (System.Numerics row-vector form) and colour.</summary>
public readonly record struct RenderItem(PrimitiveMesh Mesh, Matrix4x4 WorldMatrix, Color Color, bool Lit, int Layer);

/// <summary>Builds the list of meshes to draw from the scene hierarchy.</summary>
public static class RenderQueue
{
    /// <summary>Appends an item for every enabled renderer (and every living particle) on an object active in the hierarchy, depth-first in sibling order.</summary>
    public static void Collect(Scene scene, List<RenderItem> items)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(items);
        foreach (var root in scene.RootList)
            Walk(root, items);
    }

    /// <summary>Collects every loaded scene and the kept objects.</summary>
    public static void Collect(SceneRegistry scenes, List<RenderItem> items)
    {
        // The same order as AllScenes (kept objects last), without an iterator per frame.
        foreach (var scene in scenes.LoadedSceneList)
            Collect(scene, items);
        Collect(scenes.KeptScene, items);
    }

    private static void Walk(SceneObject so, List<RenderItem> items, float alpha = 1f)
    {
        if (!so.activeSelf || so.destroyed)
            return;
        var components = so.ComponentList;
        for (var i = 1; i < components.Count; i++)
        {
            if (components[i] is RenderFade { enabled: true, destroyed: false } fade)
                alpha *= Math.Clamp(fade.Alpha, 0f, 1f);
        }
        for (var i = 1; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer { enabled: true, destroyed: false } r)
            {
                var color = r.DrawnColor;
                items.Add(new RenderItem(r.Mesh, so.Transform.localToWorldMatrix, alpha < 1f ? color.WithAlpha(color.A * alpha) : color, r.Lit, so.Layer));
            }
            else if (components[i] is Particles.ParticleSystem { enabled: true, destroyed: false } particles)
                particles.CollectParticles(items, so.Layer);
        }
        var children = so.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i].SceneObject, items, alpha);
    }
}

public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>Base cameras clear and draw the frame; overlay cameras draw on top of the base camera whose stack holds them.</summary>
public enum CameraRenderType
{
    Base = 0,
    Overlay = 1,
}

/// <summary>A ray in world space; the direction is normalised.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A view into the scene. Screen points are in pixels with the origin at the bottom-left corner and y up;
/// the z of a projected point is its distance in front of the camera along its forward axis (negative: behind).
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Cameras draw in increasing depth; the main camera is the enabled one with the highest depth.</summary>
    public float Depth { get; set; }

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical extent of the view when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Bit mask of the layers this camera draws (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    public CameraRenderType RenderType { get; set; } = CameraRenderType.Base;

    /// <summary>Overlay cameras drawn after this base camera, in order.</summary>
    public List<Camera> OverlayStack { get; private set; } = new();

    /// <summary>The enabled camera with the highest depth in the current loop, or null.</summary>
    public static Camera? main => EngineLoop.Current.Scenes.MainCamera;

    /// <summary>All enabled cameras of the current loop.</summary>
    public static IReadOnlyList<Camera> allCameras => EngineLoop.Current.Scenes.EnabledCameras;

    /// <summary>World to view space: x right, y up, z forward (the camera looks along +z).</summary>
    public Matrix4x4 WorldToCameraMatrix => Transform.worldToLocalMatrix;

    public Vector3 WorldToScreenPoint(Vector3 worldPoint, Vector2 viewportSize)
    {
        var view = WorldToView(worldPoint);
        var aspect = Aspect(viewportSize);
        float nx, ny;
        if (Orthographic)
        {
            nx = view.X / (OrthographicSize * aspect);
            ny = view.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
            var z = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
            nx = view.X / (z * tan * aspect);
            ny = view.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * viewportSize.X, (ny + 1f) * 0.5f * viewportSize.Y, view.Z);
    }

    /// <summary>A world point in viewport coordinates: x and y 0..1 across the view (bottom-left origin), z its depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint, Vector2 viewportSize) =>
        ScreenToViewportPoint(WorldToScreenPoint(worldPoint, viewportSize), viewportSize);

    /// <summary>Screen point (pixels, bottom-left origin) to viewport coordinates 0..1.</summary>
    public static Vector3 ScreenToViewportPoint(Vector3 screen, Vector2 viewportSize) =>
        new(screen.X / viewportSize.X, screen.Y / viewportSize.Y, screen.Z);

    /// <summary>The ray from the camera through a screen point, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 viewportSize)
    {
        var aspect = Aspect(viewportSize);
        var nx = screenPoint.X / viewportSize.X * 2f - 1f;
        var ny = screenPoint.Y / viewportSize.Y * 2f - 1f;
        var t = Transform;
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * aspect, ny * OrthographicSize, NearClipPlane);
            return new Ray(t.position + t.TransformDirection(local), t.forward);
        }
        var tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        var dirLocal = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var dir = t.TransformDirection(dirLocal);
        return new Ray(t.position + dir * NearClipPlane, dir);
    }

    /// <summary>The projection matrix for a viewport, mapping view space (+z forward) to clip space with depth 0..1.</summary>
    public Matrix4x4 ProjectionMatrix(Vector2 viewportSize)
    {
        var aspect = Aspect(viewportSize);
        if (Orthographic)
            return Matrix4x4.CreateOrthographicLeftHanded(2f * OrthographicSize * aspect, 2f * OrthographicSize, NearClipPlane, FarClipPlane);
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * Mathf.Deg2Rad, aspect, NearClipPlane, FarClipPlane);
    }

    private Vector3 WorldToView(Vector3 worldPoint)
    {
        var t = Transform;
        return Vector3.Transform(worldPoint - t.position, Quaternion.Inverse(t.rotation));
    }

    private static float Aspect(Vector2 viewportSize) => viewportSize.Y <= 0 ? 1f : viewportSize.X / viewportSize.Y;
}

public enum LightType
{
    Directional = 0,
}

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.forward;
}

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>Ambient light and fog of a scene.</summary>
public sealed class RenderSettings
{
    public Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.25f);

    public bool Fog { get; set; }

    public Color FogColor { get; set; } = Color.Gray;

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public float FogDensity { get; set; } = 0.01f;

    public float FogStartDistance { get; set; }

    public float FogEndDistance { get; set; } = 300f;

    /// <summary>The settings of the current loop's active scene.</summary>
    public static RenderSettings Active => EngineLoop.Current.Scenes.ActiveScene.RenderSettings;
}
