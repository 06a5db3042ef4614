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
