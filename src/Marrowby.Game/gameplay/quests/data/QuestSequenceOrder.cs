namespace Code.Gameplay.Quests.Data;

/// <summary>Where a quest stands among the loaded sequences.</summary>
public sealed record QuestSequenceOrder(string LinkedQuestSequenceConfigId, int SequenceIndex, int QuestIndex);

/// <summary>
/// One item a quest still needs: <paramref name="AmountLeft"/> still to gather (less what the player carries and what
/// flies to the site), <paramref name="AmountAtSite"/> what the site still waits for (less only what flies to it), so
/// an item the player carries but has not brought yet is not taken as done. Left at 0, the site is taken to wait for
/// no more than is left to gather.
/// </summary>
public readonly record struct QuestResourceRequirement(Code.Gameplay.Loot.ItemTypeId ItemTypeId, int AmountLeft, int AmountAtSite = 0)
{
    /// <summary>What the quest still waits for of this item, gathered or not.</summary>
    public int AmountOwed => Math.Max(AmountLeft, AmountAtSite);
}
