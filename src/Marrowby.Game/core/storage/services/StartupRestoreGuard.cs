using Marrowby.Platform.Engine;

namespace Code.Storage.Services;

/// <summary>
/// Watches the start between loading a stored progress and the first frame of play. A fatal error in that stretch
/// means the stored set cannot be restored: the store moves it aside (kept whole), so the next start takes the
/// previous save instead of failing the same way at every start. A new game, or an error once play runs, moves nothing.
/// </summary>
public sealed class StartupRestoreGuard
{
    private readonly PreferencesStore? _store;
    private int _armed;

    public StartupRestoreGuard(PreferencesStore? store = null)
    {
        _store = store;
    }

    public bool IsArmed => Volatile.Read(ref _armed) == 1;

    /// <summary>A stored progress is about to be loaded and restored.</summary>
    public void Arm() => Volatile.Write(ref _armed, 1);

    /// <summary>The game has played a frame on the restored progress: the set is good.</summary>
    public void Disarm() => Volatile.Write(ref _armed, 0);

    /// <summary>Called once for the first fatal error of the run, from whichever thread logged it.</summary>
    public void OnFatalError(string message)
    {
        if (Interlocked.Exchange(ref _armed, 0) == 1)
            _store?.SetAsideFailedSet(FirstLine(message));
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
