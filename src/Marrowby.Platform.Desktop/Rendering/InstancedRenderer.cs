using System.Numerics;
using Raylib_cs;
using EngineColor = Marrowby.Platform.Engine.Color;
using GraphicsBuffer = Marrowby.Platform.Engine.GraphicsBuffer;
using InstancedDraw = Marrowby.Platform.Engine.InstancedDraw;
using PrimitiveMesh = Marrowby.Platform.Engine.PrimitiveMesh;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// Draws the frame's instanced draws (the snow cover's cells) with vertex arrays of our own: the mesh's positions
/// and indices are shared, each cell's matrices and states live in GPU buffers that are uploaded once when created
/// and again only when their data changed, so a cell whose copies regrow re-sends 4 bytes a copy, not 64.
/// </summary>
internal sealed unsafe class InstancedRenderer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlInt = 0x1404;
    private const float FullDetailDistance = 30f;

    private readonly Shader shader;
    private readonly int mvpLoc;
    private readonly int colorLoc;
    private readonly LightingUniforms lighting;
    private readonly uint matrixAttrib;
    private readonly uint stateAttrib;
    private readonly Dictionary<PrimitiveMesh, MeshBuffers> meshes = new();
    private readonly Dictionary<GraphicsBuffer, CellArrays> cells = new(ReferenceEqualityComparer.Instance);
    private readonly List<GraphicsBuffer> stale = new();

    public InstancedRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(InstancedShaderSource.Vertex, InstancedShaderSource.Fragment);
        mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
        colorLoc = Raylib.GetShaderLocation(shader, "baseColor");
        lighting = new LightingUniforms(shader);
        matrixAttrib = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceMatrix");
        stateAttrib = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceState");
    }

    public bool IsValid => Raylib.IsShaderValid(shader) && (int)matrixAttrib >= 0 && (int)stateAttrib >= 0;

    /// <summary>Draws every instanced draw of the frame; call inside the 3D pass.</summary>
    public void Draw(IReadOnlyList<InstancedDraw> draws, in CameraView view, in SceneLighting lighting, int cullingMask)
    {
        ReleaseDisposed();
        if (draws.Count == 0 || !IsValid)
            return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(mvpLoc, mvp);
        this.lighting.Apply(view, lighting);

        for (var i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            if ((cullingMask & (1 << (draw.Layer & 31))) == 0)
                continue;
            var mesh = MeshOf(draw.Mesh);
            var arrays = ArraysOf(draw, mesh);
            SetColor(draw.Color);
            Rlgl.EnableVertexArray(arrays.Vao);
            // Far away a box's sides cover a pixel or two: its top alone (the first two triangles) looks the same.
            var centre = SceneView.ToRenderer(draw.WorldBounds.center);
            var near = Vector3.DistanceSquared(centre, view.Position) < FullDetailDistance * FullDetailDistance;
            var indexCount = near || draw.Mesh != PrimitiveMesh.Box ? mesh.IndexCount : 6;
            Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, Math.Min(draw.InstanceCount, arrays.Instances));
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private MeshBuffers MeshOf(PrimitiveMesh shape)
    {
        if (meshes.TryGetValue(shape, out var buffers))
            return buffers;
        var (vertices, triangles) = PositionsOnly(shape);
        uint positions, indices;
        fixed (Vector3* p = vertices) positions = Rlgl.LoadVertexBuffer(p, vertices.Length * sizeof(Vector3), false);
        fixed (ushort* ix = triangles) indices = Rlgl.LoadVertexBufferElement(ix, triangles.Length * sizeof(ushort), false);
        buffers = new MeshBuffers(positions, indices, triangles.Length);
        meshes[shape] = buffers;
        return buffers;
    }

    /// <summary>
    /// The mesh as positions and triangles only. Faces are shaded from screen-space derivatives, so corners need not
    /// be split per face: a box is its 8 corners and the 10 triangles of its top and sides (copies stand on the ground,
    /// whose bottom nobody sees), a third of the vertices of the lit box.
    /// </summary>
    internal static (Vector3[] Positions, ushort[] Indices) PositionsOnly(PrimitiveMesh shape)
    {
        if (shape == PrimitiveMesh.Box)
        {
            var corners = new Vector3[8];
            for (var i = 0; i < 8; i++)
                corners[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            ushort[] faces =
            [
                2, 6, 7, 2, 7, 3, // top
                0, 2, 3, 0, 3, 1, // z-
                4, 5, 7, 4, 7, 6, // z+
                0, 4, 6, 0, 6, 2, // x-
                1, 3, 7, 1, 7, 5, // x+
            ];
            return (corners, faces);
        }
        var data = GpuMeshes.Generate(shape);
        return (data.Positions, data.Indices);
    }

    private CellArrays ArraysOf(in InstancedDraw draw, MeshBuffers mesh)
    {
        if (!cells.TryGetValue(draw.Matrices, out var arrays))
        {
            var vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vao);
            Rlgl.EnableVertexBuffer(mesh.Positions);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(0);

            uint matrices;
            fixed (byte* m = draw.Matrices.Data) matrices = Rlgl.LoadVertexBuffer(m, draw.Matrices.Data.Length, false);
            for (uint column = 0; column < 4; column++)
            {
                Rlgl.SetVertexAttribute(matrixAttrib + column, 4, GlFloat, false, 64, (int)(column * 16));
                Rlgl.EnableVertexAttribute(matrixAttrib + column);
                Rlgl.SetVertexAttributeDivisor(matrixAttrib + column, 1);
            }

            uint states;
            fixed (byte* s = draw.States.Data) states = Rlgl.LoadVertexBuffer(s, draw.States.Data.Length, true);
            Rlgl.SetVertexAttribute(stateAttrib, 1, GlInt, false, 4, 0);
            Rlgl.EnableVertexAttribute(stateAttrib);
            Rlgl.SetVertexAttributeDivisor(stateAttrib, 1);

            Rlgl.EnableVertexBufferElement(mesh.Indices);
            Rlgl.DisableVertexArray();
            arrays = new CellArrays(vao, matrices, states, draw.States, draw.States.Version, Math.Min(draw.Matrices.Count, draw.States.Count));
            cells[draw.Matrices] = arrays;
        }
        else if (arrays.StateVersion != draw.States.Version && ReferenceEquals(arrays.StateSource, draw.States))
        {
            fixed (byte* s = draw.States.Data) Rlgl.UpdateVertexBuffer(arrays.States, s, draw.States.Data.Length, 0);
            arrays = arrays with { StateVersion = draw.States.Version };
            cells[draw.Matrices] = arrays;
        }
        return arrays;
    }

    private void ReleaseDisposed()
    {
        stale.Clear();
        foreach (var (buffer, _) in cells)
        {
            if (buffer.IsDisposed)
                stale.Add(buffer);
        }
        foreach (var buffer in stale)
        {
            Release(cells[buffer]);
            cells.Remove(buffer);
        }
    }

    private static void Release(CellArrays arrays)
    {
        Rlgl.UnloadVertexArray(arrays.Vao);
        Rlgl.UnloadVertexBuffer(arrays.Matrices);
        Rlgl.UnloadVertexBuffer(arrays.States);
    }

    private void SetColor(EngineColor color)
    {
        var value = new Vector4(color.R, color.G, color.B, color.A);
        Rlgl.SetUniform(colorLoc, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Dispose()
    {
        foreach (var arrays in cells.Values)
            Release(arrays);
        cells.Clear();
        foreach (var mesh in meshes.Values)
        {
            Rlgl.UnloadVertexBuffer(mesh.Positions);
            Rlgl.UnloadVertexBuffer(mesh.Indices);
        }
        meshes.Clear();
        Raylib.UnloadShader(shader);
    }

    private readonly record struct MeshBuffers(uint Positions, uint Indices, int IndexCount);

    private readonly record struct CellArrays(uint Vao, uint Matrices, uint States, GraphicsBuffer StateSource, int StateVersion, int Instances);
}

/// <summary>
/// The instanced shader: each copy's column-vector matrix maps the mesh into the engine's left-handed world, mirrored
/// in z for the renderer as the scene's own items are; the copy's cut level (low byte of its state) sinks it into the
/// ground, narrows it and tints it like packed snow. Positions are the only vertex data; faces are shaded flat from
/// screen-space derivatives.
/// </summary>
internal static class InstancedShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceMatrix;
        in float instanceState;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out float fragLevel;

        void main()
        {
            float level = mod(floor(instanceState + 0.5), 256.0) / 255.0;
            float whole = 1.0 - level;
            vec3 local = vertexPosition;
            local.y = (local.y + 0.5) * whole - 0.5;
            local.xz *= mix(0.55, 1.0, whole);
            vec4 world = instanceMatrix * vec4(local.x, local.y, -local.z, 1.0);
            world.z = -world.z;
            fragPosition = world.xyz;
            fragLevel = level;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in float fragLevel;

        uniform vec4 baseColor;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform int fogMode;
        uniform float fogDensity;
        uniform float fogStart;
        uniform float fogEnd;

        out vec4 finalColor;

        void main()
        {
            vec3 normal = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            if (dot(normal, viewPosition - fragPosition) < 0.0) normal = -normal;
            float diffuse = max(dot(normal, -normalize(lightDirection)), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, normal.y * 0.5 + 0.5);
            // Trodden snow is packed and bluer than the fresh cover around it.
            vec3 tint = mix(vec3(1.0), vec3(0.72, 0.8, 0.95), clamp(fragLevel * 1.6, 0.0, 1.0));
            vec3 shaded = baseColor.rgb * tint * (ambient + lightColor * diffuse);

            float distance = length(viewPosition - fragPosition);
            float fog = 0.0;
            if (fogMode == 1) fog = clamp((distance - fogStart) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) fog = 1.0 - exp(-fogDensity * distance);
            else if (fogMode == 3) fog = 1.0 - exp(-(fogDensity * distance) * (fogDensity * distance));

            finalColor = vec4(mix(shaded, fogColor, fog), baseColor.a);
        }
        """;
}
