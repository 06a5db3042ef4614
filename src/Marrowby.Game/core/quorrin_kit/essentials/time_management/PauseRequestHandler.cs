namespace QuorrinKit.Essentials.TimeManagement;

/// <summary>A held pause request; equal to another handler exactly when the ids are equal (ordinal).</summary>
public readonly struct PauseRequestHandler : IEquatable<PauseRequestHandler>
{
    public readonly string ID;

    public PauseRequestHandler(string id)
    {
        ID = id;
    }

    /// <summary>A handler with a new random id.</summary>
    public static PauseRequestHandler New() => new(Guid.NewGuid().ToString("D"));

    public bool Equals(PauseRequestHandler other) => string.Equals(ID, other.ID, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PauseRequestHandler other && Equals(other);

    public override int GetHashCode() => ID is null ? 0 : ID.GetHashCode(StringComparison.Ordinal);

    public static bool operator ==(PauseRequestHandler left, PauseRequestHandler right) => left.Equals(right);

    public static bool operator !=(PauseRequestHandler left, PauseRequestHandler right) => !left.Equals(right);

    public override string ToString() => ID ?? string.Empty;
}
