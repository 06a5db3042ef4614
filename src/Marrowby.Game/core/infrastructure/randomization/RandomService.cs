using Marrowby.Platform.Engine;

namespace Code.Infrastructure.Randomization;

/// <summary>
/// Random draws from one seedable generator. The seed is the one given, else the launch option "--seed", else a
/// time-dependent value; the same seed gives the same sequence of draws.
/// </summary>
public sealed class RandomService : IRandomService
{
    private readonly Random _random;

    public RandomService(int? seed = null)
    {
        Seed = seed ?? LaunchOptions.Seed ?? Environment.TickCount;
        _random = new Random(Seed);
    }

    /// <summary>Draws from a given generator (tests).</summary>
    internal RandomService(Random random)
    {
        _random = random;
    }

    /// <summary>The seed the generator started from (0 for a given generator).</summary>
    public int Seed { get; }

    /// <summary>
    /// A generator of its own for one kind of draw (the sound effects', the engine's), started from this game's seed
    /// and the stream's name: the same seed gives the same draws of each kind, and draws of one kind never shift those
    /// of another (a sound more or less leaves the loot and the ads as they were).
    /// </summary>
    public Random Stream(string name) => new(StreamSeed(Seed, name));

    /// <summary>The seed of <see cref="Stream"/>'s generator: the game's seed mixed with a hash of the name that is the same in every process.</summary>
    public static int StreamSeed(int seed, string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
            hash = (hash ^ c) * 16777619u;
        return unchecked((int)(hash ^ ((uint)seed * 0x9E3779B9u)));
    }

    public float Value => UnitFloat();

    public bool Chance(float probability) => UnitFloat() < probability;

    public int Range(int min, int maxExclusive) => _random.Next(min, maxExclusive);

    public float Range(float min, float max) => (float)((max - min) * _random.NextDouble() + min);

    public T Pick<T>(IReadOnlyList<T> list) => list[Range(0, list.Count)];

    /// <summary>
    /// A double draw in [0, 1) as a float. The largest doubles below 1 round to 1f, which would put <see cref="Value"/>
    /// out of its range and make <c>Chance(1)</c> fail; they become the largest float below 1.
    /// </summary>
    private float UnitFloat()
    {
        var value = (float)_random.NextDouble();
        return value < 1f ? value : MaxBelowOne;
    }

    private static readonly float MaxBelowOne = MathF.BitDecrement(1f);

    public void Shuffle<T>(IList<T> list)
    {
        for (var i = list.Count - 1; i >= 1; i--)
        {
            var j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
