using System.Diagnostics;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>The game's executable (built beside these tests) running as a process of its own.</summary>
internal sealed class GameProcess : IDisposable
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

    /// <summary>Starts it headless-ready: without a display, as a script on a server would.</summary>
    public static GameProcess Start(params string[] args) => StartWith(null, null, args);

    /// <summary>The executable of a copy of the build (its own content folder beside it) in <paramref name="directory"/>.</summary>
    public static GameProcess StartFrom(string directory, params string[] args) =>
        StartWith(null, Path.Combine(directory, Path.GetFileName(typeof(GameRunner).Assembly.Location)), args);

    /// <summary>
    /// Starts it with these changes to the environment (a null value unsets the variable; DISPLAY is unset unless
    /// given), or another copy of the executable (its dll's path) when <paramref name="executable"/> is given. A run
    /// whose arguments name no seed draws from <see cref="GameSession.DefaultSeed"/> ("--seed"), never from the time.
    /// </summary>
    public static GameProcess StartWith(IReadOnlyDictionary<string, string?>? environment, string? executable, params string[] args) =>
        StartWith(environment, executable, [], args);

    /// <summary>
    /// As <see cref="StartWith(IReadOnlyDictionary{string, string?}?, string?, string[])"/>, with these signals at
    /// their default in the game whatever this process inherited: a test that sends one must not depend on how the
    /// suite was started (a background job of a script, or one under nohup, starts with SIGINT ignored, and the game
    /// keeps an ignore it inherits, as programs do).
    /// </summary>
    public static GameProcess StartWith(IReadOnlyDictionary<string, string?>? environment, string? executable, int[] signalsAtDefault,
        params string[] args)
    {
        executable ??= typeof(GameRunner).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var reset = signalsAtDefault.Length > 0;
        var info = new ProcessStartInfo(reset ? SignalResetter : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(executable)!,
        };
        if (reset)
        {
            // The resetter sets the signals' handling to the default and then becomes the game (the same process).
            foreach (var signal in signalsAtDefault)
                info.ArgumentList.Add("--default-signal=" + signal.ToString(System.Globalization.CultureInfo.InvariantCulture));
            info.ArgumentList.Add(dotnet);
        }

        info.ArgumentList.Add(executable);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        if (!args.Contains("--seed"))
        {
            info.ArgumentList.Add("--seed");
            info.ArgumentList.Add(GameSession.DefaultSeed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        info.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        var game = new GameProcess(new Process { StartInfo = info });
        game.process.OutputDataReceived += (_, line) => game.Append(game.output, line.Data);
        game.process.ErrorDataReceived += (_, line) => game.Append(game.errors, line.Data);
        game.process.Start();
        game.process.BeginOutputReadLine();
        game.process.BeginErrorReadLine();
        return game;
    }

    /// <summary>The system's command runner, which can start a command with signals at their default.</summary>
    private const string SignalResetter = "/usr/bin/env";

    private void Append(System.Text.StringBuilder to, string? line)
    {
        if (line is null) return;
        lock (gate) to.AppendLine(line);
        changed.Set();
    }

    public string Errors
    {
        get
        {
            lock (gate) return errors.ToString();
        }
    }

    /// <summary>Waits, at most <paramref name="limit"/>, for a line on stdout holding <paramref name="text"/>.</summary>
    public bool WaitForOutput(string text, TimeSpan limit) => WaitFor(() => Output, o => o.Contains(text, StringComparison.Ordinal), limit);

    /// <summary>Waits, at most <paramref name="limit"/>, until the output so far meets <paramref name="condition"/>.</summary>
    public bool WaitForOutput(Func<string, bool> condition, TimeSpan limit) => WaitFor(() => Output, condition, limit);

    /// <summary>Waits, at most <paramref name="limit"/>, for a line on stderr holding <paramref name="text"/>.</summary>
    public bool WaitForErrors(string text, TimeSpan limit) => WaitFor(() => Errors, e => e.Contains(text, StringComparison.Ordinal), limit);

    private bool WaitFor(Func<string> stream, Func<string, bool> condition, TimeSpan limit)
    {
        var deadline = Stopwatch.StartNew();
        while (!condition(stream()))
        {
            var left = limit - deadline.Elapsed;
            if (process.HasExited || left <= TimeSpan.Zero) return condition(stream());
            changed.Reset();
            if (!condition(stream())) changed.Wait(left);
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

    public bool HasExited => process.HasExited;

    /// <summary>Waits, at most <paramref name="limit"/>, for it to end; whether it has (it is left running otherwise).</summary>
    public bool Exited(TimeSpan limit) => process.WaitForExit(limit);

    /// <summary>Sends it a signal (Linux and macOS), as a terminal's Ctrl+C or a polite kill does.</summary>
    public void Signal(int signal)
    {
        if (SendSignal(process.Id, signal) != 0) throw new Xunit.Sdk.XunitException($"The signal {signal} could not be sent.");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int processId, int signal);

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
