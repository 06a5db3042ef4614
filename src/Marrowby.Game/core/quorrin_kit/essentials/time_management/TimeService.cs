using EngineTime = Marrowby.Platform.Engine.Time;

namespace QuorrinKit.Essentials.TimeManagement;

/// <summary>
/// Engine time with pause requests: the game is paused while any request is held, and pausing sets the engine's time
/// scale to 0. Main thread only.
/// </summary>
public sealed class TimeService : ITimeService
{
    private bool _paused;
    private readonly List<PauseRequestHandler> _requests = new();
    private readonly Func<DateTime> _utcNow;

    /// <param name="utcNow">The UTC clock; the system clock when not given (tests pass their own).</param>
    public TimeService(Func<DateTime>? utcNow = null)
    {
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
    }

    public event Action? OnPause;

    public event Action? OnResume;

    public float DeltaTime => IsPaused() ? 0f : EngineTime.deltaTime;

    public DateTime UtcNow => _utcNow();

    public float Time => EngineTime.time;

    public float FixedDeltaTime => EngineTime.fixedDeltaTime;

    public bool IsPaused() => _requests.Count > 0;

    public PauseRequestHandler RequestPause()
    {
        var handler = PauseRequestHandler.New();
        _requests.Add(handler);
        RefreshPauseState();
        return handler;
    }

    public void ReleasePause(PauseRequestHandler handler)
    {
        var index = _requests.IndexOf(handler);
        if (index < 0)
            return;
        _requests.RemoveAt(index);
        RefreshPauseState();
    }

    private void RefreshPauseState()
    {
        if (_requests.Count > 0 && !_paused)
        {
            _paused = true;
            EngineTime.timeScale = 0f;
            OnPause?.Invoke();
        }
        else if (_requests.Count == 0 && _paused)
        {
            _paused = false;
            EngineTime.timeScale = 1f;
            OnResume?.Invoke();
        }
    }
}
