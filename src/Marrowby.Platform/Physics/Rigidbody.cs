using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Physics;

/// <summary>A physics body on a scene object. The simulation that moves it is not written yet.</summary>
public class Rigidbody : Component
{
}
