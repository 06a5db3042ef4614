namespace Code.Infrastructure.Randomization;

/// <summary>The one source of random numbers and random choices; every draw comes from one generator, in call order.</summary>
public interface IRandomService
{
    /// <summary>A uniform float in [0, 1).</summary>
    float Value { get; }

    /// <summary>True with the given probability: never for 0 or less, always for 1 or more.</summary>
    bool Chance(float probability);

    /// <summary>A uniform integer with min ≤ result &lt; maxExclusive; equal bounds give min.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>(max − min) × u + min for a uniform u in [0, 1), whichever bound is larger.</summary>
    float Range(float min, float max);

    /// <summary>A uniform element of a non-empty list.</summary>
    T Pick<T>(IReadOnlyList<T> list);

    /// <summary>Shuffles in place (from the last index down).</summary>
    void Shuffle<T>(IList<T> list);
}
