using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Preferences;

/// <summary>Every write asks the data folder's holder first; a folder another copy holds now is written no more.</summary>
public sealed class PreferencesStoreFolderHoldTests : MemoryStoreTests
{
    [Theory]
    [InlineData(DataFolderHold.Held, true, null)]
    [InlineData(DataFolderHold.TakenAgain, true, "Preferences: the lock file of the data folder /data was gone; the folder is locked again for this run.")]
    [InlineData(DataFolderHold.HeldElsewhere, false, "Preferences: another running copy of the game holds the data folder /data now; this copy saves nothing more there.")]
    public void EachSaveAsksTheHolderBeforeWritingAndAFolderHeldElsewhereIsNotWrittenAgain(DataFolderHold answer, bool written, string? line)
    {
        fs.AddDirectory(Dir);
        var store = Open();
        store.SetString("progress", "first");
        store.Save();
        var before = Files();
        var asked = 0;
        store.HoldFolder = () =>
        {
            asked++;
            return answer;
        };

        for (var save = 1; save <= 2; save++)
        {
            store.SetString("progress", "play " + save);
            if (written)
            {
                Assert.True(store.Save());
                Assert.Equal("play " + save, Open().GetString("progress"));
            }
            else
            {
                var refused = Assert.Throws<DataFolderHeldElsewhereException>(() => store.Save());
                Assert.Equal("another running copy of the game holds the data folder /data", refused.Message);
                Assert.Equal(before, Files());
                Assert.True(store.HasUnsavedChanges);
            }
        }

        // Asked before every write, until another copy holds the folder: that is for the rest of the run.
        Assert.Equal(written ? 2 : 1, asked);
        Assert.Equal(line is null ? [] : Enumerable.Repeat(line, written ? 2 : 1), log);
        Assert.Equal(!written, store.FolderHeldElsewhere);
    }

    /// <summary>
    /// A folder removed in play is made again by the next save and asked for before anything is written into it: a
    /// second copy must not find it written and unlocked.
    /// </summary>
    [Fact]
    public void AFolderMadeAgainIsAskedForBeforeAnythingIsWrittenIntoIt()
    {
        var folder = Directory.CreateTempSubdirectory("marrowby-hold-").FullName;
        try
        {
            var store = new PreferencesStore(folder, log: log.Add);
            store.SetString("progress", "first");
            store.Save();
            var seenAtAsk = new List<string[]?>();
            store.HoldFolder = () =>
            {
                seenAtAsk.Add(Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder).Select(entry => Path.GetFileName(entry)).ToArray() : null);
                return DataFolderHold.TakenAgain;
            };

            Directory.Delete(folder, recursive: true);
            store.SetString("progress", "after");
            Assert.True(store.Save());

            var ask = Assert.Single(seenAtAsk);
            Assert.NotNull(ask);
            Assert.Empty(ask);
            Assert.Equal("after", new PreferencesStore(folder).GetString("progress"));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
