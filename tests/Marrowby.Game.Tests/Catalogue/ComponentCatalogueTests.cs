/*
 * Compares the component lookup classes with a text table kept beside the tests, using reflection
 * for constants, fields and attributes. The table is parsed once into rows; RowsOf picks a
 * context's rows and LookupOf wraps the matching lookup class, so one theory body serves several
 * contexts. A row's index is the link between the two sides: it selects the name and the type that
 * must agree with that row. Adding or removing a component shifts numbers in the table and in the
 * inline totals, which have to change together.
 */
using System.Reflection;
using Marrowby.Game.Tests.Ecs;
using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.Catalogue;

/// <summary>
/// The generated lookups against the component tables in component_tables.txt: every index, name and record type,
/// every count, the kind of every record type and which components are watched.
/// </summary>
public class ComponentCatalogueTests
{
    private sealed record Row(string Context, int Index, string Name, string TypeName, string Kind, bool Watched);

    private sealed record Lookup(Type Class, int Total, string[] Names, Type[] Types);

    /// <summary>
    /// Read on first use and then shared by the test cases, which do not change it.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Row>> rows = new(LoadRows);

    private static IReadOnlyList<Row> LoadRows()
    {
        var path = Path.Combine(GeneratedOutputTests.RepoRoot(), "tests", "Marrowby.Game.Tests", "Catalogue", "component_tables.txt");
        // Blank lines and lines starting with # are skipped. The rest need six words separated by
        // single blanks: context, index, name, type name, kind and watch mark. A doubled blank
        // would produce an empty word and shift the columns, and a missing sixth word would throw.
        // A mark other than "watched" counts as not watched.
        return File.ReadLines(path)
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' '))
            .Select(p => new Row(p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), p[2], p[3], p[4], p[5] == "watched"))
            .ToList();
    }

    private static IEnumerable<Row> RowsOf(string context) => rows.Value.Where(r => r.Context == context);

    private static Lookup LookupOf(string context) => context switch
    {
        "Game" => new(typeof(GameComponentsLookup), GameComponentsLookup.TotalComponents, GameComponentsLookup.componentNames, GameComponentsLookup.componentTypes),
        "Input" => new(typeof(InputComponentsLookup), InputComponentsLookup.TotalComponents, InputComponentsLookup.componentNames, InputComponentsLookup.componentTypes),
        "Inventory" => new(typeof(InventoryComponentsLookup), InventoryComponentsLookup.TotalComponents, InventoryComponentsLookup.componentNames, InventoryComponentsLookup.componentTypes),
        "Quest" => new(typeof(QuestComponentsLookup), QuestComponentsLookup.TotalComponents, QuestComponentsLookup.componentNames, QuestComponentsLookup.componentTypes),
        "Shop" => new(typeof(ShopComponentsLookup), ShopComponentsLookup.TotalComponents, ShopComponentsLookup.componentNames, ShopComponentsLookup.componentTypes),
        _ => throw new ArgumentOutOfRangeException(nameof(context)),
    };

    /// <summary>Namespace, holder classes and class name joined by dots, as the tables write them.</summary>
    private static string TableName(Type type) => type.FullName!.Replace('+', '.');

    private static string KindOf(Type type)
    {
        // Inherited public fields count too; properties and private fields do not.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        // The field name matters just for single-field types: one field called exactly "Value"
        // gives "value", one with another name gives "field". Two or more give "record", even if
        // one of them is called Value.
        return fields.Length switch
        {
            0 => "flag",
            1 => fields[0].Name == "Value" ? "value" : "field",
            _ => "record",
        };
    }

    [Theory]
    [InlineData("Game", 656)]
    [InlineData("Input", 3)]
    [InlineData("Inventory", 7)]
    [InlineData("Quest", 47)]
    [InlineData("Shop", 0)]
    public void EveryContextHoldsTheTabledComponentsAtTheirIndices(string context, int total)
    {
        var lookup = LookupOf(context);
        var expected = RowsOf(context).OrderBy(r => r.Index).ToList();
        Assert.Equal(total, expected.Count);
        Assert.Equal(total, lookup.Total);
        Assert.Equal(total, lookup.Names.Length);
        Assert.Equal(total, lookup.Types.Length);
        // Proves that the indices run from 0 without gaps or duplicates: Inventory with 7
        // components must give 0 to 6. For Shop both sides are empty and the loop below has
        // nothing to do.
        Assert.Equal(Enumerable.Range(0, total), expected.Select(r => r.Index));

        // IsLiteral keeps the const fields and leaves out the static arrays of names and types.
        // TotalComponents is a const as well but not an index, so it is removed by name.
        var constants = lookup.Class.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != "TotalComponents")
            .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
        // Equal counts, together with the lookup by name in the loop, rule out a constant that has
        // no row in the table.
        Assert.Equal(total, constants.Count);
        foreach (var row in expected)
        {
            // The index or name stands on both sides of these pairs so that a failure message
            // tells which row is wrong.
            Assert.Equal((row.Index, row.Name), (row.Index, lookup.Names[row.Index]));
            Assert.Equal((row.Index, row.TypeName), (row.Index, TableName(lookup.Types[row.Index])));
            Assert.Equal((row.Name, row.Index), (row.Name, constants[row.Name]));
        }
    }

    /// <summary>
    /// The four kinds add up to the context's total, for example 262 + 277 + 74 + 43 = 656 for
    /// Game. Shop has no components and so no case here.
    /// </summary>
    [Theory]
    [InlineData("Game", 262, 277, 74, 43, 59)]
    [InlineData("Input", 1, 2, 0, 0, 0)]
    [InlineData("Inventory", 3, 4, 0, 0, 1)]
    [InlineData("Quest", 30, 17, 0, 0, 5)]
    public void RecordTypesHaveTheTabledKindsAndWatchedComponentsTheirMarkers(string context, int flags, int values, int fields, int records, int watched)
    {
        var lookup = LookupOf(context);
        var expected = RowsOf(context).ToList();
        var kinds = expected.GroupBy(r => r.Kind).ToDictionary(g => g.Key, g => g.Count());
        // A kind that does not occur has no group, so GetValueOrDefault supplies the 0 expected
        // for it, as with fields and records in Quest.
        Assert.Equal((flags, values, fields, records),
            (kinds.GetValueOrDefault("flag"), kinds.GetValueOrDefault("value"), kinds.GetValueOrDefault("field"), kinds.GetValueOrDefault("record")));
        Assert.Equal(watched, expected.Count(r => r.Watched));

        foreach (var row in expected)
        {
            var type = lookup.Types[row.Index];
            Assert.Equal((row.Name, row.Kind), (row.Name, KindOf(type)));
            Assert.Equal((row.Name, row.Watched), (row.Name, type.GetCustomAttribute<WatchedAttribute>() is not null));
            Assert.True(typeof(IComponent).IsAssignableFrom(type), row.Name);
            Assert.True(type.IsSealed, row.Name);
            if (row.Watched)
            {
                // Single throws when the marker is missing or listed twice. A watched component
                // named Active needs ActiveChanged in the same context, with a type outside any
                // namespace.
                var marker = expected.Single(r => r.Name == row.Name + "Changed");
                Assert.Equal(marker.Name, lookup.Types[marker.Index].Name);
                Assert.Null(lookup.Types[marker.Index].Namespace);
            }
        }

        // every marker of the context watches a component of the context, and no other flag lives outside a namespace
        var markers = expected.Where(r => !r.TypeName.Contains('.', StringComparison.Ordinal)).ToList();
        Assert.Equal(watched, markers.Count);
        // With the count already equal, this pairs the markers with watched components, so a stray
        // flag outside a namespace is caught by one check or the other.
        Assert.All(markers, m => Assert.Contains(expected, r => r.Watched && r.Name + "Changed" == m.Name));
    }

    [Fact]
    public void SevenRecordTypesBelongToTwoContextsWithAnIndexInEach()
    {
        // Shop is left out because it has no types to share. The order of the names here also
        // fixes the order inside the expected arrays, with Game before Quest.
        var byType = new[] { "Game", "Input", "Inventory", "Quest" }
            .SelectMany(c => LookupOf(c).Types.Select((t, i) => (Context: c, Type: t, Index: i)))
            .GroupBy(x => x.Type)
            .Where(g => g.Count() > 1)
            .ToDictionary(g => TableName(g.Key), g => g.Select(x => $"{x.Context} {x.Index}").ToArray());

        // The same type has a different index in each context, such as 43 in Game and 1 in Quest
        // for CinematicTypeIdComponent, so an index is valid just for the context whose lookup it
        // came from.
        Assert.Equal(new Dictionary<string, string[]>
        {
            ["ActiveChanged"] = ["Game 0", "Quest 0"],
            ["AmountChanged"] = ["Game 3", "Inventory 0"],
            ["Code.Gameplay.Cinematic.CinematicTypeIdComponent"] = ["Game 43", "Quest 1"],
            ["Code.Gameplay.Quests.Active"] = ["Game 330", "Quest 2"],
            ["Code.Gameplay.Zones.ResourceRequirementZones.RequiredResourcesLeft"] = ["Game 554", "Quest 42"],
            ["CompletedChanged"] = ["Game 608", "Quest 43"],
            ["RequiredResourcesLeftChanged"] = ["Game 636", "Quest 46"],
        }, byType);
    }
}
