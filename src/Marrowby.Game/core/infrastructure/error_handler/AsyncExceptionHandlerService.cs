/*
 * Listens to GameTask.UnobservedException between Initialize and Dispose and writes the failures
 * it hears to the engine log. The fatal policy picks the form: an exception line, which the log
 * listeners can count as fatal, or a warning, which they cannot. Both lifecycle methods share
 * _subscribed, so a repeated call changes nothing.
 */
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using Marrowby.Platform.Tasks;

namespace Code.Infrastructure.ErrorHandler;

/// <summary>Turns failures of fire-and-forget work into log lines: fatal ones as exceptions, the rest as warnings.</summary>
public sealed class AsyncExceptionHandlerService : IInitializable, IDisposable
{
    private const string NonFatalFormat = "[Non-fatal async exception] {0}";

    private readonly IFatalErrorPolicy _fatalErrorPolicy;
    private bool _subscribed;

    public AsyncExceptionHandlerService(IFatalErrorPolicy fatalErrorPolicy)
    {
        _fatalErrorPolicy = fatalErrorPolicy ?? throw new ArgumentNullException(nameof(fatalErrorPolicy));
    }

    public void Initialize()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        GameTask.UnobservedException += HandleUnobservedException;
    }

    public void Dispose()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        GameTask.UnobservedException -= HandleUnobservedException;
    }

    internal void HandleUnobservedException(Exception exception)
    {
        // Cancellation, TaskCanceledException included, is a normal way for work to end, so it
        // leaves no log line.
        if (exception is null || exception is OperationCanceledException)
            return;
        var fullText = exception.ToString();
        // The full text includes inner exceptions, so a noisy source named only there still makes
        // the failure non-fatal.
        if (_fatalErrorPolicy.IsFatal(exception.Message, fullText))
            EngineLog.LogException(exception);
        else
            EngineLog.LogWarning(string.Format(NonFatalFormat, fullText));
    }
}
