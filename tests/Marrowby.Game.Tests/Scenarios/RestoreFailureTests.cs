/*
 * Starts the game over a stored set it cannot restore and checks, over several sessions on one
 * data folder, which files move and which progress plays next. PlayMarkedRun leaves a file and a
 * backup that both carry a marked launch time, and AddUnrestorableDrop spoils one of them while
 * keeping its checksum valid. StartInError makes the failing start and KeptAside finds what it
 * moved. The sessions hand their state on through the folder, so a failed one is disposed before
 * its files are checked or the next start is made. The last test takes the opposite case, an error
 * after the restore, where nothing may move.
 */
using Code;
using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Platform.Engine;
using Code.UI.Windows;
using Newtonsoft.Json.Linq;
using QuorrinKit.UI.UiManagement.Services;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// A stored set the game fails on while restoring it (here a loot drop of a type the game has no config for) ends one
/// start in the error screen, never every start: the set is moved aside whole and the next start plays on the
/// previous save, or, when that fails the same way, on a new game with both files kept.
/// </summary>
public sealed class RestoreFailureTests
{
    private const long MarkedLaunch = 7654321;
    private const int UnknownItemType = 999;
    /// <summary>
    /// Far ahead, so the drop's age gives no reason to discard it and its unknown type is what the
    /// restore fails on.
    /// </summary>
    private const long FarFuture = 9_999_999_999;

    /// <summary>Two autosaves of a marked progress: the file and its backup both hold the mark.</summary>
    private static void PlayMarkedRun(DataFolder data)
    {
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        session.General.AppMetadata!.FirstLaunchUnixTime = MarkedLaunch;
        // The first autosave writes the mark to the file and the second turns that save into the
        // backup, so the wait has to cover both.
        session.Seconds(12);
        Assert.Contains(MarkedLaunch.ToString(), File.ReadAllText(data.Backup));
    }

    /// <summary>Gives the stored progress of one file (kept sound, checksum and all) a drop the game cannot restore.</summary>
    private static byte[] AddUnrestorableDrop(string file)
    {
        // The store works on an in-memory disk, so its save cannot touch the other file in the
        // real folder; only the finished bytes are copied back.
        var disk = new MemoryPreferencesFileSystem();
        var path = Path.Combine("/edit", PreferencesStore.FileName);
        disk.SetFile(path, File.ReadAllBytes(file));
        var store = new PreferencesStore("/edit", disk, _ => { });
        // The stored value is itself JSON text, so it is parsed, changed and set back as a string
        // before Save writes a checksum that fits it.
        var general = JObject.Parse(store.GetString("GeneralSaveFile"));
        ((JArray)general["LootDrops"]!).Add(new JObject
        {
            ["ItemTypeId"] = UnknownItemType,
            ["Amount"] = 2,
            ["Position"] = new JObject { ["x"] = 1, ["y"] = 0, ["z"] = 1 },
            ["ExpiresAtUnixTime"] = FarFuture,
        });
        store.SetString("GeneralSaveFile", general.ToString());
        store.Save();
        var bytes = disk.GetFile(path)!;
        File.WriteAllBytes(file, bytes);
        return bytes;
    }

    /// <summary>
    /// The suffix must follow the given name directly: "preferences.json" finds
    /// "preferences.json.damaged-1" but not "preferences.json.bak.damaged-1", so the two files are
    /// counted apart.
    /// </summary>
    private static string[] KeptAside(DataFolder data, string file) =>
        Directory.GetFiles(data.Path, file + ".damaged-*");

    /// <summary>
    /// The caller owns the returned session and must dispose it before starting another on the same
    /// folder.
    /// </summary>
    private static GameSession StartInError(DataFolder data)
    {
        var session = new GameSession(data.Path);
        session.RunUntil<ErrorHappenedState>();
        return session;
    }

    [Fact]
    public void AfterOneFailedStartTheNextStartPlaysOnThePreviousSave()
    {
        using var data = new DataFolder();
        PlayMarkedRun(data);
        var bad = AddUnrestorableDrop(data.Preferences);

        using (var failed = StartInError(data))
        {
            Assert.Contains(failed.Log, l => l.Text.StartsWith("Preferences: the start failed while restoring the stored progress (", StringComparison.Ordinal)
                && l.Text.Contains("the next start takes the previous save from preferences.json.bak", StringComparison.Ordinal));
        }

        // Moved, not copied: the spoiled file is gone from its place, its exact bytes are under
        // the new name, and the backup stays where it was.
        Assert.False(File.Exists(data.Preferences));
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(KeptAside(data, "preferences.json"))));
        Assert.Empty(KeptAside(data, "preferences.json.bak"));

        using var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        // The mark can only come from the backup here, since the main file was moved away; the
        // missing drop shows that the spoiled set was not read again.
        Assert.Equal(MarkedLaunch, next.General.AppMetadata!.FirstLaunchUnixTime);
        Assert.DoesNotContain(next.General.LootDrops, drop => (int)drop.ItemTypeId == UnknownItemType);
        Assert.Contains(next.Log, l => l.Text.Contains("preferences.json was missing, restored the previous save from preferences.json.bak", StringComparison.Ordinal));
        Assert.DoesNotContain((LogType.Log, "New progress created"), next.Log);
        next.Seconds(1);
        Assert.False(next.Resolve<IUiService>().IsWindowOpen<MovedProgressWindow>());
        Assert.False(File.Exists(Path.Combine(data.Path, FailedStartRecord.FileName)));
    }

    [Fact]
    public void WhenThePreviousSaveFailsTooTheStartAfterBeginsANewGameAndKeepsBothFiles()
    {
        using var data = new DataFolder();
        PlayMarkedRun(data);
        var bad = AddUnrestorableDrop(data.Preferences);
        var badBackup = AddUnrestorableDrop(data.Backup);

        // The first start fails on the main file and moves it aside, which leaves the spoiled
        // backup for the second start to fail on.
        StartInError(data).Dispose();
        using (var fromBackup = StartInError(data))
        {
            Assert.Contains(fromBackup.Log, l => l.Text.Contains("the next start begins a new game", StringComparison.Ordinal));
        }

        Assert.Equal(badBackup, File.ReadAllBytes(Assert.Single(KeptAside(data, "preferences.json.bak"))));
        // Contains rather than Single: further files kept from preferences.json are allowed, as
        // long as one holds the spoiled bytes.
        Assert.Contains(KeptAside(data, "preferences.json"), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(bad));

        using (var next = new GameSession(data.Path))
        {
            next.RunUntil<GameplayState>();
            next.Seconds(1);
            Assert.Contains((LogType.Log, "New progress created"), next.Log);
            // The player is told where the old progress is, and the moves are final.
            var told = Assert.IsType<MovedProgressWindow>(next.Resolve<IUiService>().GetWindow(Addresses.UI.MovedProgressWindow));
            Assert.True(next.Resolve<IUiService>().IsWindowOpen<MovedProgressWindow>());
            // The window's message has to name every kept file, whichever of the two it came from.
            foreach (var kept in KeptAside(data, "preferences.json").Concat(KeptAside(data, "preferences.json.bak")))
                Assert.Contains(Path.GetFileName(kept), told.Message, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(data.Path, FailedStartRecord.FileName)));
        }

        // Once.
        using var after = new GameSession(data.Path);
        after.RunUntil<GameplayState>();
        after.Seconds(1);
        Assert.False(after.Resolve<IUiService>().IsWindowOpen<MovedProgressWindow>());
    }

    [Fact]
    public void WhenTheFailedSetHadNoPreviousSaveTheNewGameNamesTheOneFileItIsKeptAs()
    {
        using var data = new DataFolder();
        PlayMarkedRun(data);
        File.Delete(data.Backup); // a set with no previous save beside it
        AddUnrestorableDrop(data.Preferences);

        StartInError(data).Dispose();
        // Only the name is compared later, because the random-looking end of it is known only once
        // the file has been moved.
        var kept = Path.GetFileName(Assert.Single(KeptAside(data, "preferences.json")));

        using var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        next.Seconds(1);
        Assert.Contains((LogType.Log, "New progress created"), next.Log);
        var told = Assert.IsType<MovedProgressWindow>(next.Resolve<IUiService>().GetWindow(Addresses.UI.MovedProgressWindow));
        Assert.True(next.Resolve<IUiService>().IsWindowOpen<MovedProgressWindow>());
        Assert.Contains(kept, told.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFatalErrorOnceTheRestoredProgressPlaysMovesNothing()
    {
        using var data = new DataFolder();
        PlayMarkedRun(data);
        var main = File.ReadAllBytes(data.Preferences);
        var backup = File.ReadAllBytes(data.Backup);

        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            session.Seconds(1);
            // The restore is over and a second has been played, so this error must not be blamed
            // on the stored set.
            EngineLog.LogException(new InvalidOperationException("the stove's chimney has no flue"));
            session.Seconds(1);
            Assert.DoesNotContain(session.Log, l => l.Text.StartsWith("Preferences: the start failed", StringComparison.Ordinal));
        }

        // Compared byte for byte, so a changed save written during the session or at its end would
        // fail the test too.
        Assert.Equal(main, File.ReadAllBytes(data.Preferences));
        Assert.Equal(backup, File.ReadAllBytes(data.Backup));
        Assert.Empty(Directory.GetFiles(data.Path, "*.damaged-*"));
    }
}
