using Code.Gameplay.Statuses.Data;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Statuses;

/// <summary>
/// A status entity whose effect is in force on its target: set by AffectFreezingStatusSystem,
/// AffectOutOfCombatHealingStatusSystem, AffectPoisonStatusSystem and AffectSpeedUpStatusSystem, cleared by
/// UnAffectFreezingStatusSystem, UnAffectPoisonStatusSystem and UnAffectSpeedUpStatusSystem; read by the status tick
/// systems and the freezing presentation systems.
/// </summary>
[Game, Watched]
public sealed class Affected : IComponent
{
}

/// <summary>
/// A status entity has been applied to its target: set by ApplyStatusByRequestSystem; required by the status affect,
/// tick, duration and unapply systems.
/// </summary>
[Game]
public sealed class Applied : IComponent
{
}

/// <summary>Request to apply a status: made by StatusFactory, handled by ApplyStatusByRequestSystem.</summary>
[Game]
public sealed class ApplyStatusRequest : IComponent
{
    public StatusSetup Setup = null!;
    public int ProducerId;
    public int TargetId;
}

/// <summary>
/// The speed-up status comes from a wolf's run: set by ApplyWolfRunSpeedUpSystem; read by it and by
/// UnapplyWolfRunSpeedUpSystem.
/// </summary>
[Game]
public sealed class CausedByRunning : IComponent
{
}

/// <summary>Chance value of a status: added by StatusFactory; no system reads it.</summary>
[Game]
public sealed class Chance : IComponent
{
    public float Value;
}

/// <summary>
/// Seconds of a timer (TimerFactory.CreateTimer) or of a status whose setup has a positive duration
/// (StatusFactory.CreateStatus); read by MarkTimerTimeIsUpSystem, the build-timer snapshot, StructureQuery and the
/// status duration and poison systems.
/// </summary>
[Game]
public sealed class Duration : IComponent
{
    public float Value;
}

/// <summary>
/// Flag of freezing status entities, set by StatusFactory.CreateFreezingStatus; selects the freezing status and
/// freezing presentation systems.
/// </summary>
[Game]
public sealed class Freezing : IComponent
{
}

/// <summary>
/// Marks the out-of-combat healing status entity (StatusFactory.CreateOutOfCombatHealingStatus); selects it for the
/// status affect, tick and full-health removal systems.
/// </summary>
[Game]
public sealed class OutOfCombatHealing : IComponent
{
}

/// <summary>
/// Seconds between ticks of a periodic status (poison, out-of-combat healing); added by StatusFactory.CreateStatus
/// from the status set-up; read by the status tick systems.
/// </summary>
[Game]
public sealed class Period : IComponent
{
    public float Value;
}

/// <summary>
/// Marks a status entity of the poison type (made by the status factory); selects it for the poison apply, tick and
/// removal systems.
/// </summary>
[Game]
public sealed class Poison : IComponent
{
}

[Game]
public sealed class SpeedUp : IComponent
{
}

[Game]
public sealed class Status : IComponent
{
}

[Game]
public sealed class StatusSetups : IComponent
{
    public List<StatusSetup> Value = null!;
}

[Game]
public sealed class StatusTypeIdComponent : IComponent
{
    public StatusTypeId Value;
}

[Game]
public sealed class TimeSinceLastTick : IComponent
{
    public float Value;
}

[Game]
public sealed class Unapplied : IComponent
{
}

[Game]
public sealed class UnapplyOnTargetDeath : IComponent
{
}
