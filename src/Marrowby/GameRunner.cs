using System.Runtime.InteropServices;
using Code.Infrastructure;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Desktop;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Ui;

namespace Marrowby;

/// <summary>Boots the game on the engine loop, drawn in a window or, with --headless, without any native code.</summary>
public static class GameRunner
{
    public const int FrameRate = 60;

    public static int Run(CommandLineOptions options)
    {
        // Headless runs with a frame limit step game time by exactly one frame each, so they are repeatable and fast.
        IClock clock = options.Headless && options.Frames is not null ? new SteppedClock() : new RealClock();
        var loop = new EngineLoop(clock);
        var app = loop.Application;
        app.targetFrameRate = FrameRate;
        app.persistentDataPath = options.ResolveDataDirectory();
        LaunchOptions.Seed = options.Seed;
        try
        {
            Directory.CreateDirectory(app.persistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{app.persistentDataPath}': {e.Message}");
            return 1;
        }

        // Ctrl+C and a polite kill end the game the normal way: the frame finishes and the quit events run.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        return options.Headless ? RunHeadless(loop, options) : RunWindowed(loop, options);

        void QuitOnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            app.Quit();
        }
    }

    private static int RunHeadless(EngineLoop loop, CommandLineOptions options)
    {
        var input = new SilentInputDevice();
        loop.AddHandler(FramePhase.PollInput, input.Poll);
        using var tasks = MainLoopBinding.Attach(loop);
        using var game = GameBootstrapper.Start(loop, input);

        if (options.Frames is { } frames)
        {
            for (var i = 0; i < frames && !loop.HasQuit; i++) loop.Step(1.0 / FrameRate);
            loop.Shutdown();
        }
        else
        {
            loop.Run(pace: true);
        }

        return loop.Application.ExitCode;
    }

    private static int RunWindowed(EngineLoop loop, CommandLineOptions options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display to open a window on; run with --headless.");
            return 1;
        }

        using var window = DesktopWindow.Open(new DesktopWindowOptions
        {
            TargetFrameRate = loop.Application.targetFrameRate,
            VSync = loop.Application.vSyncCount > 0,
        });
        using var audio = DesktopAudioOutput.Open(AudioEngine.For(loop));
        using var frontend = new DesktopFrontend(loop, window)
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.Frames,
            Ui = new UiRenderer(loop.Scenes),
        };
        using var tasks = MainLoopBinding.Attach(loop);
        var input = frontend.Input;
        using var pointer = loop.AddHandler(FramePhase.PollInput, () => UiSystem.For(loop.Scenes).ProcessPointer(input.PointerPosition, input.IsPointerDown, input.ScrollDelta));
        using var game = GameBootstrapper.Start(loop, input);

        // The window paces the frames (target frame rate and vertical sync).
        loop.Run(options.Frames ?? -1, pace: false);

        if (options.ScreenshotPath is not null && !(frontend.ScreenshotTaken && frontend.ScreenshotSaved))
        {
            Console.Error.WriteLine($"The screenshot '{options.ScreenshotPath}' was not written.");
            return 1;
        }

        return loop.Application.ExitCode;
    }
}
