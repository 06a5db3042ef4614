using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.Profiling;

/// <summary>
/// A feature that times every system added to it. Initializing it resets the process-wide recorder, every execution
/// counts one frame, and tearing it down writes the report.
/// </summary>
public abstract class ProfilingFeature : Feature
{
    private readonly SystemProfilingRecorder _recorder;

    protected ProfilingFeature()
        : this(SystemProfilingRecorder.Instance)
    {
    }

    /// <summary>A feature reporting to a recorder of its own (tests).</summary>
    protected ProfilingFeature(SystemProfilingRecorder recorder)
    {
        _recorder = recorder;
    }

    public override Systems Add(ISystem system) => base.Add(new ProfiledSystem(system, _recorder));

    public override void Initialize()
    {
        _recorder.Reset();
        base.Initialize();
    }

    public override void Execute()
    {
        base.Execute();
        _recorder.OnFrameComplete();
    }

    public override void TearDown()
    {
        base.TearDown();
        _recorder.WriteReport();
    }
}
