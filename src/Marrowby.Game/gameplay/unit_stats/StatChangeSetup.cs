namespace Code.Gameplay.UnitStats;

/// <summary>A signed change added to one stat.</summary>
public class StatChangeSetup
{
    public Stats Stat;
    public float Value;
}
