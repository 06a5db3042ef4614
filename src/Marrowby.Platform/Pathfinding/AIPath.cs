using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Pathfinding;

/// <summary>An agent that follows a computed path. Path following is not written yet.</summary>
public class AIPath : Behaviour
{
}
