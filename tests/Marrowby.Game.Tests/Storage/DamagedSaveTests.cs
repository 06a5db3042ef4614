/*
 * Tests what a restart loads when stored progress is damaged, at two levels: one document inside
 * the store, or the store's whole file on disk. Tests mark the save files with a generation
 * number, save, damage something, then restart the fixture and load, so the number found
 * afterwards tells which save was used. With a previous save the load falls back to it; without
 * one it keeps the members that can be read, or starts from defaults. Most tests also check that
 * the event is logged once and that the damaged text is kept in a file of its own.
 */
using System.Text;
using Code.Storage.SaveFiles;
using Newtonsoft.Json.Linq;
using QuorrinKit.Storage.Serialization;

namespace Marrowby.Game.Tests.Storage;

/// <summary>Damaged stored progress: what loads, what is kept aside, what is logged. Nothing ever stops a start.</summary>
public class DamagedSaveTests
{
    /// <summary>
    /// Names the document in the store, and also begins both the log line and the name of the file
    /// that keeps the damaged text.
    /// </summary>
    private const string Key = "GeneralSaveFile";
    private readonly StorageFixture fx = new();

    /// <summary>
    /// Marks generation 3 in memory and returns its text without saving, so the store still holds
    /// whatever was saved before.
    /// </summary>
    private string Generation3Document()
    {
        fx.Mark(3);
        var json = fx.Service.Get<GeneralSaveFile>().ToJson();
        return json;
    }

    /// <summary>
    /// A row expecting 2 means the document was refused and the previous save used; 3 means it was
    /// accepted as it stands. The Replace calls depend on the exact spacing that ToJson writes,
    /// since a pattern that is not found leaves the document whole.
    /// </summary>
    public static TheoryData<string, Func<string, string>, int, string?> DamagedDocuments => new()
    {
        // name, damage, generation of GeneralSaveFile that loads, expected log fragment (null: nothing logged)
        { "truncated", d => d[..(d.Length / 2)], 2, "restored the previous save" },
        { "bit flipped", d => d.Replace("\"Player\": {", "\"Player\": ["), 2, "restored the previous save" },
        { "wrong type", d => d.Replace("\"SchemeVersion\": 1", "\"SchemeVersion\": \"one\""), 2, "restored the previous save" },
        { "null", _ => "null", 2, "restored the previous save" },
        { "an array", _ => "[]", 2, "restored the previous save" },
        { "extra members", d => d.Replace("\"SchemeVersion\": 1,", "\"SchemeVersion\": 1, \"Weather\": { \"snow\": [1] },"), 3, null },
        { "missing members", d => d.Replace("\"LootDrops\": [],", "").Replace("\"Spawners\": []", "\"Spare\": 0"), 3, null },
        // the members that hold the progress: missing (or a null list) is a part of the progress lost, not a new game
        { "no Quests", d => Edit(d, g => g.Remove("Quests")), 2, "restored the previous save" },
        { "null Quests", d => Edit(d, g => g["Quests"] = null), 2, "restored the previous save" },
        { "no Zones", d => Edit(d, g => g.Remove("Zones")), 2, "restored the previous save" },
        { "null Zones", d => Edit(d, g => g["Zones"] = null), 2, "restored the previous save" },
        { "no Structures", d => Edit(d, g => g.Remove("Structures")), 2, "restored the previous save" },
        { "no Player", d => Edit(d, g => g.Remove("Player")), 2, "restored the previous save" },
        { "no InventoryItems", d => Edit(d, g => g.Remove("InventoryItems")), 2, "restored the previous save" },
        { "null InventoryItems", d => Edit(d, g => g["InventoryItems"] = null), 2, "restored the previous save" },
        // null is a new game's player before its first save; once the previous save holds the player, it is a lost record
        { "a player of null, the previous save holding one", d => Edit(d, g => g["Player"] = null), 2, "(Player is null, and the previous save holds the player), restored the previous save" },
    };

    /// <summary>
    /// Parses and rewrites the document, so the damage lies in its members alone and the result is
    /// still valid JSON.
    /// </summary>
    private static string Edit(string document, Action<JObject> edit)
    {
        var general = JObject.Parse(document);
        edit(general);
        return general.ToString();
    }

    [Theory]
    [MemberData(nameof(DamagedDocuments))]
    public void ADamagedDocumentFallsBackToThePreviousSave(string name, Func<string, string> damage, int loads, string? logged)
    {
        // The name serves only to tell the rows apart in the test results.
        _ = name;
        fx.Mark(1);
        fx.Service.SaveProgress();
        fx.Mark(2);
        fx.Service.SaveProgress();
        // Generations 1 and 2 are saved by now. The damaged generation 3 goes in as the third
        // write, which leaves generation 2 as the previous save to fall back to.
        var bad = damage(Generation3Document());
        fx.Store.SetString(Key, bad);
        fx.Store.Save();

        var service = fx.Restart();
        Assert.True(service.HasSavedProgress());
        service.LoadProgress();

        Assert.Equal(loads, fx.Generation().General);
        // Settings stay at 2 in the accepted rows too, because generation 3 was marked in memory
        // and only the general document was written.
        Assert.Equal(2, fx.Generation().Settings); // the other documents are untouched
        if (logged is null)
        {
            // An accepted document must pass in silence, and there is no damaged text to look for,
            // so the test ends here.
            Assert.Empty(fx.Log.Warnings.Concat(fx.Log.Errors));
            return;
        }

        // Joins both levels, so a second message at either one fails the test.
        var line = Assert.Single(fx.Log.Warnings.Concat(fx.Log.Errors));
        Assert.Matches($"^{Key} (could not be read|has lost part of the progress) ", line);
        Assert.Contains(logged, line, StringComparison.Ordinal);
        AssertKeptAside(bad);
    }

    [Fact]
    public void WithoutAPreviousSaveTheMembersThatFitAreKept()
    {
        var bad = Generation3Document().Replace("\"SchemeVersion\": 1", "\"SchemeVersion\": \"one\"");
        fx.Store.SetString(Key, bad);
        // This is the store's first save, so there is no earlier one to return to.
        fx.Store.Save();

        fx.Restart().LoadProgress();

        var progress = fx.Service.Get<GeneralSaveFile>();
        // The text "one" does not fit a number, so this member falls to its default of 0, while
        // its neighbours keep generation 3's values: player id 3 and last used id 30.
        Assert.Equal(0, progress.SchemeVersion);
        Assert.Equal(3, progress.Player!.Id);
        Assert.Equal(30, progress.AppMetadata!.LastUsedId);
        Assert.Contains("kept what could be read", Assert.Single(fx.Log.Warnings), StringComparison.Ordinal);
        AssertKeptAside(bad);
    }

    [Fact]
    public void WithoutAPreviousSaveALostMemberIsSaidAndTheRestIsKept()
    {
        var bad = Edit(Generation3Document(), g => g.Remove("Quests"));
        fx.Store.SetString(Key, bad);
        fx.Store.Save();

        fx.Restart().LoadProgress();

        var progress = fx.Service.Get<GeneralSaveFile>();
        Assert.Equal(3, progress.Player!.Id);
        // The lost list comes back empty, not null, so code that walks the quests still works.
        Assert.Empty(progress.Quests);
        var line = Assert.Single(fx.Log.Warnings);
        Assert.StartsWith("GeneralSaveFile could not be read in full and no previous save could be read; kept what could be read", line, StringComparison.Ordinal);
        Assert.Contains("Required property 'Quests' not found", line, StringComparison.Ordinal);
        AssertKeptAside(bad);
    }

    [Fact]
    public void WithoutAPreviousSaveATruncatedDocumentKeepsWhatItHolds()
    {
        // Breaks off inside the Quests array. The members completed before that point must
        // survive: scheme version 1 and the player with 6 customers served.
        const string truncated = "{ \"SchemeVersion\": 1, \"Player\": { \"Id\": 3, \"CustomersServedCount\": 6 }, \"Quests\": [";
        fx.Store.SetString(Key, truncated);
        fx.Store.Save();

        fx.Restart().LoadProgress();

        var progress = fx.Service.Get<GeneralSaveFile>();
        Assert.Equal(1, progress.SchemeVersion);
        Assert.Equal(6, progress.Player!.CustomersServedCount);
        Assert.Contains("kept what could be read", Assert.Single(fx.Log.Warnings), StringComparison.Ordinal);
        AssertKeptAside(truncated);
    }

    [Fact]
    public void WithoutAPreviousSaveTextThatIsNotJsonStartsFromDefaultsButIsKept()
    {
        fx.Store.SetString(Key, "SchemeVersion=1");
        fx.Store.Save();

        var service = fx.Restart();
        Assert.True(service.HasSavedProgress()); // so no new progress is written before the load
        service.LoadProgress();

        // Nothing could be read from the text, so the metadata is null as in an untouched save
        // file.
        Assert.Null(fx.Service.Get<GeneralSaveFile>().AppMetadata);
        Assert.Contains("starts from defaults", Assert.Single(fx.Log.ErrorLines), StringComparison.Ordinal);
        AssertKeptAside("SchemeVersion=1");
    }

    /// <summary>
    /// None of these texts is one plain JSON object: some hold another kind of value, one has text
    /// after the object, and one starts with a byte order mark. The last rows show that the
    /// settings and debug documents are treated the same way.
    /// </summary>
    public static TheoryData<string, string> WholeDocumentDamage => new()
    {
        { "GeneralSaveFile", "null" },
        { "GeneralSaveFile", "[]" },
        { "GeneralSaveFile", "SchemeVersion=1" },
        { "GeneralSaveFile", "{ \"SchemeVersion\": 1 } and more" },
        { "GeneralSaveFile", "\uFEFF{ \"SchemeVersion\": 1 }" },
        { "SettingsSaveFile", "12" },
        { "DebugSaveFile", "[true, false]" },
    };

    [Theory]
    [MemberData(nameof(WholeDocumentDamage))]
    public void WithoutAPreviousSaveADocumentDamagedWholeIsOneLineWithoutAStackTrace(string key, string bad)
    {
        fx.Store.SetString(key, bad);
        fx.Store.Save(); // the first save: no backup

        fx.Restart().LoadProgress();

        // The report has to arrive in ErrorLines, with Errors and Warnings left empty.
        var line = Assert.Single(fx.Log.ErrorLines);
        Assert.StartsWith($"{key} could not be read (", line, StringComparison.Ordinal);
        Assert.Contains("it starts from defaults", line, StringComparison.Ordinal);
        Assert.Empty(fx.Log.Errors);
        Assert.Empty(fx.Log.Warnings);
    }

    /// <summary>
    /// The damage here hits the file holding all the documents, so they must fall back together. In
    /// the last row the main file is intact and only a partly written neighbour is left over, so
    /// generation 3 still loads.
    /// </summary>
    public static TheoryData<string, Action<StorageFixture>, int, string> DamagedFiles => new()
    {
        { "empty file", f => f.Disk.SetFile(StorageFixture.MainPath, []), 2, "could not be read, restored the previous save" },
        { "truncated file", f => f.Disk.SetFile(StorageFixture.MainPath, f.Disk.GetFile(StorageFixture.MainPath)![..200]), 2, "could not be read, restored the previous save" },
        { "bit flipped file", f => f.Disk.SetFile(StorageFixture.MainPath, Flip(f.Disk.GetFile(StorageFixture.MainPath)!, "Id")), 2, "could not be read, restored the previous save" },
        { "missing file", f => f.Disk.RemoveFile(StorageFixture.MainPath), 2, "was missing, restored the previous save" },
        { "leftover temporary file", f => f.Disk.SetFile(StorageFixture.MainPath + ".tmp", "{\"Form"u8.ToArray()), 3, "discarded an unfinished write" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedStoreFileLoadsTheLastCompleteSet(string name, Action<StorageFixture> damage, int loads, string logged)
    {
        _ = name;
        // After three saves the main file holds generation 3 and the previous save generation 2,
        // the two possible outcomes.
        for (var generation = 1; generation <= 3; generation++)
        {
            fx.Mark(generation);
            fx.Service.SaveProgress();
        }

        damage(fx);
        fx.Restart().LoadProgress();

        // Compares all three documents with one generation: 2 gives (2, 2, true) and 3 gives (3,
        // 3, false). A set mixed from two saves would fail.
        Assert.Equal((loads, loads, loads % 2 == 0), fx.Generation());
        Assert.Contains(logged, Assert.Single(fx.Log.Warnings), StringComparison.Ordinal);
    }

    /// <summary>
    /// Expects exactly one kept file for the general document and compares its whole text, so a
    /// shortened or reformatted copy would not pass.
    /// </summary>
    private void AssertKeptAside(string bad)
    {
        var kept = fx.Disk.Paths.Where(p => Path.GetFileName(p).StartsWith(Key + ".damaged-", StringComparison.Ordinal)).ToList();
        Assert.Equal(bad, Encoding.UTF8.GetString(fx.Disk.GetFile(Assert.Single(kept))!));
    }

    private static byte[] Flip(byte[] bytes, string marker)
    {
        var text = Encoding.UTF8.GetString(bytes);
        // Works on a copy, so the array handed in by the disk is not changed behind its back.
        var copy = (byte[])bytes.Clone();
        copy[Encoding.UTF8.GetByteCount(text[..text.IndexOf(marker, StringComparison.Ordinal)])] ^= 0x01;
        return copy;
    }
}
