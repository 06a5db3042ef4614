using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Zones.TimedZone;

/// <summary>
/// Request to reset timed zone ZoneId: completion cleared, elapsed time and progress set to 0; sent by a tree task
/// and by the zones debug panel.
/// </summary>
[Game]
public sealed class ResetTimedZoneProgressRequest : IComponent
{
    public int ZoneId;
}

[Game]
public sealed class TimedZone : IComponent
{
}

[Game]
public sealed class TimedZoneCompletionDuration : IComponent
{
    public float Value;
}

[Game]
public sealed class TimedZoneDuration : IComponent
{
    public float Value;
}

[Game]
public sealed class TimedZoneDurationElapsed : IComponent
{
    public float Value;
}

[Game]
public sealed class TimedZonePivot : IComponent
{
    public Transform Value = null!;
}
