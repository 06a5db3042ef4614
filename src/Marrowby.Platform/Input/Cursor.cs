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

/// <summary>The pointer cursor's lock mode; the desktop backend applies it to the window.</summary>
public static class Cursor
{
    private static int lockMode;

    public static CursorLockMode lockState
    {
        get => (CursorLockMode)Volatile.Read(ref lockMode);
        set => Volatile.Write(ref lockMode, (int)value);
    }
}
