namespace Marrowby.Platform.Input;

public enum CursorLockMode
{
    /// <summary>The pointer moves freely.</summary>
    None = 0,
    /// <summary>The pointer is held by the game. The desktop never captures it: it stays visible at its true position.</summary>
    Locked = 1,
    /// <summary>The pointer stays inside the window.</summary>
    Confined = 2,
}

/// <summary>The pointer cursor's lock mode (one per engine loop); the desktop backend applies it to the window.</summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => (CursorLockMode)Volatile.Read(ref Engine.EngineLoop.Current.State<Shared>().LockMode);
        set => Volatile.Write(ref Engine.EngineLoop.Current.State<Shared>().LockMode, (int)value);
    }

    private sealed class Shared
    {
        public int LockMode;
    }
}
