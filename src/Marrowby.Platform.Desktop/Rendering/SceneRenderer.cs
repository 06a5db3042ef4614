using System.Numerics;
using Raylib_cs;
using EngineColor = Marrowby.Platform.Engine.Color;
using PrimitiveMesh = Marrowby.Platform.Engine.PrimitiveMesh;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// Draws a frame's primitives with the lit shader: one instanced draw call per mesh (lit or flat) for everything opaque,
/// then see-through items one by one from back to front. Needs an open window.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuMeshes meshes;
    private readonly Shader shader;
    private readonly Material material;
    private readonly RenderBatcher batcher = new();
    private readonly InstancedRenderer instanced = new();
    private readonly int litLoc;
    private readonly LightingUniforms lightingUniforms;
    private int currentLit = -1;
    private readonly Matrix4x4[] single = new Matrix4x4[1];

    // Enum.GetValues makes a new array on every call; the frame loop walks this one.
    private static readonly PrimitiveMesh[] Meshes = Enum.GetValues<PrimitiveMesh>();

    public SceneRenderer()
    {
        meshes = new GpuMeshes();
        shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        litLoc = Raylib.GetShaderLocation(shader, "lit");
        lightingUniforms = new LightingUniforms(shader);

        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
    }

    public bool IsShaderValid => Raylib.IsShaderValid(shader);

    /// <summary>Whether copies of a mesh can be drawn from GPU buffers of their own.</summary>
    public bool SupportsInstancing => instanced.IsValid;

    /// <summary>Clears the screen and draws <paramref name="items"/> seen from <paramref name="view"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(IReadOnlyList<DrawItem> items, in CameraView view, in SceneLighting lighting) =>
        Draw(items, Array.Empty<Marrowby.Platform.Engine.InstancedDraw>(), -1, view, lighting);

    /// <param name="copyTopsOnly">Draws the instanced copies by their tops alone (the lower quality).</param>
    public void Draw(IReadOnlyList<DrawItem> items, IReadOnlyList<Marrowby.Platform.Engine.InstancedDraw> instancedDraws, int cullingMask, in CameraView view, in SceneLighting lighting, bool copyTopsOnly = false)
    {
        Raylib.ClearBackground(RaylibConvert.ToRaylib(view.ClearColor));
        SetLighting(view, lighting);

        var camera = new Camera3D
        {
            Position = view.Position,
            Target = view.Position + view.Forward,
            Up = view.Up,
            FovY = view.Orthographic ? view.OrthographicSize * 2f : view.FieldOfView,
            Projection = view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(view.NearClip, view.FarClip);
        Raylib.BeginMode3D(camera);

        batcher.Build(items, view.Position);
        // Near things hide far ones: the driver skips the hidden pixels of whatever comes later, so the objects go
        // first, then the snow cover around them, then the ground planes it covers.
        DrawOpaque(exceptPlanes: true);
        if (instancedDraws.Count > 0)
        {
            instanced.Draw(instancedDraws, view, lighting, cullingMask, copyTopsOnly);
        }

        DrawOpaque(exceptPlanes: false);

        for (var i = 0; i < batcher.TransparentCount; i++)
        {
            var (mesh, lit, detail, packed) = batcher.Transparent(i);
            single[0] = packed;
            SetLit(lit);
            Raylib.DrawMeshInstanced(meshes[mesh, detail], material, single, 1);
        }

        Raylib.EndMode3D();
    }

    private static readonly bool[] LitPasses = [true, false];

    /// <summary>The opaque items: every mesh but the planes, or the planes alone.</summary>
    private void DrawOpaque(bool exceptPlanes)
    {
        foreach (var lit in LitPasses)
        {
            foreach (var mesh in Meshes)
            {
                if ((mesh == PrimitiveMesh.Plane) == exceptPlanes) continue;
                for (var detail = 0; detail < MeshDetail.Levels; detail++)
                {
                    var transforms = batcher.Opaque(mesh, lit, detail, out var count);
                    if (count == 0) continue;
                    SetLit(lit);
                    fixed (Matrix4x4* first = transforms) Raylib.DrawMeshInstanced(meshes[mesh, detail], material, first, count);
                }
            }
        }
    }

    private void SetLit(bool lit)
    {
        var value = lit ? 1 : 0;
        if (value == currentLit) return;
        currentLit = value;
        Raylib.SetShaderValue(shader, litLoc, value, ShaderUniformDataType.Int);
    }

    private void SetLighting(in CameraView view, in SceneLighting lighting)
    {
        lightingUniforms.Apply(view, lighting);
        currentLit = -1;
    }

    public void Dispose()
    {
        meshes.Dispose();
        instanced.Dispose();
        Raylib.UnloadShader(shader);
    }
}
