using Marrowby.Platform.Ecs;

namespace Code.Gameplay.BehaviourTree.Systems;

/// <summary>Starts each bound tree once, in the first frame its object is active; quest-linked trees are left to the quest feature.</summary>
public sealed class EnableBehaviourTreeOnObjectActiveSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _objectsBehaviours;
    private readonly List<GameEntity> _buffer = new(8);

    public EnableBehaviourTreeOnObjectActiveSystem(GameContext game)
    {
        _objectsBehaviours = game.GetGroup(GameMatcher
            .AllOf(GameMatcher.BehaviourTree)
            .NoneOf(GameMatcher.BehaviourTreeStarted, GameMatcher.LinkedQuestGuid));
    }

    public void Execute()
    {
        foreach (var entity in _objectsBehaviours.GetEntities(_buffer))
        {
            var tree = entity.BehaviourTree;
            if (tree.IsDestroyed || !tree.IsActiveAndEnabled)
                continue;
            tree.EnableBehavior();
            entity.isBehaviourTreeStarted = true;
        }
    }
}
