using System.Runtime.InteropServices;
using Code.Infrastructure;
using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.StateManagement;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Desktop;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;

namespace Marrowby;

/// <summary>Boots the game on the engine loop, drawn in a window or, with --headless, without any native code.</summary>
public static partial class GameRunner
{
    public const int FrameRate = 60;

    /// <summary>The exit code of a run that ended in the game's error state.</summary>
    public const int ErrorStateExitCode = 3;

    public static int Run(CommandLineOptions options)
    {
        if (options.ScreenshotPath is { } shot && UnwritableScreenshot(shot) is { } why)
        {
            // Said before anything is played: at the quit the image would wait on a pipe's reader for good.
            Console.Error.WriteLine($"The screenshot '{shot}' cannot be written: {why}.");
            return 1;
        }

        if (options.Timing || Environment.GetEnvironmentVariable(StartupTimeline.EnvironmentVariable) == "1")
            StartupTimeline.Enable();
        // Headless runs with a frame limit step game time by exactly one frame each, so they are repeatable and fast.
        IClock clock = options.Headless && options.Frames is not null ? new SteppedClock() : new RealClock();
        var loop = new EngineLoop(clock);
        var app = loop.Application;
        app.targetFrameRate = FrameRate;
        try
        {
            app.persistentDataPath = options.ResolveDataDirectory();
        }
        catch (NoDataFolderException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        LaunchOptions.Seed = options.Seed;
        LaunchOptions.Debug = options.Debug;
        app.absoluteURL = options.OpenUrl ?? "";
        if (!MakeDataFolder(app.persistentDataPath)) return 1;

        using var folderLock = TakeDataFolder(app.persistentDataPath, options, out var inUse);
        if (inUse) return DataFolderInUseExitCode;

        // Ctrl+C and a polite kill end the game the normal way. The signal arrives on another thread at any moment;
        // the quit is asked for at the start of the next frame, so that frame runs whole (and is drawn, and is the
        // screenshot) before the quit events run. Before the first frame (the window opening, the game starting)
        // there is no frame to wait for and nothing played to save: the signal ends the process at once.
        var signalled = 0;
        var framesRun = 0;
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var quitOnSignal = loop.AddHandler(FramePhase.PollInput, () =>
        {
            Volatile.Write(ref framesRun, 1);
            if (Volatile.Read(ref signalled) != 0) app.Quit();
        });
        return options.Headless ? RunHeadless(loop, options, folderLock) : RunWindowed(loop, options, folderLock);

        void QuitOnSignal(PosixSignalContext context)
        {
            if (Volatile.Read(ref framesRun) == 0) return;
            context.Cancel = true;
            Volatile.Write(ref signalled, 1);
        }
    }

    /// <summary>
    /// Starts the game. Content it cannot read (a damaged catalogue or document), or a service that fails to start,
    /// stops it before any state runs: the reason goes to <paramref name="errors"/> as the error state's line, and
    /// null means the run ends with <see cref="ErrorStateExitCode"/>.
    /// </summary>
    internal static GameBootstrapper? StartGame(EngineLoop loop, IInputDevice input, TextWriter errors)
    {
        try
        {
            return GameBootstrapper.Start(loop, input);
        }
        catch (ContentException e)
        {
            errors.WriteLine($"The game stopped in its error state: {e.Message}");
            return null;
        }
        catch (Exception e)
        {
            // A service that cannot start (a window config the interface cannot register, say) stops the start the
            // same way, instead of taking the process down; the asset layer has named the file above.
            errors.WriteLine($"The game stopped in its error state: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The small window's text for content the start could not read: the start's own line, naming the file and the reason.</summary>
    internal static string ContentFailureMessage(string reported)
    {
        const string prefix = "The game stopped in its error state: ";
        var reason = reported.Trim();
        if (reason.StartsWith(prefix, StringComparison.Ordinal)) reason = reason[prefix.Length..].Trim();
        return reason.Length == 0 ? "The game's content could not be read." : "The game's content could not be read: " + reason;
    }

    internal static bool IsInErrorState(GameBootstrapper game) =>
        game.ProjectContainer.Resolve<IGameStateMachine>().GetCurrentState() is ErrorHappenedState;

    /// <summary>The exit code of a run that is over: the error state wins over whatever the game asked for.</summary>
    internal static int ExitCodeOf(EngineLoop loop, GameBootstrapper game) =>
        IsInErrorState(game) ? ErrorStateExitCode : loop.Application.ExitCode;

    private static string FirstError(GameBootstrapper game)
    {
        var entries = game.ProjectContainer.Resolve<ILogGuardService>().GetRecent(ErrorHappenedState.RecentEntriesShown);
        // Newest first: the error that started it is the oldest exception.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Severity == LogSeverity.Exception) return entries[i].Message;
        }

        return entries.Count > 0 ? entries[0].Message : "(no error was logged)";
    }

    /// <summary>Why a screenshot cannot go to <paramref name="path"/> (a folder, a pipe, a device, a socket there); null when it can.</summary>
    internal static string? UnwritableScreenshot(string path)
    {
        if (Directory.Exists(path)) return "a folder stands there";
        if (!File.Exists(path)) return null;
        return DataFiles.IsRegularFile(path) ? null : "it is not a regular file (a pipe, a device or a socket)";
    }

    private static int RunHeadless(EngineLoop loop, CommandLineOptions options, DataFolderLock? folderLock)
    {
        var input = new SilentInputDevice();
        loop.AddHandler(FramePhase.PollInput, input.Poll);
        loop.Application.isBatchMode = true;
        using var tasks = MainLoopBinding.Attach(loop);
        StartupTimeline.Mark("engine loop");
        using var game = StartGame(loop, input, Console.Error);
        if (game is null) return ErrorStateExitCode;
        using var startup = ReportStartupInPlay(loop, game, Console.Out);
        using var folderWatch = HoldFolderWhileSaving(loop, game, folderLock);
        using var saving = SaveInBackground(game, Console.Error);
        using var errorState = EndRunOnErrorState(loop, game, Console.Error);
        using var bookmark = LoadBookmarkInPlay(loop, game, options.Bookmark, Console.Error);

        if (options.Frames is { } frames)
        {
            for (var i = 0; i < frames && !loop.HasQuit; i++) loop.Step(1.0 / FrameRate);
            loop.Shutdown();
        }
        else
        {
            loop.Run(pace: true);
        }

        Console.WriteLine($"Stopped after {loop.Time.frameCount} frames.");
        return ExitCodeOf(loop, game);
    }

    /// <summary>
    /// MARROWBY_FRAME_DELAY_MS (1..2000) holds every frame that much longer: how bench/audio-gaps.sh checks that slow
    /// frames do not starve the sound device. Unset, nothing is added to the frame.
    /// </summary>
    private static IDisposable? SlowFramesForMeasuring(EngineLoop loop)
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("MARROWBY_FRAME_DELAY_MS"), out var ms) || ms <= 0) return null;
        ms = Math.Min(ms, 2000);
        Console.WriteLine($"Every frame is held {ms} ms longer (MARROWBY_FRAME_DELAY_MS).");
        return loop.AddHandler(FramePhase.Tick, () => Thread.Sleep(ms));
    }

    private static int RunWindowed(EngineLoop loop, CommandLineOptions options, DataFolderLock? folderLock)
    {
        StartupTimeline.Mark("engine loop");
        DesktopWindow opened;
        try
        {
            opened = DesktopWindow.Open(new DesktopWindowOptions
            {
                TargetFrameRate = options.Uncapped ? 0 : loop.Application.targetFrameRate,
                VSync = !options.Uncapped && loop.Application.vSyncCount > 0,
                CannotOpen = line => EndStart(line + "; run with --headless.", 1),
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message + "; run with --headless.");
            return 1;
        }

        using var window = opened;
        StartupTimeline.Mark("window opened");
        using var audio = DesktopAudioOutput.Open(AudioEngine.For(loop));
        using var frontend = new DesktopFrontend(loop, window)
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.Frames,
            Ui = new UiRenderer(loop.Scenes),
            Timings = options.Timing ? new FrameTimings() : null,
            Uncapped = options.Uncapped,
        };
        using var tasks = MainLoopBinding.Attach(loop);
        var input = frontend.Input;
        using var pointer = loop.AddHandler(FramePhase.PollInput, () =>
        {
            var ui = UiSystem.For(loop.Scenes);
            ui.ProcessPointer(input.PointerPosition, input.IsPointerDown, input.ScrollDelta);
            ui.ProcessText(input.TypedCharacters, input.IsKeyPressed(Key.Backspace) ? 1 : 0);
        });
        var startErrors = new StringWriter();
        using var game = StartGame(loop, input, startErrors);
        Console.Error.Write(startErrors.ToString());
        if (game is null)
        {
            // The game's own error window is built from the content that could not be read: say it in a plain one,
            // with the line the start reported (the file and the reason).
            // A connection is held from before the game's window closes until the small one is open, so a display
            // that resets when its last client leaves does not reset between the two.
            using (DisplayProbe.Hold(out _))
            {
                window.Dispose();
                ShowMessage("Marrowby could not start", ContentFailureMessage(startErrors.ToString()), options, ErrorStateExitCode);
            }

            return ErrorStateExitCode;
        }

        using var startup = ReportStartupInPlay(loop, game, Console.Out);
        using var folderWatch = HoldFolderWhileSaving(loop, game, folderLock);
        using var saving = SaveInBackground(game, Console.Error);
        // A connection to the display lost in play cannot be returned from: the progress is saved there (see DisplayFaults).
        DisplayFaults.SaveBeforeExit = () =>
        {
            loop.Shutdown();
            saving.Dispose();
        };
        using var bookmark = LoadBookmarkInPlay(loop, game, options.Bookmark, Console.Error);
        using var timing = MeasureFramesInPlay(loop, game, frontend.Timings);
        using var slowFrames = SlowFramesForMeasuring(loop);

        // The window paces the frames (target frame rate and vertical sync).
        loop.Run(options.Frames ?? -1, pace: false);

        Console.WriteLine($"Stopped after {loop.Time.frameCount} frames.");
        if (frontend.Timings is { } timings) Console.WriteLine(timings.Summary(options.Uncapped ? "play, uncapped" : $"play, capped at {GameRunner.FrameRate} fps"));
        if (frontend.Timings is not null)
            Console.WriteLine(audio.Summary());
        if (options.ScreenshotPath is not null && !(frontend.ScreenshotTaken && frontend.ScreenshotSaved))
        {
            Console.Error.WriteLine(frontend.ScreenshotFailure is { } why
                ? $"The screenshot '{options.ScreenshotPath}' was not written: {why}"
                : $"The screenshot '{options.ScreenshotPath}' was not written.");
            return 1;
        }

        if (options.ScreenshotPath is not null)
            Console.WriteLine($"Screenshot of frame {frontend.ScreenshotTakenAtFrame} written to '{options.ScreenshotPath}'.");

        if (IsInErrorState(game))
        {
            Console.Error.WriteLine("The game ended in its error state.");
            return ErrorStateExitCode;
        }

        return loop.Application.ExitCode;
    }
}
