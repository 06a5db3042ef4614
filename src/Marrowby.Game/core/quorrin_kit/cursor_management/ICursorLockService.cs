namespace QuorrinKit.Essentials.CursorManagement;

public enum LockPreferenceType
{
    RequestMeansLock = 0,
    RequestMeansUnlock = 1,
}

/// <summary>A held cursor-lock request; equal when the ids are equal.</summary>
public readonly record struct CursorLockStateHandler(string ID)
{
    public static CursorLockStateHandler New() => new(Guid.NewGuid().ToString());
}

/// <summary>Whether the pointer cursor is locked, from a preference and the requests held.</summary>
public interface ICursorLockService
{
    CursorLockStateHandler Request();

    LockPreferenceType LockPreference { get; }

    bool IsCursorLocked { get; }

    bool IsCursorUnlocked { get; }

    void Release(CursorLockStateHandler handler);

    void SetLockPreference(LockPreferenceType preference);
}
