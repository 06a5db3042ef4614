namespace Code.Gameplay.Environment.SnowSystem.Enums;

/// <summary>The noise that jitters and scales snow copies when the cover is laid out.</summary>
public enum SnowNoiseType
{
    Fast = 0,
    Smooth = 1,
    Perlin = 2,
}
