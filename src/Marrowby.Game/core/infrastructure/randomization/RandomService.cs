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

    /// <summary>The seed the generator started from.</summary>
    public int Seed { get; }

    public float Value => (float)_random.NextDouble();

    public bool Chance(float probability) => (float)_random.NextDouble() < probability;

    public int Range(int min, int maxExclusive) => _random.Next(min, maxExclusive);

    public float Range(float min, float max) => (float)((max - min) * _random.NextDouble() + min);

    public T Pick<T>(IReadOnlyList<T> list) => list[Range(0, list.Count)];

    public void Shuffle<T>(IList<T> list)
    {
        for (var i = list.Count - 1; i >= 1; i--)
        {
            var j = Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
