namespace Code.Gameplay.Quests.Queries;

/// <summary>Quest state for gameplay code (the part tree tasks use).</summary>
public interface IQuestsQuery
{
    /// <summary>The Active flag of the first quest with that guid; false when no quest has it.</summary>
    bool IsQuestActive(string questGuid);

    /// <summary>The quest with that guid is completed.</summary>
    bool IsQuestCompleted(string questGuid);
}
