namespace Code.Gameplay.Structure.Snapshots;

/// <summary>A running build timer: wall-clock start (Unix seconds), duration in seconds, and the structures it builds.</summary>
public class BuildTimerSnapshot
{
    public long StartUnixTime;

    public float Duration;

    public List<string> MemberSceneEntityGuids;

    public BuildTimerSnapshot(long startUnixTime, float duration, List<string> memberSceneEntityGuids)
    {
        StartUnixTime = startUnixTime;
        Duration = duration;
        MemberSceneEntityGuids = memberSceneEntityGuids;
    }
}
