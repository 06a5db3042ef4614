using System.Numerics;
using Raylib_cs;
using EngineColor = Marrowby.Platform.Engine.Color;
using GraphicsBuffer = Marrowby.Platform.Engine.GraphicsBuffer;
using InstancedDraw = Marrowby.Platform.Engine.InstancedDraw;
using PrimitiveMesh = Marrowby.Platform.Engine.PrimitiveMesh;

namespace Marrowby.Platform.Desktop.Rendering;

/// <summary>
/// Draws the frame's instanced draws (the snow cover's cells) with vertex arrays of our own: the mesh's vertices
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
    private readonly uint normalAttrib;
    private readonly uint matrixAttrib;
    private readonly uint stateAttrib;
    private readonly Dictionary<PrimitiveMesh, MeshBuffers> meshes = new();
    private readonly Dictionary<GraphicsBuffer, CellArrays> cells = new(ReferenceEqualityComparer.Instance);
    private readonly List<GraphicsBuffer> stale = new();
    private int[] order = new int[32];
    private float[] distances = new float[32];

    public InstancedRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(InstancedShaderSource.Vertex, InstancedShaderSource.Fragment);
        mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
        colorLoc = Raylib.GetShaderLocation(shader, "baseColor");
        lighting = new LightingUniforms(shader);
        normalAttrib = (uint)Raylib.GetShaderLocationAttrib(shader, "vertexNormal");
        matrixAttrib = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceMatrix");
        stateAttrib = (uint)Raylib.GetShaderLocationAttrib(shader, "instanceState");
    }

    public bool IsValid => Raylib.IsShaderValid(shader) && (int)normalAttrib >= 0 && (int)matrixAttrib >= 0 && (int)stateAttrib >= 0;

    /// <summary>
    /// Draws every instanced draw of the frame; call inside the 3D pass. With <paramref name="topsOnly"/> every box is
    /// drawn by its top alone, near ones too: a fifth of the triangles, and the cover seen from above stays closed.
    /// </summary>
    public void Draw(IReadOnlyList<InstancedDraw> draws, in CameraView view, in SceneLighting lighting, int cullingMask, bool topsOnly = false)
    {
        ReleaseDisposed();
        if (draws.Count == 0 || !IsValid)
            return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(mvpLoc, mvp);
        this.lighting.Apply(view, lighting);

        // Nearest cells first: the driver then skips the pixels that farther copies would only paint over.
        var count = OrderByDistance(draws, view.Position);
        for (var k = 0; k < count; k++)
        {
            var draw = draws[order[k]];
            if ((cullingMask & (1 << (draw.Layer & 31))) == 0)
                continue;
            var mesh = MeshOf(draw.Mesh);
            var arrays = ArraysOf(draw, mesh);
            SetColor(draw.Color);
            Rlgl.EnableVertexArray(arrays.Vao);
            var centre = SceneView.ToRenderer(draw.WorldBounds.center);
            var indexCount = IndicesDrawn(draw.Mesh, mesh.IndexCount, Vector3.Distance(centre, view.Position), topsOnly);
            Rlgl.DrawVertexArrayElementsInstanced(0, indexCount, null, Math.Min(draw.InstanceCount, arrays.Instances));
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// How many of a mesh's indices a cell draws at a distance from the eye. Far away a box's sides cover a pixel or
    /// two, so its top alone (the first two triangles) looks the same; with <paramref name="topsOnly"/> near boxes
    /// are drawn by their tops too. Other meshes are drawn whole.
    /// </summary>
    internal static int IndicesDrawn(PrimitiveMesh shape, int indexCount, float distance, bool topsOnly) =>
        shape == PrimitiveMesh.Box && (topsOnly || distance >= FullDetailDistance) ? Math.Min(6, indexCount) : indexCount;

    private int OrderByDistance(IReadOnlyList<InstancedDraw> draws, Vector3 eye)
    {
        var count = draws.Count;
        if (order.Length < count)
        {
            order = new int[count * 2];
            distances = new float[count * 2];
        }

        for (var i = 0; i < count; i++)
        {
            order[i] = i;
            distances[i] = Vector3.DistanceSquared(SceneView.ToRenderer(draws[i].WorldBounds.center), eye);
        }

        Array.Sort(distances, order, 0, count);
        return count;
    }

    private MeshBuffers MeshOf(PrimitiveMesh shape)
    {
        if (meshes.TryGetValue(shape, out var buffers))
            return buffers;
        var (vertices, faceNormals, triangles) = FlatShaded(shape);
        uint positions, normals, indices;
        fixed (Vector3* p = vertices) positions = Rlgl.LoadVertexBuffer(p, vertices.Length * sizeof(Vector3), false);
        fixed (Vector3* n = faceNormals) normals = Rlgl.LoadVertexBuffer(n, faceNormals.Length * sizeof(Vector3), false);
        fixed (ushort* ix = triangles) indices = Rlgl.LoadVertexBufferElement(ix, triangles.Length * sizeof(ushort), false);
        buffers = new MeshBuffers(positions, normals, indices, triangles.Length);
        meshes[shape] = buffers;
        return buffers;
    }

    /// <summary>
    /// The mesh for flat faces lit at one corner each. A box is its 8 corners and the 10 triangles of its top and sides
    /// (copies stand on the ground, whose bottom nobody sees), a third of the vertices of the lit box: each face is
    /// split along the diagonal through a corner of its own, both its triangles end in that corner (the one a flat
    /// value is taken from) and that corner carries the face's normal; the top comes first, so its 6 indices alone
    /// draw a far copy. Other meshes keep their vertices and normals (their faces then take a corner's smooth normal).
    /// </summary>
    internal static (Vector3[] Positions, Vector3[] Normals, ushort[] Indices) FlatShaded(PrimitiveMesh shape)
    {
        if (shape == PrimitiveMesh.Box)
        {
            var corners = new Vector3[8];
            for (var i = 0; i < 8; i++)
                corners[i] = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            // Corner bits: x = 1, y = 2, z = 4. Corners 1, 4 and 6 lead no face; their normal is never read.
            var normals = new Vector3[8];
            Array.Fill(normals, Vector3.UnitY);
            normals[7] = Vector3.UnitY;
            normals[2] = -Vector3.UnitZ;
            normals[5] = Vector3.UnitZ;
            normals[0] = -Vector3.UnitX;
            normals[3] = Vector3.UnitX;
            ushort[] faces =
            [
                2, 6, 7, 3, 2, 7, // top, led by 7
                1, 0, 2, 3, 1, 2, // z-, led by 2
                6, 4, 5, 7, 6, 5, // z+, led by 5
                4, 6, 0, 6, 2, 0, // x-, led by 0
                5, 1, 3, 7, 5, 3, // x+, led by 3
            ];
            return (corners, normals, faces);
        }
        var data = GpuMeshes.Generate(shape);
        return (data.Positions, data.Normals, data.Indices);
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
            Rlgl.EnableVertexBuffer(mesh.Normals);
            Rlgl.SetVertexAttribute(normalAttrib, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(normalAttrib);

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
            Rlgl.UnloadVertexBuffer(mesh.Normals);
            Rlgl.UnloadVertexBuffer(mesh.Indices);
        }
        meshes.Clear();
        Raylib.UnloadShader(shader);
    }

    private readonly record struct MeshBuffers(uint Positions, uint Normals, uint Indices, int IndexCount);

    private readonly record struct CellArrays(uint Vao, uint Matrices, uint States, GraphicsBuffer StateSource, int StateVersion, int Instances);
}

/// <summary>
/// The instanced shader: each copy's column-vector matrix maps the mesh into the engine's left-handed world, mirrored
/// in z for the renderer as the scene's own items are; the copy's cut level (low byte of its state) sinks it into the
/// ground, narrows it and tints it like packed snow. Faces are lit flat: each face's triangles end in a corner that
/// carries the face's normal (see <see cref="InstancedRenderer.FlatShaded"/>), the vertex shader lights that corner
/// and the face takes its colour whole; only the fog amount is interpolated across it.
/// </summary>
internal static class InstancedShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceMatrix;
        in float instanceState;

        uniform mat4 mvp;
        uniform vec4 baseColor;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec2 fogLinear;
        uniform vec2 fogExponent;

        flat out vec3 faceColor;
        out float fogAmount;

        void main()
        {
            float level = mod(floor(instanceState + 0.5), 256.0) / 255.0;
            float whole = 1.0 - level;
            vec3 local = vertexPosition;
            local.y = (local.y + 0.5) * whole - 0.5;
            local.xz *= mix(0.55, 1.0, whole);
            vec4 world = instanceMatrix * vec4(local.x, local.y, -local.z, 1.0);
            world.z = -world.z;

            // The face normal through the copy's rotation and scale (inverse-transpose without an inverse), mirrored alike.
            mat3 basis = mat3(instanceMatrix);
            vec3 scale2 = vec3(dot(basis[0], basis[0]), dot(basis[1], basis[1]), dot(basis[2], basis[2]));
            vec3 n = vec3(vertexNormal.x, vertexNormal.y, -vertexNormal.z);
            vec3 normal = normalize(basis * (n / max(scale2, vec3(1e-8))));
            normal.z = -normal.z;

            float diffuse = max(dot(normal, toLight), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, normal.y * 0.5 + 0.5);
            // Trodden snow is packed and bluer than the fresh cover around it.
            vec3 tint = mix(vec3(1.0), vec3(0.72, 0.8, 0.95), clamp(level * 1.6, 0.0, 1.0));
            faceColor = baseColor.rgb * tint * (ambient + lightColor * diffuse);

            float distance = length(viewPosition - world.xyz);
            fogAmount = clamp(distance * fogLinear.x + fogLinear.y, 0.0, 1.0) + 1.0 - exp2(distance * (fogExponent.x + fogExponent.y * distance));
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        flat in vec3 faceColor;
        in float fogAmount;

        uniform vec4 baseColor;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(mix(faceColor, fogColor, fogAmount), baseColor.a);
        }
        """;
}
