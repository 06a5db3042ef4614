namespace QuorrinKit.Essentials.CursorManagement;

/// <summary>Counted cursor-lock requests; the desktop pointer is never captured, so only the requests are kept.</summary>
public class CursorLockService : ICursorLockService, IDisposable
{
    private readonly List<CursorLockStateHandler> _requests = new();

    public LockPreferenceType LockPreference { get; private set; } = LockPreferenceType.RequestMeansLock;

    public CursorLockStateHandler Request()
    {
        var handler = CursorLockStateHandler.New();
        _requests.Add(handler);
        return handler;
    }

    public void Release(CursorLockStateHandler handler) => _requests.Remove(handler);

    public void SetLockPreference(LockPreferenceType preference) => LockPreference = preference;

    public void Dispose() => _requests.Clear();
}
