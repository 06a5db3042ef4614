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
    public static readonly Vector3[] HearthToReceptionZone = [new(-2f, 0f, 5f), new(-2f, 0f, 7.2f), new(-2.6f, 0f, 7.2f)];

    /// <summary>
    /// The design's way through the finished lodge, leg by leg: from the hearth spawn to the reception zone behind the
    /// desk, through the north door to the grill in the restaurant, back through the reception and its west door along
    /// the corridor into the first bedroom and the second, and out of the south door round the yard to the west gate and
    /// the Wolf Woods beyond it. Each leg ends on a point the design names (a zone, a room's centre, a door, the gate).
    /// </summary>
    public static readonly (string Leg, Vector3[] Route)[] LodgeRoutes =
    [
        ("hearth to the reception zone", HearthToReceptionZone),
        ("reception zone to the grill zone", [new(-4f, 0f, 8.6f), new(-3.2f, 0f, 9.8f), new(-2f, 0f, 10.5f)]),
        ("grill to the reception's west door", [new(-3.2f, 0f, 9.8f), new(-4f, 0f, 8.6f), new(-2.2f, 0f, 7.4f), new(-2.2f, 0f, 5f), new(-6.2f, 0f, 5f), new(-8.4f, 0f, 5f)]),
        ("west door to the middle of Bedroom 1", [new(-11.5f, 0f, 5f), new(-11.5f, 0f, 6f), new(-11.5f, 0f, 8f)]),
        ("Bedroom 1 to the middle of Bedroom 2", [new(-11.5f, 0f, 6f), new(-11.5f, 0f, 4f), new(-11.5f, 0f, 2f)]),
        ("Bedroom 2 out of the south door", [new(-11.5f, 0f, 4.5f), new(-8.4f, 0f, 5f), new(-6.2f, 0f, 5f), new(-4.6f, 0f, 3f), new(-4.6f, 0f, 1f)]),
        ("south door to the west gate", [new(-6f, 0f, -1f), new(-16f, 0f, -1f), new(-19.8f, 0f, 2.5f)]),
        ("west gate into the Wolf Woods", [new(-24.5f, 0f, 2.5f)]),
    ];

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
