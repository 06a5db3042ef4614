namespace QuorrinKit.Storage;

/// <summary>Marks a save file: a plain class whose parameterless constructor gives the defaults of a new progress.</summary>
public interface ISaveFile;
