using Code.Gameplay.Quests.Services;
using Code.Infrastructure.Satellite;
using CorvantisSpace;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Analytics.Services
{
    public interface IAnalyticsService
    {
        void LevelStart(int level);
        void LevelComplete(int level);
    }

    public sealed class AnalyticsService : IAnalyticsService
    {
        public void LevelStart(int level) => Corvantis.LevelStart(level, "");
        public void LevelComplete(int level) => Corvantis.LevelComplete(level, "");
    }
}

namespace Code.Gameplay.Analytics.Systems
{
    using Code.Gameplay.Analytics.Services;

    /// <summary>Reports the start of a main-sequence quest once, in the first frame with a connection.</summary>
    public sealed class TrackLevelStartSystem : IExecuteSystem
    {
        private readonly IAnalyticsService _analytics;
        private readonly IQuestConfigsService _questConfigs;
        private readonly ISatelliteService _satellite;
        private readonly IGroup<QuestEntity> _quests;
        private readonly List<QuestEntity> _buffer = new(4);

        public TrackLevelStartSystem(QuestContext quests, IAnalyticsService analytics, IQuestConfigsService questConfigs, ISatelliteService satellite)
        {
            _analytics = analytics;
            _questConfigs = questConfigs;
            _satellite = satellite;
            _quests = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid, QuestMatcher.Active).NoneOf(QuestMatcher.LevelStartReported));
        }

        public void Execute()
        {
            if (_quests.count == 0 || !_satellite.HasConnection()) return;
            _quests.GetEntities(_buffer);
            foreach (var quest in _buffer)
            {
                var level = _questConfigs.GetMainSequenceLevel(quest.Guid);
                if (level == 0) continue;
                _analytics.LevelStart(level);
                quest.isLevelStartReported = true;
            }
            _buffer.Clear();
        }
    }

    /// <summary>Reports the completion of a main-sequence quest once, in the first frame with a connection.</summary>
    public sealed class TrackLevelCompleteSystem : IExecuteSystem
    {
        private readonly IAnalyticsService _analytics;
        private readonly IQuestConfigsService _questConfigs;
        private readonly ISatelliteService _satellite;
        private readonly IGroup<QuestEntity> _quests;
        private readonly List<QuestEntity> _buffer = new(4);

        public TrackLevelCompleteSystem(QuestContext quests, IAnalyticsService analytics, IQuestConfigsService questConfigs, ISatelliteService satellite)
        {
            _analytics = analytics;
            _questConfigs = questConfigs;
            _satellite = satellite;
            _quests = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid, QuestMatcher.Completed).NoneOf(QuestMatcher.LevelCompleteReported));
        }

        public void Execute()
        {
            if (_quests.count == 0 || !_satellite.HasConnection()) return;
            _quests.GetEntities(_buffer);
            foreach (var quest in _buffer)
            {
                var level = _questConfigs.GetMainSequenceLevel(quest.Guid);
                if (level == 0) continue;
                _analytics.LevelComplete(level);
                quest.isLevelCompleteReported = true;
            }
            _buffer.Clear();
        }
    }
}
