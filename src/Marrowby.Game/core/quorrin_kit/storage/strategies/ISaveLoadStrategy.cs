namespace QuorrinKit.Storage.Strategies;

/// <summary>How the save files reach persistent storage.</summary>
public interface ISaveLoadStrategy
{
    bool HasSavedProgress(IReadOnlyDictionary<Type, ISaveFile?> files);

    /// <summary>Writes all files as one set: either every document changes in storage or none does.</summary>
    void Save(IReadOnlyDictionary<Type, ISaveFile?> files);

    /// <summary>Whether the last <see cref="Save"/> wrote anything (false: storage already held exactly these documents).</summary>
    bool LastSaveWrote => true;

    /// <summary>A new dictionary with the documents that could be read; never fails on a damaged document.</summary>
    Dictionary<Type, ISaveFile> Load(IReadOnlyList<Type> types);

    void EraseProgress(IReadOnlyDictionary<Type, ISaveFile?> files);
}
