using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;
using Code.Gameplay.Quests.Services;
using Code.Gameplay.Quests.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage.Serialization;

namespace Code.Storage.Services;

/// <summary>
/// Repairs of what names a saved record or says its state, where the value reads but no game writes it: a true/false
/// saved as a number, a record's guid saved as a number or true/false (it names nothing, so the scene object it
/// belongs to would lose its record), a quest record whose guid names no quest, more than one quest of the road saved
/// active. What can be told from the set (or the previous save, one save older) is restored, else the record is
/// dropped; each with one line, reported to the <see cref="RepairedSetKeeper"/>.
/// </summary>
public static partial class SavedNamesRepair
{
    /// <summary>
    /// Says every value the load read as what it is not, and gives a scene record whose guid was not text the guid
    /// the previous save has for it (the one record of its list this set lacks), or drops it.
    /// </summary>
    /// <param name="numbers">Takes the progress's numbers read other than they stood, for the repairs of their records to say.</param>
    public static void RepairReadNotes(GeneralSaveFile general, IReadOnlyDictionary<Type, IReadOnlyList<SavedValueNote>> notes, Func<GeneralSaveFile?> previous,
        RepairedSetKeeper? keeper, SavedNumberNotes? numbers = null)
    {
        var guids = new List<(string List, int Index, SavedValueNote Note)>();
        foreach (var (type, documentNotes) in notes)
        {
            foreach (var note in documentNotes)
            {
                if (note.IsNumber)
                {
                    if (type == typeof(GeneralSaveFile) && numbers is not null)
                    {
                        numbers.Add(general, type.Name, note);
                        continue;
                    }

                    EngineLog.LogWarning($"[Progress] Saved {type.Name} value {note.Path} is {note.Found}, {note.NumberWhy}; it is restored as {note.ReadAs}.");
                    keeper?.RecordRepaired();
                    continue;
                }

                if (type == typeof(GeneralSaveFile) && SceneGuidPath().Match(note.Path) is { Success: true } match)
                {
                    guids.Add((match.Groups[1].Value, int.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), note));
                    continue;
                }

                EngineLog.LogWarning(note.IsFlag
                    ? $"[Progress] Saved {type.Name} value {note.Path} is {note.Found} where true or false belongs; it is restored as {note.ReadAs}."
                    : $"[Progress] Saved {type.Name} value {note.Path} is {note.Found} where text belongs; it is restored as the text \"{note.ReadAs}\".");
                keeper?.RecordRepaired();
            }
        }

        // From the last record of a list back, so that a dropped one moves none of those still to be seen.
        foreach (var list in guids.GroupBy(g => g.List))
        {
            if (ListOf(general, list.Key) is not { } records)
                continue;
            var bad = list.Select(g => g.Index).ToHashSet();
            var lacking = ListOf(previous(), list.Key) is { } before
                ? GuidsOf(before).Except(GuidsOf(records, except: bad)).Distinct().ToList()
                : [];
            foreach (var (_, index, note) in list.OrderByDescending(g => g.Index))
            {
                if (index >= records.Count || records[index] is not { } record)
                    continue;
                var what = $"[Progress] Saved {list.Key} record {index} has {note.Found} for its SceneEntityGuid, which names no scene object";
                if (bad.Count == 1 && lacking.Count == 1)
                {
                    SetGuid(record, lacking[0]);
                    EngineLog.LogWarning($"{what}; it is restored as {lacking[0]}, the one record of the previous save this set lacks.");
                }
                else
                {
                    records.RemoveAt(index);
                    EngineLog.LogWarning($"{what}, and the previous save tells no other; the record is dropped.");
                }

                keeper?.RecordRepaired();
            }
        }
    }

    /// <summary>
    /// Quest records are found by their guid: one whose guid is no guid (empty, zero, not of a guid's form) names no
    /// quest, and the quest it was would start over. It is given the guid of the quest of its id in the previous save,
    /// or of the one quest without a record; otherwise it is dropped. Then, of the road's quests, only one can be
    /// active (the road activates the next only when none is): a completed one is not (one line each), and of several
    /// the first on the road stays active.
    /// </summary>
    public static void RepairQuestRecords(GeneralSaveFile general, IQuestConfigsService? configs, Func<GeneralSaveFile?> previous, RepairedSetKeeper? keeper)
    {
        RepairNullQuestRecords(general, previous, keeper);
        if (configs is null || configs.GetAllQuestConfigs().Count == 0)
            return;
        var known = configs.GetAllQuestConfigs().Where(c => c is not null && !string.IsNullOrEmpty(c.Guid)).Select(c => c.Guid).ToHashSet(StringComparer.Ordinal);
        var unnamed = general.Quests.Where(q => q is not null && !IsGuid(q.Guid)).ToList();
        foreach (var quest in unnamed)
        {
            var held = general.Quests.Where(q => q is not null && q != quest).Select(q => q.Guid).ToHashSet(StringComparer.Ordinal);
            var lacking = known.Where(g => !held.Contains(g)).ToList();
            var same = previous()?.Quests.Find(q => q is not null && q.Id == quest.Id && known.Contains(q.Guid) && !held.Contains(q.Guid));
            var what = $"[Quests] Saved quest {quest.Id} has the guid \"{quest.Guid}\", which names no quest";
            string? restored = same?.Guid ?? (unnamed.Count == 1 && lacking.Count == 1 ? lacking[0] : null);
            if (restored is null)
            {
                general.Quests.Remove(quest);
                EngineLog.LogWarning($"{what}, and nothing tells which; the record is dropped.");
            }
            else
            {
                quest.Guid = restored;
                EngineLog.LogWarning($"{what}; it is restored as the quest \"{configs.GetQuestConfig(restored)?.Title}\" ({restored}), "
                    + (same is not null ? "the quest of its id in the previous save." : "the one quest without a record."));
            }

            keeper?.RecordRepaired();
        }

        RepairCompletedActiveQuests(general, known, configs, keeper);
        RepairActiveQuests(general, configs, keeper);
    }

    /// <summary>
    /// A quest record both active and completed cannot be both (the quest would run its goals again or never let the
    /// road go on): completed it stays, not active, with one line each. A quest this build does not know is left as saved.
    /// </summary>
    private static void RepairCompletedActiveQuests(GeneralSaveFile general, HashSet<string> known, IQuestConfigsService configs, RepairedSetKeeper? keeper)
    {
        foreach (var quest in general.Quests)
        {
            if (quest is not { IsActive: true, IsCompleted: true } || quest.Guid is null || !known.Contains(quest.Guid))
                continue;
            quest.IsActive = false;
            EngineLog.LogWarning($"[Quests] Saved quest {quest.Id}, \"{configs.GetQuestConfig(quest.Guid)?.Title}\" ({quest.Guid}), is both active and completed; "
                + "it is restored as completed and not active.");
            keeper?.RecordRepaired();
        }
    }

    /// <summary>
    /// A quest record saved as null says nothing of its quest, which would start over (a completed one open again). It
    /// is taken from the previous save: the record at its place there, when this set lacks that quest, or the one
    /// record of the previous save this set lacks; otherwise it is dropped. One line each.
    /// </summary>
    private static void RepairNullQuestRecords(GeneralSaveFile general, Func<GeneralSaveFile?> previous, RepairedSetKeeper? keeper)
    {
        if (!general.Quests.Contains(null!))
            return;
        var before = previous()?.Quests ?? [];
        for (var index = general.Quests.Count - 1; index >= 0; index--)
        {
            if (general.Quests[index] is not null)
                continue;
            var held = general.Quests.Where(q => q is not null).Select(q => q.Guid).ToHashSet(StringComparer.Ordinal);
            var lacking = before.Where(q => q is not null && IsGuid(q.Guid) && !held.Contains(q.Guid)).ToList();
            var nulls = general.Quests.Count(q => q is null);
            var same = index < before.Count && before[index] is { } there && lacking.Contains(there) ? there : null;
            var taken = same ?? (nulls == 1 && lacking.Count == 1 ? lacking[0] : null);
            var what = $"[Quests] Saved quest record {index} is null, which names no quest";
            if (taken is null)
            {
                general.Quests.RemoveAt(index);
                EngineLog.LogWarning($"{what}, and the previous save tells no other; the record is dropped.");
            }
            else
            {
                general.Quests[index] = Copy(taken);
                EngineLog.LogWarning($"{what}; it is restored as quest {taken.Id} ({taken.Guid}) from the previous save"
                    + (taken.IsCompleted ? ", completed." : taken.IsActive ? ", active." : "."));
            }

            keeper?.RecordRepaired();
        }

        static QuestSnapshot Copy(QuestSnapshot q) => new(q.Id, q.Guid, q.CurrentProgress, q.IsActive, q.IsCompleted, q.LevelStartReported, q.LevelCompleteReported);
    }

    private static void RepairActiveQuests(GeneralSaveFile general, IQuestConfigsService configs, RepairedSetKeeper? keeper)
    {
        if (configs.MainQuestSequence?.Quests is not { } road)
            return;
        var order = road.Select((c, i) => (c?.Guid, i)).Where(p => !string.IsNullOrEmpty(p.Guid)).GroupBy(p => p.Guid!).ToDictionary(g => g.Key, g => g.First().i, StringComparer.Ordinal);
        var active = general.Quests.Where(q => q is { IsActive: true } && q.Guid is not null && order.ContainsKey(q.Guid)).OrderBy(q => order[q.Guid]).ToList();
        // Completed ones are no longer active here (above): of the rest, the first on the road stays.
        var stays = active.FirstOrDefault();
        var stopped = active.Where(q => q != stays).ToList();
        if (stays is null || stopped.Count == 0)
            return;
        foreach (var quest in stopped)
            quest.IsActive = false;
        var title = configs.GetQuestConfig(stays.Guid)?.Title;
        EngineLog.LogWarning($"[Quests] {active.Count} saved quests of the road are active where only one can be: \"{title}\" ({stays.Guid}) stays active, "
              + $"the other {stopped.Count} are restored as not active.");
        keeper?.RecordRepaired();
    }

    private static bool IsGuid(string? text) => Guid.TryParse(text, out var guid) && guid != Guid.Empty;

    [GeneratedRegex(@"^(\w+)\[(\d+)\]\.SceneEntityGuid$")]
    private static partial Regex SceneGuidPath();

    private static IList? ListOf(GeneralSaveFile? general, string name) =>
        general is null ? null : typeof(GeneralSaveFile).GetField(name, BindingFlags.Public | BindingFlags.Instance)?.GetValue(general) as IList;

    private static IEnumerable<string> GuidsOf(IList records, HashSet<int>? except = null)
    {
        for (var i = 0; i < records.Count; i++)
        {
            if (except?.Contains(i) == true || records[i] is null)
                continue;
            if (GuidField(records[i]!)?.GetValue(records[i]) is string { Length: > 0 } guid)
                yield return guid;
        }
    }

    private static void SetGuid(object record, string guid) => GuidField(record)?.SetValue(record, guid);

    private static FieldInfo? GuidField(object record) => record.GetType().GetField("SceneEntityGuid", BindingFlags.Public | BindingFlags.Instance);
}
