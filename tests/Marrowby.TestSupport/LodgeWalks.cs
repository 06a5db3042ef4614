using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Input;

/// <summary>
/// Walks the player through the shipped lodge with the movement axes, for scenario tests and benchmarks that play
/// the real content headless.
/// </summary>
public static class LodgeWalks
{
    /// <summary>
    /// From the hearth spawn (where a game with the fire lit starts) round the east end of the reception desk onto the
    /// reception zone behind it, where standing serves the guest first in the queue.
    /// </summary>
    public static readonly Vector3[] HearthToReceptionZone = [new(-2f, 0f, 5f), new(-2f, 0f, 7.2f), new(-4f, 0f, 7.2f)];

    /// <summary>
    /// Steers along <paramref name="route"/>, one frame of <paramref name="frameSeconds"/> at a time, reading where the
    /// player is from <paramref name="position"/>; each point is reached within 0.2 m or given up after 10 s. The axes
    /// are cleared at the end. Returns the frames run.
    /// </summary>
    public static int Walk(EngineLoop loop, ScriptedInputDevice input, Func<Vector3> position, IReadOnlyList<Vector3> route, double frameSeconds)
    {
        var frames = 0;
        foreach (var point in route)
        {
            for (var i = 0; i * frameSeconds < 10; i++)
            {
                var to = point - position();
                to.Y = 0;
                if (to.Length() < 0.2f)
                    break;
                var way = Vector3.Normalize(to);
                input.SetAxis("Horizontal", way.X);
                input.SetAxis("Vertical", way.Z);
                loop.Step(frameSeconds);
                frames++;
            }
        }

        input.ClearAxis("Horizontal");
        input.ClearAxis("Vertical");
        return frames;
    }
}
