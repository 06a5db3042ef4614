/*
 * Starts the built game as a child process under a spoiled environment or with an unusable
 * argument, waits for it to end, and judges it by exit code, standard output and standard error.
 * Each test gives the run a data folder of its own, so what is or isn't stored there belongs to
 * that run alone. The tests that need a virtual X server return early, and so pass, where none can
 * be started.
 */
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// Starts that cannot open what they need, made as a hostile desktop would make them, with the built executable as a
/// process of its own: each ends with the game's own line and exit code, never a crash, and loses no progress.
/// </summary>
public sealed class StartFailureTests
{
    /// <summary>
    /// Upper bound for one wait on one process, not for a whole test: the test with three starts
    /// may use it three times.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    [Fact]
    public void AWindowOnADisplayWithNoServerEndsWithOneLineAndExitOne()
    {
        var display = TestDisplay.Unserved();
        // The crash it replaces came most of the time, not every time: a few starts show it.
        for (var start = 0; start < 3; start++)
        {
            // A new folder for each start, so no start finds what an earlier one left.
            using var data = new DataFolder();
            using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = display }, null, "--frames", "30", "--data-dir", data.Path);
            var (code, output, errors) = game.WaitForExit(Limit);

            Assert.True(code == 1, $"exit {code}: {errors}");
            Assert.Contains($"No window can be opened: no X server answers on the display '{display}'; run with --headless.", errors);
            Assert.DoesNotContain("Progress", output);
        }
    }

    [Fact]
    public async Task AWindowOnADisplayWithoutOpenGlEndsWithOneLineAndExitOne()
    {
        // The display does answer here, unlike the unserved one, so the start gets past the
        // connection and fails on the missing GLX instead.
        using var display = await TestDisplay.StartAsync(withOpenGl: false);
        if (display is null) return; // no virtual X server on this machine

        using var data = new DataFolder();
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, null, "--frames", "30", "--data-dir", data.Path);
        var (code, _, errors) = game.WaitForExit(Limit);

        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.Contains($"No window can be opened: the X server on the display '{display.Name}' has no OpenGL (GLX); run with --headless.", errors);
    }

    [Fact]
    public async Task AScreenshotThatCannotBeWrittenSaysSoExitsOneAndThePlayIsSavedAtTheQuitAsUsual()
    {
        using var display = await TestDisplay.StartAsync(withOpenGl: true);
        if (display is null) return; // no virtual X server on this machine

        using var data = new DataFolder();
        // A regular file is used as the parent of the screenshot's path. Nothing can be created
        // beneath it, whatever rights the test runs with, so the write fails without any change of
        // permissions.
        var file = Path.Combine(data.Path, "a-file");
        File.WriteAllText(file, "not a folder");
        var shot = Path.Combine(file, "shot.png");
        var saves = Path.Combine(data.Path, "saves");
        // The sound server's address names a socket that does not exist, which keeps the run off
        // the desktop's own sound server.
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = "unix:/nonexistent" }, null,
            "--frames", "60", "--screenshot", shot, "--data-dir", saves);
        var (code, output, errors) = game.WaitForExit(Limit);

        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.Contains($"The screenshot '{shot}' was not written: ", errors);
        Assert.DoesNotContain("written to", output);
        Assert.DoesNotContain("critical errors", output + errors);
        // The quit's save ran: the run's last save comes after the loop stopped.
        var stopped = output.IndexOf("Stopped after", StringComparison.Ordinal);
        // IndexOf gives -1 when the text is absent, and the slice below would then throw; checking
        // first makes the failure show the output instead.
        Assert.True(stopped >= 0, output);
        Assert.Contains("Progress saved", output[stopped..]);
        // Reads the store from disk after the process has ended, so the save is proved by its data
        // and not only by the log line.
        Assert.True(new PreferencesStore(saves).HasKey("GeneralSaveFile"));
    }

    [Theory]
    [InlineData("pipe", "it is not a regular file (a pipe, a device or a socket)")]
    [InlineData("folder", "a folder stands there")]
    public void AScreenshotToAPipeOrAFolderIsRefusedAtTheStartBeforeAnythingIsPlayed(string kind, string reason)
    {
        // mkfifo comes from libc, so on other systems both cases return here and count as passed.
        if (!OperatingSystem.IsLinux()) return;
        using var data = new DataFolder();
        var shot = Path.Combine(data.Path, "shot.png");
        // The mode 0x180 is octal 600, read and write for the owner; C# has no octal literals. The
        // result must be 0, or the run would meet no pipe at all.
        if (kind == "pipe") Assert.Equal(0, Mkfifo(shot, 0x180));
        else Directory.CreateDirectory(shot);
        // Only named here, not created, so that its absence at the end shows the run never got as
        // far as making its data folder.
        var saves = Path.Combine(data.Path, "saves");
        // Before, the play ran and its image waited at the quit on the pipe's reader for good, deaf to a polite kill.
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = null }, null,
            "--frames", "60", "--screenshot", shot, "--data-dir", saves);
        var (code, output, errors) = game.WaitForExit(Limit);

        Assert.True(code == 1, $"exit {code}: {errors}");
        // Compares the whole of standard error, trimmed, so a second message, such as one about
        // the missing display, would fail the test too.
        Assert.Equal($"The screenshot '{shot}' cannot be written: {reason}.", errors.Trim());
        Assert.DoesNotContain("Progress", output);
        Assert.False(Directory.Exists(saves));
    }

    [Fact]
    public async Task AMeasuredRunThatPlaysSilentlyStillPrintsItsSoundDeviceLine()
    {
        using var display = await TestDisplay.StartAsync(withOpenGl: true);
        if (display is null) return; // no virtual X server on this machine

        using var data = new DataFolder();
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = "unix:/nonexistent" }, null,
            "--timing", "--frames", "60", "--data-dir", data.Path);
        var (code, output, errors) = game.WaitForExit(Limit);

        // A missing sound device must not count as a failure: the run still exits 0, and reports
        // the silence both as a message and in its sound device line.
        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.Contains("the game runs silently", output);
        Assert.Contains("Sound device: none; the game ran silently", output);
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure, and does not replace an existing path.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    [Fact]
    public void ATruncatedCatalogueEndsInTheErrorStateWithExitThreeAndTheReasonOnStderr()
    {
        using var copy = new DataFolder();
        // The catalogue is damaged in a full copy of the build folder, because the other tests
        // start the game from the real one.
        var game = Path.Combine(copy.Path, "game");
        CopyFolder(AppContext.BaseDirectory, game);
        var catalogue = Path.Combine(game, "content", "catalogue.json");
        var whole = File.ReadAllBytes(catalogue);
        // Keeps the first half of the bytes, rounded down: 1001 bytes become 500. The outermost
        // JSON value is then never closed, so parsing must fail.
        File.WriteAllBytes(catalogue, whole[..(whole.Length / 2)]);

        using var data = new DataFolder();
        // Takes only the file name of the game's assembly and looks it up in the copy, so the
        // process runs beside the cut catalogue and not the intact one.
        using var run = GameProcess.StartWith(null, Path.Combine(game, Path.GetFileName(typeof(GameRunner).Assembly.Location)),
            "--headless", "--frames", "60", "--data-dir", data.Path);
        var (code, _, errors) = run.WaitForExit(Limit);

        Assert.True(code == GameRunner.ErrorStateExitCode, $"exit {code}: {errors}");
        Assert.StartsWith("The game stopped in its error state: catalogue.json: not valid JSON", errors.Trim());
        Assert.DoesNotContain("Unhandled exception", errors);
    }

    /// <summary>
    /// Copies files first, then calls itself for each subfolder, so empty folders are kept as well.
    /// The target should be new and lie outside the source: File.Copy throws on a file that already
    /// exists, and a target inside the source could be copied into itself.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.EnumerateDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
