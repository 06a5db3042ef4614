using System.Diagnostics;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// One data folder, one running game: the built executable started as a process of its own, as a double click on the
/// game would start it a second time.
/// </summary>
public sealed class DataFolderLockTests
{
    private static readonly TimeSpan StartUp = TimeSpan.FromMinutes(4);

    [Fact]
    public void ASecondStartOnAFolderInUseSaysSoOnStderrExitsWithItsOwnCodeAndWritesNothing()
    {
        using var data = new DataFolder();
        using (var held = DataFolderLock.TryTake(data.Path, out var heldElsewhere))
        {
            Assert.NotNull(held);
            Assert.False(heldElsewhere);

            using var second = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
            var (code, output, errors) = second.WaitForExit(StartUp);

            Assert.Equal(GameRunner.DataFolderInUseExitCode, code);
            Assert.Equal($"Marrowby is already running on the data folder '{data.Path}'. Close that copy first, or start this one with another --data-dir.", errors.Trim());
            Assert.DoesNotContain("Progress", output);
            Assert.Equal([DataFolderLock.FileName], Directory.GetFileSystemEntries(data.Path).Select(Path.GetFileName));
            Assert.Equal(0, new FileInfo(Path.Combine(data.Path, DataFolderLock.FileName)).Length);
        }

        // Let go of, the folder is the next start's.
        using var third = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
        var after = third.WaitForExit(StartUp);
        Assert.True(after.ExitCode == 0, after.Errors);
        Assert.Contains("New progress created", after.Output);
    }

    [Fact]
    public void AGameKilledInPlayLeavesNoLockBehindAndItsProgressIsLoadedByTheNextStart()
    {
        using var data = new DataFolder();
        using var first = GameProcess.Start("--headless", "--data-dir", data.Path);
        Assert.True(first.WaitForOutput("Progress saved", StartUp), first.Output);

        using var second = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
        Assert.Equal(GameRunner.DataFolderInUseExitCode, second.WaitForExit(StartUp).ExitCode);

        first.Kill();
        using var third = GameProcess.Start("--headless", "--frames", "60", "--data-dir", data.Path);
        var (code, output, errors) = third.WaitForExit(StartUp);
        Assert.True(code == 0, errors);
        Assert.Contains("Progress loaded", output);
        Assert.DoesNotContain("New progress created", output);
    }

    /// <summary>The game's executable (built beside these tests) running as a process of its own.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Process process;
        private readonly object gate = new();
        private readonly System.Text.StringBuilder output = new();
        private readonly System.Text.StringBuilder errors = new();
        private readonly ManualResetEventSlim changed = new();

        private GameProcess(Process process) => this.process = process;

        public string Output
        {
            get
            {
                lock (gate) return output.ToString();
            }
        }

        public static GameProcess Start(params string[] args)
        {
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            info.ArgumentList.Add(typeof(GameRunner).Assembly.Location);
            foreach (var arg in args) info.ArgumentList.Add(arg);
            info.Environment.Remove("DISPLAY");
            var game = new GameProcess(new Process { StartInfo = info });
            game.process.OutputDataReceived += (_, line) => game.Append(game.output, line.Data);
            game.process.ErrorDataReceived += (_, line) => game.Append(game.errors, line.Data);
            game.process.Start();
            game.process.BeginOutputReadLine();
            game.process.BeginErrorReadLine();
            return game;
        }

        private void Append(System.Text.StringBuilder to, string? line)
        {
            if (line is null) return;
            lock (gate) to.AppendLine(line);
            changed.Set();
        }

        /// <summary>Waits, at most <paramref name="limit"/>, for a line on stdout holding <paramref name="text"/>.</summary>
        public bool WaitForOutput(string text, TimeSpan limit)
        {
            var deadline = Stopwatch.StartNew();
            while (!Output.Contains(text, StringComparison.Ordinal))
            {
                if (process.HasExited || deadline.Elapsed > limit) return Output.Contains(text, StringComparison.Ordinal);
                changed.Reset();
                if (!Output.Contains(text, StringComparison.Ordinal)) changed.Wait(limit - deadline.Elapsed);
            }

            return true;
        }

        public (int ExitCode, string Output, string Errors) WaitForExit(TimeSpan limit)
        {
            if (!process.WaitForExit(limit))
            {
                Kill();
                throw new Xunit.Sdk.XunitException($"The game did not end within {limit}.");
            }

            process.WaitForExit(); // the last lines of its output
            lock (gate) return (process.ExitCode, output.ToString(), errors.ToString());
        }

        /// <summary>Ends it at once, as a crash would: nothing of it runs after.</summary>
        public void Kill()
        {
            if (process.HasExited) return;
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            process.Dispose();
            changed.Dispose();
        }
    }
}
