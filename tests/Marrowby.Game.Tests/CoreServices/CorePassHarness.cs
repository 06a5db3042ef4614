using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.CoreServices;

/// <summary>
/// One frame as the gameplay state runs it: physics-step work, the core feature's execute then cleanup steps, then the
/// late work. <see cref="Frame"/> counts frames from 1.
/// </summary>
internal sealed class CorePassHarness
{
    public readonly Feature Core = new();
    public Action? FixedStep;
    public Action? Late;

    public int Frame { get; private set; }

    public CorePassHarness Add(ISystem system)
    {
        Core.Add(system);
        return this;
    }

    public CorePassHarness Execute(Action step) => Add(new ExecuteProbe(step));

    public CorePassHarness Cleanup(Action step) => Add(new CleanupProbe(step));

    public void RunFrame()
    {
        Frame++;
        FixedStep?.Invoke();
        Core.Execute();
        Core.Cleanup();
        Late?.Invoke();
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
            RunFrame();
    }

    private sealed class ExecuteProbe(Action step) : IExecuteSystem
    {
        public void Execute() => step();
    }

    private sealed class CleanupProbe(Action step) : ICleanupSystem
    {
        public void Cleanup() => step();
    }
}
