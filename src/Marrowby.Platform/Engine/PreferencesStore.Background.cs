namespace Marrowby.Platform.Engine;

/// <summary>
/// Saving without holding up the frame. With <see cref="WritesInBackground"/> a save hands the encoding of the set and
/// the disk part (copies kept aside, backup, main file: each through a flushed temporary file and a rename, exactly as
/// a save in place does) to a worker, with a copy of the values. One write runs at a time and they run in the order the
/// saves were made: every call that touches the files (a save, a flush, the backup, keeping a value aside) first waits
/// for the write in flight, so the worker and the caller never touch them at the same time; reading and changing values
/// never waits. The worker is a thread of the store's own for each write, so a save never waits for a free thread of
/// the shared pool. A kill during a write leaves the old or the new set, as before. A failed write is thrown by the
/// next save (which writes the pending values again) or by <see cref="Flush"/>; a write still running when the process
/// ends is finished first.
/// </summary>
public sealed partial class PreferencesStore
{
    private Task<bool>? pendingWrite;
    private long pendingWriteNumber;
    private Exception? writeFailure;
    private bool writesInBackground;

    // Lines the worker logs wait here and are logged on the caller's thread: log handlers expect the main thread.
    private readonly List<string> workerLog = new();
    private volatile bool writingInBackground;

    /// <summary>Whether a save's disk writes run on a worker thread. Turning it off waits for a write in flight.</summary>
    public bool WritesInBackground
    {
        get => writesInBackground;
        set
        {
            if (value == writesInBackground)
                return;
            WaitForWrite();
            writesInBackground = value;
            if (value)
                AppDomain.CurrentDomain.ProcessExit += FinishAtExit;
            else
                AppDomain.CurrentDomain.ProcessExit -= FinishAtExit;
        }
    }

    /// <summary>Waits for a background write in flight; fails with the error of a background write that failed.</summary>
    public void Flush()
    {
        WaitForWrite();
        if (TakeWriteFailure() is { } failure)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    /// <summary>
    /// Starts the write on a thread of its own. Never on the shared thread pool: a pool kept busy by blocking waits
    /// (the process's own, or a library's) would hold the save back for as long as they last, and the game would
    /// wait for it at the next save or at the quit.
    /// </summary>
    private void StartBackgroundWrite(OrderedDictionary<string, string> values, long version, long number, bool evenIfUnchanged)
    {
        writingInBackground = true;
        pendingWriteNumber = number;
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var writer = new Thread(() =>
        {
            try
            {
                done.SetResult(WriteSet(values, version, evenIfUnchanged));
            }
            catch (Exception exception)
            {
                done.SetException(exception);
            }
        })
        {
            IsBackground = true,
            Name = "Preferences writer",
        };
        pendingWrite = done.Task;
        writer.Start();
    }

    /// <summary>
    /// Waits for a background write in flight and reports it now (its log lines, <see cref="SetWritten"/>). Unlike
    /// <see cref="Flush"/> it never fails: a write that failed is thrown by the next save, which tries again.
    /// </summary>
    public void FinishWrite() => WaitForWrite();

    /// <summary>
    /// Called once a frame: a background write that has finished is taken in, so its log lines and
    /// <see cref="SetWritten"/> come on the frame after the rename rather than at the next save. Never waits.
    /// </summary>
    public void ReportFinishedWrite()
    {
        if (pendingWrite is { IsCompleted: true })
            WaitForWrite();
    }

    /// <summary>Every member that touches the files or what is known of them starts here: the store is the caller's
    /// again once the write in flight is done. The values themselves are never touched by the worker.</summary>
    private void WaitForWrite()
    {
        var write = pendingWrite;
        if (write is null)
            return;
        pendingWrite = null;
        var written = false;
        try
        {
            written = write.GetAwaiter().GetResult();
        }
        catch (Exception exception)
        {
            writeFailure ??= exception;
        }
        finally
        {
            writingInBackground = false;
            string[] lines;
            lock (workerLog)
            {
                lines = workerLog.ToArray();
                workerLog.Clear();
            }

            foreach (var line in lines)
                log(line);
        }

        if (written)
            SetWritten?.Invoke(pendingWriteNumber);
    }

    private Exception? TakeWriteFailure()
    {
        var failure = writeFailure;
        writeFailure = null;
        return failure;
    }

    private void Log(string line)
    {
        if (writingInBackground)
        {
            lock (workerLog)
                workerLog.Add(line);
        }
        else
        {
            log(line);
        }
    }

    private void FinishAtExit(object? sender, EventArgs e)
    {
        try
        {
            Flush();
        }
        catch (Exception exception)
        {
            Console.Error.WriteLine($"Preferences: the last save could not be written before the game ended ({exception.Message}).");
        }
    }
}
