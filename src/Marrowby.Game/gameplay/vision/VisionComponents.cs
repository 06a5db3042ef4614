/*
 * Holds the per-unit settings and results of sight scanning, which SetupVision adds together
 * because ScanForTargetsSystem skips a unit lacking one.
 */
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Vision;

/// <summary>The unit has vision.</summary>
[Game]
public sealed class Vision : IComponent
{
}

[Game]
public sealed class TargetsInSight : IComponent
{
    /// <summary>
    /// Entity ids, so readers must look each one up and handle a missing entity.
    /// </summary>
    public List<int> Value = null!;
}

[Game]
public sealed class VisionInterval : IComponent
{
    public float Value;
}

[Game]
public sealed class VisionLayer : IComponent
{
    public int Value;
}

[Game]
public sealed class VisionRadius : IComponent
{
    public float Value;
}

[Game]
public sealed class VisionTimer : IComponent
{
    public float Value;
}
