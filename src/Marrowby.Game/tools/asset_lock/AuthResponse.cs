namespace Plugins.PrefabLocker;

/// <summary>Answer of the login call.</summary>
public sealed class AuthResponse
{
    public string? Token { get; set; }

    public override string ToString() => "AuthResponse { Token = *** }";
}
