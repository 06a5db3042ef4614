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

    private SaveOutcome Save(string skippedAfterCriticalErrorMessage, Func<Exception, bool> logsFailure)
    {
        if (_applicationHealthService.HasCriticalErrors)
        {
            _log.Error(skippedAfterCriticalErrorMessage);
            return SaveOutcome.SkippedAfterCriticalError;
        }

        if (!_savingWindow.IsOpen)
        {
            return SaveOutcome.SkippedOutsideWindow;
        }

        try
        {
            _saveLoadService.SaveProgress();
            return SaveOutcome.Saved;
        }
        catch (Exception exception) when (logsFailure(exception))
        {
            _log.Error(SaveFailedPrefix + exception.Message);
            return SaveOutcome.Failed;
        }
    }
}
