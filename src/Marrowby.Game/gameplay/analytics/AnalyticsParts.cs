using Code.Gameplay.Quests.Services;
using Code.Infrastructure.Satellite;
using CorvantisSpace;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Analytics.Services
{
    /// <summary>
    /// Level reports; each says whether the report was handed to the publishing layer. The layer drops every event
    /// sent before it has started, and the reported marks are saved: a report marked done while the layer was still
    /// starting would be lost for good, so it waits until the layer takes it.
    /// </summary>
    public interface IAnalyticsService
    {
        /// <summary>False while the layer has not started: nothing was sent, and the caller asks again later.</summary>
        bool LevelStart(int level);

        /// <summary>False while the layer has not started: nothing was sent, and the caller asks again later.</summary>
        bool LevelComplete(int level);
    }

    public sealed class AnalyticsService : IAnalyticsService
    {
        public bool LevelStart(int level)
        {
            if (!CorvantisManager.initialized) return false;
            Corvantis.LevelStart(level, "");
            return true;
        }

        public bool LevelComplete(int level)
        {
            if (!CorvantisManager.initialized) return false;
            Corvantis.LevelComplete(level, "");
            return true;
        }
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

        /// <summary>Reports the level and marks the quest; false (and no mark) when the report could not be handed over.</summary>
        protected abstract bool Report(QuestEntity quest, int level);

        public void Execute()
        {
            if (_quests.count == 0 || !_satellite.HasConnection()) return;
            _quests.GetEntities(_buffer);
            foreach (var quest in _buffer)
            {
                var level = _questConfigs.GetMainSequenceLevel(quest.Guid);
                // A report the publishing layer cannot take yet stays unmarked and is tried again in a later frame.
                if (level != 0 && !Report(quest, level)) break;
            }
            _buffer.Clear();
        }
    }

    public sealed class TrackLevelStartSystem(QuestContext quests, IAnalyticsService analytics, IQuestConfigsService questConfigs, ISatelliteService satellite)
        : TrackLevelSystem(quests, questConfigs, satellite, QuestMatcher.Active, QuestMatcher.LevelStartReported)
    {
        protected override bool Report(QuestEntity quest, int level)
        {
            if (!analytics.LevelStart(level)) return false;
            quest.isLevelStartReported = true;
            return true;
        }
    }

    public sealed class TrackLevelCompleteSystem(QuestContext quests, IAnalyticsService analytics, IQuestConfigsService questConfigs, ISatelliteService satellite)
        : TrackLevelSystem(quests, questConfigs, satellite, QuestMatcher.Completed, QuestMatcher.LevelCompleteReported)
    {
        protected override bool Report(QuestEntity quest, int level)
        {
            if (!analytics.LevelComplete(level)) return false;
            quest.isLevelCompleteReported = true;
            return true;
        }
    }
}
