namespace Code.Infrastructure.ErrorHandler;

/// <summary>Decides whether a logged exception ends the run (error screen, no more saving).</summary>
public interface IFatalErrorPolicy
{
    bool IsFatal(string? message, string? stackTrace);
}
