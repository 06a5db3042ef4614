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

/// <summary>Counted cursor-lock requests (the part the UI framework uses).</summary>
public interface ICursorLockService
{
    CursorLockStateHandler Request();

    void Release(CursorLockStateHandler handler);

    void SetLockPreference(LockPreferenceType preference);
}
