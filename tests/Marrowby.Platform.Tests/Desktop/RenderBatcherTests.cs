/*
 * Checks how draw items become instance data for the renderer. InstancePacking turns a world
 * matrix and colour into one packed value and back, and RenderBatcher.Build sorts a frame's items
 * into opaque groups and a see-through list. The batcher test unpacks the instances again to see
 * that the right ones arrived in order.
 */
using System.Numerics;
using Marrowby.Platform.Desktop.Rendering;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Desktop;

public class RenderBatcherTests
{
    [Fact]
    public void PackedInstanceKeepsTransformAndColour()
    {
        // Scale, rotation and translation all differ by axis, so a swapped row or column would
        // show.
        var world = Matrix4x4.CreateScale(1f, 2f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(4f, 5f, 6f);
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);

        var packed = InstancePacking.Pack(world, color);
        // Column-major for the GPU: the translation sits in the last column.
        Assert.Equal(new Vector3(4f, 5f, 6f), new Vector3(packed.M14, packed.M24, packed.M34));

        var (unpackedWorld, unpackedColor) = InstancePacking.Unpack(packed);
        Assert.Equal(color, unpackedColor);
        // The comparison is exact, so packing may move the matrix elements but not recompute them.
        Assert.Equal(world, unpackedWorld);
    }

    [Fact]
    public void OpaqueItemsGroupByMeshAndLightingAndSeeThroughOnesSortFarthestFirst()
    {
        var items = new List<DrawItem>();
        // Position and red both carry i, which lets the loop below check order as well as content.
        for (var i = 0; i < 40; i++) items.Add(new DrawItem(PrimitiveMesh.Box, Matrix4x4.CreateTranslation(i, 0f, 0f), new Color(i / 40f, 0f, 0f)));
        items.Add(new DrawItem(PrimitiveMesh.Sphere, Matrix4x4.Identity, Color.Green));
        items.Add(new DrawItem(PrimitiveMesh.Sphere, Matrix4x4.Identity, Color.Green, Lit: false));
        items.Add(new DrawItem(PrimitiveMesh.Cone, Matrix4x4.CreateTranslation(0f, 0f, 2f), Color.Blue.WithAlpha(0.5f)));
        items.Add(new DrawItem(PrimitiveMesh.Box, Matrix4x4.CreateTranslation(0f, 0f, 9f), Color.Red.WithAlpha(0.5f), Lit: false));
        // The clear box must be dropped: the counts of 40 opaque lit boxes and 2 see-through items
        // leave no place for it.
        items.Add(new DrawItem(PrimitiveMesh.Box, Matrix4x4.Identity, Color.Clear));

        var batcher = new RenderBatcher();
        batcher.Build(items, Vector3.Zero);

        // The count comes back separately, and only that many entries are read.
        var boxes = batcher.Opaque(PrimitiveMesh.Box, lit: true, out var boxCount);
        Assert.Equal(40, boxCount);
        for (var i = 0; i < boxCount; i++)
        {
            var (world, color) = InstancePacking.Unpack(boxes[i]);
            Assert.Equal(i, world.Translation.X);
            Assert.Equal(i / 40f, color.R);
        }

        batcher.Opaque(PrimitiveMesh.Sphere, lit: true, out var litSpheres);
        batcher.Opaque(PrimitiveMesh.Sphere, lit: false, out var flatSpheres);
        batcher.Opaque(PrimitiveMesh.Cone, lit: true, out var cones);
        Assert.Equal((1, 1, 0), (litSpheres, flatSpheres, cones));

        // Seen from the origin, the box at distance 9 comes before the cone at distance 2, though
        // the cone was added first.
        Assert.Equal(2, batcher.TransparentCount);
        Assert.Equal((PrimitiveMesh.Box, false), (batcher.Transparent(0).Mesh, batcher.Transparent(0).Lit));
        Assert.Equal((PrimitiveMesh.Cone, true), (batcher.Transparent(1).Mesh, batcher.Transparent(1).Lit));

        // A second frame starts from scratch.
        batcher.Build([items[40]], Vector3.Zero);
        // items[40] is the lit sphere, so boxes or see-through items found now would be left over
        // from the first build.
        batcher.Opaque(PrimitiveMesh.Box, lit: true, out boxCount);
        Assert.Equal(0, boxCount);
        Assert.Equal(0, batcher.TransparentCount);
    }
}
