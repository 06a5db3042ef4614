using System.Globalization;
using CorvantisSpace;
using Marrowby.Platform.Engine;

namespace Code.Storage.Services;

/// <summary>
/// The publishing layer keeps the play time and the level reached in the store beside the progress. A value no play
/// can reach (a negative play time, an install time outside what the layer counts, a level beyond the quest road) is made sane as the progress loads, with one line
/// each, before the layer counts on from it or reports it.
/// </summary>
public static class SavedPublishingValuesRepair
{
    /// <param name="levels">The levels the game has (the main quest sequence's length); 0 leaves the level as it is.</param>
    /// <param name="nowUnixSeconds">The game's clock: an install time before 1970 is taken as this start's, as a first start stores it.</param>
    public static void Repair(PreferencesStore store, int levels, RepairedSetKeeper? keeper = null, long nowUnixSeconds = 0)
    {
        if (Stored(store, CorvantisKeys.InitInstallTime) is { } installed && (installed < 0 || installed > int.MaxValue || installed != decimal.Truncate(installed)))
        {
            // The layer counts whole seconds in a 32-bit number: it would read any other value as 0 with no word.
            var restored = (int)Math.Clamp(nowUnixSeconds, 0, int.MaxValue);
            var why = installed < 0 ? "is before 1970" : installed > int.MaxValue ? $"is after what the game counts ({int.MaxValue})" : "is not whole";
            EngineLog.LogWarning($"[Publishing] Saved install time {Text(installed)} {why}; it is restored as {restored}, this start's.");
            store.SetInt(CorvantisKeys.InitInstallTime, restored);
            // The layer may have read it already on this run (a value it cannot hold as 0): what it reports goes on from the repaired value.
            if (CorvantisManager.firstGameInstallTime == installed || CorvantisManager.firstGameInstallTime == 0)
                CorvantisManager.firstGameInstallTime = restored;
            keeper?.RecordRepaired();
        }

        if (Stored(store, CorvantisKeys.PlayTime) is { } playTime && (playTime < 0 || playTime > int.MaxValue || playTime != decimal.Truncate(playTime)))
        {
            // The layer counts whole seconds in a 32-bit number: it would read such a value as 0 with no word.
            var restored = playTime is >= 0 and <= int.MaxValue ? (int)decimal.Truncate(playTime) : 0;
            var why = playTime < 0 ? "is below 0" : playTime > int.MaxValue ? $"is more than the game counts ({int.MaxValue} s)" : "is not whole";
            EngineLog.LogWarning($"[Publishing] Saved play time {Text(playTime)} s {why}; it is restored as {restored}.");
            store.SetInt(CorvantisKeys.PlayTime, restored);
            keeper?.RecordRepaired();
        }

        if (levels > 0 && Stored(store, CorvantisKeys.Level) is { } level && (level < 0 || level > levels))
        {
            var restored = level < 0 ? 0 : levels;
            EngineLog.LogWarning($"[Publishing] Saved level {Text(level)} is outside the game's {levels} levels; it is restored as {restored}.");
            store.SetInt(CorvantisKeys.Level, restored);
            keeper?.RecordRepaired();
        }
    }

    /// <summary>The stored number, also one too large for the layer's own reading; null when there is none.</summary>
    private static decimal? Stored(PreferencesStore store, string key) =>
        store.HasKey(key) && decimal.TryParse(store.GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : null;

    private static string Text(decimal value) => value.ToString(CultureInfo.InvariantCulture);
}
