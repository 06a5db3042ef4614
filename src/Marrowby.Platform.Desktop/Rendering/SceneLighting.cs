using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Desktop.Rendering;

public enum FogKind
{
    None = 0,
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}

/// <summary>Light, ambient and fog settings for one frame of the 3D pass.</summary>
public readonly record struct SceneLighting(
    Vector3 LightDirection,
    Color LightColor,
    float LightIntensity,
    Color AmbientSky,
    Color AmbientGround,
    FogKind Fog,
    Color FogColor,
    float FogDensity,
    float FogStart,
    float FogEnd)
{
    public static SceneLighting Default { get; } = new(
        Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)),
        Color.White,
        1f,
        new Color(0.55f, 0.6f, 0.7f),
        new Color(0.35f, 0.35f, 0.4f),
        FogKind.None,
        Color.White,
        0f,
        0f,
        0f);
}

/// <summary>
/// Where the 3D pass looks from, in the renderer's right-handed world: a perspective camera with a vertical field of
/// view in degrees, or an orthographic one showing twice <see cref="OrthographicSize"/> vertically.
/// </summary>
public readonly record struct CameraView(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Up,
    float FieldOfView,
    float NearClip,
    float FarClip,
    Color ClearColor,
    bool Orthographic = false,
    float OrthographicSize = 5f);
