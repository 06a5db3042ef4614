namespace QuorrinKit.Storage;

/// <summary>Holds the live instance of every save file and writes and reads them as one set.</summary>
public interface ISaveLoadService
{
    Dictionary<Type, ISaveFile?> SaveFilesByType { get; }

    event Action? OnSaveRequested;

    event Action? OnSaveFinished;

    /// <summary>Refreshes (through <see cref="OnSaveRequested"/>) and writes every save file as one set.</summary>
    void SaveProgress();

    /// <summary>Replaces the live instances with the stored documents that can be read.</summary>
    void LoadProgress();

    T Get<T>() where T : class, ISaveFile;

    /// <summary>Whether anything of a progress is stored.</summary>
    bool HasSavedProgress();

    event Action? OnLoadFinished;

    void EraseProgress();

    /// <summary>Called once a frame: a save written off the frame that has reached the disk since is reported now.</summary>
    void ReportFinishedWrites()
    {
    }

    /// <summary>Waits for a save written off the frame and reports it now; a failed write is left for the next save to report.</summary>
    void FinishWrites()
    {
    }
}
