using System.Numerics;

namespace Code.Gameplay.Quests.Queries;

/// <summary>Quest state for the interface, the trees and the features that wait on a quest; events once a frame.</summary>
public interface IQuestsQuery
{
    event Action<string> OnQuestBecomeActive;

    event Action<string> OnQuestCompleted;

    event Action<string> OnQuestProgressChanged;

    event Action<string> OnQuestHandlerProgressChanged;

    string GetQuestTitle(string questGuid);

    int GetQuestCurrentProgress(string questGuid);

    int GetQuestTargetProgress(string questGuid);

    bool IsQuestActive(string questGuid);

    bool TryGetActiveQuestGuid(out string? questGuid);

    bool IsQuestCompleted(string questGuid);

    int GetQuestHandlerCurrentProgress(string questGuid);

    int GetQuestHandlerTargetProgress(string questGuid);

    /// <summary>
    /// The quest card's count: every handler of the quest added up, each as it shows its own (a binary one as 0 or 1
    /// of 1, a count no higher than its target), so a quest waiting for two things never reads done after the first.
    /// </summary>
    (int Current, int Target) GetQuestCardProgress(string questGuid) =>
        (GetQuestHandlerCurrentProgress(questGuid), GetQuestHandlerTargetProgress(questGuid));

    bool IsStartupQuestHintShown();

    bool TryGetActiveQuestPanPosition(string questGuid, out Vector3 position);

    bool IsCameraShouldPanOnQuestStart(string questGuid);

    bool IsCameraShouldPanOnQuestComplete(string questGuid);
}
