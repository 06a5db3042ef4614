namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The window's start on displays that get in its way, with the built executable as a process of its own: a server
/// that resets whenever its last client leaves, one that takes the connection and never answers, one whose OpenGL
/// cannot make the window. Each start reaches its frames or ends with the one line and exit code 1, never a crash,
/// and a polite kill ends a start at any moment.
/// </summary>
public sealed class WindowStartTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>Well past the start's own wait on a silent display (10 s) and a slow machine's start of the runtime.</summary>
    private static readonly TimeSpan SilentLimit = TimeSpan.FromSeconds(45);

    private const int SignalInterrupt = 2;
    private const int SignalTerminate = 15;

    private static Dictionary<string, string?> On(string display) =>
        new() { ["DISPLAY"] = display, ["PULSE_SERVER"] = "unix:/nonexistent" };

    /// <summary>
    /// A virtual X server as CI starts it (no <c>-noreset</c>) resets when its last client leaves, dropping a
    /// connection that arrives in that moment: the window library's, which then crashed the start. The start holds a
    /// connection from its first until the game's window is open, so the server is left empty once per run, at its end.
    /// </summary>
    [Fact]
    public async Task ThirtyWindowStartsInARowOnAServerThatResetsWhenLeftEachRunAndLeaveItOnlyAtTheirEnd()
    {
        using var display = await TestDisplay.StartAsync(withOpenGl: true, audit: true);
        if (display is null) return; // no virtual X server on this machine

        for (var start = 1; start <= 30; start++)
        {
            using var data = new DataFolder();
            using var game = GameProcess.StartWith(On(display.Name), null, "--frames", "2", "--data-dir", data.Path);
            var (code, output, errors) = game.WaitForExit(Limit);

            Assert.True(code == 0, $"start {start}: exit {code}: {errors}");
            Assert.Contains("Stopped after 2 frames.", output);
            Assert.True(display.WaitUntilEmptied(start, Limit), $"start {start}: the server still has a client");
            Assert.True(display.TimesEmptied == start, $"start {start}: the server was left without a client {display.TimesEmptied} times");
        }
    }

    [Fact]
    public void AStartWithoutADisplayEndsWithTheNoWindowLine()
    {
        using var data = new DataFolder();
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, null,
            "--frames", "30", "--data-dir", data.Path);
        var (code, _, errors) = game.WaitForExit(Limit);

        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.Equal("No window can be opened: DISPLAY is not set; run with --headless.", errors.Trim());
    }

    /// <summary>
    /// A display name holding escape sequences, a bell or a newline is said in the one line with those shown as codes:
    /// nothing of it reaches the terminal as a command, and the line stays one line.
    /// </summary>
    [Fact]
    public void ADisplayNameWithEscapesAndANewlineIsSaidInOneCleanLine()
    {
        using var data = new DataFolder();
        var display = ":9\u001b]0;owned\u0007\u001b[2J\nNo window can be opened: fake";
        using var game = GameProcess.StartWith(On(display), null, "--frames", "30", "--data-dir", data.Path);
        var (code, _, errors) = game.WaitForExit(Limit);

        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.Equal(@"No window can be opened: no X server answers on the display ':9\x1b]0;owned\x07\x1b[2J\x0aNo window can be opened: fake'; run with --headless.",
            errors.TrimEnd('\n'));
    }

    [Fact]
    public void ADisplayThatTakesTheConnectionAndNeverAnswersEndsTheStartWithOneLineAndExitOne()
    {
        using var display = SilentDisplay.Start();
        using var data = new DataFolder();
        using var game = GameProcess.StartWith(On(display.Name), null, "--frames", "30", "--data-dir", data.Path);
        var (code, output, errors) = game.WaitForExit(SilentLimit);

        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.Equal($"No window can be opened: the X server on the display '{display.Name}' does not answer; run with --headless.", errors.Trim());
        Assert.DoesNotContain("Progress", output);

        // The folder is free again at once.
        using var next = GameProcess.Start("--headless", "--frames", "10", "--data-dir", data.Path);
        var (nextCode, _, nextErrors) = next.WaitForExit(Limit);
        Assert.True(nextCode == 0, $"exit {nextCode}: {nextErrors}");
    }

    /// <summary>
    /// A server that answers the display probe (a real one behind it) and then says nothing to the window library's
    /// own connection, on the local socket or over TCP: the library waited for its answer with no end and no line.
    /// The start ends there after the display's wait, as on a server that answers nothing at all.
    /// </summary>
    [Theory]
    [InlineData("local", null)]
    [InlineData("local", "3")]
    [InlineData("tcp", "3")]
    public async Task AServerThatAnswersTheProbeThenNothingToTheWindowLibraryEndsTheStartWithOneLineAndExitOne(string via, string? wait)
    {
        using var real = await TestDisplay.StartAsync(withOpenGl: true);
        if (real is null) return; // no virtual X server on this machine

        using var display = ProbeOnlyDisplay.Start(real.Name);
        var name = via == "tcp" ? $"127.0.0.1:{display.Number}" : $":{display.Number}";
        using var data = new DataFolder();
        var environment = On(name);
        environment[Marrowby.Platform.Desktop.DisplayProbe.WaitVariable] = wait;
        environment["XAUTHORITY"] = Path.Combine(data.Path, "no-authority");
        using var game = GameProcess.StartWith(environment, null, "--frames", "30", "--data-dir", data.Path);
        Assert.True(display.WaitForSilentConnection(SilentLimit), $"the window library never asked the display:\n{game.Errors}");
        var (code, output, errors) = game.WaitForExit(SilentLimit);

        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.Equal($"No window can be opened: the X server on the display '{name}' does not answer; run with --headless.", errors.Trim());
        Assert.DoesNotContain("Progress", output);
    }

    [Theory]
    [InlineData(SignalTerminate)]
    [InlineData(SignalInterrupt)]
    public void ASignalWhileTheWindowWaitsOnTheDisplayEndsTheStartThereAndFreesTheFolder(int signal)
    {
        using var display = SilentDisplay.Start();
        using var data = new DataFolder();
        // The start's wait on the silent display outlasts this test's own, so only the signal can end it in time.
        var environment = On(display.Name);
        environment[Marrowby.Platform.Desktop.DisplayProbe.WaitVariable] = "3600";
        // The signal at its default in the game however this suite was started (SIGINT comes ignored to a background job).
        using var game = GameProcess.StartWith(environment, null, [signal], "--frames", "30", "--data-dir", data.Path);
        Assert.True(display.WaitForSetupRequest(SilentLimit), "the start never asked the display");

        game.Signal(signal);
        var (code, _, errors) = game.WaitForExit(SilentLimit);

        // Ended by the signal itself (128 + its number) while the start still waited, not by the display's wait
        // running out (exit 1, or the signal caught on the way out after the line).
        Assert.True(code == 128 + signal, $"exit {code}: {errors}");
        Assert.DoesNotContain("No window can be opened", errors);
        using var next = GameProcess.Start("--headless", "--frames", "10", "--data-dir", data.Path);
        var (nextCode, _, nextErrors) = next.WaitForExit(Limit);
        Assert.True(nextCode == 0, $"exit {nextCode}: {nextErrors}");
    }

    /// <summary>
    /// A server that refuses the client (it asks for a cookie the client lacks, or holds another) is named as refusing,
    /// with the reason it sends, in the one line; the X library's own lines about it stay off stderr. With the
    /// server's cookie the same start opens its window.
    /// </summary>
    [Theory]
    [InlineData("none", "Authorization required, but no authorization protocol specified")]
    [InlineData("other", "Invalid MIT-MAGIC-COOKIE-1 key")]
    [InlineData("same", null)]
    public async Task AServerThatRefusesTheClientIsSaidToRefuseItWithItsReason(string clientCookie, string? reason)
    {
        using var data = new DataFolder();
        var serverAuthority = Path.Combine(data.Path, "server-authority");
        var cookie = Enumerable.Range(1, 16).Select(i => (byte)(i * 13)).ToArray();
        TestDisplay.WriteAuthority(serverAuthority, cookie);
        using var display = await TestDisplay.StartAsync(withOpenGl: true, authority: serverAuthority);
        if (display is null) return; // no virtual X server on this machine

        var environment = On(display.Name);
        var home = Directory.CreateDirectory(Path.Combine(data.Path, "home")).FullName; // no ~/.Xauthority there
        environment["HOME"] = home;
        environment["XAUTHORITY"] = null;
        if (clientCookie != "none")
        {
            var clientAuthority = Path.Combine(data.Path, "client-authority");
            TestDisplay.WriteAuthority(clientAuthority, clientCookie == "same" ? cookie : cookie.Select(b => (byte)~b).ToArray());
            environment["XAUTHORITY"] = clientAuthority;
        }

        using var game = GameProcess.StartWith(environment, null, "--frames", "2", "--data-dir", Path.Combine(data.Path, "saves"));
        var (code, output, errors) = game.WaitForExit(Limit);

        if (reason is null)
        {
            Assert.True(code == 0, $"exit {code}: {errors}");
            Assert.Contains("Stopped after 2 frames.", output);
            return;
        }

        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.Equal($"No window can be opened: the X server on the display '{display.Name}' refuses the connection ({reason}); run with --headless.", errors.Trim());
        Assert.DoesNotContain("Progress", output);
    }

    /// <summary>A sound server that takes the connection and never answers is named as what kept the game silent.</summary>
    [Fact]
    public async Task ASoundServerThatNeverAnswersIsNamedInTheSilenceLine()
    {
        using var display = await TestDisplay.StartAsync(withOpenGl: true);
        if (display is null) return; // no virtual X server on this machine

        using var data = new DataFolder();
        var socketPath = Path.Combine(data.Path, "native");
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
        server.Listen(4); // connections wait in the queue, never answered
        var environment = On(display.Name);
        environment["PULSE_SERVER"] = "unix:" + socketPath;
        using var game = GameProcess.StartWith(environment, null, "--frames", "2", "--data-dir", Path.Combine(data.Path, "saves"));
        var (code, output, errors) = game.WaitForExit(Limit);

        Assert.True(code == 0, $"exit {code}: {errors}");
        Assert.Contains($"[Audio] The sound server at {socketPath} takes the connection but does not answer; the game runs silently.", output);
        Assert.DoesNotContain("no sound server", output);
    }

    /// <summary>
    /// The window library starts, but the display's OpenGL cannot make its window (here: one capped below the version
    /// the renderer asks for). The library says so in its log and went on into a crash; the start ends there instead.
    /// </summary>
    [Fact]
    public async Task ADisplayWhoseOpenGlCannotMakeTheWindowEndsTheStartWithOneLineAndExitOne()
    {
        using var display = await TestDisplay.StartAsync(withOpenGl: true);
        if (display is null) return; // no virtual X server on this machine

        using var data = new DataFolder();
        var environment = On(display.Name);
        environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        using var game = GameProcess.StartWith(environment, null, "--frames", "30", "--data-dir", data.Path);
        var (code, output, errors) = game.WaitForExit(Limit);

        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.StartsWith($"No window can be opened: the window library could not make a window with OpenGL on the display '{display.Name}' (", errors.Trim());
        Assert.EndsWith("); run with --headless.", errors.Trim());
        Assert.DoesNotContain("Progress", output);
    }
}
