namespace QuorrinKit.Essentials.TimeManagement;

/// <summary>Marks an identifier field for the editor; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class IDAttribute : Attribute
{
}

public static class IDUtility
{
    /// <summary>A new random GUID as text.</summary>
    public static string GenerateID() => Guid.NewGuid().ToString();
}
