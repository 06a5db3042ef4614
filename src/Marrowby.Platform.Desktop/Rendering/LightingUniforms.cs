using System.Numerics;
using Raylib_cs;
using EngineColor = Marrowby.Platform.Engine.Color;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>The light, ambient and fog uniforms a lit shader declares, looked up once and set from a frame's lighting.</summary>
internal sealed class LightingUniforms
{
    private readonly Shader shader;
    private readonly int toLightLoc;
    private readonly int lightColorLoc;
    private readonly int ambientSkyLoc;
    private readonly int ambientGroundLoc;
    private readonly int viewPositionLoc;
    private readonly int fogColorLoc;
    private readonly int fogLinearLoc;
    private readonly int fogExponentLoc;

    public LightingUniforms(Shader shader)
    {
        this.shader = shader;
        toLightLoc = Raylib.GetShaderLocation(shader, "toLight");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientSkyLoc = Raylib.GetShaderLocation(shader, "ambientSky");
        ambientGroundLoc = Raylib.GetShaderLocation(shader, "ambientGround");
        viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogLinearLoc = Raylib.GetShaderLocation(shader, "fogLinear");
        fogExponentLoc = Raylib.GetShaderLocation(shader, "fogExponent");
    }

    public void Apply(in CameraView view, in SceneLighting lighting)
    {
        var direction = lighting.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lighting.LightDirection) : -Vector3.UnitY;
        SetVector(toLightLoc, -direction);
        SetVector(lightColorLoc, Rgb(lighting.LightColor) * lighting.LightIntensity);
        SetVector(ambientSkyLoc, Rgb(lighting.AmbientSky));
        SetVector(ambientGroundLoc, Rgb(lighting.AmbientGround));
        SetVector(viewPositionLoc, view.Position);
        SetVector(fogColorLoc, Rgb(lighting.FogColor));
        var (linear, exponent) = FogTerms(lighting);
        Raylib.SetShaderValue(shader, fogLinearLoc, linear, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, fogExponentLoc, exponent, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Every fog kind as one formula the shaders evaluate without branches, at a distance d from the eye:
    /// fog = clamp(d·L.x + L.y, 0, 1) + 1 − 2^(d·(E.x + E.y·d)). Linear fog sets L (E = 0); exponential fog sets E.x
    /// (1 − e^(−ρd)) and squared exponential fog E.y (1 − e^(−(ρd)²)), with L = 0; no fog leaves both zero.
    /// </summary>
    public static (Vector2 Linear, Vector2 Exponent) FogTerms(in SceneLighting lighting)
    {
        const float log2E = 1.442695f;
        switch (lighting.Fog)
        {
            case FogKind.Linear:
                var scale = 1f / MathF.Max(lighting.FogEnd - lighting.FogStart, 0.0001f);
                return (new Vector2(scale, -lighting.FogStart * scale), Vector2.Zero);
            case FogKind.Exponential:
                return (Vector2.Zero, new Vector2(-lighting.FogDensity * log2E, 0f));
            case FogKind.ExponentialSquared:
                return (Vector2.Zero, new Vector2(0f, -lighting.FogDensity * lighting.FogDensity * log2E));
            default:
                return (Vector2.Zero, Vector2.Zero);
        }
    }

    /// <summary>The fog amount the shaders compute from <see cref="FogTerms"/> at a distance (for tests and checks).</summary>
    public static float FogAt(Vector2 linear, Vector2 exponent, float distance) =>
        Math.Clamp(distance * linear.X + linear.Y, 0f, 1f) + 1f - MathF.Pow(2f, distance * (exponent.X + exponent.Y * distance));

    private void SetVector(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(EngineColor color) => new(color.R, color.G, color.B);
}
