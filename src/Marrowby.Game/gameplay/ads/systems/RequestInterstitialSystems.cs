/*
 * Turns gameplay events into interstitial requests. Two systems share a base that looks up the
 * dead entity of each death event and asks for an ad if it belongs to their group; the third asks
 * once per quest completion event. They all use the same placement and leave it to the
 * interstitial service to decide whether an ad is announced.
 */
using Code.Gameplay.Ads.Services;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Ads.Systems;

/// <summary>Asks for an interstitial when an entity of one group dies.</summary>
public abstract class RequestInterstitialOnDeathSystem : IExecuteSystem
{
    private readonly GameContext _gameContext;
    private readonly IInterstitialService _interstitialService;
    private readonly IGroup<GameEntity> _deathEvents;
    private readonly IGroup<GameEntity> _victims;
    private readonly List<GameEntity> _buffer = new(4);

    /// <summary>
    /// The matcher passed by the derived class selects whose deaths count.
    /// </summary>
    protected RequestInterstitialOnDeathSystem(GameContext gameContext, IInterstitialService interstitialService, IMatcher<GameEntity> victims)
    {
        _gameContext = gameContext;
        _interstitialService = interstitialService;
        _deathEvents = gameContext.GetEvents(GameMatcher.DeathEvent);
        _victims = gameContext.GetGroup(victims);
    }

    public void Execute()
    {
        _deathEvents.GetEntities(_buffer);
        foreach (var death in _buffer)
        {
            var dead = _gameContext.GetEntityWithId(death.deathEvent.DeadEntityId);
            // Membership is checked when the system runs, not when the death happened. The dead
            // entity must therefore still exist and still match; otherwise its event is skipped.
            if (dead != null && _victims.ContainsEntity(dead))
                _interstitialService.RequestInterstitial(CorvantisConfig.AD_INTERSTITIAL_PLACEMENT);
        }
        // Emptied so that the buffer holds no event entities between runs.
        _buffer.Clear();
    }
}

public sealed class RequestInterstitialOnHarvestableDeathSystem(GameContext gameContext, IInterstitialService interstitialService)
    : RequestInterstitialOnDeathSystem(gameContext, interstitialService, GameMatcher.Harvestable);

public sealed class RequestInterstitialOnEnemyDeathSystem(GameContext gameContext, IInterstitialService interstitialService)
    : RequestInterstitialOnDeathSystem(gameContext, interstitialService, GameMatcher.Enemy);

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
        // Only the number of events matters, not which quest was completed. Two completions in one
        // run make two requests; while the first accepted one is pending, InterstitialService
        // turns the second down.
        foreach (var _ in _buffer)
            _interstitialService.RequestInterstitial(CorvantisConfig.AD_INTERSTITIAL_PLACEMENT);
        _buffer.Clear();
    }
}
