using Marrowby.Platform.Assets;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// Window starts on a copy of the build whose font is damaged inside its tables, each checksum made right again after
/// the damage, under a virtual X server of the test's own. Such fonts passed the start's check on their table
/// directory and took the start down in the native font loader (a segmentation fault, an abort on an allocation of
/// any size), held it for good, or drew no text with exit 0. A regular font the check refuses stops the start with
/// exit 3 naming the file; a bold one is said in one line and its text drawn in the regular face; a font the check
/// passes starts and plays.
/// </summary>
public sealed class DamagedFontStartTests : IClassFixture<BrokenContentFileTests.GameCopy>
{
    private const string Regular = "fonts/DejaVuSans.ttf";
    private const string Bold = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>Well past a window start on a slow machine; a start held by the loader never ends within it.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    private readonly BrokenContentFileTests.GameCopy copy;

    public DamagedFontStartTests(BrokenContentFileTests.GameCopy copy) => this.copy = copy;

    [Theory]
    [InlineData("cmap counts 65535 subtables")]
    [InlineData("head index format flipped")]
    [InlineData("glyf random from the first glyph")]
    [InlineData("composite glyph made of itself")]
    [InlineData("cmap maps past the glyphs")]
    [InlineData("hhea line of no height")]
    [InlineData("no outline table")]
    [InlineData("larger than 16 MB")]
    public async Task ARegularFontTheCheckRefusesStopsTheWindowStartWithExitThree(string damage)
    {
        using var display = await TestDisplay.StartAsync(withOpenGl: true);
        if (display is null) return; // no virtual X server on this machine

        var (code, output, errors) = StartWith(display, Regular, DamagedFonts.Make(Source(Regular), damage));

        Assert.True(code == GameRunner.ErrorStateExitCode, $"exit {code}\n{output}\n{errors}");
        Assert.StartsWith($"The game stopped in its error state: {Regular}: ", errors.Trim());
        Assert.DoesNotContain("switched to GameplayState", output);
    }

    [Theory]
    [InlineData("cmap counts 65535 subtables")]
    [InlineData("head index format flipped")]
    [InlineData("glyf random from the first glyph")]
    [InlineData("composite glyph made of itself")]
    public async Task ABoldFontTheCheckRefusesIsSaidInOneLineAndTheWindowPlaysOn(string damage)
    {
        using var display = await TestDisplay.StartAsync(withOpenGl: true);
        if (display is null) return; // no virtual X server on this machine

        var (code, output, errors) = StartWith(display, Bold, DamagedFonts.Make(Source(Bold), damage));

        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        Assert.Contains("switched to GameplayState", output);
        Assert.Single(output.Split('\n'), line => line.Contains($"{Bold}: ", StringComparison.Ordinal)
            && line.Contains("drawing bold text in the regular face", StringComparison.Ordinal));
    }

    /// <summary>
    /// Random bytes (from a fixed seed) over the first glyphs of the regular font: whatever the check makes of them,
    /// the start follows it: exit 3 where it refuses the font, play where it passes it, never a crash or a hang.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 8)]
    [InlineData(3, 16)]
    [InlineData(4, 64)]
    [InlineData(5, 2048)]
    public async Task AFontWithRandomGlyphBytesStartsAsTheCheckSays(int seed, int bytes)
    {
        using var display = await TestDisplay.StartAsync(withOpenGl: true);
        if (display is null) return; // no virtual X server on this machine

        var font = DamagedFonts.RandomGlyphs(Source(Regular), seed, bytes);
        var problem = TrueTypeFile.Problem(font);
        var (code, output, errors) = StartWith(display, Regular, font);

        if (problem is null)
        {
            Assert.True(code == 0, $"exit {code} on a font the check passes\n{output}\n{errors}");
            Assert.Contains("switched to GameplayState", output);
        }
        else
        {
            Assert.True(code == GameRunner.ErrorStateExitCode, $"exit {code} on a font the check refuses ({problem})\n{output}\n{errors}");
            Assert.StartsWith($"The game stopped in its error state: {Regular}: ", errors.Trim());
        }
    }

    private static string Source(string file) => Path.Combine(AppContext.BaseDirectory, "content", file);

    private (int ExitCode, string Output, string Errors) StartWith(TestDisplay display, string file, byte[] font)
    {
        using var data = new DataFolder();
        var path = Path.Combine(copy.Directory, "content", file);
        var good = File.ReadAllBytes(path);
        try
        {
            File.WriteAllBytes(path, font);
            var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["PULSE_SERVER"] = "unix:/nonexistent" };
            using var game = GameProcess.StartWith(environment, Path.Combine(copy.Directory, Path.GetFileName(typeof(GameRunner).Assembly.Location)),
                "--frames", "90", "--data-dir", data.Path);
            return game.WaitForExit(Limit);
        }
        finally
        {
            File.WriteAllBytes(path, good);
        }
    }
}
