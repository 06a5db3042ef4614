/*
 * Derives the cursor's lock state from the requests held and the current preference. Request and
 * Release change the list, SetLockPreference changes the rule, and Refresh then writes the result
 * to the global Cursor. Callers keep the handler from Request and give it back to Release. The
 * constructor leaves the cursor as it is until one of these calls.
 */
using Marrowby.Platform.Input;

namespace QuorrinKit.Essentials.CursorManagement;

/// <summary>
/// With <see cref="LockPreferenceType.RequestMeansLock"/> the cursor is locked while any request is held; with
/// <see cref="LockPreferenceType.RequestMeansUnlock"/> it is locked while none is.
/// </summary>
public class CursorLockService : ICursorLockService, IDisposable
{
    private readonly List<CursorLockStateHandler> _requests = new();

    public virtual CursorLockStateHandler Request()
    {
        var handler = CursorLockStateHandler.New();
        _requests.Add(handler);
        Refresh();
        return handler;
    }

    public virtual LockPreferenceType LockPreference { get; private set; } = LockPreferenceType.RequestMeansLock;

    public virtual bool IsCursorLocked => Cursor.lockState == CursorLockMode.Locked;

    public virtual bool IsCursorUnlocked => Cursor.lockState == CursorLockMode.None;

    public virtual void Release(CursorLockStateHandler handler)
    {
        // A handler that is not in the list, such as one already released, changes nothing.
        if (_requests.Remove(handler))
            Refresh();
    }

    public virtual void SetLockPreference(LockPreferenceType preference)
    {
        LockPreference = preference;
        Refresh();
    }

    public virtual void Dispose()
    {
        _requests.Clear();
        // Set directly and not through Refresh, which would lock the cursor for an empty list
        // under RequestMeansUnlock.
        Cursor.lockState = CursorLockMode.None;
    }

    private void Refresh()
    {
        // Only whether any request is held matters, not how many: with two held under
        // RequestMeansLock, releasing one keeps the cursor locked and releasing the second frees
        // it.
        var held = _requests.Count > 0;
        var locked = LockPreference == LockPreferenceType.RequestMeansLock ? held : !held;
        Cursor.lockState = locked ? CursorLockMode.Locked : CursorLockMode.None;
    }
}
