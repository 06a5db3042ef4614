using System.Globalization;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Strategies;
using Xunit.Abstractions;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The game left running for a long time: a fresh game played along a loop through the clearing, then the mid-game
/// lodge bookmark played the same way, each for half of the soak's game time, with the game's own autosave every
/// 5 s. Nothing may throw or log an error, every save on the disk must load, the managed heap after a full collection
/// must stay flat and the entity counts bounded. The soak runs for <see cref="DefaultMinutes"/> minutes of game time
/// unless MARROWBY_SOAK_MINUTES asks for more (e.g. 120 for the full two hours).
/// </summary>
[Collection(BootCollection.Name)]
public sealed class SoakScenarioTests(ITestOutputHelper output)
{
    public const string MinutesVariable = "MARROWBY_SOAK_MINUTES";
    public const double DefaultMinutes = 4;
    public const string BusyLodgeBookmark = "02 Mid-game lodge";

    /// <summary>Heap growth allowed between a phase's first and last part, of the heap at its start.</summary>
    private const double HeapTolerance = 0.03;

    /// <summary>Game time at the start of each phase left out of the comparisons: the first JIT and cache fills.</summary>
    private const double WarmUpSeconds = 30;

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
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();

        var checker = new SaveChecker(game);
        var playThrough = Play(game, checker, "fresh game", phaseSeconds);

        var rebootGame = game.Resolve<IGameStateMachine>().RebootGame;
        Assert.True(new DebugBookmarkActions(game.Resolve<IBookmarksService>(), rebootGame).LoadBookmarkAndReboot(BusyLodgeBookmark));
        game.Seconds(0.2);
        game.RunUntil<GameplayState>();
        Assert.Equal(18, game.General.Player!.CustomersServedCount);
        var busyLodge = Play(game, checker, "busy lodge", phaseSeconds);

        foreach (var phase in new[] { playThrough, busyLodge })
        {
            output.WriteLine(phase.ToString());
            Assert.True(phase.Saves >= phaseSeconds / 5 - 2, $"{phase.Name}: {phase.Saves} saves in {phaseSeconds} s");
            Assert.True(phase.HeapGrowth <= HeapTolerance, $"{phase.Name}: the heap grew by {phase.HeapGrowth:P1} ({phase})");
            Assert.True(phase.LastEntities <= phase.FirstEntities * 1.05 + 5, $"{phase.Name}: entities grew ({phase})");
        }
    }

    private sealed record Phase(string Name, int Saves, long FirstHeap, long LastHeap, int FirstEntities, int LastEntities)
    {
        public double HeapGrowth => (double)(LastHeap - FirstHeap) / FirstHeap;

        public override string ToString() =>
            $"{Name}: {Saves} saves checked; heap {FirstHeap / 1024} KB -> {LastHeap / 1024} KB ({HeapGrowth:+0.0%;-0.0%;0.0%}); "
            + $"entities at most {FirstEntities} -> {LastEntities}";
    }

    /// <summary>
    /// Plays the loop for <paramref name="seconds"/> of game time, checking every save as it lands, and compares the
    /// heap and the entity counts of the first quarter after the warm-up with those of the last quarter.
    /// </summary>
    private static Phase Play(GameSession game, SaveChecker checker, string name, double seconds)
    {
        var contexts = game.Resolve<Contexts>();
        var heaps = new List<long>();
        var entities = new List<int>();
        var savesAtStart = checker.Checked;
        var frames = (int)Math.Round(seconds / BootFixture.FrameSeconds);
        var framesPerLeg = (int)Math.Round(LegSeconds / BootFixture.FrameSeconds);
        var framesPerSample = (int)Math.Round(SampleSeconds / BootFixture.FrameSeconds);
        var warmUpFrames = (int)Math.Round(WarmUpSeconds / BootFixture.FrameSeconds);
        for (var frame = 0; frame < frames; frame++)
        {
            if (frame % framesPerLeg == 0)
            {
                var (axis, value) = Legs[frame / framesPerLeg % Legs.Length];
                game.Input.ClearAxis("Vertical");
                game.Input.ClearAxis("Horizontal");
                game.Input.SetAxis(axis, value);
            }

            game.Loop.Step(BootFixture.FrameSeconds);
            checker.CheckNewSaves();
            if (frame >= warmUpFrames && (frame - warmUpFrames) % framesPerSample == 0)
            {
                var problems = Errors(game);
                Assert.True(problems.Count == 0, $"{name}, {frame * BootFixture.FrameSeconds:0} s: {string.Join(" | ", problems)}");
                // The session's own record of the log would grow with every "Progress saved": keep only what is unread.
                game.Log.Clear();
                entities.Add(contexts.allContexts.Sum(c => c.count));
                heaps.Add(HeapAfterFullCollection());
            }
        }

        game.Input.ClearAxis("Vertical");
        game.Input.ClearAxis("Horizontal");
        Assert.Empty(Errors(game));
        Assert.IsType<GameplayState>(game.Current);

        var quarter = Math.Max(1, heaps.Count / 4);
        return new Phase(
            name,
            checker.Checked - savesAtStart,
            (long)heaps.Take(quarter).Average(),
            (long)heaps.TakeLast(quarter).Average(),
            entities.Take(quarter).Max(),
            entities.TakeLast(quarter).Max());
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
            var log = new RecordingLog();
            var loader = new SaveLoadService(new PrefsSaveLoadStrategy(new PreferencesStore(copy.Path), log), _types, log);
            loader.LoadProgress();
            Assert.True(log.Problems.Count == 0, $"save {Checked}: {string.Join(" | ", log.Problems)}");
            foreach (var type in _types)
                Assert.True(loader.SaveFilesByType[type] is not null, $"save {Checked}: {type.Name} missing");
            var stored = loader.Get<GeneralSaveFile>();
            var live = _game.General;
            Assert.Equal(live.Player?.Id, stored.Player?.Id);
            Assert.Equal(live.Player?.CustomersServedCount, stored.Player?.CustomersServedCount);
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
