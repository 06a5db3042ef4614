using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The rows of records that name nothing or say their state twice: a null quest record, two quests of the road saved
/// active, a quest both active and completed, a record whose guid names nothing, with and without a previous save.
/// </summary>
public sealed partial class UnusableRecordsTests
{
    private const string ZeroGuid = "00000000-0000-0000-0000-000000000000";

    /// <summary>The fireplace of the finished lodge, built and holding fuel.</summary>
    private const string FireplaceGuid = "f6173f8f";

    public static TheoryData<string, string> RecordNameCases => new()
    {
        { "quest record null", "[Quests] Saved quest record 5 is null, which names no quest; it is restored as quest " },
        { "quest record null, no backup", "[Quests] Saved quest record 5 is null, which names no quest, and the previous save tells no other; the record is dropped." },
        { "two road quests active", "[Quests] 2 saved quests of the road are active where only one can be: \"" },
        { "completed quest active", "is both active and completed; it is restored as completed and not active." },
        { "quest guid zero, nothing to tell, no backup", $"has the guid \"{ZeroGuid}\", which names no quest, and nothing tells which; the record is dropped." },
        { "structure guid 12345, no backup", "has the number 12345 for its SceneEntityGuid, which names no scene object, and the previous save tells no other; the record is dropped." },
        { "structure guid 12345 of the built fireplace", "has the number 12345 for its SceneEntityGuid, which names no scene object; it is restored as f6173f8f-" },
    };

    private static string? NamesBookmarkOf(string what) => what switch
    {
        "structure guid 12345 of the built fireplace" => "06 Finished lodge",
        _ when what.StartsWith("quest record null", StringComparison.Ordinal) || what is "two road quests active" or "completed quest active" => "02 Mid-game lodge",
        _ => null,
    };

    private static bool WithoutBackup(string what) => what.EndsWith("no backup", StringComparison.Ordinal);

    /// <summary>The rows whose quest list cannot come back as it was: a record is dropped, or a quest's state is repaired.</summary>
    private static bool DropsAQuestRecord(string what) => what is "quest record null, no backup" or "quest guid zero, nothing to tell, no backup" or "completed quest active";

    private static bool SpoilRecordNames(string what, JObject save)
    {
        var quests = (JArray)save["Quests"]!;
        switch (what)
        {
            case "quest record null" or "quest record null, no backup":
                Assert.True((bool)quests[5]["IsCompleted"]!); // a quest the road has done
                quests[5] = JValue.CreateNull();
                return true;
            case "two road quests active":
                // Every quest after the active one is still to come on the road: one of them is saved active too.
                quests.Last(q => !(bool)q["IsCompleted"]! && !(bool)q["IsActive"]!)["IsActive"] = true;
                return true;
            case "completed quest active":
                quests.First(q => (bool)q["IsCompleted"]!)["IsActive"] = true;
                quests.First(q => (bool)q["IsActive"]! && !(bool)q["IsCompleted"]!)["IsActive"] = false;
                return true;
            case "quest guid zero, nothing to tell, no backup":
                // Two quests without their record: which one it was, nothing tells.
                quests.First(q => !(bool)q["IsActive"]!)["Guid"] = ZeroGuid;
                quests.Last().Remove();
                return true;
            case "structure guid 12345, no backup":
                save["Structures"]![3]!["SceneEntityGuid"] = 12345;
                return true;
            case "structure guid 12345 of the built fireplace":
                var fireplace = save["Structures"]!.Single(s => ((string)s["SceneEntityGuid"]!).StartsWith(FireplaceGuid, StringComparison.Ordinal));
                Assert.True((bool)fireplace["IsBuilt"]! && (int)fireplace["FuelAmount"]! > 0);
                fireplace["SceneEntityGuid"] = 12345;
                return true;
            default:
                return false;
        }
    }

    private static bool AssertSavedRecordNames(string what, JObject before, JObject saved)
    {
        var quests = saved["Quests"]!.ToList();
        var activeBefore = before["Quests"]!.FirstOrDefault(q => (bool)q["IsActive"]!);
        switch (what)
        {
            case "quest record null" or "quest record null, no backup":
                Assert.DoesNotContain(quests, q => q.Type == JTokenType.Null);
                Assert.Equal((string)activeBefore!["Guid"]!, (string)quests.Single(q => (bool)q["IsActive"]!)["Guid"]!);
                return true;
            case "two road quests active":
                // The first of the two on the road stays active, the later one waits its turn.
                Assert.Equal((string)activeBefore!["Guid"]!, (string)quests.Single(q => (bool)q["IsActive"]!)["Guid"]!);
                return true;
            case "completed quest active":
                // Completed stays completed: the road's done quest neither opens again nor stays active.
                var completed = (string)before["Quests"]!.First(q => (bool)q["IsCompleted"]!)["Guid"]!;
                Assert.Contains(quests, q => (string)q["Guid"]! == completed && (bool)q["IsCompleted"]! && !(bool)q["IsActive"]!);
                Assert.Equal(before["Quests"]!.Count(q => (bool)q["IsCompleted"]!), quests.Count(q => (bool)q["IsCompleted"]!));
                return true;
            case "quest guid zero, nothing to tell, no backup":
                Assert.DoesNotContain(quests, q => (string)q["Guid"]! == ZeroGuid);
                return true;
            case "structure guid 12345, no backup":
                // The record that named nothing is gone; its scene object is saved afresh under its own guid.
                Assert.DoesNotContain(saved["Structures"]!, s => (string)s["SceneEntityGuid"]! == "12345");
                Assert.Equal(before["Structures"]!.Count(), saved["Structures"]!.Count());
                return true;
            case "structure guid 12345 of the built fireplace":
                // The record keeps its own state under the guid it is given back: built, with its fuel.
                var fireplace = saved["Structures"]!.Single(s => ((string)s["SceneEntityGuid"]!).StartsWith(FireplaceGuid, StringComparison.Ordinal));
                Assert.True((bool)fireplace["IsBuilt"]!);
                Assert.True((int)fireplace["FuelAmount"]! > 0);
                Assert.Equal(before["Structures"]!.Count(s => (bool)s["IsBuilt"]!), saved["Structures"]!.Count(s => (bool)s["IsBuilt"]!));
                return true;
            default:
                return false;
        }
    }
}
