namespace Plugins.PrefabLocker.Requests;

/// <summary>Body of the login call.</summary>
public sealed record LoginRequest(string Username, string Password)
{
    // Keep the password out of any accidental ToString (debugger views, string interpolation in a tool's log).
    public override string ToString() => $"LoginRequest {{ Username = {Username} }}";
}

/// <summary>Body of the lock call. The service names it after the unlock, and the unlock body after the lock.</summary>
public sealed record PrefabUnlockRequest(string Name, string PrefabPath, string ProjectId);

/// <summary>Body of the unlock call.</summary>
public sealed record PrefabLockRequest(string PrefabPath, string ProjectId);
