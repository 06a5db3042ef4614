using System.Numerics;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Pullable;

/// <summary>
/// The item may be pulled toward a collector: set by RefreshCanBePulledSystem, LootFactory and LootPileFactory,
/// cleared by ProcessCollectedLootSystem; read by SetPullableTargetSystem, StartPullingMotionSystem and
/// StopPullingSystem.
/// </summary>
[Game]
public sealed class CanBePulled : IComponent
{
}

/// <summary>
/// Marks loot that flies to a collector in range; set when pull settings are applied, for scene loot and by the
/// MarkLootPullableNode tree task.
/// </summary>
[Game, Watched]
public sealed class Pullable : IComponent
{
}

/// <summary>Pull setting: height of the pull arc; at progress p the item rises (1 − p)·4·height·p above the straight line.</summary>
[Game]
public sealed class PullArcHeight : IComponent
{
    public float Value;
}

/// <summary>
/// Set when a pull starts: the larger of PullMinDuration and horizontal distance / PullSpeed (PullMinDuration when
/// the speed is 0 or less); removed when the pull stops.
/// </summary>
[Game]
public sealed class PullDuration : IComponent
{
    public float Value;
}

/// <summary>Seconds since the pull started; progress is elapsed / duration clamped to 0..1; removed when the pull stops.</summary>
[Game]
public sealed class PullElapsed : IComponent
{
    public float Value;
}

/// <summary>Pull setting: scale factor reached at the end of the pull (scale = 1 + progress·(end − 1)).</summary>
[Game]
public sealed class PullEndScale : IComponent
{
    public float Value;
}

/// <summary>
/// On loot: flying towards its collector; set when the pull starts, cleared when it stops; while it is set the
/// full-inventory rules do not apply to the item (it stays pullable and is collected without the free-slot check).
/// </summary>
[Game, Watched]
public sealed class Pulling : IComponent
{
}

/// <summary>Pull setting: shortest pull duration in seconds.</summary>
[Game]
public sealed class PullMinDuration : IComponent
{
    public float Value;
}

/// <summary>
/// Pull setting: horizontal distance within which the nearest collector starts a pull and keeps it; from the item
/// config's pull range.
/// </summary>
[Game]
public sealed class PullRange : IComponent
{
    public float Value;
}

/// <summary>Pull setting: speed that sets the pull duration from the distance.</summary>
[Game]
public sealed class PullSpeed : IComponent
{
    public float Value;
}

/// <summary>World position where the pull started; removed when the pull stops.</summary>
[Game]
public sealed class PullStartPosition : IComponent
{
    public Vector3 Value;
}
