using System.Numerics;
using Code.Gameplay.Camera.Queries;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Camera.Behaviours;

/// <summary>Keeps an object turned to the camera (its forward toward the camera, or away from it without the inversion).</summary>
public sealed class FaceToCamera : Behaviour
{
    private static readonly Quaternion HalfTurn = EngineMath.Euler(0f, 180f, 0f);

    public bool invertForward = true;

    private ICameraQuery? _cameraQuery;

    public void Construct(ICameraQuery cameraQuery) => _cameraQuery = cameraQuery;

    protected override void LateUpdate()
    {
        var camera = _cameraQuery?.GetCamera();
        if (camera is null)
            return;
        var rotation = camera.Transform.rotation;
        if (invertForward)
            rotation *= HalfTurn;
        Transform.rotation = rotation;
    }
}
