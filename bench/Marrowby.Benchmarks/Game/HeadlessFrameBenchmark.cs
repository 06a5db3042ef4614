using System.Reflection;
using BenchmarkDotNet.Attributes;
using CorvantisSpace.Desktop;
using QuorrinKit.UI.UiManagement.Services;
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
/// the gameplay state and on for a while, then measured frame by frame. "empty clearing" is a new game with the
/// player standing at the spawn; "finished lodge" is the finished-lodge bookmark (every structure built, the
/// spawners of guests, workers and wolves running) with the player standing in the reception zone, serving the
/// queue, after <see cref="FillUpSeconds"/> of play in which the lodge fills up; "busy lodge" is the mid-game
/// bookmark with the player running a loop through the yard. The auto-save timer is pushed out of reach so that no
/// measured frame saves (saving has its own benchmark); the publishing layer's own ping (an analytics event and a
/// save every 20 s) stays in.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HeadlessFrameBenchmark
{
    public const string EmptyClearing = "empty clearing";
    public const string BusyLodge = "busy lodge";
    public const string BusyLodgeBookmark = "02 Mid-game lodge";
    public const string FinishedLodge = "finished lodge";
    public const string FinishedLodgeBookmark = "06 Finished lodge";

    /// <summary>Game time the finished lodge plays before it is measured: guests queue, are served, eat and sleep.</summary>
    public const double FillUpSeconds = 180;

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

    [Params(EmptyClearing, FinishedLodge, BusyLodge)]
    public string Scene { get; set; } = EmptyClearing;

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "marrowby-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        loop.Application.persistentDataPath = dataDirectory;
        // A headless run, as the game's own: nobody is there to answer the first start's question.
        loop.Application.isBatchMode = true;
        tasks = MainLoopBinding.Attach(loop);
        loop.AddHandler(FramePhase.PollInput, input.Poll);
        // A fixed seed: every run of the benchmark plays the same sounds, loot and wanders.
        game = GameBootstrapper.Start(loop, input, seed: 1);
        // As the game runs: saves encode and write their set on a worker, off the frame.
        game.ProjectContainer.Resolve<PreferencesStore>().WritesInBackground = true;
        var states = game.ProjectContainer.Resolve<IGameStateMachine>();
        RunUntilGameplay(states);
        if (Scene is BusyLodge or FinishedLodge)
        {
            var bookmark = Scene == BusyLodge ? BusyLodgeBookmark : FinishedLodgeBookmark;
            var bookmarks = new DebugBookmarkActions(game.ProjectContainer.Resolve<IBookmarksService>(), states.RebootGame);
            if (!bookmarks.LoadBookmarkAndReboot(bookmark))
                throw new InvalidOperationException($"The bookmark '{bookmark}' could not be loaded.");
            for (var i = 0; i < 12; i++)
                loop.Step(FrameSeconds);
            RunUntilGameplay(states);
            running = Scene == BusyLodge;
        }

        if (Scene == FinishedLodge)
        {
            for (var i = 0; i < 60; i++)
                loop.Step(FrameSeconds);
            var players = Contexts.sharedInstance.game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View));
            LodgeWalks.Walk(loop, input, () => players.GetSingleEntity()!.WorldPosition, LodgeWalks.HearthToReceptionZone, FrameSeconds);
            for (var i = 0; i < FillUpSeconds / FrameSeconds; i++)
                Step();
        }

        // 75 s of play before measuring: the publishing layer's start-up (it waits up to a minute for an answer to
        // the usage-data question) is over by then, as it is in any longer session.
        for (var i = 0; i < WarmUpFrames; i++)
            Step();
        foreach (var timer in Contexts.sharedInstance.game.GetGroup(GameMatcher.AutoSaveTimer).GetEntities())
            timer.ReplaceTimeLeft(1e9f);
        if (KeepsPublishingPing != true)
            StopPublishingPing(loop);
        Frames();
    }

    /// <summary>Whether the publishing layer's ping (an analytics event and a save of the store every 20 s) runs on;
    /// the benchmark stops it, as it stops the autosave, and <see cref="FrameAllocationProbe"/> keeps it to measure it.</summary>
    internal bool? KeepsPublishingPing { get; set; }

    /// <summary>
    /// Stops the publishing layer's ping routine: its save every 20 s is a save of the whole store (measured by
    /// <see cref="SaveBenchmark"/>), and the encoding it hands to the save worker would be counted in every frame's
    /// average by the memory diagnoser, which counts all threads.
    /// </summary>
    internal static void StopPublishingPing(EngineLoop loop)
    {
        var scheduler = CoroutineScheduler.For(loop);
        var waiting = (System.Collections.IList)typeof(CoroutineScheduler).GetField("waiting", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(scheduler)!;
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var stack = (Stack<System.Collections.IEnumerator>)waiting[i]!.GetType().GetProperty("Stack")!.GetValue(waiting[i])!;
            if (stack.Peek().GetType().Name.Contains("PingRoutine", StringComparison.Ordinal))
                waiting.RemoveAt(i);
        }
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
        if (frame % 30 == 0)
            CloseAdOnceItMayBe();
    }

    /// <summary>An interstitial (shown when a quest completes) pauses the game until closed: closed as a player would, once it may be.</summary>
    private void CloseAdOnceItMayBe()
    {
        if (game.ProjectContainer.Resolve<IUiService>().GetWindow(PublishingStartup.AdOverlayWindowGuid) is AdOverlayWindow { CanClose: true } ad)
            ad.HandleClose();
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
