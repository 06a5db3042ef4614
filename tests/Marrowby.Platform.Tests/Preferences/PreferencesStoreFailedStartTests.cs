using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Preferences;

/// <summary>A set the game could not start on is moved aside whole, never deleted; a file the store could not read is never moved.</summary>
public class PreferencesStoreFailedStartTests : MemoryStoreTests
{
    public static TheoryData<string, string[], string> Cases => new()
    {
        // how the store opened, the files then moved aside, what the next start opens with
        { "on its own file", ["preferences.json"], "old" },
        { "on the backup", ["preferences.json", "preferences.json.bak"], "" },
        { "on an unreadable file", [], "new" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFailedStartMovesTheSetItRanOnAside(string opened, string[] moved, string nextStart)
    {
        var first = Open();
        first.SaveAll([new("a", "old")]);
        first.SaveAll([new("a", "new")]);
        if (opened == "on the backup")
            fs.RemoveFile(MainPath);
        if (opened == "on an unreadable file")
            fs.RefuseReads(MainPath, new IOException("Input/output error"));
        var before = Files();
        var store = Open();
        var files = Files();
        log.Clear();

        var line = store.SetAsideFailedSet("Boom");

        foreach (var name in moved)
        {
            var path = Path.Combine(Dir, name);
            Assert.False(fs.FileExists(path));
            Assert.Equal(files[path], fs.GetFile(path + ".damaged-20250131-140327"));
            Assert.Contains($"{name} is kept as {name}.damaged-20250131-140327", line, StringComparison.Ordinal);
        }

        if (moved.Length == 0)
        {
            Assert.Null(line);
            Assert.Equal(before, Files());
        }
        else
        {
            Assert.StartsWith("Preferences: the start failed while restoring the stored progress (Boom); ", line, StringComparison.Ordinal);
            Assert.Equal(line + ".", Assert.Single(log));
        }

        store.SetString("a", "after the failure");
        Assert.False(store.Save()); // saves stopped
        fs.RefuseReads(MainPath, null);
        Assert.Equal(nextStart, Open().GetString("a"));
    }
}
