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

    /// <summary>Reports one kind of main-sequence quest transition once, in the first frame with a connection.</summary>
    public abstract class TrackLevelSystem : IExecuteSystem
    {
        private readonly IQuestConfigsService _questConfigs;
        private readonly ISatelliteService _satellite;
        private readonly IGroup<QuestEntity> _quests;
        private readonly List<QuestEntity> _buffer = new(4);

        protected TrackLevelSystem(QuestContext quests, IQuestConfigsService questConfigs, ISatelliteService satellite, IMatcher<QuestEntity> state, IMatcher<QuestEntity> reported)
        {
            _questConfigs = questConfigs;
            _satellite = satellite;
            _quests = quests.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid, state).NoneOf(reported));
        }

        protected abstract void Report(QuestEntity quest, int level);

        public void Execute()
        {
            if (_quests.count == 0 || !_satellite.HasConnection()) return;
            _quests.GetEntities(_buffer);
            foreach (var quest in _buffer)
            {
                var level = _questConfigs.GetMainSequenceLevel(quest.Guid);
                if (level != 0) Report(quest, level);
            }
            _buffer.Clear();
        }
    }

    public sealed class TrackLevelStartSystem(QuestContext quests, IAnalyticsService analytics, IQuestConfigsService questConfigs, ISatelliteService satellite)
        : TrackLevelSystem(quests, questConfigs, satellite, QuestMatcher.Active, QuestMatcher.LevelStartReported)
    {
        protected override void Report(QuestEntity quest, int level)
        {
            analytics.LevelStart(level);
            quest.isLevelStartReported = true;
        }
    }

    public sealed class TrackLevelCompleteSystem(QuestContext quests, IAnalyticsService analytics, IQuestConfigsService questConfigs, ISatelliteService satellite)
        : TrackLevelSystem(quests, questConfigs, satellite, QuestMatcher.Completed, QuestMatcher.LevelCompleteReported)
    {
        protected override void Report(QuestEntity quest, int level)
        {
            analytics.LevelComplete(level);
            quest.isLevelCompleteReported = true;
        }
    }
}
