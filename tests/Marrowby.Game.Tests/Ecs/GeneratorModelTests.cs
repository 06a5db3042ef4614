/*
 * Feeds small C# sources to Generator.BuildModel and checks the model that comes back: order and
 * index of components, their kind, the names of their entity members, and the change markers of
 * watched ones. Build wraps the texts as source files, and Fails does the same for declarations
 * that must be refused. A refusal arrives as a GenerationException whose Problems are searched for
 * a fragment of the expected message. The Tricky source serves both the ordering test and the
 * marker test.
 */
using Marrowby.Tools.EcsGen;

namespace Marrowby.Game.Tests.Ecs;

public class GeneratorModelTests
{
    /// <summary>
    /// Each text becomes a file of its own, named fixture0.cs, fixture1.cs and so on. The last
    /// argument is an explicit empty list: it keeps the entity index requirements out, so a fixture
    /// needs no Id or Guid component. AMissingIndexKeyIsNamed leaves that argument off to get them.
    /// </summary>
    private static EcsModel Build(params string[] sources) =>
        Generator.BuildModel(sources.Select((s, i) => new SourceFile($"fixture{i}.cs", s)), [], []);

    private static GenerationException Fails(params string[] sources) =>
        Assert.Throws<GenerationException>(() => Build(sources));

    /// <summary>
    /// Namespaces are declared out of order and some are opened twice, so an index taken from
    /// declaration order would not give the expected lists. Amount exists in two namespaces for two
    /// contexts, and Active, Completed and both Amounts are watched, which adds markers that have
    /// no namespace.
    /// </summary>
    private const string Tricky = """
        using Marrowby.Platform.Ecs;
        namespace Code.Gameplay.Harvesting
        {
            [Game] public sealed class HarvestableAnimatorComponent : IComponent { public int Value; }
            [Game] public sealed class HarvestableComponent : IComponent { }
            [Game] public sealed class Harvest_Mark : IComponent { }
        }
        namespace Code.Gameplay.Collectables
        {
            public static class CollectablesComponents
            {
                [Game] public sealed class Collectable : IComponent { }
                [Game] public sealed class CollectDelay : IComponent { public float Value; }
            }
        }
        namespace Code.Gameplay.Quests
        {
            [Game, Quest, Watched] public sealed class Active : IComponent { }
            [Quest] public sealed class Quest : IComponent { }
        }
        namespace Code.Gameplay.Quests.QuestHandlers
        {
            [Quest] public sealed class KillQuestHandler : IComponent { }
        }
        namespace Code.Gameplay.Quests
        {
            [Quest] public sealed class ShouldCameraPanOnQuestComplete : IComponent { }
        }
        namespace Code.Common
        {
            [Game, Watched] public sealed class Completed : IComponent { }
            [Game, Watched] public sealed class Amount : IComponent { public int Value; }
        }
        namespace Code.Common.Cooldown
        {
            [Game] public sealed class CooldownTimeLeft : IComponent { public float Value; }
        }
        namespace Code.Common
        {
            [Game] public sealed class Full : IComponent { }
        }
        namespace Code.Gameplay.Inventory
        {
            [Inventory, Watched] public sealed class Amount : IComponent { public int Value; }
        }
        """;

    [Fact]
    public void IndicesFollowTheCaseInsensitiveOrderOfFullNamesPerContext()
    {
        var model = Build(Tricky);
        Assert.Equal(
            [
                "ActiveChanged", "AmountChanged", // markers without namespace sort before "Code"
                "Amount", "Completed", "CooldownTimeLeft", "Full", // Code.Common.Completed < Code.Common.Cooldown.* < Code.Common.Full
                "Collectable", "CollectDelay", // letter case does not count
                "Harvest_Mark", "HarvestableAnimator", "Harvestable", // '_' sorts before letters; the sort keeps "Component"
                "Active",
                "CompletedChanged", // markers after "Code" fall behind every namespaced type
            ],
            model.Context("Game").Components.Select(c => c.Name));
        // Ten declared Game components and three markers (ActiveChanged, AmountChanged,
        // CompletedChanged) make 13, numbered 0 to 12 without gaps in sorted order.
        Assert.Equal(Enumerable.Range(0, 13), model.Context("Game").Components.Select(c => c.Index));

        // Quest: a type comes before the namespace it prefixes, which comes before what follows it.
        Assert.Equal(["ActiveChanged", "Active", "Quest", "KillQuestHandler", "ShouldCameraPanOnQuestComplete"],
            model.Context("Quest").Components.Select(c => c.Name));
        // The same component name may live in two contexts, each with its own entry and its own
        // index.
        Assert.Equal(["AmountChanged", "Amount"], model.Context("Inventory").Components.Select(c => c.Name));
        // A context without components is still present in the model, with an empty list.
        Assert.Empty(model.Context("Shop").Components);
    }

    /// <summary>
    /// Each pair must sort first before second. In the fourth, 'A' comes before 'C' only because
    /// the Component suffix is still part of the name; without it, Harvestable would be the shorter
    /// prefix and come first. In the seventh, ignoring case puts 'i' before 'N', where an ordinal
    /// comparison would reverse them. The Harvest_Mark pair needs letters folded to lower case: '_'
    /// is 95 and 'a' is 97, but 'A' is 65.
    /// </summary>
    [Theory]
    [InlineData("Code.Common.Completed", "Code.Common.Cooldown.CooldownTimeLeft")]
    [InlineData("Code.Gameplay.Quests.Quest", "Code.Gameplay.Quests.QuestHandlers.Kill")]
    [InlineData("Harvest_Mark", "HarvestableComponent")]
    [InlineData("Code.X.HarvestableAnimatorComponent", "Code.X.HarvestableComponent")]
    [InlineData("ClaimedChanged", "Code.Common.Amount")]
    [InlineData("Code.Infrastructure.X", "CollectableChanged")]
    [InlineData("ZoneProgressingChanged", "ZoneProgressNormalizedChanged")]
    [InlineData("abc", "ABCD")]
    public void FullNameOrder(string first, string second)
    {
        Assert.True(FullNameComparer.Instance.Compare(first, second) < 0);
        // The swapped call must give the opposite sign, since a sort relies on a comparer that
        // agrees with itself in both directions.
        Assert.True(FullNameComparer.Instance.Compare(second, first) > 0);
    }

    [Fact]
    public void KindsNamesAndFlagPropertiesComeFromTheDeclaration()
    {
        // The kind follows from the fields: none makes a flag, one named Value makes a value
        // component, one with another name makes a single-field component, and several make a
        // multi-field one.
        var model = Build("""
            using System.Numerics;
            using Marrowby.Platform.Ecs;
            namespace Code.Gameplay.Sample
            {
                [Game] public sealed class Seeking : IComponent { }
                [Game] public sealed class ScatterRadius : IComponent { public float Value; }
                [Game] public sealed class ServeAtReceptionRequest : IComponent { public int ReceptionId; }
                [Game] public sealed class StorageZoneItemRemovedEvent : IComponent { public int ZoneId; public int ItemTypeId; public Vector3 Position; }
                [Game] public sealed class AIPathComponent : IComponent { public object Value; }
                [Game] public sealed class CanSpawn : IComponent { }
                [Game] public sealed class Vision : IComponent { }
                [Quest] public sealed class CanSpawn2 : IComponent { }
            }
            """);
        var game = model.Context("Game").Components.ToDictionary(c => c.Name);
        Assert.Equal(ComponentKind.Flag, game["Seeking"].Kind);
        Assert.Equal("isSeeking", game["Seeking"].FlagProperty);
        Assert.Equal(ComponentKind.Value, game["ScatterRadius"].Kind);
        Assert.Equal("scatterRadius", game["ScatterRadius"].Getter);
        Assert.Equal(ComponentKind.SingleField, game["ServeAtReceptionRequest"].Kind);
        Assert.Equal(ComponentKind.MultiField, game["StorageZoneItemRemovedEvent"].Kind);
        // Fields keep their declared order instead of being sorted like components.
        Assert.Equal(["ZoneId", "ItemTypeId", "Position"], game["StorageZoneItemRemovedEvent"].Fields.Select(f => f.Name));
        Assert.Equal("global::System.Numerics.Vector3", game["StorageZoneItemRemovedEvent"].Fields[2].QualifiedType);
        // Two steps give this name: the trailing Component is dropped, then only the first letter
        // is lowered, so AIPathComponent becomes AIPath and then aIPath. The type name below keeps
        // its suffix, because it must still refer to the declared class.
        Assert.Equal("aIPath", game["AIPath"].Getter);
        Assert.Equal("global::Code.Gameplay.Sample.AIPathComponent", game["AIPath"].TypeName);
        // Flags normally get the prefix "is", as Seeking does. CanSpawn keeps its name unprefixed
        // and Vision takes "has".
        Assert.Equal("CanSpawn", game["CanSpawn"].FlagProperty);
        Assert.Equal("hasVision", game["Vision"].FlagProperty);
        // Beginning with Can is not enough to escape the prefix: CanSpawn2 becomes isCanSpawn2.
        Assert.Equal("isCanSpawn2", model.Context("Quest").Components.Single(c => c.Name == "CanSpawn2").FlagProperty);
    }

    /// <summary>
    /// The suffix is cut once and only at the end, so ComponentComponent leaves Component, while
    /// ComponentsHolder, which merely starts with the word, stays whole.
    /// </summary>
    [Theory]
    [InlineData("TimerTypeIdComponent", "TimerTypeId")]
    [InlineData("ComponentComponent", "Component")]
    [InlineData("Amount", "Amount")]
    [InlineData("ComponentsHolder", "ComponentsHolder")]
    public void ComponentNameDropsOneTrailingComponent(string typeName, string name) =>
        Assert.Equal(name, Naming.ComponentName(typeName));

    [Fact]
    public void OneMarkerClassServesEveryContextWatchingThatName()
    {
        var model = Build(Tricky);
        // Single also proves that the two Amount components, from different namespaces and
        // contexts, share one marker class instead of producing two.
        var amountChanged = model.MarkerClasses.Single(m => m.TypeName == "AmountChanged");
        Assert.Equal(["Game", "Inventory"], amountChanged.Contexts);
        Assert.Equal(["Game", "Quest"], model.MarkerClasses.Single(m => m.TypeName == "ActiveChanged").Contexts);
        var gameAmount = model.Context("Game").Components.Single(c => c.Name == "Amount");
        // The marker must be the very object listed among the context's components, so that it
        // carries the index assigned there.
        Assert.Same(model.Context("Game").Components.Single(c => c.Name == "AmountChanged"), gameAmount.Marker);
        // Full is not watched, so it has no marker at all.
        Assert.Null(model.Context("Game").Components.Single(c => c.Name == "Full").Marker);
    }

    /// <summary>
    /// In the first row, Amount and AmountComponent both shorten to Amount. The next two rows clash
    /// with the marker of a watched Hidden: inside a namespace only the component name
    /// HiddenChanged collides, while outside one the type itself has the marker's full name, which
    /// gives a different message. The Enabled row fails because the flag property would be
    /// isEnabled, a member the entity already has.
    /// </summary>
    [Theory]
    [InlineData("""
        namespace A { [Game] public sealed class Amount : IComponent { } }
        namespace B { [Game] public sealed class AmountComponent : IComponent { } }
        """, "context Game has 2 components named 'Amount'")]
    [InlineData("""
        namespace A { [Game, Watched] public sealed class Hidden : IComponent { } }
        namespace B { [Game] public sealed class HiddenChanged : IComponent { } }
        """, "context Game has 2 components named 'HiddenChanged'")]
    [InlineData("""
        [Game, Watched] public sealed class Hidden : IComponent { }
        [Game] public sealed class HiddenChanged : IComponent { }
        """, "'HiddenChanged' is generated as a change marker")]
    [InlineData("namespace A { [Game, Watched] public sealed class Move : IComponent { public int X; public int Y; } }", "only flags and value components can be watched")]
    [InlineData("namespace A { [Game] public class Open : IComponent { } }", "must be sealed")]
    [InlineData("namespace A { [Game] public sealed class Loose { } }", "must implement Marrowby.Platform.Ecs.IComponent")]
    [InlineData("namespace A { [Game] public sealed class Prop : IComponent { public int Value { get; set; } } }", "public writable instance fields only")]
    [InlineData("namespace A { [Game] public sealed class Hidden : IComponent { private int value; } }", "public writable instance fields only")]
    [InlineData("namespace A { [Game] public sealed class Enabled : IComponent { } }", "'GameEntity.isEnabled', which the entity already has")]
    [InlineData("namespace A { [Game] public sealed class Odd : IComponent { public Unknown Value; } }", "cannot resolve type 'Unknown'")]
    public void BadDeclarationsFailWithAClearMessage(string declarations, string message)
    {
        // The using directive goes in front because C# accepts it only ahead of the declarations,
        // and no row brings its own.
        var failure = Fails("using Marrowby.Platform.Ecs;\n" + declarations);
        // One matching problem is enough; a bad declaration may be reported for further reasons
        // too.
        Assert.Contains(failure.Problems, p => p.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingIndexKeyIsNamed()
    {
        // With the last argument left off, the entity index requirements apply. Id exists in Game
        // but its field is X instead of Value, and Quest has no Guid at all. Both problems must
        // come from the same run, so the build gathers them instead of stopping at the first.
        var failure = Assert.Throws<GenerationException>(() => Generator.BuildModel(
            [new SourceFile("a.cs", "using Marrowby.Platform.Ecs; namespace A { [Game] public sealed class Id : IComponent { public int X; } }")], []));
        Assert.Contains(failure.Problems, p => p.Contains("entity index 'Id' of context Game", StringComparison.Ordinal) && p.Contains("exactly one field named Value", StringComparison.Ordinal));
        Assert.Contains(failure.Problems, p => p.Contains("entity index 'Guid' of context Quest needs a component named 'Guid'", StringComparison.Ordinal));
    }
}
