using Marrowby.Platform.Engine;

namespace Code.Gameplay.Camera.Behaviours;

/// <summary>The camera rig in the scene.</summary>
public class CameraView : Behaviour
{
}
