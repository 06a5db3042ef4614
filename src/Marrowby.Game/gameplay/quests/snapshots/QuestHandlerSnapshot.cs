/*
 * Carries one handler's progress with its quest's guid, the only key here for matching it back.
 */
namespace Code.Gameplay.Quests.Snapshots;

/// <summary>Saved progress of one quest handler.</summary>
public class QuestHandlerSnapshot
{
    public string LinkedQuestGuid;

    public int CurrentProgress;

    public QuestHandlerSnapshot(string linkedQuestGuid, int currentProgress)
    {
        LinkedQuestGuid = linkedQuestGuid;
        CurrentProgress = currentProgress;
    }
}
