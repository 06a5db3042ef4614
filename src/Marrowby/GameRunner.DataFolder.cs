using Code.Infrastructure;
using Marrowby.Platform.Desktop;
using Marrowby.Platform.Engine;

namespace Marrowby;

/// <summary>The run's hold on its data folder: taken at the start, kept for every save until the end.</summary>
public static partial class GameRunner
{
    /// <summary>The exit code of a start on a data folder another running game holds.</summary>
    public const int DataFolderInUseExitCode = 4;

    /// <summary>
    /// Makes the data folder (and the folders above it) where it is not there yet; one that cannot be made or used
    /// is said in one line, the link at fault named when a symbolic link on the way loops or points nowhere.
    /// </summary>
    private static bool MakeDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder '{folder}': {BrokenLinkOnTheWay(folder) ?? e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The first symbolic link on the way to <paramref name="path"/> (the path itself or a folder above it) that
    /// loops or points nowhere, said as such; null when there is none.
    /// </summary>
    internal static string? BrokenLinkOnTheWay(string path)
    {
        var steps = new List<string>();
        for (var step = Path.GetFullPath(path); !string.IsNullOrEmpty(step); step = Path.GetDirectoryName(step))
            steps.Insert(0, step);
        foreach (var step in steps)
        {
            FileInfo link;
            try
            {
                link = new FileInfo(step);
                if (link.LinkTarget is not { } target) continue;
                try
                {
                    if (link.ResolveLinkTarget(returnFinalTarget: true) is { Exists: false } end && !Directory.Exists(end.FullName))
                        return $"'{step}' is a symbolic link that points nowhere ('{target}' does not exist)";
                }
                catch (IOException)
                {
                    // The system gives up following it: too many levels of links, a loop.
                    return $"'{step}' is a symbolic link that loops (it leads back to itself through '{target}')";
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>
    /// Takes the data folder for this run. When another running game holds it, says so (on stderr and, with a
    /// display, in a small window) and sets <paramref name="inUse"/>: the run must end without writing anything. Only a
    /// folder that refuses the lock file itself (read-only, without one) is used unlocked: nothing can be saved there either.
    /// </summary>
    private static DataFolderLock? TakeDataFolder(string folder, CommandLineOptions options, out bool inUse)
    {
        inUse = false;
        try
        {
            var taken = DataFolderLock.TryTake(folder, out inUse);
            if (!inUse) return taken;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder '{folder}' cannot be locked for this run ({e.Message}); a second copy of the game on it would not be stopped.");
            return null;
        }

        var message = $"Marrowby is already running on the data folder '{folder}'. Close that copy first, or start this one with another --data-dir.";
        Console.Error.WriteLine(message);
        if (!options.Headless && HasDisplay()) ShowMessage("Marrowby is already running", message, options, DataFolderInUseExitCode);
        return null;
    }

    /// <summary>
    /// A message in a small window of its own, for a start that ends (with <paramref name="exitCode"/>) before the
    /// game's window is of use; where no window can be opened, one line says so instead.
    /// </summary>
    private static void ShowMessage(string title, string message, CommandLineOptions options, int exitCode)
    {
        try
        {
            DesktopMessageWindow.Show(title, message, options.Frames, cannotOpen: line => EndStart(line + ".", exitCode));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
        }
    }

    /// <summary>Ends the process during the start, from inside the window library: the line on stderr, then the code.</summary>
    private static void EndStart(string line, int exitCode)
    {
        Console.Error.WriteLine(line);
        Console.Out.Flush();
        Environment.Exit(exitCode);
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// The folder's lock, watched for the run: a lock file deleted, replaced or turned into a folder while the game
    /// runs (or the folder removed) is taken back at once by the lock, said in the log at the next frame; every save
    /// asks the lock first as well, and a folder another copy holds by then is written no more (see
    /// <see cref="PreferencesStore.HoldFolder"/>, which says so).
    /// </summary>
    internal static IDisposable HoldFolderWhileSaving(EngineLoop loop, GameBootstrapper game, DataFolderLock? folderLock)
    {
        if (folderLock is null) return NoHandler.Instance;
        var store = game.ProjectContainer.Resolve<PreferencesStore>();
        store.HoldFolder = folderLock.Confirm;
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Action<DataFolderHold, bool> changed = (hold, madeAgain) =>
        {
            if (hold != DataFolderHold.TakenAgain) return;
            said.Enqueue(madeAgain
                ? $"Preferences: the data folder {store.Directory} was gone; it was made again and locked for this run."
                : $"Preferences: the lock file of the data folder {store.Directory} was gone; the folder is locked again for this run.");
        };
        folderLock.Changed += changed;
        var drain = loop.AddHandler(FramePhase.Deferred, () =>
        {
            while (said.TryDequeue(out var line)) EngineLog.LogWarning(line);
        });
        return new Unwatch(() =>
        {
            folderLock.Changed -= changed;
            drain.Dispose();
        });
    }

    private sealed class Unwatch(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
