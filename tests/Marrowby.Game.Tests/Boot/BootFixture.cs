using Code.Infrastructure;
using Code.Infrastructure.StateManagement;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using Marrowby.Platform.Tasks;
using QuorrinKit.StateManagement;
using QuorrinKit.UI.UiManagement.Services;
using Xunit;

namespace Marrowby.Game.Tests.Boot;

/// <summary>The whole game booted headless on the shipped content, a test clock and an empty data folder.</summary>
public sealed class BootFixture : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly IDisposable _tasks;

    /// <param name="contentRoot">a content folder to boot on instead of the shipped one</param>
    public BootFixture(string? contentRoot = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "marrowby-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Loop = new EngineLoop(new TestClock());
        Loop.Log.ConsoleOutput = false;
        Loop.Application.persistentDataPath = DataDirectory;
        Loop.Log.logMessageReceived += (condition, _, type) =>
        {
            Log.Add(condition);
            const string marker = "switched to <color=cyan>";
            var at = condition.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
                SwitchedTo.Add(condition[(at + marker.Length)..condition.IndexOf("</color> state", StringComparison.Ordinal)]);
        };
        _tasks = MainLoopBinding.Attach(Loop);
        Loop.AddHandler(FramePhase.Deferred, SampleLoading);
        Game = GameBootstrapper.Start(Loop, new ScriptedInputDevice(), contentRoot, seed: Scenarios.GameSession.DefaultSeed);
        Scenarios.UsageDataQuestion.DeclineWhenAsked(Loop, Game);
        StateMachine = Game.ProjectContainer.Resolve<IGameStateMachine>();
        Ui = Game.ProjectContainer.Resolve<IUiService>();
    }

    public string DataDirectory { get; }

    public EngineLoop Loop { get; }

    public GameBootstrapper Game { get; }

    public IGameStateMachine StateMachine { get; }

    public IUiService Ui { get; }

    public List<string> Log { get; } = new();

    /// <summary>Short names of the states the machine switched to, in order.</summary>
    public List<string> SwitchedTo { get; } = new();

    /// <summary>The loading bar at the end of each frame while it changed, and null once the window has closed.</summary>
    public List<float?> LoadingProgress { get; } = new();

    public IState? Current => StateMachine.GetCurrentState();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Loop.Step(FrameSeconds);
    }

    /// <summary>Runs frames until the state of type <typeparamref name="T"/> is active; fails after a simulated minute.</summary>
    public T RunUntil<T>() where T : class, IState
    {
        for (var i = 0; i < 3600; i++)
        {
            if (Current is T state)
                return state;
            Loop.Step(FrameSeconds);
        }

        throw new Xunit.Sdk.XunitException($"{typeof(T).Name} was never entered; states: {string.Join(", ", SwitchedTo)}");
    }

    public void Dispose()
    {
        Loop.Shutdown();
        Game.Dispose();
        _tasks.Dispose();
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
        }
    }

    private void SampleLoading()
    {
        float? value = Ui.IsWindowOpen<LoadingWindow>() ? Ui.GetWindow<LoadingWindow>()?.progressBar?.DirectValue : null;
        if (LoadingProgress.Count == 0 || LoadingProgress[^1] != value)
            LoadingProgress.Add(value);
    }
}

/// <summary>
/// Whole-game classes need no collection: every game keeps what its static facades hold on its own engine loop, so
/// scenario classes run side by side. A class that still names this one runs one after another with the others that do.
/// </summary>
[CollectionDefinition(Name)]
public sealed class BootCollection
{
    public const string Name = "Boot";
}

/// <summary>
/// Tests that measure or redirect something the whole process shares (the managed heap, the console) run alone,
/// after the parallel ones, so no other test disturbs what they read.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcessCollection
{
    public const string Name = "Whole process";
}
