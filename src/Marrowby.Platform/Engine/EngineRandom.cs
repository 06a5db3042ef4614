using System.Numerics;

namespace Marrowby.Platform.Engine;

/// <summary>
/// The engine's one global uniform random generator, for gameplay draws that need no service of their own
/// (scatter, spins, wander points). Main thread only; each engine loop draws from a generator of its own, which starts
/// from <see cref="DefaultSeed"/> until <see cref="InitState"/> gives it the game's seed, so no loop draws by chance.
/// </summary>
public static class EngineRandom
{
    private static System.Random generator => EngineLoop.Current.State<Shared>().Generator;

    /// <summary>The seed of a loop's generator before <see cref="InitState"/>.</summary>
    public const int DefaultSeed = 0;

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => EngineLoop.Current.State<Shared>().Generator = new System.Random(seed);

    private sealed class Shared
    {
        public System.Random Generator = new(DefaultSeed);
    }

    /// <summary>A number in [0, 1).</summary>
    public static float Value => generator.NextSingle();

    /// <summary>A number in [min, max).</summary>
    public static float Range(float min, float max) => min + (max - min) * generator.NextSingle();

    /// <summary>An integer in [min, maxExclusive); equal bounds give min.</summary>
    public static int Range(int min, int maxExclusive) => generator.Next(min, maxExclusive);

    /// <summary>A point drawn uniformly from the disc of radius 1 around the origin.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = generator.NextSingle() * MathF.Tau;
            var radius = MathF.Sqrt(generator.NextSingle());
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }
}
