/*
 * Checks how the type written on a component field becomes a fully qualified name in the model.
 * FieldType places the written type in a sample component, builds a model from it together with
 * two small libraries, and returns the name found there. The theories vary the usings and the
 * spelling, first for names that resolve and then for names that must be refused.
 */
using Marrowby.Tools.EcsGen;

namespace Marrowby.Game.Tests.Ecs;

public class TypeResolutionTests
{
    /// <summary>
    /// ItemTypeId exists in both Loot and Other, so it can be made ambiguous, and Zones encloses
    /// Deep, where the sample lives by default.
    /// </summary>
    private const string Library = """
        namespace Code.Gameplay.Loot { public enum ItemTypeId { None } }
        namespace Code.Gameplay.Other { public enum ItemTypeId { None } public sealed class Box { public sealed class Lid { } } }
        namespace Code.Gameplay.Zones { public sealed class RequiredResourceEntry { } }
        namespace Code.Gameplay.Zones.Deep { public sealed class Local { } }
        """;

    private const string Platform = "namespace Marrowby.Platform.Engine { public class Transform { } }";

    /// <summary>
    /// The sample sits in a static class inside a nested namespace, so a name can be found in the
    /// class, in the namespaces around it or through a using. With the $$ raw string, only doubled
    /// braces insert values; single ones are plain C# text.
    /// </summary>
    private static string FieldType(string usings, string fieldType, string ns = "Code.Gameplay.Zones.Deep")
    {
        var source = $$"""
            {{usings}}
            namespace {{ns}}
            {
                public static class Holder
                {
                    public sealed class Nested { }
                    [Game] public sealed class Sample : Marrowby.Platform.Ecs.IComponent { public {{fieldType}} Value; }
                }
            }
            """;
        // The engine text goes in as the second list, whose types fields can name too. If
        // resolution fails, BuildModel throws and no name is returned.
        var model = Generator.BuildModel([new SourceFile("lib.cs", Library), new SourceFile("sample.cs", source)], [new SourceFile("engine.cs", Platform)], []);
        return model.Context("Game").Components.Single(c => c.Name == "Sample").Fields[0].QualifiedType;
    }

    /// <summary>
    /// Keywords stay as written, while generic arguments, array elements and tuple members are each
    /// resolved inside their surrounding type. Loot.ItemTypeId is found by walking outwards from
    /// Code.Gameplay.Zones.Deep to Code.Gameplay, where Loot is a child namespace.
    /// </summary>
    [Theory]
    [InlineData("", "int", "int")]
    [InlineData("", "string?", "string?")]
    [InlineData("using System.Numerics;", "Vector3", "global::System.Numerics.Vector3")]
    [InlineData("using System.Numerics;", "Quaternion", "global::System.Numerics.Quaternion")]
    [InlineData("", "List<int>", "global::System.Collections.Generic.List<int>")]
    [InlineData("using Code.Gameplay.Loot;", "Dictionary<ItemTypeId, float>", "global::System.Collections.Generic.Dictionary<global::Code.Gameplay.Loot.ItemTypeId, float>")]
    [InlineData("using Code.Gameplay.Loot;", "ItemTypeId[]", "global::Code.Gameplay.Loot.ItemTypeId[]")]
    [InlineData("", "RequiredResourceEntry", "global::Code.Gameplay.Zones.RequiredResourceEntry")] // enclosing namespace
    [InlineData("", "Local", "global::Code.Gameplay.Zones.Deep.Local")]
    [InlineData("", "Nested", "global::Code.Gameplay.Zones.Deep.Holder.Nested")] // enclosing class
    [InlineData("", "Loot.ItemTypeId", "global::Code.Gameplay.Loot.ItemTypeId")] // relative to an enclosing namespace
    [InlineData("", "global::Code.Gameplay.Other.Box.Lid", "global::Code.Gameplay.Other.Box.Lid")]
    [InlineData("using Code.Gameplay.Other;", "Box.Lid", "global::Code.Gameplay.Other.Box.Lid")]
    [InlineData("using Kind = Code.Gameplay.Other.ItemTypeId;", "Kind", "global::Code.Gameplay.Other.ItemTypeId")]
    [InlineData("using Marrowby.Platform.Engine;", "Transform", "global::Marrowby.Platform.Engine.Transform")]
    [InlineData("using System.Numerics;", "(Vector3 From, int Count)", "(global::System.Numerics.Vector3 From, int Count)")]
    public void FieldTypesAreWrittenFullyQualified(string usings, string written, string qualified) =>
        Assert.Equal(qualified, FieldType(usings, written));

    /// <summary>
    /// In the last two rows the types do exist, but in namespaces that neither enclose the sample
    /// nor are imported. A unique simple name is therefore not enough to be found.
    /// </summary>
    [Theory]
    [InlineData("using Code.Gameplay.Loot; using Code.Gameplay.Other;", "ItemTypeId", "ambiguous")]
    [InlineData("", "ItemTypeId", "cannot resolve type 'ItemTypeId'")]
    [InlineData("", "Transform", "cannot resolve type 'Transform'")]
    public void UnresolvableOrAmbiguousNamesFail(string usings, string written, string message)
    {
        var failure = Assert.Throws<GenerationException>(() => FieldType(usings, written));
        // The same problem text must also name the source file, so that the reader can find the
        // declaration.
        Assert.Contains(failure.Problems, p => p.Contains(message, StringComparison.Ordinal) && p.Contains("sample.cs", StringComparison.Ordinal));
    }
}
