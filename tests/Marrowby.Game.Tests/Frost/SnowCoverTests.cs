/*
 * Tests the snow cover from its data file to its draw calls. A file is an instance count followed
 * by 64-byte matrices; SnowSaveLoadService reads it, SnowBatchHandler sorts the copies into grid
 * cells, and SnowService draws those cells and applies cutouts. Each copy has an int state whose
 * low byte is its cut level, from 0 for untouched to 255 for fully cut, and regrowth counts it
 * down. Tests that need a scene call NewLoop first, then Cover, and advance time only through
 * loop.Step.
 */
using System.Buffers.Binary;
using System.Numerics;
using Code.Gameplay.Camera.Queries;
using Code.Gameplay.Environment.SnowSystem.Behaviours;
using Code.Gameplay.Environment.SnowSystem.Enums;
using Code.Gameplay.Environment.SnowSystem.Services;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using EngineCamera = Marrowby.Platform.Engine.Camera;

namespace Marrowby.Game.Tests.Frost;

public sealed class SnowCoverTests
{
    /// <summary>
    /// The loop is made current before any scene object is created. Errors and exceptions are
    /// collected in the returned list, which keeps growing after the return, so a test can compare
    /// it with the exact messages it expects; warnings and plain logs are left out.
    /// </summary>
    private static (EngineLoop Loop, List<string> Errors) NewLoop()
    {
        var loop = new EngineLoop(new TestClock());
        loop.MakeCurrent();
        loop.Log.ConsoleOutput = false;
        var errors = new List<string>();
        loop.Log.logMessageReceived += (condition, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception)
                errors.Add(condition);
        };
        return (loop, errors);
    }

    /// <summary>
    /// The count in the header and the payload length are set separately, so a header can claim
    /// more than the file holds. Only whole 64-byte blocks are filled: 700 bytes give ten matrices
    /// and a tail of 60 zero bytes.
    /// </summary>
    private static byte[] File(int count, int bytesAfterCount)
    {
        var bytes = new byte[4 + bytesAfterCount];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, count);
        for (var i = 0; i + 64 <= bytesAfterCount; i += 64)
        {
            // identity transforms translated to (i, 2i, 3i): m03, m13, m23 are the 13th to 15th floats
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 + i + 0), 1f);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 + i + 20), 1f);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 + i + 40), 1f);
            // Here i is a byte offset, so i / 64 is the number of the copy: offset 576 is copy 9,
            // moved to (9, 18, 27).
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 + i + 48), i / 64);
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 + i + 52), 2 * (i / 64));
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 + i + 56), 3 * (i / 64));
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 + i + 60), 1f);
        }
        return bytes;
    }

    /// <summary>
    /// Columns are a label, the file bytes, the expected number of copies and the expected error. A
    /// null count means the file is refused, while 0 is a valid empty cover. The huge count needs
    /// 64-bit arithmetic: 2147483647 × 64 would wrap to -64 in an int, and the message must show
    /// 137438953408.
    /// </summary>
    public static TheoryData<string, byte[]?, int?, string?> DataFiles => new()
    {
        { "no file", null, null, "[SnowSaveLoadService] No data file assigned." },
        { "no bytes", [], null, "Data file 'snow' is empty or corrupt (size: 0 bytes). Re-save the snow data." },
        { "3 bytes", [1, 0, 0], null, "Data file 'snow' is empty or corrupt (size: 3 bytes). Re-save the snow data." },
        { "count -1", File(-1, 64), null, "Data file 'snow' is truncated. Header claims -1 instances (-64 bytes) but only 64 bytes remain. Re-save the snow data." },
        { "short", File(10, 639), null, "Data file 'snow' is truncated. Header claims 10 instances (640 bytes) but only 639 bytes remain. Re-save the snow data." },
        { "huge count", File(int.MaxValue, 64), null, "Data file 'snow' is truncated. Header claims 2147483647 instances (137438953408 bytes) but only 64 bytes remain. Re-save the snow data." },
        { "empty cover", File(0, 0), 0, null },
        { "ten and a tail", File(10, 700), 10, null },
    };

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void The_data_file_reader_loads_good_files_and_refuses_damaged_ones_with_their_message(string what, byte[]? bytes, int? loaded, string? error)
    {
        _ = what;
        var (_, errors) = NewLoop();
        var asset = bytes is null ? null : new BinaryAsset("snow", bytes);
        var copies = new SnowSaveLoadService().LoadInstances(asset);

        // A refused file gives null, not an empty array, so the two outcomes stay distinct here.
        Assert.Equal(loaded, copies?.Length);
        if (error is null)
            Assert.Empty(errors);
        else
            Assert.Equal([error], errors);
        // The last copy proves both the 64-byte stride and that the tail after the tenth matrix is
        // ignored.
        if (copies is { Length: 10 })
            Assert.Equal(new Vector3(9, 18, 27), copies[9].Translation);
    }

    [Fact]
    public void Written_copies_read_back_the_same_and_the_shipped_file_covers_the_clearing()
    {
        // Scale, rotation and translation together fill the matrix with uneven values, so swapped
        // rows or columns would show. The comparison has no tolerance: floats must survive the
        // round trip exactly.
        Matrix4x4[] copies = [Matrix4x4.CreateScale(1, 0.3f, 1) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(3, 0.1f, -7), Matrix4x4.Identity];
        var back = new SnowSaveLoadService().LoadInstances(new BinaryAsset("s", SnowSaveLoadService.Write(copies)));
        Assert.Equal(copies, back);

        var shipped = System.IO.File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "environment", "snow_data.bytes"));
        var cover = new SnowSaveLoadService().LoadInstances(new BinaryAsset("snow_data", shipped))!;
        Assert.True(cover.Length >= 20_000, $"{cover.Length} copies");
    }

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    [Fact]
    public void Cells_follow_the_copy_spread_with_border_copies_in_the_last_cell()
    {
        // Unit boxes, overlap 0.35 and 64 copies a side: cells are 41.6 wide; copies over 100 units make 3 columns.
        var handler = new SnowBatchHandler(new SnowMaterial(), 64);
        // The cell width is 64 × (1 - 0.35) = 41.6 for a mesh one unit wide. The copy at 50 falls
        // in column 1, as 50 / 41.6 = 1.2.
        handler.BuildBatches([At(0, 0, 0), At(50, 0.4f, 0), At(100, 1, 0)], PrimitiveMesh.Box, 0.35f, Matrix4x4.Identity);

        Assert.Equal(3, handler.BatchCount);
        Assert.Equal(41.6f, handler.GetBatch(0).Bounds.size.X, 3);
        Assert.Equal([1, 1, 1], Enumerable.Range(0, 3).Select(i => handler.GetBatch(i).Elements.Length));
        Assert.Equal(100f, handler.GetBatch(2).Elements[0].M41); // 100 / 41.6 = 2.4: the third column

        var one = new SnowBatchHandler(new SnowMaterial(), 32);
        // Two copies on the same spot have no spread at all, yet must still give one cell, with a
        // height of 0.1 instead of zero.
        one.BuildBatches([At(5, 0, 5), At(5, 0, 5)], PrimitiveMesh.Box, 0.35f, Matrix4x4.CreateTranslation(0, 2, 0));
        Assert.Equal(1, one.BatchCount);
        var cell = one.GetBatch(0);
        Assert.True(cell.Initialised);
        Assert.Equal(0.1f, cell.Bounds.size.Y, 5);
        Assert.Equal(2f, cell.Bounds.center.Y, 5);
        Assert.Equal(2f, cell.Elements[0].M42); // world matrices: the snow object's transform applied

        var none = new SnowBatchHandler(new SnowMaterial(), 32);
        none.BuildBatches([], PrimitiveMesh.Box, 0.35f, Matrix4x4.Identity);
        Assert.False(none.HasBatches);
    }

    /// <summary>
    /// Places one copy on the X axis for each given distance, runs the cut on states that start at
    /// 0 and returns them in the same order as the distances.
    /// </summary>
    private static int[] Cut(Action<Matrix4x4[], int[]> cut, params float[] xs)
    {
        var elements = xs.Select(x => At(x, 0, 0)).ToArray();
        var states = new int[elements.Length];
        cut(elements, states);
        return states;
    }

    [Fact]
    public void A_sphere_cuts_fully_near_its_centre_and_fades_to_nothing_at_its_radius()
    {
        // The radius is passed squared, so 4 means a reach of 2. The copy at 1.5 is partly cut,
        // and the one exactly at 2 already gets 0.
        var states = Cut((e, s) => SnowBatchHandler.CutSphere(Vector3.Zero, 4f, e, s), 0.5f, 1.5f, 2f, 2.01f);
        Assert.Equal([255, 123, 0, 0], states);

        // Byte 0 holds level 200 and byte 1 holds 7. The new cut would give only 123 at this
        // distance, so the stored 200 must win.
        var kept = new[] { 200 | (7 << 8) };
        SnowBatchHandler.CutSphere(Vector3.Zero, 4f, [At(1.5f, 0, 0)], kept);
        Assert.Equal(200 | (7 << 8), kept[0]); // a deeper cut stays, and the other bytes are untouched

        // The copy lies straight below the centre, at horizontal distance 0 but 5 units down,
        // beyond the reach of 2.
        var high = new int[1];
        SnowBatchHandler.CutSphere(new Vector3(0, 5, 0), 4f, [At(0, 0, 0)], high);
        Assert.Equal(0, high[0]); // the full 3D distance decides
    }

    /// <summary>
    /// The fade runs from 0.8 to 1 of the half extent, so 0.9 is halfway: 255 × 0.5 is 127 after
    /// truncation. Strength scales the result: at 0.5 the full cut becomes 127 and the halfway one
    /// 63.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 255, 127, 0, 0 })]
    [InlineData(0.5f, new[] { 127, 63, 0, 0 })]
    public void A_box_cuts_inside_four_fifths_of_its_half_extents_and_fades_to_its_faces(float strength, int[] expected)
    {
        var states = Cut((e, s) => SnowBatchHandler.CutBox(Vector3.Zero, Vector3.One, Matrix4x4.Identity, strength, e, s), 0.5f, 0.9f, 1f, 1.01f);
        Assert.Equal(expected, states);
    }

    [Fact]
    public void Regrowth_lowers_each_cut_one_level_a_step_and_keeps_the_upper_bytes()
    {
        var handler = new SnowBatchHandler(new SnowMaterial(), 32);
        handler.BuildBatches([At(0, 0, 0), At(1, 0, 0), At(2, 0, 0)], PrimitiveMesh.Box, 0.35f, Matrix4x4.Identity);
        var state = handler.GetBatch(0).State;
        state[0] = 255;
        // A plain decrement would turn 256 into 255, a full cut, by borrowing from byte 1. The low
        // byte must stop at 0 instead.
        state[1] = 256; // level 0, byte 1 set
        state[2] = 3;

        handler.ScheduleRegrowJobs();
        Assert.Equal([254, 256, 2], state);
        // With the step above this makes 255 in all, just enough to bring the deepest cut to 0.
        for (var i = 0; i < 254; i++)
            handler.ScheduleRegrowJobs();
        Assert.Equal([0, 256, 0], state);
    }

    /// <summary>
    /// The object stays inactive until the data file and services are set, because the service
    /// builds its batches on activation. Callers can therefore read BatchHandler straight after
    /// this returns, without stepping the loop.
    /// </summary>
    private static SnowService Cover(EngineLoop loop, Matrix4x4[] copies, ICameraQuery cameras, IDynamicSnowCutoutsRepository cutouts)
    {
        _ = loop;
        var host = new SceneObject("Snow");
        host.SetActive(false);
        var snow = host.AddComponent<SnowService>();
        snow.dataFile = new BinaryAsset("snow", SnowSaveLoadService.Write(copies));
        snow.Construct(cameras, cutouts, new SnowSaveLoadService());
        host.SetActive(true);
        return snow;
    }

    /// <summary>
    /// The view direction must not be parallel to the Y axis, which serves as the up vector, so
    /// callers looking down place the camera a little to one side.
    /// </summary>
    private static EngineCamera CameraAt(Vector3 position, Vector3 lookAt)
    {
        var camera = new SceneObject("Camera").AddComponent<EngineCamera>();
        camera.Transform.position = position;
        camera.Transform.rotation = EngineMath.LookRotation(lookAt - position, Vector3.UnitY);
        return camera;
    }

    [Fact]
    public void The_cover_draws_only_cells_in_view_and_only_once_a_camera_exists()
    {
        var (loop, errors) = NewLoop();
        var copies = Enumerable.Range(0, 40).Select(i => At(i * 3f, 0, 0)).ToArray(); // 120 units: six 20.8-unit cells
        var cameras = new Camera(null);
        Cover(loop, copies, cameras, new DynamicSnowCutoutsRepository());

        // A missing camera is a normal state: the frame draws nothing and logs no error, as the
        // empty error list at the end confirms.
        loop.Step(0.02);
        Assert.Empty(loop.Graphics.Draws);

        cameras.Current = CameraAt(new Vector3(10, 10, -10), new Vector3(10, 0, 0));
        loop.Step(0.02);
        var draws = loop.Graphics.Draws;
        Assert.NotEmpty(draws);
        Assert.True(draws.Count < 6, $"{draws.Count} cells drawn; the far ones are out of view");
        Assert.All(draws, d => Assert.True(d.WorldBounds.center.X < 60));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Every_quality_level_draws_each_cell_in_view_with_all_its_copies(int qualityLevel)
    {
        // A thinned cover shows the ground between its copies as hard-edged shards: the lower quality saves elsewhere.
        var (loop, errors) = NewLoop();
        loop.Application.SetQualityLevel(qualityLevel);
        // Six columns by five rows, half a unit apart, cover only 2.5 by 2 units, so the whole
        // patch is in view and the drawn instances must add up to 30.
        var copies = Enumerable.Range(0, 30).Select(i => At(i % 6 * 0.5f, 0, i / 6 * 0.5f)).ToArray();
        Cover(loop, copies, new Camera(CameraAt(new Vector3(1.5f, 12, -8), new Vector3(1.5f, 0, 1))), new DynamicSnowCutoutsRepository());

        loop.Step(0.02);
        var draws = loop.Graphics.Draws;
        Assert.NotEmpty(draws);
        Assert.All(draws, d => Assert.Equal(d.Matrices.Count, d.InstanceCount));
        Assert.Equal(copies.Length, draws.Sum(d => d.InstanceCount));
        Assert.Empty(errors);
    }

    /// <summary>
    /// Current can be set, so a test can start without a camera and bring one in between two
    /// frames.
    /// </summary>
    private sealed class Camera(EngineCamera? current) : ICameraQuery
    {
        public EngineCamera? Current { get; set; } = current;

        public EngineCamera? GetCamera() => Current;
    }

    [Fact]
    public void A_moving_cutout_cuts_a_trail_that_regrows_and_a_disabled_one_cuts_nothing()
    {
        var (loop, _) = NewLoop();
        var repository = new DynamicSnowCutoutsRepository();
        var snow = Cover(loop, [At(0, 0, 0), At(5, 0, 0)], new Camera(null), repository);

        var walker = new SceneObject("Walker");
        var cutout = walker.AddComponent<DynamicSnowCutout>();
        cutout.sqrRadius = 1f;
        cutout.Construct(repository);
        // Constructing twice must not register the cutout twice.
        cutout.Construct(repository);
        Assert.Single(repository.Cutouts);

        loop.Step(0.02);
        var state = snow.BatchHandler!.GetBatch(0).State;
        Assert.Equal(255, state[0]);
        Assert.Equal(0, state[1]);

        walker.Transform.position = new Vector3(5, 0, 0);
        // By now 0.12 s have passed in total, enough for one regrowth step. The copy under the
        // walker is at full cut again in the same frame.
        loop.Step(0.1);
        Assert.Equal(255, state[1]);
        Assert.Equal(254, state[0]); // one regrowth step behind the walker

        // Disabling takes the cutout out of the repository, so nothing renews the cuts. At one
        // level a step, 255 steps clear them and 300 leave a margin.
        cutout.enabled = false;
        Assert.Empty(repository.Cutouts);
        for (var i = 0; i < 300; i++)
            loop.Step(0.1);
        Assert.Equal([0, 0], state);
    }

    [Fact]
    public void Long_frames_regrow_one_step_each_and_without_instancing_there_is_no_snow()
    {
        var (loop, errors) = NewLoop();
        // Raised so that the 0.25 s frames below are not clamped to a shorter delta.
        loop.Time.maximumDeltaTime = 1f;
        var snow = Cover(loop, [At(0, 0, 0)], new Camera(null), new DynamicSnowCutoutsRepository());
        var state = snow.BatchHandler!.GetBatch(0).State;
        state[0] = 10;
        loop.Step(0.25);
        loop.Step(0.25);
        // Two long frames take off two levels, from 10 to 8: time beyond one regrowth step is not
        // caught up.
        Assert.Equal(8, state[0]);

        loop.Graphics.SupportsInstancing = false;
        var refused = Cover(loop, [At(0, 0, 0)], new Camera(null), new DynamicSnowCutoutsRepository());
        Assert.Equal(["[SnowService] GPU instancing not supported."], errors);
        loop.Step(0.02);
        // The error is logged on activation, but the component is checked as destroyed only after
        // the next step.
        Assert.True(refused.IsDestroyed);
    }

    [Fact]
    public void Noise_and_grid_placement_give_their_fixed_values()
    {
        Assert.Equal(0f, FastNoise.Hash(0, 0, 0, 0));
        var n = SnowNoiseUtils.Evaluate(new Vector3(2.6f, 0.2f, -1.3f) * 1f, 0.1f, SnowNoiseType.Fast, 1);
        // The grid pitch is 2 × (1 - 0.35) = 1.3 and points snap downwards: 3.0 / 1.3 = 2.3 gives
        // 2 × 1.3 = 2.6, and -0.5 / 1.3 gives -1 × 1.3. Noise at the snapped point then shifts X
        // and Z by up to one pitch, while Y is kept.
        var p = SnowNoiseUtils.GetPointOnGrid(new Vector3(3.0f, 0.2f, -0.5f), new Vector3(2, 1, 2), 0.35f, 0.1f, SnowNoiseType.Fast);
        Assert.Equal(2.6f + 1.3f * n, p.X, 4);
        Assert.Equal(0.2f, p.Y);
        Assert.Equal(-1.3f + 1.3f * n, p.Z, 4);
        Assert.Equal(Vector3.One, SnowNoiseUtils.PositionToNoiseScale(new Vector3(4, 5, 6), 0.1f, 1f, 1f, SnowNoiseType.Smooth, 3));
        foreach (var type in Enum.GetValues<SnowNoiseType>())
        {
            var v = SnowNoiseUtils.Evaluate(new Vector3(12.3f, 0, -4.5f), 0.37f, type, 5);
            Assert.InRange(v, 0f, 1f);
        }
    }

    [Fact]
    public void The_baking_cutout_removes_copies_inside_its_shape_for_good()
    {
        var (loop, errors) = NewLoop();
        var snow = Cover(loop, [At(0, 0, 0), At(10, 0, 0)], new Camera(null), new DynamicSnowCutoutsRepository());
        var floor = new SceneObject("Floor");
        var box = floor.AddComponent<BoxCollider>();
        // The box reaches 2 units from the origin, so it holds the first copy and leaves the one
        // at 10 outside.
        box.Size = new Vector3(4, 4, 4);
        var cutout = floor.AddComponent<SnowCutout>();
        cutout.cutoutShape = box;
        cutout.Construct(snow);

        cutout.ApplyCutout();

        // The copy is gone from the instance array itself, not marked with a cut level, so
        // regrowth cannot bring it back.
        var left = Assert.Single(snow.MatrixInstances!);
        Assert.Equal(10f, left.M41);
        // rebuilt at an overlap of 0.5 (the cover's own is 0.35): one cell 0.5 × 32 = 16 wide
        Assert.Equal(16f, snow.BatchHandler!.GetBatch(0).Bounds.size.X, 3);
        Assert.Equal(1, snow.BatchHandler!.GetBatch(0).Elements.Length + (snow.BatchHandler.BatchCount > 1 ? snow.BatchHandler.GetBatch(1).Elements?.Length ?? 0 : 0));

        // Without a shape the call only logs an error, even though Construct was never called.
        new SceneObject("Loose").AddComponent<SnowCutout>().ApplyCutout();
        Assert.Equal(["Cutout shape is not set in SnowCutout"], errors);
    }
}
