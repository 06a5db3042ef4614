using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Pathfinding;

/// <summary>Requests paths for its scene object. Path search is not written yet.</summary>
public class Seeker : Behaviour
{
}
