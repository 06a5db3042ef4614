/*
 * Supplies the rows of the shared theory whose stored number lies beyond what play reaches or what
 * its member can hold. Each row's name is the key that ties three places together: the table gives
 * the expected line, SpoilOutOfRange writes the bad value, and AssertSavedInRange judges what was
 * saved back. Both methods are last in a chain, reached from the defaults of Spoil and
 * AssertSavedSane once the record-name rows have declined the name. A new row therefore needs a
 * table entry and a spoiling case, and an assertion case when the checks common to all rows do not
 * cover its value.
 */
using Code.Storage.Services;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The rows of numbers no play reaches, stored times outside 1970 … 9999 among them, and numbers beyond what their
/// member holds or not whole where a whole one belongs (in a set whose checksum holds): each costs its record one line
/// and a repair, never the document.
/// </summary>
public sealed partial class UnusableRecordsTests
{
    /// <summary>
    /// The second string is a fragment that exactly one reported problem must contain. Several
    /// fragments stop at "it is restored as " because the repaired time depends on the session's
    /// clock; AssertSavedInRange then bounds that value.
    /// </summary>
    public static TheoryData<string, string> OutOfRangeCases => new()
    {
        { "build timer start 9223372036854775807", "[Structures] Saved build timer start 9223372036854775807 of 221f028c-f226-58f5-a14d-42e31ec1365a is after the year 9999; it is restored as " },
        { "build timer start -9223372036854775808", "[Structures] Saved build timer start -9223372036854775808 of 221f028c-f226-58f5-a14d-42e31ec1365a is before 1970; it is restored as 0 (its time is up)." },
        { "build timer start 10^30", "[Structures] Saved build timer start 1000000000000000000000000000000 of 221f028c-f226-58f5-a14d-42e31ec1365a is after the year 9999; it is restored as " },
        { "pile claim time 10^18", "[Resource piles] Saved claim time 1000000000000000000 of a2d96b1e-7c3f-4f45-8e0b-6d51c2f7b834 is after the year 9999; it is restored as 0 (never claimed)." },
        { "loot expiry 10^17", "[Loot] Saved expiry 100000000000000000 of dropped 2 Wood is after the year 9999; it is restored as never (the loot waits to be picked up)." },
        { "first launch time 10^18", "[Progress] Saved first launch time 1000000000000000000 is after the year 9999; it is restored as " },
        { "install time 9999999999", "[Publishing] Saved install time 9999999999 is after what the game counts (2147483647); it is restored as " },
        { "pending spawns 2147483647", "[Loot piles] Saved pending items 2147483647 of d26e161d-0fde-5c54-98ae-2f4e6c7fdf23 is more than any play gathers (1000000000); it is restored as 1000000000." },
        { "scheme version -1", "[Progress] Saved scheme version -1 is below 0; it is restored as 0." },
        { "wood amount 10^12", "had the amount 1000000000000, which is more than any play can carry in a bag of 10; it is restored as 10." },
        { "wood amount 3.7", "Amount is the number 3.7, not a whole number; it is restored as 3." },
        { "fuel 10^18", "[Structures] Saved fuel 1000000000000000000 of 221f028c-f226-58f5-a14d-42e31ec1365a is more than any play gathers (1000000000); it is restored as 1000000000." },
        { "item type 10^12", "of item type 1000000000000, owner " },
        { "item type 2.5", "ItemTypeId is the number 2.5, not a whole number; it is restored as 2." },
        { "served count 2^63", "[Progress] Saved GeneralSaveFile value Player.CustomersServedCount is the number 9223372036854775808, beyond what the value holds (-2147483648 … 2147483647); it is restored as 2147483647." },
    };

    /// <summary>
    /// The wood record passed in is the one Spoil already added to the save, so editing it edits
    /// the save. Changes to the store stay in memory until the caller saves it.
    /// </summary>
    private static void SpoilOutOfRange(string what, JObject save, PreferencesStore store, JObject wood)
    {
        // The expected lines of the timer rows and of the fuel row name 221f028c-…, so they match
        // only while that structure is first in the saved list.
        var firstStructure = (string)save["Structures"]![0]!["SceneEntityGuid"]!;
        // Taking a JToken lets one helper accept a long as well as raw digits that no long can
        // hold.
        JObject Timer(JToken start) => new() { ["StartUnixTime"] = start, ["Duration"] = 30f, ["MemberSceneEntityGuids"] = new JArray(firstStructure) };
        switch (what)
        {
            case "build timer start 9223372036854775807":
                ((JArray)save["BuildTimers"]!).Add(Timer(long.MaxValue));
                break;
            case "build timer start -9223372036854775808":
                ((JArray)save["BuildTimers"]!).Add(Timer(long.MinValue));
                break;
            // 10^30 is far above long.MaxValue (about 9.2 × 10^18), so its digits go into the JSON
            // as raw text.
            case "build timer start 10^30":
                ((JArray)save["BuildTimers"]!).Add(Timer(new JRaw("1000000000000000000000000000000")));
                break;
            case "pile claim time 10^18":
                save["ResourcePiles"]![0]!["LastClaimedUnixTime"] = 1_000_000_000_000_000_000L;
                break;
            // Type 1 and amount 2 are what the expected line calls "2 Wood".
            case "loot expiry 10^17":
                ((JArray)save["LootDrops"]!).Add(new JObject
                {
                    ["ItemTypeId"] = 1, ["Amount"] = 2, ["Position"] = new JObject { ["x"] = 40, ["y"] = 0, ["z"] = 40 },
                    ["ExpiresAtUnixTime"] = 100_000_000_000_000_000L,
                });
                break;
            case "first launch time 10^18":
                save["AppMetadata"]!["FirstLaunchUnixTime"] = 1_000_000_000_000_000_000L;
                break;
            // Written as text, because 9999999999 is over int.MaxValue while the later check reads
            // the key with GetInt.
            case "install time 9999999999":
                store.SetString(CorvantisSpace.CorvantisKeys.InitInstallTime, "9999999999");
                break;
            // This value still fits an int, so the row tests the limit of play (1000000000), not
            // the limit of the member.
            case "pending spawns 2147483647":
                save["LootPiles"]![0]!["PendingSpawns"] = int.MaxValue;
                break;
            case "scheme version -1":
                save["SchemeVersion"] = -1;
                break;
            case "wood amount 10^12":
                wood["Amount"] = 1_000_000_000_000L;
                break;
            // 3.7 tells cutting from rounding: the repair must give 3, where rounding would give
            // 4.
            case "wood amount 3.7":
                wood["Amount"] = 3.7;
                break;
            case "fuel 10^18":
                save["Structures"]![0]!["FuelAmount"] = 1_000_000_000_000_000_000L;
                break;
            // 2^63 is one more than long.MaxValue, so it is written as raw digits.
            case "served count 2^63":
                save["Player"]!["CustomersServedCount"] = new JRaw("9223372036854775808");
                break;
            case "item type 10^12":
                wood["ItemTypeId"] = 1_000_000_000_000L;
                break;
            case "item type 2.5":
                wood["ItemTypeId"] = 2.5;
                break;
            // A name that none of the spoiling methods knows stops the test here; otherwise the
            // row would run on an unspoiled save.
            default:
                throw new ArgumentException($"No such row: {what}", nameof(what));
        }
    }

    private static void AssertSavedInRange(string what, JObject before, JObject saved, PreferencesStore store)
    {
        // Repaired times must lie between the session's first clock reading and an hour after it.
        var now = UnixOf(GameSession.FirstWallClock);
        switch (what)
        {
            case "build timer start 9223372036854775807" or "build timer start 10^30":
                // The build begins at this start: it waits its whole time from now, no longer.
                Assert.InRange((long)Assert.Single(saved["BuildTimers"]!)["StartUnixTime"]!, now, now + 3600);
                break;
            // Unlike the Assert.Single of the rows above, Assert.All also holds on an empty list,
            // so a timer whose time is up may be gone by the save.
            case "build timer start -9223372036854775808":
                Assert.All(saved["BuildTimers"]!, t => Assert.InRange((long)t["StartUnixTime"]!, 0, now + 3600));
                break;
            case "pile claim time 10^18":
                Assert.All(saved["ResourcePiles"]!, p => Assert.InRange((long)p["LastClaimedUnixTime"]!, 0, now + 3600));
                break;
            // "Never" is stored as long.MaxValue, and the added drop must be the only one in the
            // list.
            case "loot expiry 10^17":
                Assert.Equal(long.MaxValue, (long)Assert.Single(saved["LootDrops"]!)["ExpiresAtUnixTime"]!);
                break;
            case "first launch time 10^18":
                Assert.InRange((long)saved["AppMetadata"]!["FirstLaunchUnixTime"]!, now, now + 3600);
                break;
            case "install time 9999999999":
                Assert.InRange(store.GetInt(CorvantisSpace.CorvantisKeys.InitInstallTime), now, now + 3600);
                break;
            case "pending spawns 2147483647":
                Assert.InRange((int)saved["LootPiles"]![0]!["PendingSpawns"]!, 0, SavedRecordsRepair.MaxHeldAmount);
                break;
            // The line reports 0, but the file must hold 1 by the time the progress is saved
            // again.
            case "scheme version -1":
                Assert.Equal(1, (int)saved["SchemeVersion"]!);
                break;
            case "wood amount 10^12" or "wood amount 3.7":
                // The rest of the document is kept: not one structure unbuilt, nothing carried lost.
                Assert.Contains(saved["InventoryItems"]!, i => (int)i["ItemTypeId"]! == 1 && (int)i["Amount"]! == (what == "wood amount 3.7" ? 3 : 10));
                break;
            // The equal count of built structures shows that capping the fuel did not cost a
            // building its state.
            case "fuel 10^18":
                Assert.All(saved["Structures"]!, r => Assert.InRange((int)r["FuelAmount"]!, 0, SavedRecordsRepair.MaxHeldAmount));
                Assert.Equal(before["Structures"]!.Count(r => (bool)r["IsBuilt"]!), saved["Structures"]!.Count(r => (bool)r["IsBuilt"]!));
                break;
            case "served count 2^63":
                Assert.Equal(int.MaxValue, (int)saved["Player"]!["CustomersServedCount"]!);
                break;
        }
    }
}
