using QuorrinKit.Storage;

namespace Code.Storage.SaveFiles;

/// <summary>Development switches kept with the progress.</summary>
public class DebugSaveFile : ISaveFile
{
    public bool InterstitialsEnabled = true;
}
