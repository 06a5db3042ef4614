namespace Code.Gameplay.Quests;

/// <summary>Whether a quest handler asks for items.</summary>
public enum QuestRequirementTypeId
{
    Unknown = 0,
    None = 1,
    Items = 2,
}
