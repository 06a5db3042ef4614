using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Preferences;

/// <summary>
/// The edges of reading the game's own files: a file of exactly the limit is read, a refused or failing read is
/// reported and never thrown, and a file gone between the check and the read is missing, not unreadable (an unreadable
/// file stops the saves of the run; a missing one is restored and saving goes on).
/// </summary>
public sealed class DataFileReadEdgeTests : MemoryStoreTests, IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "marrowby-datafiles-" + Guid.NewGuid().ToString("N"));

    public DataFileReadEdgeTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    private string FileOf(int size)
    {
        var path = Path.Combine(folder, $"file-{size}");
        File.WriteAllBytes(path, Enumerable.Range(0, size).Select(i => (byte)i).ToArray());
        return path;
    }

    public static TheoryData<int, long, DataFileState> Sizes => new()
    {
        { 99, 100, DataFileState.Read },
        { 100, 100, DataFileState.Read },
        { 101, 100, DataFileState.TooLarge },
        // the reader's chunk is 80 KB: the limit at a chunk's end, and one byte into the next chunk
        { 81920, 81920, DataFileState.Read },
        { 81921, 81920, DataFileState.TooLarge },
        { 163840, 163840, DataFileState.Read },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void AFileUpToTheLimitIsReadWholeAndOneByteMoreIsRefused(int size, long limit, DataFileState expected)
    {
        var read = DataFiles.Read(FileOf(size), limit);

        Assert.Equal(expected, read.State);
        if (expected == DataFileState.Read)
            Assert.Equal(size, read.Bytes!.Length);
        else
            Assert.Null(read.Bytes);
    }

    public static TheoryData<string, DataFileState> OpeningFailures => new()
    {
        { "refused", DataFileState.Unreadable },
        { "i/o error", DataFileState.Unreadable },
        { "gone", DataFileState.Missing },
        { "gone with its folder", DataFileState.Missing },
    };

    private static Exception Failure(string kind) => kind switch
    {
        "refused" => new UnauthorizedAccessException("Access to the path is denied."),
        "i/o error" => new IOException("Input/output error"),
        "gone" => new FileNotFoundException("Could not find file."),
        _ => new DirectoryNotFoundException("Could not find a part of the path."),
    };

    [Theory]
    [MemberData(nameof(OpeningFailures))]
    public void AFileThatFailsAsItIsOpenedIsReportedNotThrown(string kind, DataFileState expected)
    {
        var path = FileOf(10); // there at the check; it fails only as it is opened

        var read = DataFiles.Read(path, DataFiles.DefaultMaxBytes, _ => throw Failure(kind));

        Assert.Equal(expected, read.State);
        Assert.Null(read.Bytes);
        if (expected == DataFileState.Unreadable)
            Assert.Contains(Failure(kind).Message, read.Problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("main")]
    [InlineData("backup")]
    public void AStoreFileGoneBetweenTheCheckAndTheReadIsMissingAndSavingGoesOn(string gone)
    {
        var first = Open();
        first.SaveAll([new("a", "old")]);
        first.SaveAll([new("a", "new")]);
        // Still listed, but deleted by the time it is read.
        fs.RefuseReads(gone == "main" ? MainPath : BackupPath, new FileNotFoundException("No such file"));

        var store = Open();
        Assert.Equal(gone == "main" ? "old" : "new", store.GetString("a"));
        store.SetString("a", "played since");
        store.Save();
        fs.RefuseReads(MainPath, null);
        fs.RefuseReads(BackupPath, null);

        Assert.Equal("played since", Open().GetString("a"));
        Assert.DoesNotContain(log, l => l.Contains("could not be read", StringComparison.Ordinal));
    }
}
