using QuorrinKit.Storage;

namespace Code.Storage.SaveFiles;

/// <summary>Development switches kept with the progress.</summary>
public class DebugSaveFile : ISaveFile
{
    public bool InterstitialsEnabled = true;

    /// <summary>The developer's debug panel may be opened with '/' (as with "--debug"); off for players.</summary>
    public bool DebugPanelEnabled;
}
