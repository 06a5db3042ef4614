using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage.Serialization;

namespace Code.Storage.Services;

/// <summary>
/// The numbers of the loaded progress that were read other than they stood (not whole, or beyond what their member
/// holds), by the record and member they belong to. A repair that then changes such a value says the number as it
/// stood in its own line and takes the note; every note no repair took is said once, as read, by
/// <see cref="SayTheRest"/>. So each such value gets one line, whichever says it.
/// </summary>
public sealed partial class SavedNumberNotes
{
    private readonly List<Entry> _entries = [];

    private sealed class Entry(object? record, string member, string type, SavedValueNote note)
    {
        public object? Record { get; } = record;
        public string Member { get; } = member;
        public string Type { get; } = type;
        public SavedValueNote Note { get; } = note;
        public bool Taken { get; set; }
    }

    /// <summary>Notes a number of the document <paramref name="root"/> (of the type named <paramref name="type"/>).</summary>
    public void Add(object root, string type, SavedValueNote note)
    {
        var (record, member) = Resolve(root, note.Path);
        _entries.Add(new Entry(record, member, type, note));
    }

    /// <summary>
    /// The number the member of <paramref name="record"/> held as saved, for a repair's line: the one noted (taken,
    /// so that it is not said again), else <paramref name="value"/> as it reads.
    /// </summary>
    public string Shown(object record, string member, long value)
    {
        foreach (var entry in _entries)
        {
            if (entry.Taken || !ReferenceEquals(entry.Record, record) || entry.Member != member)
                continue;
            entry.Taken = true;
            return entry.Note.Found["the number ".Length..];
        }

        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Says each noted number no repair took: it plays on as read, brought within its member's range.</summary>
    public void SayTheRest(RepairedSetKeeper? keeper)
    {
        foreach (var entry in _entries.Where(e => !e.Taken))
        {
            entry.Taken = true;
            EngineLog.LogWarning($"[Progress] Saved {entry.Type} value {entry.Note.Path} is {entry.Note.Found}, {entry.Note.NumberWhy}; it is restored as {entry.Note.ReadAs}.");
            keeper?.RecordRepaired();
        }
    }

    /// <summary>The object holding the value at a document path ("InventoryItems[3].Amount") and the member's name there.</summary>
    private static (object? Record, string Member) Resolve(object root, string path)
    {
        object? current = root;
        var steps = Step().Matches(path).Select(m => m.Value).ToList();
        for (var i = 0; i < steps.Count - 1 && current is not null; i++)
            current = Into(current, steps[i]);
        return (current, steps.Count > 0 ? steps[^1] : path);
    }

    private static object? Into(object current, string step)
    {
        if (step.StartsWith('['))
        {
            var index = int.Parse(step[1..^1], CultureInfo.InvariantCulture);
            return current is IList list && index < list.Count ? list[index] : null;
        }

        return current.GetType().GetField(step, BindingFlags.Public | BindingFlags.Instance)?.GetValue(current);
    }

    [GeneratedRegex(@"\[\d+\]|[^.\[\]]+")]
    private static partial Regex Step();
}
