using System.Numerics;
using Raylib_cs;
using EngineColor = Marrowby.Platform.Engine.Color;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>The light, ambient and fog uniforms a lit shader declares, looked up once and set from a frame's lighting.</summary>
internal sealed class LightingUniforms
{
    private readonly Shader shader;
    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int ambientSkyLoc;
    private readonly int ambientGroundLoc;
    private readonly int viewPositionLoc;
    private readonly int fogColorLoc;
    private readonly int fogModeLoc;
    private readonly int fogDensityLoc;
    private readonly int fogStartLoc;
    private readonly int fogEndLoc;

    public LightingUniforms(Shader shader)
    {
        this.shader = shader;
        lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        ambientSkyLoc = Raylib.GetShaderLocation(shader, "ambientSky");
        ambientGroundLoc = Raylib.GetShaderLocation(shader, "ambientGround");
        viewPositionLoc = Raylib.GetShaderLocation(shader, "viewPosition");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogModeLoc = Raylib.GetShaderLocation(shader, "fogMode");
        fogDensityLoc = Raylib.GetShaderLocation(shader, "fogDensity");
        fogStartLoc = Raylib.GetShaderLocation(shader, "fogStart");
        fogEndLoc = Raylib.GetShaderLocation(shader, "fogEnd");
    }

    public void Apply(in CameraView view, in SceneLighting lighting)
    {
        var direction = lighting.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lighting.LightDirection) : -Vector3.UnitY;
        SetVector(lightDirectionLoc, direction);
        SetVector(lightColorLoc, Rgb(lighting.LightColor) * lighting.LightIntensity);
        SetVector(ambientSkyLoc, Rgb(lighting.AmbientSky));
        SetVector(ambientGroundLoc, Rgb(lighting.AmbientGround));
        SetVector(viewPositionLoc, view.Position);
        SetVector(fogColorLoc, Rgb(lighting.FogColor));
        Raylib.SetShaderValue(shader, fogModeLoc, (int)lighting.Fog, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, fogDensityLoc, lighting.FogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, fogStartLoc, lighting.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, fogEndLoc, lighting.FogEnd, ShaderUniformDataType.Float);
    }

    private void SetVector(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(EngineColor color) => new(color.R, color.G, color.B);
}
