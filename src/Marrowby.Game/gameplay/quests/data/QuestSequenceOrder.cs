namespace Code.Gameplay.Quests.Data;

/// <summary>Where a quest stands among the loaded sequences.</summary>
public sealed record QuestSequenceOrder(string LinkedQuestSequenceConfigId, int SequenceIndex, int QuestIndex);

/// <summary>One item a quest still needs.</summary>
public readonly record struct QuestResourceRequirement(Code.Gameplay.Loot.ItemTypeId ItemTypeId, int AmountLeft);
