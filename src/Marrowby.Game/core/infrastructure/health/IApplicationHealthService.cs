namespace Code.Infrastructure.Health;

/// <summary>Whether a fatal exception happened in this run; once it has, nothing saves again.</summary>
public interface IApplicationHealthService
{
    bool HasCriticalErrors { get; }
}
