using System.Globalization;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using CorvantisSpace.Desktop;
using QuorrinKit.UI.UiManagement.Services;
using Code.Storage.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Strategies;
using Xunit.Abstractions;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The game left running for a long time: a fresh game played along a loop through the clearing, then the finished
/// lodge bookmark with the player serving at the reception while guests, workers and wolves come and go, each for
/// half of the soak's game time, with the game's own autosave every 5 s. Nothing may throw or log an error, every save
/// on the disk must read in full, the last save of each half must boot into the game with the same progress, the
/// managed heap after a full collection must stay flat and the entity counts bounded. The soak runs for
/// <see cref="DefaultMinutes"/> minutes of game time unless MARROWBY_SOAK_MINUTES asks for more (e.g. 120 for the full
/// two hours).
/// </summary>
[Collection(WholeProcessCollection.Name)]
public sealed class SoakScenarioTests(ITestOutputHelper output)
{
    public const string MinutesVariable = "MARROWBY_SOAK_MINUTES";
    public const double DefaultMinutes = 4;
    public const string BusyLodgeBookmark = "06 Finished lodge";

    /// <summary>Game time the finished lodge plays before its half is measured: the queue, tables and beds fill up.</summary>
    private const double FillUpSeconds = 180;

    /// <summary>Heap growth allowed between a phase's first and last part, of the heap at its start.</summary>
    private const double HeapTolerance = 0.03;

    /// <summary>
    /// Game time the fresh game plays before its half is measured: the first JIT and cache fills, and the player's
    /// load filling up, after which the wood its swings knock loose lies about until it rots (some 15–20 entities
    /// more, coming and going).
    /// </summary>
    private const double WarmUpSeconds = 240;

    private const double SampleSeconds = 10;

    // The loop: four legs of a square through the yard, run with the keys; what lies on the way is picked up.
    private static readonly (string Axis, float Value)[] Legs = [("Vertical", 1f), ("Horizontal", 1f), ("Vertical", -1f), ("Horizontal", -1f)];
    private const double LegSeconds = 2.5;

    private static double SoakMinutes()
    {
        var text = Environment.GetEnvironmentVariable(MinutesVariable);
        if (string.IsNullOrWhiteSpace(text))
            return DefaultMinutes;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) || minutes < 2)
            throw new InvalidOperationException($"{MinutesVariable} must be a number of minutes of at least 2, not '{text}'.");
        return minutes;
    }

    [Fact]
    public void TheGameRunsForLongWithoutErrorsGrowthOrAnUnreadableSave()
    {
        var phaseSeconds = SoakMinutes() * 60 / 2;
        using var data = new DataFolder();
        var phases = new List<(Phase Phase, DataFolder LastSave)>();
        try
        {
            using (var game = new GameSession(data.Path))
            {
                game.RunUntil<GameplayState>();

                var checker = new SaveChecker(game);
                phases.Add((Play(game, checker, "fresh game", WarmUpSeconds + phaseSeconds, WarmUpSeconds, runLoop: true), data.Snapshot()));

                var rebootGame = game.Resolve<IGameStateMachine>().RebootGame;
                Assert.True(new DebugBookmarkActions(game.Resolve<IBookmarksService>(), rebootGame).LoadBookmarkAndReboot(BusyLodgeBookmark));
                game.Seconds(0.2);
                game.RunUntil<GameplayState>();
                game.Seconds(1);
                Assert.Equal(64, game.General.Player!.CustomersServedCount);
                var players = game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View));
                LodgeWalks.Walk(game.Loop, game.Input, () => players.GetSingleEntity()!.WorldPosition, LodgeWalks.HearthToReceptionZone, BootFixture.FrameSeconds);
                phases.Add((Play(game, checker, "finished lodge", FillUpSeconds + phaseSeconds, FillUpSeconds, runLoop: false), data.Snapshot()));
            }

            foreach (var (phase, lastSave) in phases)
            {
                output.WriteLine(phase.ToString());
                Assert.True(phase.Saves >= phaseSeconds / 5 - 2, $"{phase.Name}: {phase.Saves} saves in {phaseSeconds} s");
                Assert.True(phase.HeapGrowth <= HeapTolerance, $"{phase.Name}: the heap grew by {phase.HeapGrowth:P1} ({phase})");
                Assert.True(phase.LastEntities <= phase.FirstEntities * 1.05 + 5, $"{phase.Name}: entities grew ({phase})");
                BootsWithTheSameProgress(phase.Name, lastSave);
            }
        }
        finally
        {
            foreach (var (_, lastSave) in phases)
                lastSave.Dispose();
        }
    }

    /// <summary>A new start on the phase's last save, as the player's next launch: into play, nothing logged, the same progress.</summary>
    private static void BootsWithTheSameProgress(string name, DataFolder lastSave)
    {
        var stored = new SaveChecker.Reader(lastSave.Path).General;
        using var next = new GameSession(lastSave.Path);
        next.RunUntil<GameplayState>();
        next.Seconds(1);
        Assert.True(Errors(next).Count == 0, $"{name}, booted from its last save: {string.Join(" | ", Errors(next))}");
        Assert.Equal(stored.Player?.CustomersServedCount, next.General.Player?.CustomersServedCount);
        Assert.Equal(stored.Structures.Count(s => s.IsBuilt), next.General.Structures.Count(s => s.IsBuilt));
        Assert.Equal(
            stored.Quests.Select(q => (q.Guid, q.IsActive, q.IsCompleted)).OrderBy(q => q.Guid, StringComparer.Ordinal),
            next.General.Quests.Select(q => (q.Guid, q.IsActive, q.IsCompleted)).OrderBy(q => q.Guid, StringComparer.Ordinal));
    }

    private sealed record Phase(string Name, int Saves, long FirstHeap, long LastHeap, int FirstEntities, int LastEntities, int QuestsDone, int ServedAtEnd)
    {
        public double HeapGrowth => (double)(LastHeap - FirstHeap) / FirstHeap;

        public override string ToString() =>
            $"{Name}: {Saves} saves checked; heap {FirstHeap / 1024} KB -> {LastHeap / 1024} KB ({HeapGrowth:+0.0%;-0.0%;0.0%}); "
            + $"entities at most {FirstEntities} -> {LastEntities}; {QuestsDone} quests done, {ServedAtEnd} guests served at the end";
    }

    /// <summary>
    /// Plays for <paramref name="seconds"/> of game time (running the loop with the keys, or standing), checking every
    /// save as it lands, and compares the heap and the entity counts of the first quarter after the warm-up with those
    /// of the last quarter.
    /// </summary>
    private static Phase Play(GameSession game, SaveChecker checker, string name, double seconds, double warmUpSeconds, bool runLoop)
    {
        var contexts = game.Resolve<Contexts>();
        var heaps = new List<long>();
        var entities = new List<int>();
        var savesAtStart = checker.Checked;
        var frames = (int)Math.Round(seconds / BootFixture.FrameSeconds);
        var framesPerLeg = (int)Math.Round(LegSeconds / BootFixture.FrameSeconds);
        var framesPerSample = (int)Math.Round(SampleSeconds / BootFixture.FrameSeconds);
        var framesPerEntityCount = (int)Math.Round(1 / BootFixture.FrameSeconds);
        var warmUpFrames = (int)Math.Round(warmUpSeconds / BootFixture.FrameSeconds);
        for (var frame = 0; frame < frames; frame++)
        {
            if (runLoop && frame % framesPerLeg == 0)
            {
                var (axis, value) = Legs[frame / framesPerLeg % Legs.Length];
                game.Input.ClearAxis("Vertical");
                game.Input.ClearAxis("Horizontal");
                game.Input.SetAxis(axis, value);
            }

            game.Loop.Step(BootFixture.FrameSeconds);
            checker.CheckNewSaves();
            if (frame % 30 == 0)
                CloseAdOnceItMayBe(game);
            if (frame >= warmUpFrames && (frame - warmUpFrames) % framesPerSample == 0)
            {
                Assert.True(game.Loop.Time.timeScale > 0, $"{name}, {frame * BootFixture.FrameSeconds:0} s: the game stands paused");
                var problems = Errors(game);
                Assert.True(problems.Count == 0, $"{name}, {frame * BootFixture.FrameSeconds:0} s: {string.Join(" | ", problems)}");
                // The session's own record of the log would grow with every "Progress saved": keep only what is unread.
                game.Log.Clear();
                heaps.Add(HeapAfterFullCollection());
            }

            // Counted every second: loot in flight and falling trees come and go within seconds, so the peaks of each
            // quarter are seen alike.
            if (frame >= warmUpFrames && (frame - warmUpFrames) % framesPerEntityCount == 0)
                entities.Add(contexts.allContexts.Sum(c => c.count));
        }

        game.Input.ClearAxis("Vertical");
        game.Input.ClearAxis("Horizontal");
        Assert.Empty(Errors(game));
        Assert.IsType<GameplayState>(game.Current);

        var quarter = Math.Max(1, heaps.Count / 4);
        var entityQuarter = Math.Max(1, entities.Count / 4);
        return new Phase(
            name,
            checker.Checked - savesAtStart,
            (long)heaps.Take(quarter).Average(),
            (long)heaps.TakeLast(quarter).Average(),
            entities.Take(entityQuarter).Max(),
            entities.TakeLast(entityQuarter).Max(),
            game.General.Quests.Count(q => q.IsCompleted),
            game.General.Player?.CustomersServedCount ?? 0);
    }

    /// <summary>
    /// An interstitial (the game shows one when a quest completes, a tree falls or a wolf dies) pauses the game until
    /// the player closes it: closed, as a player would, as soon as its countdown lets it.
    /// </summary>
    private static void CloseAdOnceItMayBe(GameSession game)
    {
        if (game.Resolve<IUiService>().GetWindow(PublishingStartup.AdOverlayWindowGuid) is AdOverlayWindow { CanClose: true } ad)
            ad.HandleClose();
    }

    /// <summary>Errors, failed assertions and exceptions logged; warnings (such as an unanswered consent) are allowed.</summary>
    private static List<string> Errors(GameSession game) =>
        game.Log.Where(l => l.Type is LogType.Error or LogType.Assert or LogType.Exception).Select(l => l.Text).ToList();

    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    /// <summary>
    /// Reads each save the game finishes as a new start would: a copy of the stored file alone (no backup to fall back
    /// on) loaded by a save service of its own, which must find every document, read in full, with the live player.
    /// </summary>
    private sealed class SaveChecker
    {
        private readonly GameSession _game;
        private readonly IReadOnlyList<Type> _types;
        private int _seen;

        public SaveChecker(GameSession game)
        {
            _game = game;
            _types = game.SaveLoad.SaveFilesByType.Keys.ToList();
            _seen = game.Saves;
        }

        public int Checked { get; private set; }

        public void CheckNewSaves()
        {
            if (_game.Saves == _seen)
                return;
            _seen = _game.Saves;
            Checked++;
            using var copy = new DataFolder();
            File.Copy(Path.Combine(_game.DataDirectory, PreferencesStore.FileName), copy.Preferences);
            var read = new Reader(copy.Path, _types);
            Assert.True(read.Problems.Count == 0, $"save {Checked}: {string.Join(" | ", read.Problems)}");
            foreach (var type in _types)
                Assert.True(read.Loader.SaveFilesByType[type] is not null, $"save {Checked}: {type.Name} missing");
            var stored = read.General;
            var live = _game.General;
            Assert.Equal(live.Player?.Id, stored.Player?.Id);
            Assert.Equal(live.Player?.CustomersServedCount, stored.Player?.CustomersServedCount);
        }

        /// <summary>The progress stored in a data folder, read by a save service of its own from the main file alone.</summary>
        public sealed class Reader
        {
            public Reader(string folder, IReadOnlyList<Type>? types = null)
            {
                var log = new RecordingLog();
                Loader = new SaveLoadService(new PrefsSaveLoadStrategy(new PreferencesStore(folder), log), types ?? [typeof(GeneralSaveFile)], log);
                Loader.LoadProgress();
                Problems = log.Problems;
            }

            public SaveLoadService Loader { get; }

            public List<string> Problems { get; }

            public GeneralSaveFile General => Loader.Get<GeneralSaveFile>();
        }
    }

    private sealed class RecordingLog : IStorageLog
    {
        public List<string> Problems { get; } = new();

        public void Info(string message)
        {
        }

        public void Warning(string message) => Problems.Add(message);

        public void Error(string message) => Problems.Add(message);
    }
}
