using Marrowby.Platform.Engine;

namespace Code.Storage.Services;

/// <summary>
/// Watches the start up to the first frame of play. A fatal error while a stored progress is being restored means
/// the stored set may be what fails: the store moves it aside (kept whole, and recorded), so the next start takes the
/// previous save instead of failing the same way at every start. A fatal error before that, or on a new game, is the
/// game's own: sets earlier failed starts moved aside are put back at once. Once play runs an error moves nothing,
/// and a start that plays a new game because its sets were moved aside has the player told where they are.
/// </summary>
public sealed class StartupRestoreGuard
{
    private const int Playing = 0;
    private const int Starting = 1;
    private const int Restoring = 2;

    private readonly PreferencesStore? _store;
    private int _state = Starting;

    public StartupRestoreGuard(PreferencesStore? store = null)
    {
        _store = store;
    }

    /// <summary>Whether an error now would be held against the stored set being restored.</summary>
    public bool IsArmed => Volatile.Read(ref _state) == Restoring;

    /// <summary>Whether the first frame of play has not been reached yet.</summary>
    public bool IsStarting => Volatile.Read(ref _state) != Playing;

    /// <summary>Raised on the main thread at the first frame of a new game begun because the stored sets were moved aside.</summary>
    public event Action<IReadOnlyList<string>>? MovedProgressFound;

    /// <summary>A stored progress is about to be loaded and restored.</summary>
    public void Arm() => Interlocked.CompareExchange(ref _state, Restoring, Starting);

    /// <summary>The game has played a frame (on the restored progress or a new game): errors from now on move nothing.</summary>
    public void Disarm()
    {
        if (Interlocked.Exchange(ref _state, Playing) == Playing)
            return;
        if (_store?.SettleMovedSets() is not { Count: > 0 } moved)
            return;
        MovedProgressFound?.Invoke(moved);
    }

    /// <summary>Called once for the first fatal error of the run, from whichever thread logged it.</summary>
    public void OnFatalError(string message)
    {
        switch (Interlocked.Exchange(ref _state, Playing))
        {
            case Restoring:
                _store?.SetAsideFailedSet(FirstLine(message));
                break;
            case Starting:
                _store?.PutBackMovedSets(FirstLine(message));
                break;
        }
    }

    private static string FirstLine(string message)
    {
        var line = message.AsSpan();
        var end = line.IndexOfAny('\r', '\n');
        if (end >= 0)
            line = line[..end];
        return LogText.Outside(line.ToString());
    }
}
