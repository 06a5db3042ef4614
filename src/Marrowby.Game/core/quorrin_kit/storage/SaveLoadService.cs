using System.Globalization;
using Marrowby.Platform.Injection;
using QuorrinKit.Storage.Strategies;

namespace QuorrinKit.Storage;

/// <summary>Keeps one live instance per save-file type, in registration order, and saves and loads them through a strategy.</summary>
public class SaveLoadService : ISaveLoadService, IInitializable
{
    private readonly ISaveLoadStrategy _strategy;
    private readonly IReadOnlyList<Type> _saveDataTypes;
    private readonly IStorageLog _log;
    private readonly Func<DateTime> _localNow;

    public SaveLoadService(ISaveLoadStrategy strategy, IReadOnlyList<Type> saveDataTypes, IStorageLog? log = null, Func<DateTime>? localNow = null)
    {
        _strategy = strategy;
        _saveDataTypes = saveDataTypes.ToArray();
        _log = log ?? EngineStorageLog.Instance;
        _localNow = localNow ?? (() => DateTime.Now);
        SaveFilesByType = CreateDefaults();
        _strategy.ProgressWritten += LogSaved;
    }

    public Dictionary<Type, ISaveFile?> SaveFilesByType { get; private set; }

    public event Action? OnSaveRequested;

    public event Action? OnSaveFinished;

    public event Action? OnLoadFinished;

    public void Initialize()
    {
    }

    public void SaveProgress()
    {
        OnSaveRequested?.Invoke();
        _strategy.Save(SaveFilesByType);
        OnSaveFinished?.Invoke();
        // Every save writes, also when nothing changed. A strategy that reports its writes says when the set is in
        // storage (a write off the frame once its rename is done); for any other the returned save is the write.
        if (!_strategy.ReportsWrites && _strategy.LastSaveWrote)
            LogSaved();
    }

    /// <summary>Once a frame: a save written off the frame since the last frame is reported now.</summary>
    public void ReportFinishedWrites() => _strategy.ReportFinishedWrites();

    /// <summary>Waits for a save written off the frame and reports it now.</summary>
    public void FinishWrites() => _strategy.FinishWrites();

    private void LogSaved() =>
        _log.Info(string.Format(CultureInfo.InvariantCulture, "Progress saved ({0:HH:mm:ss yyyy-MM-dd})", _localNow()));

    public void LoadProgress()
    {
        var loaded = _strategy.Load(SaveFilesByType.Keys.ToList());
        foreach (var (type, file) in loaded)
        {
            SaveFilesByType[type] = file;
        }

        OnLoadFinished?.Invoke();
        _log.Info("Progress loaded");
    }

    public T Get<T>() where T : class, ISaveFile
    {
        if (SaveFilesByType.TryGetValue(typeof(T), out var file))
        {
            return (T)file!;
        }

        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "RefreshSnapshots data of type {0} not found.", typeof(T).FullName));
    }

    public bool HasSavedProgress() => _strategy.HasSavedProgress(SaveFilesByType);

    public void EraseProgress()
    {
        _strategy.EraseProgress(SaveFilesByType);
        SaveFilesByType = CreateDefaults();
        _log.Info("Progress erased");
    }

    private Dictionary<Type, ISaveFile?> CreateDefaults()
    {
        var files = new Dictionary<Type, ISaveFile?>();
        foreach (var type in _saveDataTypes)
        {
            if (Activator.CreateInstance(type) is ISaveFile file)
            {
                files[type] = file;
            }
        }

        return files;
    }
}
