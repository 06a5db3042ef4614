namespace QuorrinKit.Essentials.TimeManagement;

/// <summary>The one source of time for gameplay code, and the owner of pausing.</summary>
public interface ITimeService
{
    /// <summary>The frame's delta time in seconds; exactly 0 while paused.</summary>
    float DeltaTime { get; }

    DateTime UtcNow { get; }

    /// <summary>Scaled engine time since start; stands still while paused.</summary>
    float Time { get; }

    float FixedDeltaTime { get; }

    bool IsPaused();

    PauseRequestHandler RequestPause();

    void ReleasePause(PauseRequestHandler handler);

    event Action? OnPause;

    event Action? OnResume;
}
