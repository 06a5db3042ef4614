/*
 * Builds a fresh dictionary on each call, so a caller may change its copy without touching another
 * unit's stats.
 */
namespace Code.Gameplay.UnitStats;

public static class InitStats
{
    /// <summary>Every stat but <see cref="Stats.Unknown"/>, each at 0.</summary>
    public static Dictionary<Stats, float> EmptyStatDictionary()
    {
        var stats = new Dictionary<Stats, float>();
        foreach (var stat in Enum.GetValues<Stats>())
        {
            if (stat != Stats.Unknown)
                stats[stat] = 0f;
        }
        return stats;
    }
}
