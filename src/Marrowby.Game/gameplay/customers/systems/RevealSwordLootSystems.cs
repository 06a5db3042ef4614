using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Customers.Systems;

/// <summary>Shows every hidden sword loot: marked revealed and its view switched on.</summary>
internal static class SwordLoot
{
    public static IGroup<GameEntity> Hidden(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.SwordLoot, GameMatcher.View, GameMatcher.SwordLootAnimator).NoneOf(GameMatcher.Revealed));

    public static void RevealAll(IGroup<GameEntity> hidden, List<GameEntity> buffer)
    {
        foreach (var loot in hidden.GetEntities(buffer))
        {
            loot.isRevealed = true;
            loot.View.gameObject.SetActive(true);
            loot.SwordLootAnimator.PlayDropAnimation();
        }
    }
}

/// <summary>
/// While the sword loot is still hidden, every sword-carrying guest that stands up from its meal leaves its sword
/// behind: the hidden sword loot shows (once a frame) and each such guest's own sword goes.
/// </summary>
public sealed class RevealSwordLootOnOrderFinishedSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _standUps;
    private readonly IGroup<GameEntity> _hidden;
    private readonly List<GameEntity> _standUpBuffer = new(4);
    private readonly List<GameEntity> _buffer = new(4);

    public RevealSwordLootOnOrderFinishedSystem(GameContext game)
    {
        _game = game;
        _standUps = game.GetGroup(GameMatcher.StandUpRequest);
        _hidden = SwordLoot.Hidden(game);
    }

    public void Execute()
    {
        if (_standUps.count == 0 || _hidden.count == 0)
            return;
        var revealed = false;
        foreach (var request in _standUps.GetEntities(_standUpBuffer))
        {
            if (_game.GetEntityWithId(request.standUpRequest.CustomerId) is not { hasSwordAttachment: true } customer)
                continue;
            if (!revealed)
            {
                SwordLoot.RevealAll(_hidden, _buffer);
                revealed = true;
            }
            customer.SwordAttachment.HideSword();
        }
    }
}

/// <summary>While the sword quest runs and no sword-carrying guest is left in the lodge, the hidden sword loot shows.</summary>
public sealed class RevealSwordLootForActiveQuestSystem : IExecuteSystem
{
    public const string SwordQuestGuid = "ebe88de2-464f-4397-b389-43d681a1ac80";

    private readonly IGroup<QuestEntity> _quests;
    private readonly IGroup<GameEntity> _hidden;
    private readonly IGroup<GameEntity> _swordCarriers;
    private readonly List<GameEntity> _buffer = new(2);

    public RevealSwordLootForActiveQuestSystem(GameContext game, QuestContext quest)
    {
        _quests = quest.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid, QuestMatcher.Active).NoneOf(QuestMatcher.Completed));
        _hidden = SwordLoot.Hidden(game);
        _swordCarriers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.SwordAttachment));
    }

    public void Execute()
    {
        if (_hidden.count == 0 || _swordCarriers.count > 0 || !SwordQuestRuns())
            return;
        SwordLoot.RevealAll(_hidden, _buffer);
    }

    private bool SwordQuestRuns()
    {
        foreach (var quest in _quests)
        {
            if (quest.Guid == SwordQuestGuid)
                return true;
        }
        return false;
    }
}
