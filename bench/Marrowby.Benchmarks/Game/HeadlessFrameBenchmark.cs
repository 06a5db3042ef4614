using BenchmarkDotNet.Attributes;
using Code.Infrastructure;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using Marrowby.Platform.Tasks;
using QuorrinKit.StateManagement;
using QuorrinKit.Storage;

namespace Marrowby.Benchmarks.Game;

/// <summary>
/// One steady gameplay frame of the real game: booted headless on the shipped content with a test clock, run into
/// the gameplay state and on for a few seconds, then measured frame by frame. "empty clearing" is a new game with the
/// player standing at the spawn; "busy lodge" is the mid-game lodge bookmark with the player running a loop through
/// the yard (whatever the bookmark's lodge holds: its structures, customers, workers and wolves as the features that
/// spawn them land). The auto-save timer is pushed out of reach so that no measured frame saves (saving has its own
/// benchmark).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HeadlessFrameBenchmark
{
    public const string EmptyClearing = "empty clearing";
    public const string BusyLodge = "busy lodge";
    public const string BusyLodgeBookmark = "02 Mid-game lodge";

    private const double FrameSeconds = 1.0 / 60.0;
    public const int FramesPerInvoke = 60;
    private const int WarmUpFrames = 75 * 60;

    // The busy lodge's loop: four legs of a square through the yard, 2.5 s each.
    private static readonly (string Axis, float Value)[] Legs = [("Vertical", 1f), ("Horizontal", 1f), ("Vertical", -1f), ("Horizontal", -1f)];
    private const int FramesPerLeg = 150;

    private string dataDirectory = null!;
    private EngineLoop loop = null!;
    private IDisposable tasks = null!;
    private GameBootstrapper game = null!;
    private readonly ScriptedInputDevice input = new();
    private bool running;
    private int frame;

    internal EngineLoop Loop => loop;

    internal GameBootstrapper Game => game;

    [Params(EmptyClearing, BusyLodge)]
    public string Scene { get; set; } = EmptyClearing;

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "marrowby-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        loop.Application.persistentDataPath = dataDirectory;
        tasks = MainLoopBinding.Attach(loop);
        loop.AddHandler(FramePhase.PollInput, input.Poll);
        game = GameBootstrapper.Start(loop, input);
        // As the game runs: saves encode and write their set on a worker, off the frame.
        game.ProjectContainer.Resolve<PreferencesStore>().WritesInBackground = true;
        var states = game.ProjectContainer.Resolve<IGameStateMachine>();
        RunUntilGameplay(states);
        if (Scene == BusyLodge)
        {
            var bookmarks = new DebugBookmarkActions(game.ProjectContainer.Resolve<IBookmarksService>(), states.RebootGame);
            if (!bookmarks.LoadBookmarkAndReboot(BusyLodgeBookmark))
                throw new InvalidOperationException($"The bookmark '{BusyLodgeBookmark}' could not be loaded.");
            for (var i = 0; i < 12; i++)
                loop.Step(FrameSeconds);
            RunUntilGameplay(states);
            running = true;
        }

        // 75 s of play before measuring: the publishing layer's start-up (it waits up to a minute for an answer to
        // the usage-data question) is over by then, as it is in any longer session.
        for (var i = 0; i < WarmUpFrames; i++)
            Step();
        foreach (var timer in Contexts.sharedInstance.game.GetGroup(GameMatcher.AutoSaveTimer).GetEntities())
            timer.ReplaceTimeLeft(1e9f);
        Frames();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frames()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
            Step();
    }

    private void Step()
    {
        if (running && frame % FramesPerLeg == 0)
        {
            var (axis, value) = Legs[frame / FramesPerLeg % Legs.Length];
            input.ClearAxis("Vertical");
            input.ClearAxis("Horizontal");
            input.SetAxis(axis, value);
        }

        frame++;
        loop.Step(FrameSeconds);
    }

    private void RunUntilGameplay(IGameStateMachine states)
    {
        for (var i = 0; i < 3600 && states.GetCurrentState() is not GameplayState; i++)
            loop.Step(FrameSeconds);
        if (states.GetCurrentState() is not GameplayState)
            throw new InvalidOperationException("The game never reached its gameplay state.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loop.Shutdown();
        game.ProjectContainer.Resolve<PreferencesStore>().WritesInBackground = false;
        game.Dispose();
        tasks.Dispose();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
