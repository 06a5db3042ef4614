namespace Marrowby.Platform.Engine;

/// <summary>A set the game had to repair as it loaded it is kept whole before the repaired values are saved over it.</summary>
public sealed partial class PreferencesStore
{
    /// <summary>
    /// The game dropped or changed records of the set it read: the main file as it stands (the set as read, since
    /// nothing has been saved over it yet) is copied to <c>preferences.json.repaired-&lt;time&gt;</c> and read back, and
    /// only then called kept. When the copy cannot be made (a full disk) it is tried again before the next save, which
    /// fails rather than write over the only copy. Nothing is copied when there is no stored set or when the store
    /// writes nothing this run (a file it could not read). Returns the copy's path, or null when none was made.
    /// </summary>
    public string? KeepReadSetAside()
    {
        WaitForWrite();
        if (readFailure is not null || committed is null)
            return null;
        var bytes = committed;
        var path = files.UniquePath($"{MainPath}.repaired-{files.Stamp()}", "", pendingAside.Select(p => p.Path));
        try
        {
            files.WriteVerifiedCopy(path, bytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            pendingAside.Add(new PendingCopy(path, bytes, "the stored set as read"));
            Log($"Preferences: the stored set as read could not be copied aside ({exception.Message}); {FileName} is not written over until it is.");
            return null;
        }

        Log($"Preferences: the stored set as read is kept as {Path.GetFileName(path)} before the repaired progress is saved over it.");
        return path;
    }
}
