/*
 * Checks that the shortcuts taken in drawing leave the picture right: culling and coarser meshes,
 * batches split by detail, snow copies cut to their tops, one formula for the kinds of fog, and no
 * multisampling on software renderers. The tests compare computed lists, arrays and numbers, and
 * share no state with each other. The culling test alone sets up a scene, through an EngineLoop
 * whose scenes and graphics go to SceneView.Build.
 */
using System.Numerics;
using Marrowby.Platform.Desktop;
using Marrowby.Platform.Desktop.Rendering;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Desktop;

/// <summary>What makes the window's frames cheaper must not change what they show.</summary>
public class WindowRenderingTests
{
    [Fact]
    public void Only_items_wholly_outside_the_view_are_left_out_and_small_round_ones_get_coarser()
    {
        // The objects made below are not passed to the loop, yet loop.Scenes yields them to Build,
        // so keep the loop's creation ahead of theirs.
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.position = Vector3.Zero; // looking along +z

        // The order of these calls matters: with Behind and Far left culled, the lists below
        // expect Ahead, Big beside, Far speck and Far box in turn.
        Add("Ahead", PrimitiveMesh.Sphere, new Vector3(0f, 0f, 5f), 1f);
        Add("Behind", PrimitiveMesh.Sphere, new Vector3(0f, 0f, -5f), 1f);
        Add("Far left", PrimitiveMesh.Box, new Vector3(-40f, 0f, 5f), 1f);
        // Its centre is out of view, but it is big enough to reach into it.
        Add("Big beside", PrimitiveMesh.Box, new Vector3(-12f, 0f, 5f), 20f);
        Add("Far speck", PrimitiveMesh.Sphere, new Vector3(0f, 0f, 400f), 0.5f);
        Add("Far box", PrimitiveMesh.Box, new Vector3(0f, 0f, 400f), 0.5f);

        var view = new SceneView();
        view.Build(loop.Scenes, loop.Graphics);

        Assert.Equal(2, view.CulledCount);
        Assert.Equal(4, view.Items.Count);
        // Far speck and Far box have the same scale and distance, so the mesh alone makes the
        // difference: the sphere drops to the coarsest level and the box stays at 0.
        Assert.Equal([0, 0, MeshDetail.Levels - 1, 0], view.Items.Select(i => i.Detail));
        Assert.Equal([PrimitiveMesh.Sphere, PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Box], view.Items.Select(i => i.Mesh));

        // Without a camera nothing is culled and everything is drawn in full.
        camera.SceneObject.SetActive(false);
        // The same view is built a second time, so 6 items rather than 4 + 6 also shows that a
        // build replaces the results of the one before.
        view.Build(loop.Scenes, loop.Graphics);
        Assert.Equal((0, 6), (view.CulledCount, view.Items.Count));
        Assert.All(view.Items, i => Assert.Equal(0, i.Detail));

        static void Add(string name, PrimitiveMesh mesh, Vector3 position, float scale)
        {
            var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Transform.position = position;
            renderer.Transform.localScale = new Vector3(scale);
        }
    }

    [Fact]
    public void Items_of_one_mesh_at_different_detail_are_batched_apart()
    {
        var batcher = new RenderBatcher();
        batcher.Build([
            new DrawItem(PrimitiveMesh.Sphere, Matrix4x4.Identity, Color.White, Detail: 0),
            new DrawItem(PrimitiveMesh.Sphere, Matrix4x4.CreateTranslation(1f, 0f, 0f), Color.White, Detail: 2),
            new DrawItem(PrimitiveMesh.Sphere, Matrix4x4.CreateTranslation(2f, 0f, 0f), Color.White, Detail: 2),
        ], Vector3.Zero);

        batcher.Opaque(PrimitiveMesh.Sphere, lit: true, 0, out var full);
        var coarse = batcher.Opaque(PrimitiveMesh.Sphere, lit: true, 2, out var coarseCount);
        Assert.Equal((1, 2), (full, coarseCount));
        // Index 1 of the coarse batch is the copy moved to x = 2, so the batch holds the right
        // matrices and a position survives packing.
        Assert.Equal(2f, InstancePacking.Unpack(coarse[1]).World.Translation.X);
    }

    [Fact]
    public void A_snow_copys_faces_take_their_colour_from_a_corner_carrying_their_own_outward_normal()
    {
        var (positions, normals, indices) = InstancedRenderer.FlatShaded(PrimitiveMesh.Box);

        // Five faces of two triangles with three indices each make 30.
        Assert.Equal(30, indices.Length); // top and four sides; nobody sees a copy's bottom
        var leaders = new HashSet<int>();
        for (var face = 0; face < 5; face++)
        {
            int? leader = null;
            for (var t = face * 2; t < face * 2 + 2; t++)
            {
                var a = positions[indices[t * 3]];
                var b = positions[indices[t * 3 + 1]];
                // The third corner is kept as an index because its identity and its normal are
                // checked below; a and b are needed only for their positions.
                var c = indices[t * 3 + 2];
                // The cross product of two edges gives the side from which the corners run
                // counter-clockwise. The box lies around the origin, so a triangle's centre points
                // outwards and a positive dot product with it means the winding faces out.
                var winding = Vector3.Normalize(Vector3.Cross(b - a, positions[c] - a));
                // Counter-clockwise seen from outside (the side culling keeps), and lit by the normal of that side.
                Assert.True(Vector3.Dot(winding, (a + b + positions[c]) / 3f) > 0f, $"face {face} triangle {t} faces inwards");
                Assert.True(Vector3.Distance(winding, normals[c]) < 1e-5f, $"face {face} triangle {t} ends in a corner with another normal");
                leader ??= c;
                Assert.Equal(leader, c);
            }

            // Add returns false for a corner another face already claimed. A vertex carries one
            // normal, so two faces sharing their colour corner could not both be lit by their own.
            Assert.True(leaders.Add(leader!.Value), $"face {face} shares its corner with another face");
        }

        // The first face is the top: a far copy is drawn from its six indices alone.
        Assert.Equal(Vector3.UnitY, normals[indices[2]]);
    }

    [Theory]
    // mesh, eye distance, tops only (the lower quality), indices drawn of 30
    [InlineData(PrimitiveMesh.Box, 10f, false, 30)]
    [InlineData(PrimitiveMesh.Box, 45f, false, 6)]
    [InlineData(PrimitiveMesh.Box, 10f, true, 6)]
    [InlineData(PrimitiveMesh.Box, 45f, true, 6)]
    [InlineData(PrimitiveMesh.Sphere, 10f, true, 30)]
    [InlineData(PrimitiveMesh.Cylinder, 45f, false, 30)]
    public void Snow_copies_are_drawn_whole_near_the_eye_and_by_their_tops_far_away_or_at_the_lower_quality(PrimitiveMesh mesh, float distance, bool topsOnly, int drawn)
    {
        // Of a box's 30 indices, 6 are the two triangles of its top face. The sphere and cylinder
        // rows keep all 30 even where a box would be cut, one at the lower quality and the other
        // far away.
        Assert.Equal(drawn, InstancedRenderer.IndicesDrawn(mesh, 30, distance, topsOnly));
    }

    /// <summary>
    /// The linear rows fall before the start, inside the range and past the end: distance 5 clamps
    /// to 0, 30 gives (30 - 10) / 40 = 0.5 and 80 clamps to 1. The row without fog has a density of
    /// 0.2, which must have no effect.
    /// </summary>
    public static TheoryData<FogKind, float, float, float, float> Fogs => new()
    {
        { FogKind.None, 0.2f, 0f, 0f, 40f },
        { FogKind.Linear, 0f, 10f, 50f, 5f },
        { FogKind.Linear, 0f, 10f, 50f, 30f },
        { FogKind.Linear, 0f, 10f, 50f, 80f },
        { FogKind.Exponential, 0.03f, 0f, 0f, 25f },
        { FogKind.ExponentialSquared, 0.02f, 0f, 0f, 10f },
        { FogKind.ExponentialSquared, 0.02f, 0f, 0f, 60f },
    };

    [Theory]
    [MemberData(nameof(Fogs))]
    public void One_fog_formula_gives_each_kind_of_fog(FogKind kind, float density, float start, float end, float distance)
    {
        var lighting = SceneLighting.Default with { Fog = kind, FogDensity = density, FogStart = start, FogEnd = end };
        // Each kind's own formula is written out here as the reference. Exponential fog of density
        // 0.03 at distance 25 gives 1 - exp(-0.75), about 0.53.
        var expected = kind switch
        {
            FogKind.Linear => Math.Clamp((distance - start) / (end - start), 0f, 1f),
            FogKind.Exponential => 1f - MathF.Exp(-density * distance),
            FogKind.ExponentialSquared => 1f - MathF.Exp(-(density * distance) * (density * distance)),
            _ => 0f,
        };

        // FogTerms folds the kind into two terms, so FogAt needs only those and the distance. The
        // results must agree to four decimals.
        var (linear, exponent) = LightingUniforms.FogTerms(lighting);
        Assert.Equal(expected, LightingUniforms.FogAt(linear, exponent, distance), 4);
    }

    /// <summary>
    /// The AMD row mentions LLVM too, so a match on that word alone would take a real card for a
    /// software renderer. An unknown name, null, counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void Only_a_software_rasterizer_loses_multisampling(string? renderer, bool software) =>
        Assert.Equal(software, GlRenderer.IsSoftware(renderer));
}
