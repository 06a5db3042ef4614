using Code.Gameplay.Player.Queries;
using Code.Gameplay.Quests.Queries;
using Code.Gameplay.ResourcePile.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.ResourcePile.Systems;

/// <summary>
/// A claim drops the pile's loot around it and starts its cooldown. Only an available pile can be claimed (a second
/// claim before the cooldown would pay twice). A pile whose loot comes to nothing drops nothing and is still claimed:
/// its cooldown starts and its claimed event is raised.
/// </summary>
public sealed class ClaimResourcePileRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IResourcePileConfigsService _configs;
    private readonly ITimeService _time;
    private readonly List<GameEntity> _buffer = new(4);

    public ClaimResourcePileRequestHandlerSystem(GameContext game, IEntityFactory entityFactory, IResourcePileConfigsService configs, ITimeService time)
        : base(game.GetGroup(GameMatcher.ClaimResourcePileRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
        _configs = configs;
        _time = time;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        var now = ResourcePileTime.UnixSeconds(_time);
        foreach (var request in requests.GetEntities(_buffer))
        {
            var pile = _game.GetEntityWithId(request.claimResourcePileRequest.ResourcePileId);
            if (pile is not { isResourcePile: true, hasResourcePileConfigGuid: true, hasScatterRadius: true, hasWorldPosition: true })
                continue;
            if (!pile.isResourcePileAvailable)
            {
                EngineLog.LogWarning($"[ResourcePile] Pile {pile.Id} was claimed while it is not available; the claim is ignored.");
                continue;
            }
            var guid = pile.ResourcePileConfigGuid;
            var config = _configs.GetResourcePileConfig(guid);
            var loot = _configs.GetEffectiveLoot(guid);
            if (config is null)
            {
                EngineLog.LogWarning($"[ResourcePile] Pile {pile.Id} has no loaded config '{guid}'; the claim is ignored.");
                continue;
            }
            // Each piece lives the config's burst lifetime; what the bag cannot take waits that long on the ground.
            pile.ReplaceDropLootSelfRequest(loot, false, config.BurstItemLifetimeSeconds);
            pile.ReplaceResourcePileLastClaimedUnixTime(now);
            // Closed at once: a second claim in this frame finds it taken.
            pile.isResourcePileAvailable = false;
            _entityFactory.Event().AddResourcePileClaimedEvent(pile.Id, guid);
        }
    }
}

/// <summary>
/// What a pile's claim dropped is kept with the progress: a claim is paid for with an ad, so a restart must not take
/// away what lies on the ground. Each piece is saved with its expiry (its lifetime starts once it is collectable) and
/// comes back until that wall-clock time has passed.
/// </summary>
public sealed class MarkResourcePileDropAsPersistentSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _spawned;

    public MarkResourcePileDropAsPersistentSystem(GameContext game)
    {
        _game = game;
        _spawned = game.GetGroup(GameMatcher.LootDropSpawnedEvent);
    }

    public void Execute()
    {
        foreach (var e in _spawned)
        {
            var spawned = e.lootDropSpawnedEvent;
            if (_game.GetEntityWithId(spawned.SourceEntityId) is { isResourcePile: true } && _game.GetEntityWithId(spawned.LootEntityId) is { isLoot: true } loot)
                loot.isPersistent = true;
        }
    }
}

/// <summary>A pile is available when its quest has been reached, its kind is switched on and its cooldown is over.</summary>
public sealed class UpdateResourcePileAvailabilitySystem : IExecuteSystem
{
    private readonly IResourcePileConfigsService _configs;
    private readonly IQuestsQuery _quests;
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _piles;
    private readonly List<GameEntity> _buffer = new(8);

    public UpdateResourcePileAvailabilitySystem(GameContext game, IResourcePileConfigsService configs, IQuestsQuery quests, ITimeService time)
    {
        _configs = configs;
        _quests = quests;
        _time = time;
        _piles = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourcePile, GameMatcher.ResourcePileConfigGuid, GameMatcher.ResourcePileLastClaimedUnixTime));
    }

    public void Execute()
    {
        var now = ResourcePileTime.UnixSeconds(_time);
        foreach (var pile in _piles.GetEntities(_buffer))
        {
            var guid = pile.ResourcePileConfigGuid;
            var quest = _configs.GetResourcePileConfig(guid)?.TriggerQuestGuid;
            var gateOpen = string.IsNullOrEmpty(quest) || _quests.IsQuestActive(quest) || _quests.IsQuestCompleted(quest);
            var last = pile.ResourcePileLastClaimedUnixTime;
            var cooledDown = last < 1 || now >= last + (long)_configs.GetEffectiveCooldownSeconds(guid);
            pile.isResourcePileAvailable = gateOpen && _configs.IsEnabled(guid) && cooledDown;
        }
    }
}

/// <summary>Whether the player is within the pile's near radius.</summary>
public sealed class UpdateResourcePilePlayerNearSystem : IExecuteSystem
{
    private readonly IPlayerQuery _player;
    private readonly IResourcePileConfigsService _configs;
    private readonly IGroup<GameEntity> _piles;
    private readonly List<GameEntity> _buffer = new(8);

    public UpdateResourcePilePlayerNearSystem(GameContext game, IPlayerQuery player, IResourcePileConfigsService configs)
    {
        _player = player;
        _configs = configs;
        _piles = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourcePile, GameMatcher.WorldPosition, GameMatcher.ResourcePileConfigGuid));
    }

    public void Execute()
    {
        var p = _player.GetPlayerPosition();
        foreach (var pile in _piles.GetEntities(_buffer))
        {
            var radius = _configs.GetResourcePileConfig(pile.ResourcePileConfigGuid)?.PlayerNearRadius ?? 0;
            var near = (pile.WorldPosition - p).LengthSquared() <= radius * radius;
            if (pile.isResourcePilePlayerNear != near)
                pile.isResourcePilePlayerNear = near;
        }
    }
}

internal static class ResourcePileTime
{
    public static long UnixSeconds(ITimeService time) => (long)(time.UtcNow - DateTime.UnixEpoch).TotalSeconds;
}
