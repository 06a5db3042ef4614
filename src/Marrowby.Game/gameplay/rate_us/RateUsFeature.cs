using Code.Gameplay.Remote.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Code.UI.Windows;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Tasks;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.RateUs
{
    /// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
    public sealed class RateUsFeature : Feature
    {
        public RateUsFeature(ISystemFactory systems)
        {
            Add(systems.Create<Systems.ShowRateUsOnTargetObjectiveCompletedSystem>());
        }
    }
}

namespace Code.Gameplay.RateUs.Systems
{
    /// <summary>
    /// Opens the rate-us window 3 s of game time after the configured quest completes; while an ad or another
    /// full-window overlay covers the game it waits until that has closed.
    /// </summary>
    public sealed class ShowRateUsOnTargetObjectiveCompletedSystem : IExecuteSystem
    {
        public const float DelaySeconds = 3f;
        private readonly IRemoteConfigService _remoteConfig;
        private readonly IUiService _uiService;
        private readonly IGroup<GameEntity> _questCompletedEvents;
        private readonly List<GameEntity> _buffer = new(4);

        public ShowRateUsOnTargetObjectiveCompletedSystem(GameContext game, IRemoteConfigService remoteConfig, IUiService uiService)
        {
            _remoteConfig = remoteConfig;
            _uiService = uiService;
            _questCompletedEvents = game.GetEvents(GameMatcher.QuestCompletedEvent);
        }

        public void Execute()
        {
            var target = _remoteConfig.Config.ShowRateUsAfterQuest;
            if (string.IsNullOrEmpty(target)) return;
            _questCompletedEvents.GetEntities(_buffer);
            foreach (var e in _buffer)
            {
                if (e.questCompletedEvent.Guid != target) continue;
                ShowRateUsWindowDelayed().Forget();
                break;
            }
            _buffer.Clear();
        }

        private async Task ShowRateUsWindowDelayed()
        {
            await GameTask.Delay(DelaySeconds);
            while (ScreenCoverQuery.IsCovered(_uiService))
                await GameTask.NextFrame();
            await _uiService.OpenWindow<RateUsWindow>(null, true, CancellationToken.None);
        }
    }
}
