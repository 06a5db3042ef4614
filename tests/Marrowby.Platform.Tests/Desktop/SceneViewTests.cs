/*
 * Checks the step from engine scene to renderer input, where the world is mirrored across z.
 * SceneView.ToRenderer mirrors points and matrices, FromCamera and ProjectToScreen give the drawn
 * position, and Build gathers camera, lighting and visible items. The tests compare these with the
 * engine's own camera or with hand-mirrored values. Scene objects are made after the EngineLoop
 * and are never passed to it, yet Build finds them through loop.Scenes.
 */
using System.Numerics;
using Marrowby.Platform.Desktop.Rendering;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Desktop;

public class SceneViewTests
{
    [Theory]
    [InlineData(0f, 5f, -10f, 0f, 0f, 0f, 2f, 1f, 3f)]
    [InlineData(12f, 9f, -15f, -1f, 1f, 2f, -4f, 0.5f, 6f)]
    [InlineData(-3f, 2f, 4f, 5f, 0f, -8f, 3f, 2f, -5f)]
    public void DrawnPicturePutsPointsWhereTheEngineCameraSaysTheyAre(float cx, float cy, float cz, float tx, float ty, float tz, float px, float py, float pz)
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cameraObject.Transform.position = new Vector3(cx, cy, cz);
        cameraObject.Transform.LookAt(new Vector3(tx, ty, tz));
        var viewport = new Vector2(1280f, 720f);
        var point = new Vector3(px, py, pz);

        // The same point goes two ways: the engine camera projects it directly, while the
        // renderer's path mirrors both camera and point first. The results must agree within one
        // pixel on each axis.
        var expected = camera.WorldToScreenPoint(point, viewport);
        var actual = SceneView.ProjectToScreen(SceneView.FromCamera(camera), SceneView.ToRenderer(point), viewport);

        // A point behind the camera has no meaningful place on screen, so comparing it would prove
        // nothing.
        Assert.True(expected.Z > 0f, "test point must be in front of the camera");
        Assert.Equal(expected.X, actual.X, 1f);
        Assert.Equal(expected.Y, actual.Y, 1f);
    }

    [Fact]
    public void MirroredTransformsMoveMeshesToTheirMirroredPlaceWithoutTurningThemInsideOut()
    {
        var world = Matrix4x4.CreateScale(2f, 1f, 3f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var mirrored = SceneView.ToRenderer(world);

        // One mirroring would turn the determinant of 6 (scale 2 * 1 * 3) negative and flip the
        // winding. Mirroring on both the local and the world side cancels the sign.
        Assert.True(mirrored.GetDeterminant() > 0f);
        // A point of the mirror-symmetric local mesh and its mirror image land on mirrored world positions.
        var local = new Vector3(0.5f, -0.25f, 0.4f);
        // Moving a point and then mirroring it must equal mirroring it first and then applying the
        // mirrored matrix.
        var engineWorld = Vector3.Transform(local, world);
        var rendered = Vector3.Transform(SceneView.ToRenderer(local), mirrored);
        Assert.True(Vector3.Distance(SceneView.ToRenderer(engineWorld), rendered) < 1e-4f);
    }

    [Fact]
    public void BuildTakesTheMainCameraTheBrightestLightAndOnlyVisibleLayers()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        var settings = loop.Scenes.ActiveScene.RenderSettings;
        settings.Fog = true;
        settings.FogMode = FogMode.ExponentialSquared;
        settings.FogDensity = 0.05f;

        // The lower camera is created first, so picking the first one found would fail; the
        // greater Depth must win.
        var low = new SceneObject("Low").AddComponent<Camera>();
        low.Depth = 0f;
        var main = new SceneObject("Main").AddComponent<Camera>();
        main.Depth = 1f;
        // Bit 0 alone admits layer 0, so the object on layer 3 is left out.
        main.CullingMask = 1 << 0;
        main.Transform.position = new Vector3(1f, 2f, 3f);

        new SceneObject("Dim").AddComponent<Light>().Intensity = 0.2f;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 0.9f;
        // Given unnormalised; the expected direction below is its unit vector with z negated,
        // about (0, -0.707, -0.707).
        sun.Transform.forward = new Vector3(0f, -1f, 1f);

        var shown = new SceneObject("Shown").AddComponent<MeshRenderer>();
        shown.Mesh = PrimitiveMesh.Cone;
        shown.Transform.position = new Vector3(0f, 1f, 8f);
        var hidden = new SceneObject("Hidden");
        hidden.Layer = 3;
        hidden.AddComponent<MeshRenderer>();

        var view = new SceneView();
        view.Build(loop.Scenes);

        var item = Assert.Single(view.Items);
        Assert.Equal(PrimitiveMesh.Cone, item.Mesh);
        // Only z changes sign: the object at z = 8 is drawn at -8, and the camera at z = 3 stands
        // at -3.
        Assert.Equal(new Vector3(0f, 1f, -8f), item.World.Translation);
        Assert.Equal(new Vector3(1f, 2f, -3f), view.Camera.Position);
        Assert.Equal(0.9f, view.Lighting.LightIntensity);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -1f, -1f)), view.Lighting.LightDirection) < 1e-4f);
        Assert.Equal(FogKind.ExponentialSquared, view.Lighting.Fog);
        Assert.Equal(0.05f, view.Lighting.FogDensity);
    }
}
