using Code.Gameplay.Loot;

namespace Code.Gameplay.Quests.Queries;

/// <summary>Quest state for gameplay code and the interface. The events fire once a frame from the reactive-query step,
/// in the order completed, became active, handler progress.</summary>
public interface IQuestsQuery
{
    /// <summary>The Active flag of the first quest with that guid; false when no quest has it.</summary>
    bool IsQuestActive(string questGuid);

    event Action<string>? OnQuestBecomeActive { add { } remove { } }
    event Action<string>? OnQuestCompleted { add { } remove { } }
    event Action<string>? OnQuestHandlerProgressChanged { add { } remove { } }

    bool TryGetActiveQuestGuid(out string questGuid)
    {
        questGuid = string.Empty;
        return false;
    }

    bool IsQuestCompleted(string questGuid) => false;
    int GetQuestHandlerCurrentProgress(string questGuid) => 0;
    int GetQuestHandlerTargetProgress(string questGuid) => 0;
    bool IsCameraShouldPanOnQuestComplete(string questGuid) => false;
    bool IsStartupQuestHintShown() => false;
}

public enum QuestRequirementTypeId
{
    Unknown = 0,
    None = 1,
    Items = 2,
}

/// <summary>An item type a quest still needs and how many (never below 0).</summary>
public readonly record struct QuestResourceRequirement(ItemTypeId ItemTypeId, int AmountLeft);

/// <summary>What a quest still requires; the change event fires once a frame with each changed quest once.</summary>
public interface IQuestRequirementsQuery
{
    event Action<string>? OnQuestRequiredResourcesChanged;
    QuestRequirementTypeId GetQuestRequirementTypeId(string questGuid);
    List<QuestResourceRequirement> GetQuestRequiredResources(string questGuid);
}

/// <summary>The structure whose build timer a quest waits on.</summary>
public interface IQuestTimerQuery
{
    bool TryGetBuildTimerStructureId(string questGuid, out int structureId);
}
