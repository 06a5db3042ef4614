/*
 * Holds the tuning numbers for unloading, either filled in from an asset or built in code through
 * Create.
 */
using Marrowby.Platform.Assets;

namespace Code.Gameplay.ResourceTransfer.Configs;

/// <summary>How unloading speeds up: the share of the delivery one flying item carries, growing with time.</summary>
public sealed class DeloadAccelerationConfig
{
    [Serialized] private float minSpeedPercent = 0.01f;
    [Serialized] private float maxSpeedPercent = 0.1f;
    [Serialized] private float spawnInterval = 0.1f;
    /// <summary>
    /// Added to the minimum share for each second of unloading: with the defaults the share is 0.01
    /// + 0.02 * t, so it reaches the 0.1 maximum after 4.5 seconds.
    /// </summary>
    [Serialized] private float speedGrowthRatePerSecond = 0.02f;

    public float MinSpeedPercent => minSpeedPercent;
    public float MaxSpeedPercent => maxSpeedPercent;
    public float SpawnInterval => spawnInterval;
    public float SpeedGrowthRatePerSecond => speedGrowthRatePerSecond;

    public static DeloadAccelerationConfig Create(float min, float max, float interval, float growth) => new()
    {
        minSpeedPercent = min,
        maxSpeedPercent = max,
        spawnInterval = interval,
        speedGrowthRatePerSecond = growth,
    };
}
