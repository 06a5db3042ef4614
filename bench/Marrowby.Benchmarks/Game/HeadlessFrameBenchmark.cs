using BenchmarkDotNet.Attributes;
using Code.Infrastructure;
using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using Marrowby.Platform.Tasks;
using QuorrinKit.StateManagement;

namespace Marrowby.Benchmarks.Game;

/// <summary>
/// One steady gameplay frame of the real game: booted headless on the shipped content with a test clock, run into
/// the gameplay state and on for a few seconds, then measured frame by frame. The auto-save timer is pushed out of
/// reach so that no measured frame saves (saving has its own benchmark).
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const int FramesPerInvoke = 60;

    private string dataDirectory = null!;
    private EngineLoop loop = null!;
    private IDisposable tasks = null!;
    private GameBootstrapper game = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDirectory = Path.Combine(Path.GetTempPath(), "marrowby-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        loop.Application.persistentDataPath = dataDirectory;
        tasks = MainLoopBinding.Attach(loop);
        game = GameBootstrapper.Start(loop, new ScriptedInputDevice());
        var states = game.ProjectContainer.Resolve<IGameStateMachine>();
        for (var i = 0; i < 3600 && states.GetCurrentState() is not GameplayState; i++)
            loop.Step(FrameSeconds);
        if (states.GetCurrentState() is not GameplayState)
            throw new InvalidOperationException("The game never reached its gameplay state.");
        for (var i = 0; i < 300; i++)
            loop.Step(FrameSeconds);
        foreach (var timer in Contexts.sharedInstance.game.GetGroup(GameMatcher.AutoSaveTimer).GetEntities())
            timer.ReplaceTimeLeft(1e9f);
        Frames();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frames()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
            loop.Step(FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        loop.Shutdown();
        game.Dispose();
        tasks.Dispose();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
