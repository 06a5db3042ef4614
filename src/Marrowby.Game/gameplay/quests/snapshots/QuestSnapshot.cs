/*
 * Holds a quest's identity, progress and flags as plain values. The constructor copies its
 * arguments without checks, so the caller must pass a consistent set; nothing here stops a quest
 * being both active and completed.
 */
namespace Code.Gameplay.Quests.Snapshots;

/// <summary>Saved state of one quest.</summary>
public class QuestSnapshot
{
    public int Id;

    public string Guid;

    public int CurrentProgress;

    public bool IsActive;

    public bool IsCompleted;

    public bool LevelStartReported;

    public bool LevelCompleteReported;

    public QuestSnapshot(int id, string guid, int currentProgress, bool isActive, bool isCompleted, bool levelStartReported, bool levelCompleteReported)
    {
        Id = id;
        Guid = guid;
        CurrentProgress = currentProgress;
        IsActive = isActive;
        IsCompleted = isCompleted;
        LevelStartReported = levelStartReported;
        LevelCompleteReported = levelCompleteReported;
    }
}
