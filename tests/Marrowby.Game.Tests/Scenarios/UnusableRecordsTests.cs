/*
 * Checks that one unusable record costs the stored progress one repair and nothing else. For each
 * row the test plays a session to get a genuine save, spoils a copy of it, plays a second session
 * over the spoiled set, inspects what that one saved, and starts a third that must find nothing
 * left to repair. The row's name steers all of it: which bookmark is played, what is spoiled,
 * whether a backup exists and what is asserted. Spoil and AssertSavedSane handle their own rows
 * first, then pass the name to the record-name rows and last to the out-of-range rows.
 */
using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.StateManagement.States;
using Code.Storage.Services;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// A stored progress that reads well but holds records no game writes (a hand edit, a damaged disk that kept the
/// file's form): each such record is dropped or made sane as the game loads, with one line, and the rest is played on;
/// the set as it was read is kept aside whole before the first save writes over it.
/// </summary>
public sealed partial class UnusableRecordsTests
{
    /// <summary>
    /// Row names are matched by prefix and suffix as well as whole, so renaming one can change its
    /// setup. "zone pa…" and "zone progress without…" pick the reception bookmark, a leading "zone"
    /// removes the added wood, and a trailing "no backup" deletes the previous save. "zone progress
    /// NaN", for example, loses the wood but plays no bookmark.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "cash 2147483647", "had the amount 2147483647, which is more than any play gathers (1000000000); it is restored as 1000000000." },
        { "stored amount 2147483647", "[Zones] Saved stored amount 2147483647 of" },
        { "quest progress 2147483647", "[Quests] Saved progress 2147483647 of the quest \"Arrive at the clearing\"" },
        { "quest progress -2147483648", "[Quests] Saved progress -2147483648 of the quest \"Arrive at the clearing\"" },
        { "install time -5", "[Publishing] Saved install time -5 is before 1970; it is restored as " },
        { "first launch time -5", "[Progress] Saved first launch time -5 is before 1970; it is restored as " },
        { "pile claim time -100", "[Resource piles] Saved claim time -100 of" },
        { "pile claim time -9223372036854775808", "[Resource piles] Saved claim time -9223372036854775808 of" },
        { "play time -100", "[Publishing] Saved play time -100 s is below 0; it is restored as 0." },
        { "finished zone progress NaN", "is not a number; it is restored as 1." },
        { "no quest records, lodge built", "[Quests] The saved progress holds no quest records, yet the lodge stands built up to" },
        { "player id at the top of the range", "[Progress] The player's saved id 2147483647" },
        { "item id at the top of the range", "[Progress] Saved item 2147483647" },
        { "two items with one id", "has the id of another saved record of its kind" },
        { "item type -1", "[Inventory] Saved item" },
        { "item type 999", "[Inventory] Saved item" },
        { "loot stage -5", "[Harvesting] Saved loot stage -5" },
        { "health NaN", "[Harvesting] Saved health NaN" },
        { "served count -5", "[Player] Saved served count -5" },
        { "zone progress NaN", "[Zones] Saved progress NaN" },
        { "wood beyond the bag", "had the amount 2147483647, which is more than any play can carry in a bag of 10; it is restored as 10" },
        { "play time -5", "[Publishing] Saved play time -5 s is below 0; it is restored as 0." },
        { "level 99999999999999", "[Publishing] Saved level 99999999999999 is outside the game's 28 levels; it is restored as 28." },
        { "player null", "GeneralSaveFile has lost part of the progress (Player is null, and the previous save holds the player), restored the previous save" },
        { "structure guid 12345", "has the number 12345 for its SceneEntityGuid, which names no scene object; it is restored as " },
        { "structure guid true", "has true for its SceneEntityGuid, which names no scene object; it is restored as " },
        { "active flag 2", "IsActive is the number 2 where true or false belongs; it is restored as true." },
        { "completed flag 0", "IsCompleted is the number 0 where true or false belongs; it is restored as false." },
        { "quest guid zero", "has the guid \"00000000-0000-0000-0000-000000000000\", which names no quest; it is restored as the quest \"" },
        { "every quest active", "[Quests] 28 saved quests of the road are active where only one can be: " },
        { "zone paid -5", "they are amounts no play leaves; they are restored as Wood 10, progress 0." },
        { "zone paid 999", "they are amounts no play leaves; they are restored as Wood 10, progress 0." },
        { "zone progress without its payment", "its progress disagrees with its amounts; they are restored as Wood 10, progress 0." },
        { "zone payment without its progress", "its progress disagrees with its amounts; they are restored as Wood 6, progress 0.4." },
        { "fuel -5", "[Structures] Saved fuel -5 of " },
        { "play time 2147483648", "[Publishing] Saved play time 2147483648 s is more than the game counts (2147483647 s); it is restored as 0." },
        { "play time 12.5", "[Publishing] Saved play time 12.5 s is not whole; it is restored as 12." },
    };

    /// <summary>
    /// Edits the parsed save and the store in memory only; the caller writes both to disk
    /// afterwards. Exactly one row's damage is applied on top of one valid wood record, which many
    /// rows use as their victim.
    /// </summary>
    private static void Spoil(string what, JObject save, PreferencesStore store)
    {
        var player = (JObject)save["Player"]!;
        var items = (JArray)save["InventoryItems"]!;
        // The player carries some wood: a record as the game writes it, under a fresh id.
        var metadata = (JObject)save["AppMetadata"]!;
        // The next free id is taken and LastUsedId raised with it, so the added record is valid by
        // itself and its id is not handed out again. With a last id of 57, the wood gets 58 and 58
        // becomes the last.
        var woodId = (int)metadata["LastUsedId"]! + 1;
        metadata["LastUsedId"] = woodId;
        // Amount 2 is within the bag of 10, so the record draws no repair until a row spoils it.
        var item = new JObject { ["Id"] = woodId, ["OwnerId"] = player["Id"], ["ItemTypeId"] = 1, ["Amount"] = 2 };
        items.Add(item);
        var tree = (JObject)save["Harvestables"]![0]!;
        if (what.StartsWith("zone", StringComparison.Ordinal))
            items.Remove(item); // the bookmark's player carries a bag of wood already: no more on top
        // An open zone still waiting for payment. It may be null here, since only some rows need
        // one; those rows assert it before use.
        var openZone = save["Zones"]!.FirstOrDefault(z => (bool)z["IsZoneAvailable"]! && !(bool)z["IsCompleted"]! && z["ResourcesLeft"] is JArray { Count: > 0 });
        switch (what)
        {
            // The key stays with an explicit null, so the document still parses but has lost its
            // player.
            case "player null":
                save["Player"] = JValue.CreateNull();
                break;
            case "structure guid 12345":
                save["Structures"]![3]!["SceneEntityGuid"] = 12345;
                break;
            case "structure guid true":
                save["Structures"]![3]!["SceneEntityGuid"] = true;
                break;
            // Only the form of the flag is wrong: 2 must come back as true and 0, in the next row,
            // as false, so the quests' state is the same as before.
            case "active flag 2":
                save["Quests"]!.First(q => (bool)q["IsActive"]!)["IsActive"] = 2;
                break;
            case "completed flag 0":
                save["Quests"]!.First(q => !(bool)q["IsCompleted"]!)["IsCompleted"] = 0;
                break;
            // Only the guid is lost; the record keeps its place in the list, and the same guids
            // must come back in the same order.
            case "quest guid zero":
                save["Quests"]!.First(q => (bool)q["IsActive"]!)["Guid"] = "00000000-0000-0000-0000-000000000000";
                break;
            case "every quest active":
                foreach (var quest in save["Quests"]!)
                    quest["IsActive"] = true;
                break;
            // The progress is set to agree with the amount: with 10 to pay and -5 left, (10 + 5) /
            // 10 = 1.5. The row thus tests the range itself, not a mismatch between the two.
            case "zone paid -5":
                Assert.NotNull(openZone);
                openZone["ResourcesLeft"]![0]!["Amount"] = -5;
                openZone["ProgressNormalized"] = 1.5;
                break;
            // More is left to pay than the price of 10, which no payment can lead to.
            case "zone paid 999":
                Assert.NotNull(openZone);
                openZone["ResourcesLeft"]![0]!["Amount"] = 999;
                break;
            // Half done would mean 5 of 10 left, yet all 10 are still owed. The amounts win, so
            // the progress goes back to 0.
            case "zone progress without its payment":
                Assert.NotNull(openZone);
                openZone["ProgressNormalized"] = 0.5;
                break;
            case "zone payment without its progress":
                // Four of ten paid, the progress left at 0: play counts it 0.4, and the four must not be lost.
                Assert.NotNull(openZone);
                openZone["ResourcesLeft"]![0]!["Amount"] = 6;
                openZone["ProgressNormalized"] = 0;
                break;
            case "fuel -5":
                save["Structures"]![0]!["FuelAmount"] = -5;
                break;
            // One above int.MaxValue, the most the game counts.
            case "play time 2147483648":
                store.SetString(CorvantisSpace.CorvantisKeys.PlayTime, "2147483648");
                break;
            case "play time 12.5":
                store.SetString(CorvantisSpace.CorvantisKeys.PlayTime, "12.5");
                break;
            // The items must change owner before the player's id does, because the filter compares
            // with the old id. The other way round nothing would match, and the carried items
            // would belong to nobody.
            case "player id at the top of the range":
                foreach (var carried in items.Where(i => (int)i["OwnerId"]! == (int)player["Id"]!)) carried["OwnerId"] = int.MaxValue;
                player["Id"] = int.MaxValue;
                break;
            case "item id at the top of the range":
                item["Id"] = int.MaxValue;
                break;
            // The clone keeps the id but differs in type and amount, so the two are distinct
            // belongings that share an id, not one record written twice.
            case "two items with one id":
                var twin = (JObject)item.DeepClone();
                twin["ItemTypeId"] = 2;
                twin["Amount"] = 3;
                items.Add(twin);
                break;
            case "item type -1":
                item["ItemTypeId"] = -1;
                break;
            case "item type 999":
                item["ItemTypeId"] = 999;
                break;
            // -5 and not -1, because the checks on the saved file accept -1 as a stage.
            case "loot stage -5":
                tree["CurrentLootDropStageIndex"] = -5;
                break;
            // JSON has no number for NaN; Json.NET writes it out as the text "NaN", and that is
            // what the next session reads.
            case "health NaN":
                tree["CurrentHealth"] = double.NaN;
                break;
            case "served count -5":
                player["CustomersServedCount"] = -5;
                break;
            // Zones may hold null for their progress, so the first one with a value is spoiled.
            case "zone progress NaN":
                save["Zones"]!.First(z => z["ProgressNormalized"]!.Type != JTokenType.Null)["ProgressNormalized"] = double.NaN;
                break;
            case "wood beyond the bag":
                item["Amount"] = int.MaxValue;
                break;
            case "play time -5":
                store.SetString(CorvantisSpace.CorvantisKeys.PlayTime, "-5");
                break;
            // The text is too large for an int, so the repair has to cope with a level that cannot
            // even be read as one.
            case "level 99999999999999":
                store.SetString(CorvantisSpace.CorvantisKeys.Level, "99999999999999");
                break;
            // Turning the wood into cash moves it from the bag's limit of 10 to the general limit
            // of 1000000000.
            case "cash 2147483647":
                item["ItemTypeId"] = (int)Code.Gameplay.Loot.ItemTypeId.Cash;
                item["Amount"] = int.MaxValue;
                break;
            case "stored amount 2147483647":
                save["Zones"]!.First(z => z["StoredItemAmount"]!.Type != JTokenType.Null)["StoredItemAmount"] = int.MaxValue;
                break;
            case "quest progress 2147483647":
                save["Quests"]!.First(q => (bool)q["IsActive"]!)["CurrentProgress"] = int.MaxValue;
                break;
            case "quest progress -2147483648":
                save["Quests"]!.First(q => (bool)q["IsActive"]!)["CurrentProgress"] = int.MinValue;
                break;
            case "install time -5":
                store.SetString(CorvantisSpace.CorvantisKeys.InitInstallTime, "-5");
                break;
            case "first launch time -5":
                metadata["FirstLaunchUnixTime"] = -5;
                break;
            case "pile claim time -100":
                save["ResourcePiles"]![0]!["LastClaimedUnixTime"] = -100;
                break;
            // Spoils the second pile, where the other claim time rows spoil the first.
            case "pile claim time -9223372036854775808":
                save["ResourcePiles"]![1]!["LastClaimedUnixTime"] = long.MinValue;
                break;
            case "play time -100":
                store.SetString(CorvantisSpace.CorvantisKeys.PlayTime, "-100");
                break;
            case "finished zone progress NaN":
                // A build zone the road has not reached, marked finished: what it built stands, so its progress is 1.
                var zone = save["Zones"]!.First(z => z["ProgressNormalized"]!.Type != JTokenType.Null && z["ResourcesLeft"]!.Type != JTokenType.Null);
                zone["IsCompleted"] = true;
                zone["ProgressNormalized"] = double.NaN;
                break;
            // The list is empty, not missing, while the structures of the bookmark stay built;
            // they are all that is left to tell how far the road was walked.
            case "no quest records, lodge built":
                save["Quests"] = new JArray();
                break;
            default:
                // SpoilRecordNames returns false for a name it does not know. SpoilOutOfRange
                // comes last because it throws on an unknown name.
                if (!SpoilRecordNames(what, save))
                    SpoilOutOfRange(what, save, store, item);
                break;
        }
    }

    /// <summary>The rows that need a lodge to stand: the progress is that of a bookmark, saved by the game.</summary>
    private static string? BookmarkOf(string what) => what switch
    {
        _ when NamesBookmarkOf(what) is { } bookmark => bookmark,
        "no quest records, lodge built" => "05 Staffed lodge",
        // The reception's build zone stands open, nothing paid yet: Wood 10.
        _ when what.StartsWith("zone pa", StringComparison.Ordinal) || what.StartsWith("zone progress without", StringComparison.Ordinal) => "03 Reception build zone open",
        _ => null,
    };

    /// <summary>The rows whose set is restored from the previous save (damage) rather than repaired record by record.</summary>
    private static bool RestoredFromBackup(string what) => what == "player null";

    /// <summary>What each row's repair must have saved: a value play can reach, and nothing of the progress undone.</summary>
    private static void AssertSavedSane(string what, JObject before, JObject saved, PreferencesStore store)
    {
        var quests = saved["Quests"]!.ToList();
        switch (what)
        {
            // The sum over all cash records must be exactly the limit, so the row also relies on
            // the save holding no other cash.
            case "cash 2147483647":
                Assert.Equal(SavedRecordsRepair.MaxHeldAmount, saved["InventoryItems"]!.Where(i => (int)i["ItemTypeId"]! == (int)Code.Gameplay.Loot.ItemTypeId.Cash).Sum(i => (int)i["Amount"]!));
                break;
            // The type is tested first because a zone may hold null here, and casting a null token
            // to int throws.
            case "stored amount 2147483647":
                Assert.Contains(saved["Zones"]!, z => z["StoredItemAmount"]!.Type == JTokenType.Integer && (int)z["StoredItemAmount"]! == SavedRecordsRepair.MaxHeldAmount);
                break;
            case "quest progress 2147483647" or "quest progress -2147483648":
                // The road stands where it stood: the active quest is not completed by the load, its count is within its target.
                var active = quests.Single(q => (bool)q["IsActive"]!);
                // The same quest must still be active: a progress of 2147483647 must not complete
                // it, nor -2147483648 set the road back.
                Assert.Equal((string)before["Quests"]!.First(q => (bool)q["IsActive"]!)["Guid"]!, (string)active["Guid"]!);
                Assert.InRange((int)active["CurrentProgress"]!, 0, 1);
                break;
            case "install time -5":
                Assert.InRange(store.GetInt(CorvantisSpace.CorvantisKeys.InitInstallTime), UnixOf(GameSession.FirstWallClock), UnixOf(GameSession.FirstWallClock) + 3600);
                break;
            case "first launch time -5":
                Assert.InRange((long)saved["AppMetadata"]!["FirstLaunchUnixTime"]!, UnixOf(GameSession.FirstWallClock), UnixOf(GameSession.FirstWallClock) + 3600);
                break;
            case "pile claim time -100" or "pile claim time -9223372036854775808":
                Assert.All(saved["ResourcePiles"]!, p => Assert.InRange((long)p["LastClaimedUnixTime"]!, 0, UnixOf(GameSession.FirstWallClock) + 3600));
                break;
            case "play time -100":
                // Counted on from the repaired 0: the seconds of this one short run, not -100 plus them.
                Assert.InRange(store.GetInt(CorvantisSpace.CorvantisKeys.PlayTime), 0, 30);
                break;
            // A progress of 1 may be stored as a whole number or as a fraction, so both token
            // types are accepted; NaN saved as text is not.
            case "finished zone progress NaN":
                Assert.Contains(saved["Zones"]!, z => (bool)z["IsCompleted"]! && z["ProgressNormalized"]!.Type is JTokenType.Float or JTokenType.Integer
                    && (float)z["ProgressNormalized"]! == 1f);
                break;
            case "player null":
                // The player of the previous save, with what it served; and that save is still the backup.
                Assert.Equal(18, (int)saved["Player"]!["CustomersServedCount"]!);
                Assert.True(store.TryGetBackupString("GeneralSaveFile", out var backup));
                Assert.Equal(18, (int)JObject.Parse(backup)["Player"]!["CustomersServedCount"]!);
                break;
            case "structure guid 12345" or "structure guid true":
                // Both lists are sorted, so only the set of guids counts: the spoiled record must
                // have got back the one guid that was missing.
                Assert.Equal(before["Structures"]!.Select(r => (string)r["SceneEntityGuid"]!).Order(), saved["Structures"]!.Select(r => (string)r["SceneEntityGuid"]!).Order());
                break;
            case "active flag 2" or "completed flag 0":
                // Checks the token type, not the value, because a 2 or 0 written back would still
                // cast to a bool.
                Assert.All(quests, q => Assert.Equal(JTokenType.Boolean, q["IsActive"]!.Type));
                Assert.All(quests, q => Assert.Equal(JTokenType.Boolean, q["IsCompleted"]!.Type));
                break;
            case "quest guid zero" or "every quest active":
                Assert.Equal((string)before["Quests"]!.Single(q => (bool)q["IsActive"]!)["Guid"]!, (string)quests.Single(q => (bool)q["IsActive"]!)["Guid"]!);
                // Compared in order, so a repaired quest must also keep its position on the road.
                Assert.Equal(before["Quests"]!.Select(q => (string)q["Guid"]!), quests.Select(q => (string)q["Guid"]!));
                break;
            case "zone paid -5" or "zone paid 999" or "zone progress without its payment" or "zone payment without its progress":
                // The guid is that of the zone the bookmark leaves open, with 10 wood as its
                // price.
                var zone = saved["Zones"]!.Single(z => (string)z["SceneEntityGuid"]! == "5f0c2a57-1f0e-4c61-9a3e-2b7d8c4e9a10");
                var paid = what == "zone payment without its progress";
                Assert.Equal(paid ? 6 : 10, (int)zone["ResourcesLeft"]![0]!["Amount"]!);
                // Compared to three decimals, since 0.4 has no exact binary form. It is the paid
                // share: (10 - 6) / 10.
                Assert.Equal(paid ? 0.4 : 0, (double)zone["ProgressNormalized"]!, 3);
                Assert.False((bool)zone["IsCompleted"]!);
                break;
            case "fuel -5":
                Assert.All(saved["Structures"]!, r => Assert.True((int)r["FuelAmount"]! >= 0));
                break;
            case "play time 2147483648" or "play time 12.5":
                // The upper bound is the restored 12 plus the 30 seconds allowed for a short run.
                // The row restored as 0 shares that bound but may start from 0.
                Assert.InRange(store.GetInt(CorvantisSpace.CorvantisKeys.PlayTime), what == "play time 12.5" ? 12 : 0, 42);
                break;
            case "no quest records, lodge built":
                // The lodge stands up to the north gate (quest 25): the road goes on after it, not at the first quest.
                Assert.All(quests.Take(25), q => Assert.True((bool)q["IsCompleted"]!, $"quest {q["Guid"]} was not restored as completed"));
                Assert.Equal("6271b729-d7cf-42a2-98e9-786e97f7c3d8", (string)quests.Single(q => (bool)q["IsActive"]!)["Guid"]!);
                break;
            default:
                // AssertSavedInRange has no default case, so rows without a check of their own,
                // such as "health NaN" or "loot stage -5", pass through and rest on the checks the
                // test makes for all rows.
                if (!AssertSavedRecordNames(what, before, saved))
                    AssertSavedInRange(what, before, saved, store);
                break;
        }
    }

    /// <summary>
    /// The argument must be of UTC kind: DateTimeOffset takes a local or unspecified time as local,
    /// which would shift the result by the machine's offset.
    /// </summary>
    private static long UnixOf(DateTime utc) => new DateTimeOffset(utc).ToUnixTimeSeconds();

    /// <summary>
    /// The first argument picks the row's setup and checks, and the second is the fragment its
    /// repair must report. The sessions share one folder, so each is disposed before the files are
    /// read or the next one starts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    [MemberData(nameof(OutOfRangeCases))]
    [MemberData(nameof(RecordNameCases))]
    public void ARecordTheGameCannotUseIsMadeSaneWithOneLineAndTheRestOfTheProgressIsKept(string what, string line)
    {
        // Declared first so that it is disposed last, after the third session, which is still
        // using the folder at the end of the method.
        using var data = new DataFolder();
        JObject before;
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            if (BookmarkOf(what) is { } bookmark)
                first.PlayBookmark(bookmark);
            first.Seconds(6); // past an autosave: every scene record is in the file
        }

        var store = new PreferencesStore(data.Path);
        // The unspoiled reference for the later comparisons, taken only after the first session
        // has closed.
        before = JObject.Parse(store.GetString("GeneralSaveFile"));
        // This extra save matters: the next one turns the set with 18 served into the backup.
        // Without it, the backup would hold the first session's count and the restored player
        // could not be recognised.
        if (RestoredFromBackup(what))
        {
            // A player who served 18, saved twice: the spoiled set's backup holds it.
            before["Player"]!["CustomersServedCount"] = 18;
            store.SetString("GeneralSaveFile", before.ToString());
            store.Save();
        }

        // A deep copy, so that spoiling leaves the reference as it was.
        var spoiled = (JObject)before.DeepClone();
        // Must run before the store is saved, because some rows spoil keys of the store and not
        // the document.
        Spoil(what, spoiled, store);
        store.SetString("GeneralSaveFile", spoiled.ToString());
        store.Save();
        // Deleted only after the save, which itself leaves the previous set behind as the backup.
        if (WithoutBackup(what))
            File.Delete(store.MainPath + ".bak");
        // Read before the second session starts, as its first save writes over this file.
        var asRead = File.ReadAllBytes(store.MainPath);

        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            session.Seconds(6); // past an autosave

            Assert.IsNotType<ErrorHappenedState>(session.Current);
            Assert.DoesNotContain(session.Log, l => l.Type is LogType.Exception);
            // Exactly one match: a silent repair fails, and so does one reported twice.
            Assert.Single(session.Problems, p => p.Contains(line, StringComparison.Ordinal));
            // Left out are the rows whose quest list rightly differs after loading: a record
            // dropped, a quest reopened as completed only, or a list rebuilt from nothing.
            if (what != "no quest records, lodge built" && !DropsAQuestRecord(what))
            {
                Assert.Equal(
                    before["Quests"]!.Select(q => ((string)q["Guid"]!, (bool)q["IsCompleted"]!)),
                    session.General.Quests.Select(q => (q.Guid, q.IsCompleted)));
            }
            Assert.Equal(before["Harvestables"]!.Count(), session.General.Harvestables.Count);
            // The set as read is kept whole before the first save writes the repaired one over it (a damaged
            // document: the document as read, and the previous save restored in its place).
            var kept = Assert.Single(Directory.GetFiles(data.Path, RestoredFromBackup(what) ? "GeneralSaveFile.damaged-*" : PreferencesStore.FileName + ".repaired-*"));
            // The damaged copy holds only the document, so it is compared as text; the repaired
            // copy is the whole store file and must match byte for byte.
            if (RestoredFromBackup(what))
                Assert.Equal(spoiled.ToString(), File.ReadAllText(kept));
            else
                Assert.Equal(asRead, File.ReadAllBytes(kept));
            // The player must be told the name of the very file that was kept, and only once.
            Assert.Single(session.Problems, p => p.Contains($"is kept as {Path.GetFileName(kept)}", StringComparison.Ordinal));
            // The publishing layer, already running when the progress loads, reports the repaired install time.
            if (what == "install time -5")
                Assert.InRange(CorvantisSpace.CorvantisManager.firstGameInstallTime, UnixOf(GameSession.FirstWallClock), UnixOf(GameSession.FirstWallClock) + 3600);
        }

        // What is saved back is sane: nothing of the spoiled record can fail the next start.
        var savedStore = new PreferencesStore(data.Path);
        var saved = JObject.Parse(savedStore.GetString("GeneralSaveFile"));
        var ids = saved["InventoryItems"]!.Select(i => (int)i["Id"]!).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // int.MaxValue / 2 is 1073741823, so an id of 2147483647 must have been replaced by one
        // that leaves room for new ids to count up.
        Assert.All(ids.Append((int)saved["Player"]!["Id"]!), id => Assert.InRange(id, 1, int.MaxValue / 2));
        // Rules out both -1 and 999, whether the item was dropped or given another type.
        Assert.All(saved["InventoryItems"]!, i => Assert.InRange((int)i["ItemTypeId"]!, 1, 100));
        Assert.All(saved["Harvestables"]!, h => Assert.False(double.IsNaN((double)h["CurrentHealth"]!)));
        Assert.All(saved["Harvestables"]!, h => Assert.True((int)h["CurrentLootDropStageIndex"]! >= -1));
        Assert.True((int)saved["Player"]!["CustomersServedCount"]! >= 0);
        Assert.All(saved["Zones"]!, z => Assert.False(z["ProgressNormalized"]!.Type == JTokenType.Float && double.IsNaN((double)z["ProgressNormalized"]!)));
        // Type 1 is wood, and no record of it may exceed the bag of 10.
        Assert.All(saved["InventoryItems"]!.Where(i => (int)i["ItemTypeId"]! == 1), i => Assert.InRange((int)i["Amount"]!, 0, 10));
        Assert.InRange(savedStore.GetInt(CorvantisSpace.CorvantisKeys.PlayTime), 0, int.MaxValue);
        // The fallback of -1 lies outside the range, so a level missing from the store fails too.
        Assert.InRange(savedStore.GetInt(CorvantisSpace.CorvantisKeys.Level, -1), 0, 28);
        AssertSavedSane(what, before, saved, savedStore);

        // The repair was saved: the next start finds nothing to repair and keeps no second copy.
        using var again = new GameSession(data.Path);
        // Starts once more from the repaired files, with no further spoiling.
        again.RunUntil<GameplayState>();
        again.Seconds(6); // past an autosave
        Assert.DoesNotContain(again.Problems, p => p.StartsWith("[", StringComparison.Ordinal) && p.Contains("Saved", StringComparison.Ordinal));
        // Needed beside the check above, which looks for "Saved" with a capital: "[Quests] The
        // saved progress holds no quest records" would slip past it.
        Assert.DoesNotContain(again.Problems, p => p.StartsWith("[Progress]", StringComparison.Ordinal) || p.StartsWith("[Quests]", StringComparison.Ordinal));
        // Still one copy: a second repair would have put another file beside the first.
        Assert.Single(Directory.GetFiles(data.Path, RestoredFromBackup(what) ? "GeneralSaveFile.damaged-*" : PreferencesStore.FileName + ".repaired-*"));
        // The line about lost progress starts with the document's name and not with a bracket, so
        // the bracket checks above cannot catch it.
        Assert.DoesNotContain(again.Problems, p => p.Contains("lost part of the progress", StringComparison.Ordinal) || p.Contains("where true or false belongs", StringComparison.Ordinal));
        // A set restored whole from its backup needs no repair record by record, so no repaired
        // copy may exist.
        if (RestoredFromBackup(what))
            Assert.Empty(Directory.GetFiles(data.Path, PreferencesStore.FileName + ".repaired-*"));
    }
}
