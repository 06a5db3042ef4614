namespace QuorrinKit.Essentials.TimeManagement;

/// <summary>A held pause request; equal when the ids are equal.</summary>
public readonly record struct PauseRequestHandler(string ID)
{
    public static PauseRequestHandler New() => new(Guid.NewGuid().ToString());
}

/// <summary>Game time and pause requests (the part the UI framework uses).</summary>
public interface ITimeService
{
    float DeltaTime { get; }

    PauseRequestHandler RequestPause();

    void ReleasePause(PauseRequestHandler handler);

    bool IsPaused();
}
