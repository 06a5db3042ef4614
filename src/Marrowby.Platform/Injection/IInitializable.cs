namespace Marrowby.Platform.Injection;

/// <summary>
/// A service whose <see cref="Initialize"/> the container calls once when it starts, after it has created every
/// start-up service, in binding order.
/// </summary>
public interface IInitializable
{
    void Initialize();
}
