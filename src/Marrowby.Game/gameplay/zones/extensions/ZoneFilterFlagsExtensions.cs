using Code.Gameplay.Workers;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Zones.Extensions;

public static class ZoneFilterFlagsExtensions
{
    /// <summary>True when the two share a bit; a <see cref="ZoneFilterFlags.None"/> filter admits nobody.</summary>
    public static bool Matches(this ZoneFilterFlags filter, ZoneFilterFlags flag) => (filter & flag) != 0;

    public static bool Matches(this ZoneFilterFlags filter, WorkerTypeId workerTypeId) => filter.Matches(ToZoneFilterFlag(workerTypeId));

    /// <summary>
    /// The flag of a kind of worker. A worker whose kind has no flag (not set in its config, or unknown) is admitted
    /// nowhere: it is reported once per kind and never stops the game.
    /// </summary>
    public static ZoneFilterFlags ToZoneFilterFlag(WorkerTypeId workerTypeId)
    {
        switch (workerTypeId)
        {
            case WorkerTypeId.Cook: return ZoneFilterFlags.Cook;
            case WorkerTypeId.Receptionist: return ZoneFilterFlags.Receptionist;
            case WorkerTypeId.Waitress: return ZoneFilterFlags.Waitress;
            case WorkerTypeId.Maid: return ZoneFilterFlags.Maid;
            default:
                ReportUnmapped(workerTypeId);
                return ZoneFilterFlags.None;
        }
    }

    private static HashSet<WorkerTypeId> Reported => Own.Reported;

    private static void ReportUnmapped(WorkerTypeId workerTypeId)
    {
        lock (Reported)
        {
            if (!Reported.Add(workerTypeId))
                return;
        }
        EngineLog.LogWarning($"[Zones] No zone filter flag mapping for worker type {workerTypeId} ({(int)workerTypeId}); such a worker occupies no zone.");
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public readonly HashSet<WorkerTypeId> Reported = new();
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}
