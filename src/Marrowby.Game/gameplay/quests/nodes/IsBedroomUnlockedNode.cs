/*
 * Lets a behaviour tree branch on one quest by asking IQuestsQuery about a fixed guid; Construct
 * must run before CanExecute.
 */
using Code.Gameplay.Quests.Queries;
using Code.Infrastructure.BehaviourTree;

namespace Code.Gameplay.Quests.Nodes;

/// <summary>Succeeds once the first bedroom's quest is done.</summary>
public sealed class IsBedroomUnlockedNode : EntityConditional
{
    private IQuestsQuery _quests = null!;

    public void Construct(IQuestsQuery quests) => _quests = quests;

    public override bool CanExecute() => _quests.IsQuestCompleted(QuestGuids.BedroomUnlocked);
}
