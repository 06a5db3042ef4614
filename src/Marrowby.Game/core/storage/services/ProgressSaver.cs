using Code.Infrastructure.Health;
using QuorrinKit.Storage;

namespace Code.Storage.Services;

/// <summary>What a saving trigger did.</summary>
public enum SaveOutcome
{
    Saved,
    SkippedOutsideWindow,
    SkippedAfterCriticalError,
    Failed,
}

/// <summary>
/// The rules every saving trigger follows: nothing is written outside the saving window or after the first fatal
/// error of the run, and a write that the disk refuses is logged and left to the next trigger, never made fatal.
/// </summary>
public sealed class ProgressSaver
{
    public const string SkippingAutoSaveMessage = "Skipping auto-save due to critical errors during session.";
    public const string SkippingSaveMessage = "Skipping save due to critical errors during session.";
    public const string SaveFailedPrefix = "Save failed: ";

    private readonly ISaveLoadService _saveLoadService;
    private readonly IApplicationHealthService _applicationHealthService;
    private readonly ISavingWindow _savingWindow;
    private readonly IStorageLog _log;
    private string? _lastFailure;
    private int _failuresInARow;

    public ProgressSaver(ISaveLoadService saveLoadService, IApplicationHealthService applicationHealthService, ISavingWindow savingWindow, IStorageLog? log = null)
    {
        _saveLoadService = saveLoadService;
        _applicationHealthService = applicationHealthService;
        _savingWindow = savingWindow;
        _log = log ?? EngineStorageLog.Instance;
    }

    /// <summary>The autosave request path. A failure of the disk is logged; any other failure is a fault and goes on to the caller.</summary>
    public SaveOutcome SaveOnRequest() =>
        Save(SkippingAutoSaveMessage, static exception => exception is IOException or UnauthorizedAccessException);

    /// <summary>The pause and quit path: whatever fails is logged and the game goes on.</summary>
    public SaveOutcome SaveSafely() => Save(SkippingSaveMessage, static _ => true);

    /// <summary>
    /// The first start's new progress, written before the saving window opens. A refused write is logged like any
    /// other: saving is not what the game is for, so it starts and plays on.
    /// </summary>
    public SaveOutcome SaveNewProgress() =>
        Save(SkippingSaveMessage, static exception => exception is IOException or UnauthorizedAccessException, insideWindowOnly: false);

    private SaveOutcome Save(string skippedAfterCriticalErrorMessage, Func<Exception, bool> logsFailure, bool insideWindowOnly = true)
    {
        if (_applicationHealthService.HasCriticalErrors)
        {
            _log.Error(skippedAfterCriticalErrorMessage);
            return SaveOutcome.SkippedAfterCriticalError;
        }

        if (insideWindowOnly && !_savingWindow.IsOpen)
        {
            return SaveOutcome.SkippedOutsideWindow;
        }

        try
        {
            _saveLoadService.SaveProgress();
        }
        catch (Exception exception) when (logsFailure(exception))
        {
            LogFailure(SaveFailedPrefix + exception.Message, IsExpected(exception));
            return SaveOutcome.Failed;
        }

        if (_failuresInARow > 0)
            _log.Info($"Progress saved again after {_failuresInARow} failed save(s).");
        _lastFailure = null;
        _failuresInARow = 0;
        return SaveOutcome.Saved;
    }

    /// <summary>
    /// One line per failure: the first of a kind (with where it came from only when the code is at fault, not the
    /// disk), its repeats (a full disk refuses every autosave) as a single line with their count.
    /// </summary>
    private void LogFailure(string message, bool expected)
    {
        _failuresInARow++;
        if (message == _lastFailure)
        {
            _log.ErrorAgain($"{message} (failed {_failuresInARow} times in a row)");
            return;
        }

        _lastFailure = message;
        // An expected refusal (the disk or the folder refused the write, another copy holds the folder) is the line
        // alone: nothing in the code is at fault.
        if (expected) _log.ErrorLine(message);
        else _log.Error(message);
    }

    /// <summary>
    /// Whether the failure is a refusal the game expects: the disk or the folder refused the write (read-only, full,
    /// a file that cannot be read or is not written over), or the data folder is another running copy's now.
    /// </summary>
    private static bool IsExpected(Exception exception)
    {
        if (exception is IOException or UnauthorizedAccessException) return true;
        for (var cause = exception; cause is not null; cause = cause.InnerException)
        {
            if (cause is Marrowby.Platform.Engine.DataFolderHeldElsewhereException) return true;
        }

        return false;
    }
}
