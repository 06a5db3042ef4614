using Code.Gameplay.Ads.Services;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Ads.Systems;

public sealed class RequestInterstitialOnHarvestableDeathSystem : IExecuteSystem
{
    private readonly GameContext _gameContext;
    private readonly IInterstitialService _interstitialService;
    private readonly IGroup<GameEntity> _deathEvents;
    private readonly IGroup<GameEntity> _harvestables;
    private readonly List<GameEntity> _buffer = new(4);

    public RequestInterstitialOnHarvestableDeathSystem(GameContext gameContext, IInterstitialService interstitialService)
    {
        _gameContext = gameContext;
        _interstitialService = interstitialService;
        _deathEvents = gameContext.GetEvents(GameMatcher.DeathEvent);
        _harvestables = gameContext.GetGroup(GameMatcher.Harvestable);
    }

    public void Execute()
    {
        _deathEvents.GetEntities(_buffer);
        foreach (var death in _buffer)
        {
            var dead = _gameContext.GetEntityWithId(death.deathEvent.DeadEntityId);
            if (dead != null && _harvestables.ContainsEntity(dead))
                _interstitialService.RequestInterstitial(CorvantisConfig.AD_INTERSTITIAL_PLACEMENT);
        }
        _buffer.Clear();
    }
}

public sealed class RequestInterstitialOnEnemyDeathSystem : IExecuteSystem
{
    private readonly GameContext _gameContext;
    private readonly IInterstitialService _interstitialService;
    private readonly IGroup<GameEntity> _deathEvents;
    private readonly IGroup<GameEntity> _enemies;
    private readonly List<GameEntity> _buffer = new(4);

    public RequestInterstitialOnEnemyDeathSystem(GameContext gameContext, IInterstitialService interstitialService)
    {
        _gameContext = gameContext;
        _interstitialService = interstitialService;
        _deathEvents = gameContext.GetEvents(GameMatcher.DeathEvent);
        _enemies = gameContext.GetGroup(GameMatcher.Enemy);
    }

    public void Execute()
    {
        _deathEvents.GetEntities(_buffer);
        foreach (var death in _buffer)
        {
            var dead = _gameContext.GetEntityWithId(death.deathEvent.DeadEntityId);
            if (dead != null && _enemies.ContainsEntity(dead))
                _interstitialService.RequestInterstitial(CorvantisConfig.AD_INTERSTITIAL_PLACEMENT);
        }
        _buffer.Clear();
    }
}

public sealed class RequestInterstitialOnQuestCompletedSystem : IExecuteSystem
{
    private readonly IInterstitialService _interstitialService;
    private readonly IGroup<GameEntity> _questCompletedEvents;
    private readonly List<GameEntity> _buffer = new(4);

    public RequestInterstitialOnQuestCompletedSystem(GameContext gameContext, IInterstitialService interstitialService)
    {
        _interstitialService = interstitialService;
        _questCompletedEvents = gameContext.GetEvents(GameMatcher.QuestCompletedEvent);
    }

    public void Execute()
    {
        _questCompletedEvents.GetEntities(_buffer);
        foreach (var _ in _buffer)
            _interstitialService.RequestInterstitial(CorvantisConfig.AD_INTERSTITIAL_PLACEMENT);
        _buffer.Clear();
    }
}
