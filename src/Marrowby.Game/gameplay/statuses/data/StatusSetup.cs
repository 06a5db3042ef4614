namespace Code.Gameplay.Statuses.Data;

/// <summary>The description of a status to apply; the status factory copies its values into components.</summary>
public class StatusSetup
{
    public StatusTypeId StatusTypeId;

    /// <summary>Damage per poison tick, health per healing tick, movement speed added by SpeedUp; Freezing ignores it.</summary>
    public float Value;

    /// <summary>Seconds; 0 or less means no limit.</summary>
    public float Duration;

    /// <summary>Seconds between ticks; 0 or less means no ticks.</summary>
    public float Period;

    /// <summary>Probability that an apply request takes effect.</summary>
    public float Chance = 1f;
}
