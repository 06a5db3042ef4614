using Code.Infrastructure;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using Marrowby.Platform.Desktop;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Marrowby;

/// <summary>The handlers a run adds to the loop for its time in play: the error state's end, the save off the frame, the
/// bookmark to load, the measures.</summary>
public static partial class GameRunner
{
    /// <summary>
    /// Without a window nobody can read the error window: once the game enters its error state the run ends at once,
    /// with the error on stderr and <see cref="ErrorStateExitCode"/>.
    /// </summary>
    internal static IDisposable EndRunOnErrorState(EngineLoop loop, GameBootstrapper game, TextWriter errors)
    {
        var reported = false;
        return loop.AddHandler(FramePhase.Deferred, () =>
        {
            if (reported || !IsInErrorState(game)) return;
            reported = true;
            errors.WriteLine($"The game stopped in its error state: {FirstError(game)}");
            loop.Application.Quit(ErrorStateExitCode);
        });
    }

    /// <summary>
    /// The game's saves write to the disk off the frame (one write at a time, in order, as crash-safe as ever); the
    /// write still running when the run ends is finished when the returned object is disposed, before the process ends.
    /// </summary>
    internal static IDisposable SaveInBackground(GameBootstrapper game, TextWriter errors)
    {
        var store = game.ProjectContainer.Resolve<PreferencesStore>();
        store.WritesInBackground = true;
        return new FinishSaving(store, errors);
    }

    private sealed class FinishSaving(PreferencesStore store, TextWriter errors) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                store.Flush();
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"The last save could not be written: {exception.Message}");
            }
            finally
            {
                store.WritesInBackground = false;
            }
        }
    }

    /// <summary>
    /// With --bookmark: the first time the game is in play, loads the bookmark as the debug panel does (the stored
    /// progress backed up, the bookmark written, the game rebooted into it). A bookmark that cannot be loaded ends the
    /// run with exit code 1 and the reason on stderr.
    /// </summary>
    internal static IDisposable LoadBookmarkInPlay(EngineLoop loop, GameBootstrapper game, string? name, TextWriter errors)
    {
        if (name is null) return NoHandler.Instance;
        var done = false;
        return loop.AddHandler(FramePhase.Deferred, () =>
        {
            if (done) return;
            var states = game.ProjectContainer.Resolve<IGameStateMachine>();
            if (states.GetCurrentState() is not GameplayState) return;
            done = true;
            var bookmarks = new DebugBookmarkActions(game.ProjectContainer.Resolve<IBookmarksService>(), states.RebootGame);
            // The load's own complaints go to the log as usual, but not to the terminal with their stack traces:
            // the terminal gets one line with the reason.
            var reasons = new List<string>();
            var log = loop.Log;
            var console = log.ConsoleOutput;
            LogCallback collect = (condition, _, type) =>
            {
                if (type is LogType.Error or LogType.Exception) reasons.Add(condition);
            };
            log.logMessageReceived += collect;
            log.ConsoleOutput = false;
            bool loaded;
            try
            {
                loaded = bookmarks.LoadBookmarkAndReboot(name);
            }
            finally
            {
                log.ConsoleOutput = console;
                log.logMessageReceived -= collect;
            }

            var shown = ShortBookmarkName(name);
            if (loaded)
            {
                Console.WriteLine($"Bookmark '{shown}' loaded; the game restarts into it.");
                return;
            }

            // The log's lines name the bookmark again: said once at the start of the line is enough.
            var own = $"Bookmark '{name}' ";
            var reason = reasons.Count > 0
                ? string.Join(" ", reasons.Select(r => r.StartsWith(own, StringComparison.Ordinal) ? r[own.Length..] : r)).Replace(name, shown, StringComparison.Ordinal)
                : "see the log.";
            errors.WriteLine($"The bookmark '{shown}' could not be loaded: {reason} Available: {string.Join(", ", bookmarks.GetAvailableBookmarks())}.");
            loop.Application.Quit(1);
        });
    }

    /// <summary>The longest bookmark name shown whole on the terminal; a longer one is cut there.</summary>
    public const int ShownBookmarkNameLength = 64;

    internal static string ShortBookmarkName(string name) =>
        name.Length <= ShownBookmarkNameLength ? name : name[..ShownBookmarkNameLength] + $"… ({name.Length} characters)";

    /// <summary>
    /// Seconds in play left out of the measure: the loading screen's fade, the camera's approach to the player and the
    /// first uploads of a scene just loaded.
    /// </summary>
    public const double TimingWarmUpSeconds = 15;

    /// <summary>
    /// With --timing: the measure starts over each time the game comes into play (a bookmark reboots into it), so the
    /// summary covers the last stretch of play only.
    /// </summary>
    internal static IDisposable MeasureFramesInPlay(EngineLoop loop, GameBootstrapper game, FrameTimings? timings)
    {
        if (timings is null) return NoHandler.Instance;
        var states = game.ProjectContainer.Resolve<IGameStateMachine>();
        object? seen = null;
        return loop.AddHandler(FramePhase.Deferred, () =>
        {
            var state = states.GetCurrentState();
            if (ReferenceEquals(state, seen)) return;
            seen = state;
            if (state is GameplayState) timings.Restart(TimingWarmUpSeconds);
            else timings.Pause();
        });
    }

    /// <summary>
    /// While start-up is measured (<see cref="StartupTimeline"/>): at the first frame in play, prints where the time
    /// from the process start to it went.
    /// </summary>
    internal static IDisposable ReportStartupInPlay(EngineLoop loop, GameBootstrapper game, TextWriter output)
    {
        if (!StartupTimeline.Enabled) return NoHandler.Instance;
        var states = game.ProjectContainer.Resolve<IGameStateMachine>();
        return loop.AddHandler(FramePhase.Deferred, () =>
        {
            if (states.GetCurrentState() is GameplayState && StartupTimeline.ReportOnce("first frame in play") is { } line)
                output.WriteLine(line);
        });
    }

    private sealed class NoHandler : IDisposable
    {
        public static readonly NoHandler Instance = new();

        public void Dispose()
        {
        }
    }
}
