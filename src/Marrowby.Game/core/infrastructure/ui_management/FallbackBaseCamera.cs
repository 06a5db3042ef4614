using Code.Infrastructure.UiManagement.Services;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.Infrastructure.UiManagement;

/// <summary>
/// A plain background camera for the times no scene camera exists (loading), so that the UI camera, which only
/// draws on top of a base camera, always has one. The camera object is made at the first enable and reused.
/// </summary>
public class FallbackBaseCamera : Behaviour
{
    public Camera? uiCamera;

    private SceneObject? _fallbackCamera;
    private IFallbackBaseCameraService? _fallbackBaseCameraService;

    public void Construct(IFallbackBaseCameraService fallbackBaseCameraService)
    {
        _fallbackBaseCameraService = fallbackBaseCameraService;
        _fallbackBaseCameraService.Register(this);
    }

    public void EnableCamera()
    {
        if (_fallbackCamera is null || EngineObject.IsNullOrDestroyed(_fallbackCamera))
        {
            CreateCamera();
            return;
        }
        _fallbackCamera.SetActive(true);
    }

    public void DisableCamera()
    {
        if (!EngineObject.IsNullOrDestroyed(_fallbackCamera))
            _fallbackCamera.SetActive(false);
    }

    private void CreateCamera()
    {
        var cameraObject = new SceneObject("FallbackBaseCamera", SceneObject.Scene);
        cameraObject.Transform.SetParent(Transform, false);
        _fallbackCamera = cameraObject;
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.ClearColor = new Color(0.039215688f, 0.039215688f, 0.039215688f, 1f);
        camera.CullingMask = 0;
        camera.Depth = -100f;
        camera.RenderType = CameraRenderType.Base;
        if (uiCamera is not null)
            camera.OverlayStack.Add(uiCamera);
    }
}

/// <summary>Puts the UI camera on the overlay stack of the camera on this object (the gameplay view's base camera).</summary>
public class AttachUiCameraOverlay : Behaviour
{
    private IUiHolder? _uiHolder;
    private Camera? _camera;

    public void Construct(IUiHolder uiHolder)
    {
        _uiHolder = uiHolder;
        _camera = GetComponent<Camera>();
        var uiCamera = _uiHolder.UiCamera;
        if (_camera is null || uiCamera is null)
            return;
        if (!_camera.OverlayStack.Contains(uiCamera))
            _camera.OverlayStack.Add(uiCamera);
    }
}
