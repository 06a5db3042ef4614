using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Quests.QuestHandlers.Systems;

/// <summary>
/// Starts, once, every quest-linked tree of the active quest, whatever else carries the same link (a spawn point,
/// a second tree).
/// </summary>
public sealed class EnableBehaviourTreeOnQuestActiveSystem : IExecuteSystem
{
    private readonly GameContext _gameContext;
    private readonly IGroup<QuestEntity> _activeQuests;
    private readonly List<QuestEntity> _questsBuffer = new(1);
    private readonly List<GameEntity> _linkedBuffer = new(4);

    public EnableBehaviourTreeOnQuestActiveSystem(GameContext game, QuestContext quests)
    {
        _gameContext = game;
        _activeQuests = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Active).NoneOf(QuestMatcher.Completed));
    }

    public void Execute()
    {
        foreach (var quest in _activeQuests.GetEntities(_questsBuffer))
        {
            _linkedBuffer.Clear();
            // The set's own enumerator: AddRange would walk it through the interface, a boxed enumerator each frame.
            foreach (var linked in _gameContext.GetEntitiesWithLinkedQuestGuid(quest.Guid))
                _linkedBuffer.Add(linked);
            foreach (var linked in _linkedBuffer)
            {
                if (!linked.hasBehaviourTree || linked.isBehaviourTreeStarted || linked.BehaviourTree.IsDestroyed)
                    continue;
                linked.BehaviourTree.EnableBehavior();
                linked.isBehaviourTreeStarted = true;
            }
        }
    }
}
