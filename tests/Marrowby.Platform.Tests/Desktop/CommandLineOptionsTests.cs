/*
 * Checks which command lines the parser accepts and what it reports for the rest. Parse returns a
 * pair: accepted arguments give options and a null error, refused ones give null options and a
 * reason. The tests call it directly with argument arrays, so no window or process is started.
 */
using Marrowby;

namespace Marrowby.Platform.Tests.Desktop;

public class CommandLineOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // "-7" is taken as the seed's value although it starts with a dash, whereas "--headless"
        // after --frames is refused further down. --headless is left out here because it can't be
        // combined with --screenshot.
        var (options, error) = CommandLineOptions.Parse(["--frames", "240", "--screenshot", "out/shot.png", "--data-dir", "/tmp/m", "--seed", "-7", "--debug"]);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.False(options.Headless);
        Assert.Equal(240, options.Frames);
        Assert.Equal("out/shot.png", options.ScreenshotPath);
        Assert.Equal("/tmp/m", options.ResolveDataDirectory());
        Assert.Equal(-7, options.Seed);
        Assert.True(options.Debug);
    }

    [Fact]
    public void TimingAndUncappedAreReadForTheWindow()
    {
        var (options, error) = CommandLineOptions.Parse(["--timing", "--uncapped", "--bookmark", "02 Mid-game lodge"]);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.True(options.Timing);
        Assert.True(options.Uncapped);
        Assert.False(CommandLineOptions.Parse([]).Options!.Timing);
    }

    /// <summary>--help says what --check-png tells apart, not only how many colours it counts.</summary>
    [Fact]
    public void TheHelpSaysWhatCheckPngRefuses()
    {
        // Cuts out the help text from the first --check-png to the first --timing. This relies on
        // both being present in that order; otherwise the slice throws.
        var entry = CommandLineOptions.Usage[CommandLineOptions.Usage.IndexOf("--check-png", StringComparison.Ordinal)..CommandLineOptions.Usage.IndexOf("--timing", StringComparison.Ordinal)];
        // Runs of spaces and line breaks become single spaces, so a phrase still matches when the
        // help wraps in the middle of it.
        var words = string.Join(' ', entry.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries));

        Assert.Contains("at least 16 colours", words);
        Assert.Contains("mostly bright snow and sky", words);
        Assert.Contains("not the dark loading or error screen", words);
    }

    [Theory]
    [InlineData("marrowby://lodge/reception?from=mail", true)]
    [InlineData("https://corvantis.example/open", true)]
    [InlineData("lodge/reception", false)]
    [InlineData("", false)]
    public void OpenUrlTakesAnAbsoluteAddressOnly(string url, bool taken)
    {
        var (options, error) = CommandLineOptions.Parse(["--open-url", url]);

        // A refused address leaves options null, hence the ?. here; expecting null covers that
        // case.
        Assert.Equal(taken ? url : null, options?.OpenUrl);
        Assert.Equal(taken, error is null);
        Assert.Null(CommandLineOptions.Parse([]).Options!.OpenUrl);
    }

    [Fact]
    public void OpenUrlRefusesAnAddressLongerThanAnyLink()
    {
        // The prefix is 13 characters long, so the address is exactly MaxOpenUrlLength and must
        // pass, while one more letter must be refused.
        var longest = "marrowby://x/" + new string('a', CommandLineOptions.MaxOpenUrlLength - 13);

        Assert.Equal(longest, CommandLineOptions.Parse(["--open-url", longest]).Options?.OpenUrl);
        Assert.NotNull(CommandLineOptions.Parse(["--open-url", longest + "a"]).Error);
    }

    [Fact]
    public void NoOptionsMeansPlayWithTheUsersDataFolder()
    {
        var (options, _) = CommandLineOptions.Parse([]);

        Assert.NotNull(options);
        Assert.Null(options.Frames);
        Assert.Null(options.Seed);
        Assert.False(options.Debug);
        // Only the last folder name and rootedness are checked, since the path before it differs
        // between users and systems.
        Assert.Equal("Marrowby", Path.GetFileName(options.ResolveDataDirectory()));
        Assert.True(Path.IsPathRooted(options.ResolveDataDirectory()));
    }

    /// <summary>
    /// The cases cover missing values, values out of range or of the wrong kind, unknown options, a
    /// stray word, and --headless together with options that need a window.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "--headless")]
    [InlineData("--seed", "1.5")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    [InlineData("--fullscreen")]
    [InlineData("extra")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--headless", "--timing")]
    [InlineData("--headless", "--uncapped")]
    public void BadCommandLinesAreRefusedWithAReason(params string[] args)
    {
        var (options, error) = CommandLineOptions.Parse(args);

        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
