using Code.Infrastructure;
using Code.Infrastructure.StateManagement;
using Code.Storage.SaveFiles;
using Code.Storage.Services;
using CorvantisSpace.Desktop;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;
using QuorrinKit.StateManagement;
using QuorrinKit.Storage;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// One run of the real game, headless on the shipped content with a test clock, over a data folder that outlives it,
/// so that the next session can start where this one left off. Disposing quits the game the normal way unless the
/// session has already been ended.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly IDisposable _tasks;
    private bool _ended;

    /// <param name="wallClockStart">
    /// Where the game's UTC clock starts. It moves with the test clock (a second of test time is a second on the
    /// game's clock, however slowly the machine steps the frames, and build timers can be waited out). By default a
    /// fresh folder starts at <see cref="FirstWallClock"/> and a folder an earlier session played on starts where
    /// that session quit, as the next start of the game would.
    /// </param>
    /// <param name="machineClock">The game reads the machine's clock instead: a test about the real clock says so.</param>
    /// <param name="beforeStart">
    /// Runs once the session's engine loop is current and before the game starts on it: what the game keeps per loop
    /// (the publishing layer's settings, for one) is set here.
    /// </param>
    /// <param name="declineUsageData">
    /// A first start asks whether usage data may be kept, and the game waits for the answer: the session's player
    /// answers "Don't share" as soon as the question shows, unless the test answers it itself.
    /// </param>
    /// <param name="contentRoot">A content folder to play on instead of the shipped one (a copy with a file broken).</param>
    /// <param name="seed">
    /// The seed of the game's random choices (each sound's variant and pitch, the loot's amounts and scatter, the
    /// wolves' wander points, the ads…): <see cref="DefaultSeed"/> unless the test names one, so a session draws the
    /// same at every run; a test that covers several draws takes a table of seeds.
    /// </param>
    public GameSession(string dataDirectory, DateTime? wallClockStart = null, Action? beforeStart = null, bool declineUsageData = true,
        bool machineClock = false, string? contentRoot = null, int seed = DefaultSeed)
    {
        Seed = seed;
        DataDirectory = dataDirectory;
        var clock = new TestClock();
        Loop = new EngineLoop(clock);
        var start = wallClockStart ?? WallClockOf(dataDirectory);
        Func<DateTime>? utcNow = machineClock ? null : () => start.AddSeconds(clock.Now);
        UtcNow = utcNow ?? (static () => DateTime.UtcNow);
        WallClocks[Key(dataDirectory)] = UtcNow;
        Loop.Log.ConsoleOutput = false;
        Loop.Application.persistentDataPath = dataDirectory;
        Loop.Log.logMessageReceived += (condition, trace, type) =>
        {
            Log.Add((type, condition));
            if (trace.Length > 0 && type is LogType.Error or LogType.Exception) ErrorsWithStackTrace.Add(condition);
        };
        _tasks = MainLoopBinding.Attach(Loop);
        // The frame reads the device and hands the pointer to the interface, as the window's frontend does.
        Loop.AddHandler(FramePhase.PollInput, Input.Poll);
        Loop.AddHandler(FramePhase.PollInput, () => UiSystem.For(Loop.Scenes).ProcessPointer(Input.PointerPosition, Input.IsPointerDown, Input.ScrollDelta));
        beforeStart?.Invoke();
        Game = GameBootstrapper.Start(Loop, Input, contentRoot, utcNow, seed);
        StateMachine = Game.ProjectContainer.Resolve<IGameStateMachine>();
        SaveLoad = Game.ProjectContainer.Resolve<ISaveLoadService>();
        SaveLoad.OnSaveFinished += () => Saves++;
        if (declineUsageData)
            UsageDataQuestion.DeclineWhenAsked(Loop, Game);
    }

    /// <summary>The seed of a session whose test names none.</summary>
    public const int DefaultSeed = 1;

    /// <summary>The seed the session's game draws from.</summary>
    public int Seed { get; }

    /// <summary>Where the game's clock starts on a data folder no session has played on.</summary>
    public static readonly DateTime FirstWallClock = new(2027, 1, 4, 9, 0, 0, DateTimeKind.Utc);

    // The game's clock of the last session on each data folder: running while it plays, stopped where it quit.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Func<DateTime>> WallClocks = new();

    private static string Key(string dataDirectory) => System.IO.Path.GetFullPath(dataDirectory);

    /// <summary>Where a session on the folder starts its clock: where the last one is (or quit), or the first morning.</summary>
    public static DateTime WallClockOf(string dataDirectory) => WallClocks.TryGetValue(Key(dataDirectory), out var clock) ? clock() : FirstWallClock;

    /// <summary>A copy of a data folder goes on from the original's clock as it stands now.</summary>
    internal static void CarryWallClock(string from, string to)
    {
        var at = WallClockOf(from);
        WallClocks[Key(to)] = () => at;
    }

    public string DataDirectory { get; }

    /// <summary>The game's UTC wall clock.</summary>
    public Func<DateTime> UtcNow { get; }

    /// <summary>The keyboard, mouse and axes the session's game reads; set them to play.</summary>
    public ScriptedInputDevice Input { get; } = new();

    public EngineLoop Loop { get; }

    public GameBootstrapper Game { get; }

    public IGameStateMachine StateMachine { get; }

    public ISaveLoadService SaveLoad { get; }

    public List<(LogType Type, string Text)> Log { get; } = new();

    /// <summary>The error lines that went to the terminal with a stack trace under them (a fault of the code).</summary>
    public List<string> ErrorsWithStackTrace { get; } = new();

    public int Saves { get; private set; }

    public IState? Current => StateMachine.GetCurrentState();

    public GeneralSaveFile General => SaveLoad.Get<GeneralSaveFile>();

    public SettingsSaveFile Settings => SaveLoad.Get<SettingsSaveFile>();

    public T Resolve<T>() => Game.ProjectContainer.Resolve<T>();

    /// <summary>
    /// Lines logged as warnings, errors, assertions or exceptions, less the warm-up of templates the content does not
    /// ship yet (they do not touch the progress).
    /// </summary>
    public IEnumerable<string> Problems => Log.Where(l => l.Type != LogType.Log && !IsMissingTemplate(l.Text)).Select(l => l.Text);

    private static bool IsMissingTemplate(string text) =>
        text.StartsWith("Asset '", StringComparison.Ordinal) && text.Contains("_prefab' could not be loaded", StringComparison.Ordinal);

    /// <summary>
    /// Closes what holds the game as a player would: an interstitial once its countdown lets it be closed, and the
    /// rate-us question (answered later) while it pauses the game. Call it once a frame in long plays.
    /// </summary>
    public void CloseWhatHoldsTheGame()
    {
        var ui = Resolve<IUiService>();
        if (ui.GetWindow(PublishingStartup.AdOverlayWindowGuid) is AdOverlayWindow { CanClose: true } ad)
            ad.HandleClose();
        else if (Resolve<QuorrinKit.Essentials.TimeManagement.ITimeService>().IsPaused() && ui.IsWindowOpen<Code.UI.Windows.RateUsWindow>())
            ui.CloseWindow<Code.UI.Windows.RateUsWindow>().Forget();
    }

    public void Seconds(double seconds)
    {
        var frames = (int)Math.Round(seconds / BootFixture.FrameSeconds);
        for (var i = 0; i < frames; i++)
            Loop.Step(BootFixture.FrameSeconds);
    }

    public T RunUntil<T>() where T : class, IState
    {
        for (var i = 0; i < 3600; i++)
        {
            if (Current is T state)
                return state;
            Loop.Step(BootFixture.FrameSeconds);
        }

        throw new Xunit.Sdk.XunitException($"{typeof(T).Name} was never entered; last state {Current?.GetType().Name}; problems: {string.Join(" | ", Problems)}");
    }

    /// <summary>Loads the bookmark as the debug panel does and plays on until the game is back in play on it.</summary>
    public void PlayBookmark(string name)
    {
        Xunit.Assert.True(new DebugBookmarkActions(Resolve<IBookmarksService>(), Resolve<IGameStateMachine>().RebootGame).LoadBookmarkAndReboot(name),
            $"the bookmark '{name}' could not be loaded");
        Seconds(0.2);
        RunUntil<Code.Infrastructure.StateManagement.States.GameplayState>();
    }

    /// <summary>Quits the game: the frame ends, the quit handlers run (and save), the containers are torn down.</summary>
    public void Quit()
    {
        if (_ended)
            return;
        _ended = true;
        Loop.Shutdown();
        var quitAt = UtcNow();
        WallClocks[Key(DataDirectory)] = () => quitAt;
        Game.Dispose();
        _tasks.Dispose();
    }

    public void Dispose() => Quit();
}

/// <summary>
/// A first start asks whether usage data may be kept, and the game waits for the answer: a test's player answers
/// "Don't share" as soon as the question shows.
/// </summary>
public static class UsageDataQuestion
{
    public static void DeclineWhenAsked(EngineLoop loop, GameBootstrapper game)
    {
        var ui = game.ProjectContainer.Resolve<IUiService>();
        loop.AddHandler(FramePhase.LateTick, () =>
        {
            // By its guid: a reboot forgets the window's type, as the game's own opening does.
            if (ui.GetWindow(PublishingStartup.ConsentWindowGuid) is ConsentWindow { Answered: not null } question)
                question.HandleNo();
        });
    }
}

/// <summary>A data folder in the temp directory, deleted at the end of the test.</summary>
public sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "marrowby-scenario-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Preferences => System.IO.Path.Combine(Path, PreferencesStore.FileName);

    public string Backup => Preferences + ".bak";

    /// <summary>The folder exactly as it is on the disk now, as a power cut or a kill would leave it.</summary>
    public DataFolder Snapshot()
    {
        var copy = new DataFolder();
        GameSession.CarryWallClock(Path, copy.Path);
        foreach (var file in Directory.GetFiles(Path))
            File.Copy(file, System.IO.Path.Combine(copy.Path, System.IO.Path.GetFileName(file)));
        return copy;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}
