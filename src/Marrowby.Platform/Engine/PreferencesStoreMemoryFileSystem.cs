namespace Marrowby.Platform.Engine;

/// <summary>What a <see cref="MemoryPreferencesFileSystem"/> does at a chosen step.</summary>
public enum PreferencesFault
{
    None,

    /// <summary>The process dies: a write leaves half its bytes behind, a rename or delete does not happen.</summary>
    Crash,

    /// <summary>The disk runs full: a write leaves half its bytes behind and fails with an I/O error.</summary>
    DiskFull,

    /// <summary>The file may not be touched: the step fails with an access error and changes nothing.</summary>
    PermissionDenied,
}

/// <summary>Thrown by <see cref="MemoryPreferencesFileSystem"/> in place of the process ending.</summary>
public sealed class SimulatedCrashException(string message) : Exception(message);

/// <summary>
/// A file system held in memory, for headless runs and tests. Every write, rename and delete is one numbered step;
/// a fault can be placed on any step to simulate a kill, a full disk or a refused permission.
/// </summary>
public sealed class MemoryPreferencesFileSystem : IPreferencesFileSystem
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> directories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Exception> refusedReads = new(StringComparer.Ordinal);
    private PreferencesFault fault;
    private int faultStep = -1;
    private bool faultPersists;

    /// <summary>Number of write, rename and delete steps attempted so far.</summary>
    public int StepCount { get; private set; }

    public IReadOnlyCollection<string> Paths => files.Keys;

    /// <summary>Places a fault on the step with the given number (counted by <see cref="StepCount"/>); a persisting fault also hits every later step.</summary>
    public void Fail(PreferencesFault kind, int atStep, bool persists = false)
    {
        fault = kind;
        faultStep = atStep;
        faultPersists = persists;
    }

    public void ClearFault()
    {
        fault = PreferencesFault.None;
        faultStep = -1;
    }

    public byte[]? GetFile(string path) => files.TryGetValue(path, out var bytes) ? (byte[])bytes.Clone() : null;

    public void SetFile(string path, byte[] bytes) => files[path] = (byte[])bytes.Clone();

    public void RemoveFile(string path) => files.Remove(path);

    /// <summary>Puts a folder at the path, as a stray folder with a file's name would stand in the way.</summary>
    public void AddDirectory(string path) => directories.Add(path);

    public bool DirectoryExists(string path) => directories.Contains(path);

    public void MoveDirectory(string from, string to)
    {
        ThrowOnFault(NextFault(), from);
        if (!directories.Remove(from))
            throw new DirectoryNotFoundException($"No such folder '{from}'");
        directories.Add(to);
    }

    /// <summary>Every read of the file fails with <paramref name="failure"/> (another user's file, a failing disk) until called with null.</summary>
    public void RefuseReads(string path, Exception? failure)
    {
        if (failure is null)
            refusedReads.Remove(path);
        else
            refusedReads[path] = failure;
    }

    public bool FileExists(string path) => files.ContainsKey(path);

    public byte[] ReadAllBytes(string path)
    {
        if (refusedReads.TryGetValue(path, out var failure))
            throw failure;
        return files.TryGetValue(path, out var bytes) ? (byte[])bytes.Clone() : throw new FileNotFoundException("No such file", path);
    }

    public void WriteDurably(string path, byte[] bytes)
    {
        var current = NextFault();
        if (directories.Contains(path))
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        switch (current)
        {
            case PreferencesFault.Crash:
                files[path] = bytes[..(bytes.Length / 2)];
                throw new SimulatedCrashException($"killed while writing {path}");
            case PreferencesFault.DiskFull:
                files[path] = bytes[..(bytes.Length / 2)];
                throw new IOException($"No space left on device : '{path}'");
            case PreferencesFault.PermissionDenied:
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            default:
                files[path] = (byte[])bytes.Clone();
                break;
        }
    }

    public void Move(string from, string to)
    {
        ThrowOnFault(NextFault(), from);
        if (directories.Contains(to))
            throw new IOException($"Is a directory : '{to}'");
        if (!files.Remove(from, out var bytes))
        {
            throw new FileNotFoundException("No such file", from);
        }

        files[to] = bytes;
    }

    public void Delete(string path)
    {
        // Removing a file needs no space: a full disk still deletes.
        var current = NextFault();
        if (current != PreferencesFault.DiskFull)
            ThrowOnFault(current, path);
        files.Remove(path);
    }

    public void CreateDirectory(string path)
    {
    }

    private PreferencesFault NextFault()
    {
        var step = StepCount++;
        if (fault == PreferencesFault.None)
        {
            return PreferencesFault.None;
        }

        if (step == faultStep || (faultPersists && step > faultStep))
        {
            return fault;
        }

        return PreferencesFault.None;
    }

    private static void ThrowOnFault(PreferencesFault current, string path)
    {
        switch (current)
        {
            case PreferencesFault.Crash:
                throw new SimulatedCrashException($"killed while changing {path}");
            case PreferencesFault.DiskFull:
                throw new IOException($"No space left on device : '{path}'");
            case PreferencesFault.PermissionDenied:
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        }
    }
}
