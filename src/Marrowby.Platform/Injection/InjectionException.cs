namespace Marrowby.Platform.Injection;

/// <summary>A binding is missing, ambiguous, cyclic or cannot be built.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message) : base(message)
    {
    }
}
