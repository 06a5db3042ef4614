using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Preferences;

/// <summary>
/// A set the game repaired as it loaded it is kept whole, as read, before the repaired one is saved over it; while the
/// disk refuses the copy, no save writes over the only copy of the set as read.
/// </summary>
public class PreferencesStoreRepairedSetTests : MemoryStoreTests
{
    [Fact]
    public void ACopyTheDiskRefusedWaitsAndIsMadeBeforeTheRepairedSetIsSavedOverTheSetAsRead()
    {
        Open().SaveAll([new("a", "as read")]);
        var asRead = fs.GetFile(MainPath)!;
        var store = Open();
        fs.Fail(PreferencesFault.DiskFull, fs.StepCount, persists: true);

        Assert.Null(store.KeepReadSetAside());
        Assert.Contains(log, l => l.Contains("the stored set as read could not be copied aside", StringComparison.Ordinal));
        store.SetString("a", "repaired");
        Assert.ThrowsAny<IOException>(() => store.Save());
        Assert.Equal(asRead, fs.GetFile(MainPath));

        fs.ClearFault();
        store.SetString("a", "repaired again");
        store.Save();

        var kept = Assert.Single(fs.Paths, p => p.StartsWith(MainPath + ".repaired-", StringComparison.Ordinal) && fs.GetFile(p)!.AsSpan().SequenceEqual(asRead));
        Assert.Contains(log, l => l.EndsWith($"the stored set as read is now kept as {Path.GetFileName(kept)}.", StringComparison.Ordinal));
        Assert.Equal("repaired again", Open().GetString("a"));
    }
}
