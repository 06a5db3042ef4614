namespace Code.Gameplay.Quests.Data;

/// <summary>Where a quest stands among the loaded sequences.</summary>
public sealed record QuestSequenceOrder(string LinkedQuestSequenceConfigId, int SequenceIndex, int QuestIndex);

/// <summary>
/// One item a quest still needs: what its sites still require, less what flies to them and what the player carries,
/// never below 0 (0 once the player carries all that is needed).
/// </summary>
public readonly record struct QuestResourceRequirement(Code.Gameplay.Loot.ItemTypeId ItemTypeId, int AmountLeft);
