namespace QuorrinKit.Storage.Strategies;

/// <summary>How the save files reach persistent storage.</summary>
public interface ISaveLoadStrategy
{
    bool HasSavedProgress(IReadOnlyDictionary<Type, ISaveFile?> files);

    /// <summary>Writes all files as one set: either every document changes in storage or none does.</summary>
    void Save(IReadOnlyDictionary<Type, ISaveFile?> files);

    /// <summary>
    /// Writes all files as <see cref="Save"/> does, but as no save of the progress: <see cref="ProgressWritten"/> is
    /// not raised for it (a bookmark written over the stored progress).
    /// </summary>
    void SaveUnreported(IReadOnlyDictionary<Type, ISaveFile?> files) => Save(files);

    /// <summary>Whether the last <see cref="Save"/> wrote, or started a write (false: saves are held back).</summary>
    bool LastSaveWrote => true;

    /// <summary>
    /// Raised once the documents of a <see cref="Save"/> are in storage. A strategy that writes off the frame raises it
    /// later, on the caller's thread; one that does not raise it is taken to have stored them when <see cref="Save"/> returns.
    /// </summary>
    event Action? ProgressWritten
    {
        add { }
        remove { }
    }

    /// <summary>Whether <see cref="ProgressWritten"/> is raised; when false, a returned <see cref="Save"/> counts as stored.</summary>
    bool ReportsWrites => false;

    /// <summary>Called once a frame: a write that finished off the frame is reported now.</summary>
    void ReportFinishedWrites()
    {
    }

    /// <summary>Waits for a write off the frame and reports it now; a failed write is left for the next save to report.</summary>
    void FinishWrites()
    {
    }

    /// <summary>A new dictionary with the documents that could be read; never fails on a damaged document.</summary>
    Dictionary<Type, ISaveFile> Load(IReadOnlyList<Type> types);

    void EraseProgress(IReadOnlyDictionary<Type, ISaveFile?> files);

    /// <summary>The values the last <see cref="Load"/> read as what they are not, by document (none by default).</summary>
    IReadOnlyDictionary<Type, IReadOnlyList<Serialization.SavedValueNote>> ReadNotes => new Dictionary<Type, IReadOnlyList<Serialization.SavedValueNote>>();
}
