/*
 * Tests cursor locking by counted requests, and the two components that put the UI camera on a
 * base camera's overlay stack. The lock tests set a preference, then request and release handlers
 * and read the resulting state. The camera tests wire components by calling Construct by hand, as
 * no container runs here. FallbackBaseCameraService passes its calls on to the component
 * constructed with it, which owns the camera child.
 */
using Code.Infrastructure.UiManagement;
using Code.Infrastructure.UiManagement.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using QuorrinKit.Essentials.CursorManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Marrowby.Game.Tests.Input;

public class CursorLockAndFallbackCameraTests
{
    private readonly EngineLoop loop = new(new TestClock());
    private readonly CursorLockService cursor = new();

    /// <summary>
    /// The test class is created anew for each test, but Cursor.lockState is static, so Dispose is
    /// used here to start with a free cursor. The service must stay usable after it, since the
    /// tests go on to call it.
    /// </summary>
    public CursorLockAndFallbackCameraTests()
    {
        loop.Log.ConsoleOutput = false;
        cursor.Dispose();
    }

    [Fact]
    public void WithRequestMeansLockTheCursorIsLockedWhileAnyRequestIsHeld()
    {
        cursor.SetLockPreference(LockPreferenceType.RequestMeansLock);
        Assert.True(cursor.IsCursorUnlocked);

        var a = cursor.Request();
        Assert.True(cursor.IsCursorLocked);
        var b = cursor.Request();
        cursor.Release(a);
        Assert.True(cursor.IsCursorLocked);
        // A handler that was never issued must not count as a release, or the lock still held by b
        // would be lost.
        cursor.Release(new CursorLockStateHandler("never issued"));
        Assert.True(cursor.IsCursorLocked);
        cursor.Release(b);
        Assert.True(cursor.IsCursorUnlocked);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);
    }

    [Fact]
    public void WithRequestMeansUnlockTheTableIsReversed()
    {
        cursor.SetLockPreference(LockPreferenceType.RequestMeansUnlock);
        // With no request held, setting the preference is enough to lock the cursor.
        Assert.True(cursor.IsCursorLocked);

        var a = cursor.Request();
        Assert.True(cursor.IsCursorUnlocked);

        // Dispose forgets the requests and frees the cursor; releasing a forgotten handler changes nothing.
        cursor.Dispose();
        Assert.True(cursor.IsCursorUnlocked);
        cursor.Release(a);
        Assert.True(cursor.IsCursorUnlocked);
    }

    [Fact]
    public void HandlersCompareByTheirIds()
    {
        Assert.Equal(new CursorLockStateHandler("x"), new CursorLockStateHandler("x"));
        Assert.True(new CursorLockStateHandler("x").Equals((object)new CursorLockStateHandler("x")));
        Assert.False(new CursorLockStateHandler("x").Equals("x"));
        // A null id hashes to 0 instead of throwing.
        Assert.Equal(0, new CursorLockStateHandler(null!).GetHashCode());
    }

    /// <summary>
    /// Gives the components under test a UI holder built around a single camera.
    /// </summary>
    private sealed class Holder(Camera camera) : IUiHolder
    {
        public Transform Root => camera.Transform;

        public Camera? UiCamera => camera;
    }

    [Fact]
    public void TheFallbackCameraIsMadeOnceAndSwitchedOnAndOff()
    {
        var ui = new SceneObject("ui").AddComponent<Camera>();
        ui.RenderType = CameraRenderType.Overlay;
        var fallback = new SceneObject("project").AddComponent<FallbackBaseCamera>();
        fallback.uiCamera = ui;
        var service = new FallbackBaseCameraService();
        fallback.Construct(service);

        // Disabling before the first enable must not create the camera: the child is made only on
        // demand.
        service.DisableCamera();
        Assert.Equal(0, fallback.Transform.childCount);

        service.EnableCamera();
        service.EnableCamera();
        var child = Assert.Single(fallback.Transform.Children);
        Assert.Equal("FallbackBaseCamera", child.Name);
        var camera = child.GetComponent<Camera>()!;
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        Assert.Equal(new Color(10f / 255f, 10f / 255f, 10f / 255f, 1f), camera.ClearColor);
        Assert.Equal(0, camera.CullingMask);
        Assert.Equal(-100f, camera.Depth);
        Assert.Equal(CameraRenderType.Base, camera.RenderType);
        Assert.Equal([ui], camera.OverlayStack);

        service.DisableCamera();
        // The child is switched off, not destroyed, so the next enable reuses it and the child
        // count stays at one.
        Assert.False(child.SceneObject.activeSelf);
        service.EnableCamera();
        Assert.True(child.SceneObject.activeSelf);
        Assert.Single(fallback.Transform.Children);
    }

    [Fact]
    public void TheUiCameraIsAppendedToTheBaseCamerasStackOnce()
    {
        var ui = new SceneObject("ui").AddComponent<Camera>();
        var other = new SceneObject("other").AddComponent<Camera>();
        var baseCamera = new SceneObject("view").AddComponent<Camera>();
        // An overlay already on the stack must keep its place, with the UI camera added after it.
        baseCamera.OverlayStack.Add(other);
        var attach = baseCamera.SceneObject.AddComponent<AttachUiCameraOverlay>();

        attach.Construct(new Holder(ui));
        Assert.Equal([other, ui], baseCamera.OverlayStack);

        // The second component has its own holder but the same camera, so the duplicate has to be
        // recognised by the camera on the stack.
        baseCamera.SceneObject.AddComponent<AttachUiCameraOverlay>().Construct(new Holder(ui));
        Assert.Equal([other, ui], baseCamera.OverlayStack);
    }
}
