using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Camera.Behaviours;

/// <summary>The camera's view: publishes its engine camera and itself on the camera entity while attached.</summary>
public class CameraView : EntityComponentProvider
{
    public global::Marrowby.Platform.Engine.Camera camera = null!;

    protected override void OnAwake()
    {
        if (IsNullOrDestroyed(camera))
            camera = GetComponentInChildren<global::Marrowby.Platform.Engine.Camera>(includeInactive: true)!;
    }

    public override void RegisterComponents()
    {
        Entity?.ReplaceCamera(camera);
        Entity?.ReplaceCameraView(this);
    }

    public override void UnregisterComponents()
    {
        Entity?.SafeRemoveCamera();
        Entity?.SafeRemoveCameraView();
    }
}
