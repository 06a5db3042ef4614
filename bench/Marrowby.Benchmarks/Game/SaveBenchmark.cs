using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Serialization;
using QuorrinKit.Storage.Strategies;

namespace Marrowby.Benchmarks.Game;

/// <summary>
/// Saving the documents of a full lodge (every list of the general save filled to the sizes below): the documents turned
/// into text, the whole save in place (text, set encoding, backup and main file written, flushed and renamed), and
/// what a save costs the frame when the store writes in the background, as the game does. One call per iteration, and
/// the background write of the last one finished before the next is timed.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SaveBenchmark
{
    /// <summary>
    /// Entries per list of the general save: the lodge of docs/lodge.md played to its end (28 resource spots, about 40
    /// zones, 18 structures, the quest road's steps, the spawners, what lies about and what is carried and stored),
    /// every list doubled for room to spare.
    /// </summary>
    private static readonly Dictionary<string, int> FullLodge = new(StringComparer.Ordinal)
    {
        ["Quests"] = 60, ["QuestHandlers"] = 60, ["Harvestables"] = 60, ["Zones"] = 80, ["Loot"] = 60, ["LootPiles"] = 10,
        ["ResourcePiles"] = 10, ["LootDrops"] = 20, ["SceneEntities"] = 200, ["InventoryItems"] = 100, ["Structures"] = 40,
        ["BuildTimers"] = 10, ["Spawners"] = 10,
    };

    private string directory = null!;
    private PreferencesStore store = null!;
    private PrefsSaveLoadStrategy strategy = null!;
    private Dictionary<Type, ISaveFile?> files = null!;
    private GeneralSaveFile general = null!;

    [GlobalSetup]
    public void Setup()
    {
        directory = Path.Combine(Path.GetTempPath(), "marrowby-save-bench-" + Guid.NewGuid().ToString("N"));
        store = new PreferencesStore(directory);
        strategy = new PrefsSaveLoadStrategy(store);
        general = new GeneralSaveFile { SchemeVersion = 1 };
        var filler = new Filler();
        foreach (var field in typeof(GeneralSaveFile).GetFields())
        {
            if (FullLodge.TryGetValue(field.Name, out var count) && field.GetValue(general) is System.Collections.IList list)
            {
                var element = field.FieldType.GetGenericArguments()[0];
                for (var i = 0; i < count; i++)
                    list.Add(filler.Make(element, depth: 0));
            }
        }

        files = new Dictionary<Type, ISaveFile?>
        {
            [typeof(GeneralSaveFile)] = general,
            [typeof(SettingsSaveFile)] = new SettingsSaveFile(),
            [typeof(DebugSaveFile)] = new DebugSaveFile(),
        };
        DocumentBytes = files.Values.Sum(f => f!.ToJson().Length);
    }

    /// <summary>Characters of text the three documents make.</summary>
    public int DocumentBytes { get; private set; }

    /// <summary>The part of a save that stays on the frame: every document turned into its text.</summary>
    [Benchmark(Baseline = true)]
    public int Documents()
    {
        var length = 0;
        foreach (var file in files.Values)
            length += file!.ToJson().Length;
        return length;
    }

    /// <summary>A whole save as one call: documents, the set encoded, backup and main file written durably.</summary>
    [Benchmark]
    public void WholeSave()
    {
        store.WritesInBackground = false;
        general.SchemeVersion++; // a changed set, so that every save writes
        strategy.Save(files);
    }

    /// <summary>The frame's part of a save when the disk write runs in the background: documents, set encoded, write started.</summary>
    [Benchmark]
    public void FramePartOfABackgroundSave()
    {
        store.WritesInBackground = true;
        general.SchemeVersion++;
        strategy.Save(files);
    }

    [IterationSetup]
    public void FinishLastWrite() => store.Flush();

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Flush();
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Makes snapshot objects with every public field set to a plausible value.</summary>
    private sealed class Filler
    {
        private int next;

        public object? Make(Type type, int depth)
        {
            next++;
            var underlying = Nullable.GetUnderlyingType(type) ?? type;
            if (underlying == typeof(string)) return Guid.NewGuid().ToString();
            if (underlying == typeof(int)) return next % 1000;
            if (underlying == typeof(long)) return (long)next;
            if (underlying == typeof(float)) return next * 0.37f;
            if (underlying == typeof(double)) return next * 0.37;
            if (underlying == typeof(bool)) return next % 2 == 0;
            if (underlying == typeof(Vector3)) return new Vector3(next, next * 0.5f, -next);
            if (underlying == typeof(Vector2)) return new Vector2(next, next * 0.5f);
            if (underlying == typeof(Quaternion)) return Quaternion.Identity;
            if (underlying.IsEnum) return Enum.GetValues(underlying).GetValue(next % Enum.GetValues(underlying).Length);
            if (underlying.IsGenericType && underlying.GetGenericTypeDefinition() == typeof(List<>))
            {
                var list = (System.Collections.IList)Activator.CreateInstance(underlying)!;
                if (depth < 2)
                {
                    for (var i = 0; i < 3; i++)
                        list.Add(Make(underlying.GetGenericArguments()[0], depth + 1));
                }

                return list;
            }

            if (underlying.IsPrimitive || underlying == typeof(decimal) || depth >= 3)
                return underlying.IsValueType ? Activator.CreateInstance(underlying) : null;
            var value = RuntimeHelpers.GetUninitializedObject(underlying);
            foreach (var field in underlying.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!field.IsInitOnly)
                    field.SetValue(value, Make(field.FieldType, depth + 1));
            }

            return value;
        }
    }
}
