/*
 * Runs the two level tracking systems over quest entities built by hand, with small stubs in place
 * of the services they ask. Levels turns a quest's guid into its level, Satellite says whether
 * there is a connection, and Recorder says whether a report was taken. A system sets the quest's
 * reported flag only after a report was taken, so a quest that is held back is tried again on a
 * later Execute.
 */
using Code.Gameplay.Analytics.Services;
using Code.Gameplay.Analytics.Systems;
using Code.Gameplay.Quests.Services;
using Code.Infrastructure.Satellite;

namespace Marrowby.Game.Tests.Publishing;

public sealed class LevelAnalyticsTests
{
    private sealed class Levels : IQuestConfigsService
    {
        public void LoadConfigs() { }
        /// <summary>
        /// Zero marks a quest outside the main sequence; "side" falls there and is not reported.
        /// </summary>
        public int GetMainSequenceLevel(string questGuid) => questGuid switch { "q1" => 1, "q2" => 2, _ => 0 };
    }

    private sealed class Satellite : ISatelliteService
    {
        public bool Online;
        /// <summary>
        /// Subscriptions are discarded, so a change of Online can be noticed only by asking
        /// HasConnection.
        /// </summary>
        public event Action<bool>? OnConnectionChanged { add { } remove { } }
        public bool HasConnection() => Online;
    }

    private sealed class Recorder : IAnalyticsService
    {
        public readonly List<string> Calls = new();
        public bool Ready = true;

        /// <summary>
        /// A refused call leaves nothing in Calls, so the list holds just the reports that were
        /// taken.
        /// </summary>
        public bool LevelStart(int level)
        {
            if (Ready) Calls.Add("start " + level);
            return Ready;
        }

        public bool LevelComplete(int level)
        {
            if (Ready) Calls.Add("complete " + level);
            return Ready;
        }
    }

    [Fact]
    public void Main_sequence_quests_are_reported_once_each_and_only_with_a_connection()
    {
        var quests = new Contexts().quest;
        var satellite = new Satellite();
        var analytics = new Recorder();
        var start = new TrackLevelStartSystem(quests, analytics, new Levels(), satellite);
        var complete = new TrackLevelCompleteSystem(quests, analytics, new Levels(), satellite);
        void Frame()
        {
            start.Execute();
            complete.Execute();
        }

        var first = quests.CreateEntity().AddGuid("q1");
        first.isQuest = true;
        first.isActive = true;
        var side = quests.CreateEntity().AddGuid("side");
        side.isQuest = true;
        side.isActive = true;
        // Without a connection nothing is reported or marked, which is why the same quest can
        // still be reported below.
        Frame();
        Assert.Empty(analytics.Calls);

        satellite.Online = true;
        Frame();
        // The repeated frame shows that the flag prevents a second report.
        Frame();
        Assert.Equal(["start 1"], analytics.Calls);

        // The quest is completed while offline: its completion waits for the connection, and its
        // start is not sent again.
        satellite.Online = false;
        first.isCompleted = true;
        side.isCompleted = true;
        Frame();
        Assert.Equal(["start 1"], analytics.Calls);
        satellite.Online = true;
        Frame();
        Frame();
        Assert.Equal(["start 1", "complete 1"], analytics.Calls);
        Assert.True(first.isLevelStartReported && first.isLevelCompleteReported);
        Assert.False(side.isLevelStartReported || side.isLevelCompleteReported);
    }

    [Fact]
    public void A_report_the_publishing_layer_cannot_take_yet_stays_unmarked_until_it_can()
    {
        var quests = new Contexts().quest;
        var analytics = new Recorder { Ready = false };
        var start = new TrackLevelStartSystem(quests, analytics, new Levels(), new Satellite { Online = true });
        var complete = new TrackLevelCompleteSystem(quests, analytics, new Levels(), new Satellite { Online = true });
        var first = quests.CreateEntity().AddGuid("q1");
        first.isQuest = true;
        first.isActive = true;
        // Active and completed at once, the quest has both reports due in the same pass.
        first.isCompleted = true;

        start.Execute();
        complete.Execute();
        Assert.False(first.isLevelStartReported || first.isLevelCompleteReported);

        analytics.Ready = true;
        start.Execute();
        complete.Execute();
        // The second pass must add nothing to Calls.
        start.Execute();
        complete.Execute();
        Assert.Equal(["start 1", "complete 1"], analytics.Calls);
        Assert.True(first.isLevelStartReported && first.isLevelCompleteReported);
    }
}
