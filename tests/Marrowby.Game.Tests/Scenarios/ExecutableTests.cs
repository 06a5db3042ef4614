/*
 * Runs the game's Main inside the test process, or steps an engine loop by hand, and checks exit
 * codes, printed text and the files left in a temporary data folder. RunMain swaps the
 * process-wide console writers for one call and hands back what was printed as strings, which the
 * tests then compare. Because those writers are shared by the whole process, the class sits in a
 * named xUnit collection, whose tests run one after another. The error-state test skips Main,
 * since it has to log an exception in one exact frame.
 */
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>The executable's entry point run in this process, headless, as a player or a script would start it.</summary>
[Collection(WholeProcessCollection.Name)]
public sealed class ExecutableTests
{
    private static (int ExitCode, string Out, string Error) RunMain(params string[] args)
    {
        var previousOut = Console.Out;
        var previousError = Console.Error;
        using var output = new StringWriter();
        using var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            var code = Program.Main(args);
            // Both texts are copied out here, before the finally block runs and the using
            // declarations dispose the writers.
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            // Restored even when Main throws; otherwise later tests would print into a disposed
            // writer.
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
    }

    [Fact]
    public void DataDirKeepsEverythingUnderTheGivenFolderAndASecondRunContinuesTheProgress()
    {
        using var data = new DataFolder();
        // Neither level exists yet, so the run has to create both.
        var folder = Path.Combine(data.Path, "nested", "saves");

        var first = RunMain("--headless", "--frames", "420", "--data-dir", folder, "--seed", "7");

        Assert.True(first.ExitCode == 0, first.Error);
        Assert.Contains("New progress created", first.Out);
        // The search starts at the test's root, not at the nested folder, so a file written beside
        // it fails too. Folders are filtered out, and the ordinal sort is needed because the file
        // system promises no order; the .bak name sorts after the shorter name it extends.
        Assert.Equal([DataFolderLock.FileName, PreferencesStore.FileName, PreferencesStore.FileName + ".bak"],
            Directory.GetFileSystemEntries(data.Path, "*", SearchOption.AllDirectories)
                .Where(File.Exists).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // A line logged through this callback while the store is read back throws, and so fails
        // the test.
        var store = new PreferencesStore(folder, log: line => throw new Xunit.Sdk.XunitException(line));
        // The game's own documents, and beside them the publishing layer's keys (with the level the quest road reported).
        Assert.Equal(["GeneralSaveFile", "SettingsSaveFile", "DebugSaveFile"], store.Keys.Where(k => !ProgressAcrossRunsTests.IsPublishingKey(k)));
        Assert.Contains("corvantis_level", store.Keys);
        var general = JObject.Parse(store.GetString("GeneralSaveFile"));
        Assert.Equal(1, (int)general["SchemeVersion"]!);
        var firstLaunch = (long)general["AppMetadata"]!["FirstLaunchUnixTime"]!;
        var lastId = (int)general["AppMetadata"]!["LastUsedId"]!;

        var second = RunMain("--headless", "--frames", "60", "--data-dir", folder, "--seed", "7");

        Assert.True(second.ExitCode == 0, second.Error);
        Assert.DoesNotContain("New progress created", second.Out);
        Assert.Contains("Progress loaded", second.Out);
        var again = JObject.Parse(new PreferencesStore(folder).GetString("GeneralSaveFile"));
        Assert.Equal(firstLaunch, (long)again["AppMetadata"]!["FirstLaunchUnixTime"]!);
        // The second run may use up further ids, so the counter can grow but must not fall back;
        // the first launch time has to stay exactly equal.
        Assert.True((int)again["AppMetadata"]!["LastUsedId"]! >= lastId);
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'.")]
    [InlineData("--headless --frames 0", "--frames needs a whole number of at least 1 and at most 2147483647.")]
    [InlineData("--headless --frames", "--frames needs a whole number of at least 1 and at most 2147483647.")]
    [InlineData("--headless --frames 99999999999", "--frames needs a whole number of at least 1 and at most 2147483647.")]
    [InlineData("--headless --data-dir", "--data-dir needs a folder.")]
    [InlineData("--headless --data-dir --frames 5", "--data-dir needs a folder.")]
    [InlineData("--headless --seed many", "--seed needs a whole number.")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window and cannot be used with --headless.")]
    public void ABadCommandLineExitsNonZeroWithTheReasonAndTheUsage(string commandLine, string reason)
    {
        // Splitting on single spaces means no argument in the rows can contain one. "--headless
        // --frames" becomes two arguments, leaving the option without its value.
        var (code, output, error) = RunMain(commandLine.Split(' '));

        Assert.NotEqual(0, code);
        Assert.StartsWith(reason, error);
        Assert.Contains("Usage: Marrowby [options]", error);
        Assert.Contains("--data-dir DIR", error);
        // The reason and the usage go to stderr only; stdout stays empty.
        Assert.Equal("", output);
    }

    [Fact]
    public void ADataDirThatIsAFileExitsNonZeroWithoutStartingTheGame()
    {
        using var data = new DataFolder();
        var file = Path.Combine(data.Path, "not-a-folder");
        // The content is compared after the run, to show that the refused start neither replaced
        // nor emptied the file.
        File.WriteAllText(file, "keep me");

        var (code, output, error) = RunMain("--headless", "--frames", "5", "--data-dir", file);

        Assert.Equal(1, code);
        Assert.Contains($"Cannot use the data folder '{file}'", error);
        Assert.Equal("keep me", File.ReadAllText(file));
        Assert.DoesNotContain("Progress", output);
    }

    [Fact]
    public void AHeadlessRunThatEntersTheErrorStateEndsAtOnceWithTheErrorOnStderrAndANonZeroExitCode()
    {
        using var data = new DataFolder();
        var loop = new EngineLoop(new TestClock());
        // RunMain's redirection is not in play here, so the engine's own console output is
        // switched off.
        loop.Log.ConsoleOutput = false;
        loop.Application.persistentDataPath = data.Path;
        using var tasks = Marrowby.Platform.Tasks.MainLoopBinding.Attach(loop);
        using var game = Code.Infrastructure.GameBootstrapper.Start(loop, new Marrowby.Platform.Input.ScriptedInputDevice(), seed: GameSession.DefaultSeed);
        var errors = new StringWriter();
        // Declared last and so disposed first, before the game and the loop binding it watches.
        using var watch = GameRunner.EndRunOnErrorState(loop, game, errors);

        var frames = 0;
        for (; frames < 3600 && !loop.HasQuit; frames++)
        {
            // Logged just before the step of frame 120. If that step makes the loop quit, the
            // counter still rises once before the condition is checked, giving 121, the lower
            // bound below; the upper bound leaves nine more frames.
            if (frames == 120)
                EngineLog.LogException(new InvalidOperationException("the stove's chimney has no flue"));
            loop.Step(1.0 / 60);
        }

        Assert.InRange(frames, 121, 130); // not the whole hour: it ends as the error state is entered
        Assert.Equal("The game stopped in its error state: InvalidOperationException: the stove's chimney has no flue", errors.ToString().Trim());
        Assert.Equal(GameRunner.ErrorStateExitCode, GameRunner.ExitCodeOf(loop, game));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(10_000)]
    public void ABookmarkThatCannotBeLoadedEndsTheRunWithOneShortLineAndNoStackTrace(int nameLength)
    {
        using var data = new DataFolder();
        var name = new string('q', nameLength);

        var (code, _, error) = RunMain("--headless", "--frames", "600", "--data-dir", data.Path, "--seed", "7", "--bookmark", name);

        Assert.Equal(1, code);
        // The expected text comes from the game's own shortening helper, so both name lengths
        // share one assertion.
        var shown = GameRunner.ShortBookmarkName(name);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The bookmark '{shown}' could not be loaded: not found. Available: ", line);
        Assert.Contains("06 Finished lodge", line);
        Assert.DoesNotContain("   at ", error);
        // With the 10,000-letter name, this bound fails if the name is echoed in full anywhere in
        // the output.
        Assert.True(error.Length < 1_000, error);
    }

    [Fact]
    public void AHeadlessRunThatEndsWellExitsWithZero()
    {
        using var data = new DataFolder();
        var (code, output, error) = RunMain("--headless", "--frames", "300", "--data-dir", data.Path, "--seed", "7");
        Assert.True(code == 0, error);
        // Exit code zero alone would not show how far the run came; this line proves it reached
        // play within its 300 frames.
        Assert.Contains("switched to GameplayState", output);
        Assert.DoesNotContain("error state", error);
    }
}
