/*
 * Turns the argument list into an immutable record of options, and that record into the folder for
 * persistent data. Parse walks the arguments once from left to right, replacing the record with a
 * changed copy at each option, and stops at the first mistake with a text for the user. Rules
 * about pairs of options are checked only after the walk, so the order of the options does not
 * matter to them. ResolveDataDirectory is a separate later step: it reads the system's folders and
 * reports failure by throwing NoDataFolderException, where Parse returns its errors.
 */
using System.Globalization;

namespace Marrowby;

/// <summary>What the command line asked for; <see cref="Parse"/> gives an error text instead of options when it is wrong.</summary>
public sealed record CommandLineOptions
{
    /// <summary>
    /// The indentation of the closing quotes is cut from every line, so no line of text may start
    /// to the left of them. The limits and conflicts told here are enforced in Parse or elsewhere,
    /// so text and checks have to be changed together.
    /// </summary>
    public const string Usage = """
        Usage: Marrowby [options]
          --headless         run the game loop without a window, drawing nothing
          --frames N         quit after N frames
          --screenshot FILE  save the last frame as a PNG (needs a window; a pipe or a device at FILE is refused)
          --data-dir DIR     folder for settings and saved progress (default: the user's data folder)
          --seed N           seed for the game's random choices
          --debug            developer tools: '/' opens the debug panel
          --bookmark NAME    once the game is in play, load the bookmark NAME (the progress is backed up first)
          --open-url URL     start as if opened through the link URL (an absolute address of at most 2048
                             characters); the publishing layer reports it when its settings name a link scheme
          --check-png FILE   check that FILE is a PNG of the game's world (at least 16 colours, mostly bright
                             snow and sky, not the dark loading or error screen), then exit; only a regular
                             file of at most 64 MB is read
          --timing           measure the window's frames in play and print where their time went at the end
          --uncapped         draw as fast as the window can (no frame cap, no vertical sync), to measure
          --help             show this text
        """;

    public bool Headless { get; init; }
    /// <summary>
    /// Null means no limit was given; Parse lets through only 1 to int.MaxValue, but an initializer
    /// used directly skips that check.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Kept as typed, relative or not; ResolveDataDirectory makes it absolute, and treats blank
    /// text as not given.
    /// </summary>
    public string? DataDirectory { get; init; }
    /// <summary>
    /// Null means no seed was given, which keeps 0 and negative numbers usable as seeds.
    /// </summary>
    public int? Seed { get; init; }
    public bool Debug { get; init; }
    public string? CheckPngPath { get; init; }
    public string? Bookmark { get; init; }
    /// <summary>
    /// The text as typed: Parse builds a Uri only to test the address and throws it away.
    /// </summary>
    public string? OpenUrl { get; init; }
    public bool Timing { get; init; }
    public bool Uncapped { get; init; }
    public bool ShowHelp { get; init; }

    /// <summary>Longest link the game is started with; a real one is far shorter.</summary>
    public const int MaxOpenUrlLength = 2048;

    /// <summary>
    /// Exactly one half of the result is null. Names must match whole and in the same case, so
    /// "--frames=5" is unknown; an option given twice keeps its last value, as each copy overwrites
    /// the property.
    /// </summary>
    public static (CommandLineOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        // TryValue also moves i, past the value it took; otherwise the 5 of "--frames 5" would
        // come round again as an unknown option.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--debug":
                    options = options with { Debug = true };
                    break;
                case "--timing":
                    options = options with { Timing = true };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
                case "--help" or "-h":
                    // The walk goes on after this, so "--help --nonsense" still ends in the error
                    // for the unknown option.
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    // NumberStyles.None admits digits alone, so "+5" and "-5" fail; "2147483648"
                    // overflows and fails too, while "0" parses and is stopped by the lower bound.
                    if (!TryValue(args, ref i, out var frames) || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                    {
                        return (null, $"--frames needs a whole number of at least 1 and at most {int.MaxValue}.");
                    }

                    options = options with { Frames = count };
                    break;
                case "--seed":
                    // A leading sign is allowed, and "-5" gets this far because TryValue turns
                    // away only values that start with two dashes.
                    if (!TryValue(args, ref i, out var seedText) || !int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        return (null, "--seed needs a whole number.");
                    }

                    options = options with { Seed = seed };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var shot)) return (null, "--screenshot needs a file name.");
                    options = options with { ScreenshotPath = shot };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var dir)) return (null, "--data-dir needs a folder.");
                    options = options with { DataDirectory = dir };
                    break;
                case "--bookmark":
                    if (!TryValue(args, ref i, out var bookmark)) return (null, "--bookmark needs a bookmark name.");
                    options = options with { Bookmark = bookmark };
                    break;
                case "--open-url":
                    // The length is tested before the address is parsed, so an overlong text never
                    // reaches Uri. The message spells out the number held by MaxOpenUrlLength; the
                    // two must agree.
                    if (!TryValue(args, ref i, out var url) || url.Length > MaxOpenUrlLength || !Uri.TryCreate(url, UriKind.Absolute, out _))
                        return (null, "--open-url needs an absolute address of at most 2048 characters.");
                    options = options with { OpenUrl = url };
                    break;
                case "--check-png":
                    if (!TryValue(args, ref i, out var png)) return (null, "--check-png needs a file name.");
                    options = options with { CheckPngPath = png };
                    break;
                default:
                    // Stray values end here as well, such as the second name in "--bookmark a b".
                    return (null, $"Unknown option '{arg}'.");
            }
        }

        // Tested on the finished record, so "--headless --screenshot a.png" and the reverse are
        // both refused.
        if (options.Headless && options.ScreenshotPath is not null) return (null, "--screenshot needs a window and cannot be used with --headless.");
        if (options.Headless && (options.Timing || options.Uncapped)) return (null, "--timing and --uncapped measure the window and cannot be used with --headless.");
        return (options, null);
    }

    /// <summary>
    /// The folder for persistent data: the one given, or "Marrowby" in the user's local data folder
    /// (<c>$XDG_DATA_HOME</c> when it is an absolute path, made when it is not there yet; else <c>~/.local/share</c>).
    /// Never a folder that follows the working directory: with neither, <see cref="NoDataFolderException"/> says why.
    /// </summary>
    public string ResolveDataDirectory() => ResolveDataDirectory(Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <param name="environment">Reads a variable of the environment.</param>
    /// <param name="home">The user's home folder as the system gives it (<c>HOME</c>, else the user's entry), or empty.</param>
    internal string ResolveDataDirectory(Func<string, string?> environment, string? home)
    {
        // A folder given by the user wins on every system; a relative one is taken from the
        // working directory at the time of this call.
        if (!string.IsNullOrWhiteSpace(DataDirectory)) return Path.GetFullPath(DataDirectory);
        // Windows is settled here, so the environment reader and the home folder passed in count
        // only on other systems.
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Marrowby");
        // A relative XDG_DATA_HOME is no folder by the XDG rules: it is passed over, as if unset.
        if (environment("XDG_DATA_HOME") is { Length: > 0 } data && Path.IsPathFullyQualified(data))
            return Path.Combine(data, "Marrowby");
        if (string.IsNullOrEmpty(home))
            throw new NoDataFolderException("there is no home folder (HOME is not set and the user has none)");
        if (!Path.IsPathFullyQualified(home))
            throw new NoDataFolderException($"the home folder '{home}' is not an absolute path");
        // The home folder was asked for with DoNotVerify, which returns a path without checking
        // that it is there, so its existence is tested here.
        if (!Directory.Exists(home))
            throw new NoDataFolderException($"the home folder '{home}' does not exist");
        // Only the path is put together, as in "/home/u/.local/share/Marrowby"; no folder is made
        // here.
        return Path.Combine(home, ".local", "share", "Marrowby");
    }

    /// <summary>
    /// Takes the argument after position i as the option's value and leaves i on it; on failure i
    /// stays put. A missing or empty value is refused, and so is one starting with "--":
    /// "--screenshot --debug" reports a missing file name instead of writing to a file called
    /// "--debug".
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value)
    {
        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 0)
        {
            value = args[++i];
            return true;
        }

        value = string.Empty;
        return false;
    }
}

/// <summary>No data folder can be chosen by default: the message is the one line the start ends with.</summary>
public sealed class NoDataFolderException(string why)
    : Exception($"The game has no data folder: {why}, and XDG_DATA_HOME names no absolute folder. Start it with --data-dir DIR.");
