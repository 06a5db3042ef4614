namespace Code.Storage.Services;

/// <summary>
/// Counts game time down from the autosave interval; reports the frame in which it runs out and starts again from the
/// full interval, dropping the overshoot. Game time stands still while the game is paused, so no autosave falls due then.
/// </summary>
public sealed class AutoSaveCountdown
{
    public const int DefaultIntervalSeconds = 5;

    private readonly int _interval;

    public AutoSaveCountdown(int intervalSeconds = DefaultIntervalSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(intervalSeconds);
        _interval = intervalSeconds;
        TimeLeft = intervalSeconds;
    }

    public float TimeLeft { get; private set; }

    /// <summary>Advances by one frame's game delta time; true when a save is due in this frame.</summary>
    public bool Tick(float gameDeltaTime)
    {
        TimeLeft -= gameDeltaTime;
        if (TimeLeft > 0f)
        {
            return false;
        }

        TimeLeft = _interval;
        return true;
    }
}
