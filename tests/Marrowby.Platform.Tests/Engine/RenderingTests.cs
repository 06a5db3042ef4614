/*
 * Checks what the engine hands to a renderer and how cameras map points. RenderQueue.Collect walks
 * the scenes and fills a list owned by the caller, so the tests compare that list's order, colours
 * and matrices without drawing anything. The camera tests read Camera.main and convert points to
 * the screen and back, using viewport sizes passed in as arguments. The MeshFilter tests give it
 * an inactive template object and look at the copy it parents under its own object. Swapping a
 * mesh takes effect in the queue at once, but the replaced copy is only checked as destroyed after
 * Loop.Step.
 */
using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Engine;

public class RenderingTests : EngineTestBase
{
    [Fact]
    public void RenderQueueListsEnabledRenderersOfActiveObjectsWithWorldMatrices()
    {
        var root = new SceneObject("root");
        root.Transform.position = new Vector3(0, 0, 5);
        // No mesh is set here, so the Box expected first in the list is the renderer's default
        // mesh.
        var box = root.AddComponent<MeshRenderer>();
        box.Color = Color.Green;
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.localPosition = new Vector3(1, 0, 0);
        child.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Sphere;
        // This and the next object cover the two separate ways out of the queue: an inactive
        // object with an enabled renderer, and an active object with a disabled renderer.
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.AddComponent<MeshRenderer>();
        hidden.SetActive(false);
        var disabled = new SceneObject("disabled");
        disabled.AddComponent<MeshRenderer>().enabled = false;
        var kept = new SceneObject("kept");
        kept.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Capsule;
        // Moving the object out of the active scene shows that kept objects are collected too,
        // after those of the loaded scene.
        EngineObject.DontDestroyOnLoad(kept);

        var items = new List<RenderItem>();
        RenderQueue.Collect(Loop.Scenes, items);

        Assert.Equal(new[] { PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule }, items.Select(i => i.Mesh));
        Assert.Equal(Color.Green, items[0].Color);
        // The child's local offset (1, 0, 0) is added to the root's position (0, 0, 5), which
        // shows that the item carries a world matrix and not a local one.
        AssertClose(new Vector3(1, 0, 5), items[1].WorldMatrix.Translation);
    }

    [Fact]
    public void ARenderFadeFadesItsObjectAndEverythingBelowItButNothingElse()
    {
        var root = new SceneObject("root");
        root.AddComponent<MeshRenderer>().Color = Color.Green;
        // The fade sits in the middle of the chain root, stack, box, inner, so root must stay
        // opaque while the three from stack down are dimmed.
        var stack = new SceneObject("stack");
        stack.Transform.SetParent(root.Transform, false);
        var fade = stack.AddComponent<RenderFade>();
        fade.Alpha = 0.5f;
        stack.AddComponent<MeshRenderer>().Color = Color.Red;
        var box = new SceneObject("box");
        box.Transform.SetParent(stack.Transform, false);
        var boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Color = Color.Blue.WithAlpha(0.8f);
        var inner = new SceneObject("inner");
        inner.Transform.SetParent(box.Transform, false);
        inner.AddComponent<RenderFade>().Alpha = 0.5f;
        inner.AddComponent<MeshRenderer>();

        var items = new List<RenderItem>();
        RenderQueue.Collect(Loop.Scenes, items);
        // Alpha is the renderer's own value times the enabled fades at or above it: root 1, stack
        // 1 × 0.5, box 0.8 × 0.5 = 0.4, inner 1 × 0.5 × 0.5 = 0.25.
        Assert.Equal(new[] { 1f, 0.5f, 0.4f, 0.25f }, items.Select(i => i.Color.A));
        // The fade is applied to the collected item only; writing it back to the renderer would
        // darken the object further on every collect.
        Assert.Equal(Color.Blue.WithAlpha(0.8f), boxRenderer.Color);

        // A box taken off the stack is drawn in its own colour again; a disabled fade fades nothing.
        box.Transform.SetParent(root.Transform, false);
        fade.enabled = false;
        items.Clear();
        RenderQueue.Collect(Loop.Scenes, items);
        // Inner still has its own enabled fade, so it ends at 0.5 while box returns to 0.8.
        Assert.Equal(new[] { 1f, 1f, 0.8f, 0.5f }, items.Select(i => i.Color.A));
    }

    [Fact]
    public void MainCameraIsTheEnabledOneWithTheHighestDepth()
    {
        Assert.Null(Camera.main);
        var low = new SceneObject("low").AddComponent<Camera>();
        var high = new SceneObject("high").AddComponent<Camera>();
        high.Depth = 5;
        // Low was created first, so creation order alone would give the wrong camera; the depth of
        // 5 decides.
        Assert.Same(high, Camera.main);
        // An inactive object and a disabled component each take a camera out of the choice, and
        // main follows at once without a frame being run.
        high.SceneObject.SetActive(false);
        Assert.Same(low, Camera.main);
        low.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void WorldToScreenAndBackThroughAPerspectiveCamera()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.position = new Vector3(0, 2, -10);
        camera.Transform.eulerAngles = new Vector3(10, 20, 0);
        var viewport = new Vector2(1280, 720);
        var world = new Vector3(3, 1, 4);

        var screen = camera.WorldToScreenPoint(world, viewport);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), viewport);

        Assert.True(screen.Z > 0);
        var distance = Vector3.Distance(ray.Origin, world);
        // Walking the ray by the straight distance to the point lands on it only if the ray passes
        // through it and its direction has unit length.
        AssertClose(world, ray.GetPoint(distance), 1e-2f);
        // A point 7 units straight ahead lands in the middle of the viewport, 1280 / 2 by 720 / 2,
        // with the distance along the view axis as Z.
        var centre = camera.WorldToScreenPoint(camera.Transform.position + camera.Transform.forward * 7, viewport);
        AssertClose(new Vector3(640, 360, 7), centre, 1e-2f);
    }

    [Fact]
    public void PointsBehindTheCameraReportNegativeDepth()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var screen = camera.WorldToScreenPoint(new Vector3(0, 1, -3), new Vector2(800, 600));
        // An unmoved camera sits at the origin looking along +z, so a point at z = -3 has depth
        // -3. Callers can use the sign to reject such points.
        Assert.Equal(-3f, screen.Z, 4);
    }

    [Fact]
    public void ScreenTopRightMapsUpAndRight()
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        // The orthographic size is half the view height, 5, and the 200 by 100 viewport widens
        // that to a half width of 10. The point (10, 5) is therefore the top right corner, with
        // screen y growing upwards.
        var screen = camera.WorldToScreenPoint(new Vector3(10, 5, 1), new Vector2(200, 100));
        AssertClose(new Vector3(200, 100, 1), screen);
    }

    [Fact]
    public void APartMeshIsShownAsACopyOfItsPartsUnderTheFilterAndSwappingItReplacesThem()
    {
        SceneObject PartSet(string name, params PrimitiveMesh[] meshes)
        {
            var set = new SceneObject(name);
            foreach (var mesh in meshes)
            {
                var part = new SceneObject(mesh.ToString());
                part.Transform.SetParent(set.Transform, false);
                part.AddComponent<MeshRenderer>().Mesh = mesh;
            }
            set.SetActive(false); // a template, not drawn itself; its copies are
            return set;
        }

        var whole = PartSet("whole", PrimitiveMesh.Cylinder, PrimitiveMesh.Cone);
        var stump = PartSet("stump", PrimitiveMesh.Cylinder);
        var holder = new SceneObject("holder");
        holder.Transform.position = new Vector3(2, 0, 0);
        var filter = holder.AddComponent<MeshFilter>();

        // Holder has no renderer of its own and the templates are inactive, so whatever this
        // returns comes from the filter's copy.
        List<PrimitiveMesh> Drawn()
        {
            var items = new List<RenderItem>();
            RenderQueue.Collect(Loop.Scenes, items);
            return items.Select(i => i.Mesh).ToList();
        }

        filter.SharedMesh = whole;
        Assert.Same(whole, filter.SharedMesh);
        Assert.Equal([PrimitiveMesh.Cylinder, PrimitiveMesh.Cone], Drawn());
        Assert.Same(holder.Transform, filter.ShownParts!.Transform.Parent);
        Assert.NotSame(whole, filter.ShownParts);

        var first = filter.ShownParts;
        filter.SharedMesh = whole; // the same mesh again changes nothing
        Assert.Same(first, filter.ShownParts);

        filter.SharedMesh = stump;
        // The old copy must leave the queue right away, before the step below completes its
        // destruction, or both meshes would be drawn for a frame.
        Assert.Equal([PrimitiveMesh.Cylinder], Drawn());
        Loop.Step(0.02);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, holder.Transform.childCount);

        filter.SharedMesh = null;
        Assert.Empty(Drawn());
        Assert.Null(filter.ShownParts);
    }

    [Fact]
    public void AnInstantiatedObjectKeepsItsOwnCopyOfThePartMesh()
    {
        var set = new SceneObject("set");
        new SceneObject("part").Transform.SetParent(set.Transform, false);
        set.SetActive(false);
        var template = new SceneObject("template");
        var filter = template.AddComponent<MeshFilter>();
        filter.SharedMesh = set;

        // The template already has shown parts as a child when it is cloned, so the clone's filter
        // must end up pointing at parts under the clone, not at the template's.
        var copy = EngineObject.Instantiate(template);
        var copyFilter = copy.GetComponent<MeshFilter>()!;

        Assert.Same(set, copyFilter.SharedMesh);
        Assert.Same(copy.Transform, copyFilter.ShownParts!.Transform.Parent);
        copyFilter.SharedMesh = null;
        // Clearing the clone's mesh must not remove the template's parts, which would happen if
        // both filters shared one reference.
        Assert.NotNull(filter.ShownParts);
    }
}
