namespace QuorrinKit.Storage.Strategies;

/// <summary>How the save files reach persistent storage.</summary>
public interface ISaveLoadStrategy
{
    bool HasSavedProgress(IReadOnlyDictionary<Type, ISaveFile?> files);

    /// <summary>Writes all files as one set: either every document changes in storage or none does. Returns false when
    /// nothing had to be written (storage already holds exactly these documents).</summary>
    bool Save(IReadOnlyDictionary<Type, ISaveFile?> files);

    /// <summary>A new dictionary with the documents that could be read; never fails on a damaged document.</summary>
    Dictionary<Type, ISaveFile> Load(IReadOnlyList<Type> types);

    void EraseProgress(IReadOnlyDictionary<Type, ISaveFile?> files);
}
