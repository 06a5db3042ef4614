/*
 * Turns an EcsModel into C# source text, held in memory as a map from relative path to file
 * content. Emit fills the map: three files shared by the whole model, a set of files for each
 * context, and one file for each component in a context. Each private method appends lines to a
 * CodeWriter and returns its text, or appends to one passed in. The generated classes are largely
 * partial and refer to each other by name across files, so a lookup constant, matcher property,
 * flag field or cleanup system must be spelled alike wherever it is declared and used. No state is
 * kept between calls.
 */
using System.Globalization;

namespace Marrowby.Tools.EcsGen;

/// <summary>Writes the entity API for a model; returns file contents by path relative to the output folder.</summary>
public static class Emitter
{
    /// <summary>
    /// Ends in a dot so that a type name can follow directly. The global:: root keeps a generated
    /// class or member with a similar name from capturing the reference.
    /// </summary>
    private const string Ecs = "global::Marrowby.Platform.Ecs.";
    /// <summary>
    /// Called by the generated Replace members of value components to decide whether a new value
    /// differs from the held one.
    /// </summary>
    private const string Equality = "global::ComponentValueEquality.AreEqual";

    /// <summary>
    /// Ordinal sorting gives the same file order under any machine culture. Entries are set through
    /// the indexer, so context names and the component names within a context must be distinct: a
    /// repeated path would replace the earlier text without an error.
    /// </summary>
    public static SortedDictionary<string, string> Emit(EcsModel model)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["Contexts.cs"] = EmitContexts(model),
            ["ContextsExtensions.cs"] = EmitLookups(model),
            ["ChangeMarkers.cs"] = EmitMarkers(model),
        };
        foreach (var context in model.Contexts)
        {
            files[$"{context.Name}/{context.Lookup}.cs"] = EmitLookup(context);
            files[$"{context.Name}/{context.ContextClass}.cs"] = EmitContext(context);
            files[$"{context.Name}/{context.Entity}.cs"] = EmitEntity(context);
            files[$"{context.Name}/{context.Matcher}.cs"] = EmitMatcher(context);
            // The feature class written here creates the systems that EmitComponent writes under
            // this same condition. Change both together, or the feature would name classes that
            // are not generated.
            if (context.Spec.HasWatchedCleanup)
                files[$"{context.Name}/{context.Name}WatchedCleanupSystems.cs"] = EmitCleanup(context);
            // A component used by two contexts gets a file in each. For example, Health in context
            // Game goes to Game/Components/Health.cs.
            foreach (var component in context.Components)
                files[ComponentFile(context, component)] = EmitComponent(context, component);
        }
        return files;
    }

    /// <summary>The file of one component's members in one context.</summary>
    public static string ComponentFile(ContextModel context, ContextComponent component) =>
        $"{context.Name}/Components/{component.Name}.cs";

    /// <summary>
    /// Everything one component contributes to one context: its lookup entry, its cached matcher, its entity members
    /// and, for a change marker, the system that clears it.
    /// </summary>
    private static string EmitComponent(ContextModel context, ContextComponent c)
    {
        var e = context.Entity;
        // Fully qualified because the entity class also holds members named after components, and
        // a simple name could bind to one of those instead.
        var lookup = "global::" + context.Lookup;
        var w = new CodeWriter();
        w.Open($"public static partial class {context.Lookup}");
        // The index must equal the component's position in context.Components, since EmitLookup
        // writes the name and type tables in that order and the framework receives those tables
        // beside these indices.
        w.Line($"public const int {c.Name} = {Int(c.Index)};");
        w.Close();
        w.Line();
        EmitMatcherEntry(w, context, c);
        w.Line();
        w.Open($"public sealed partial class {e}");
        if (c.Kind == ComponentKind.Flag)
        {
            // Declared without a value here. The static constructor that EmitEntity writes assigns
            // it, and selects components by the same Flag test, so each declared field gets its
            // instance.
            w.Line($"private static readonly {c.TypeName} {Naming.SharedFlagField(c.Name)};");
            w.Line();
        }
        switch (c.Kind)
        {
            case ComponentKind.Flag: EmitFlag(w, c, lookup); break;
            // The setting for a public record reaches only value components; EmitRecord makes its
            // getter public regardless, as a component with several fields has no single value to
            // expose instead.
            case ComponentKind.Value: EmitValue(w, c, e, lookup, context.Spec.PublicValueRecord); break;
            default: EmitRecord(w, c, e, lookup); break;
        }
        w.Close();
        // The system is needed only for marker components, and context.Markers, from which
        // EmitCleanup builds its list, has to name the same components as this test.
        if (context.Spec.HasWatchedCleanup && c.Declaration.IsMarker)
        {
            w.Line();
            EmitCleanupSystem(w, context, c);
        }
        return w.ToString();
    }

    /// <summary>
    /// Returns the text as a quoted C# literal with escapes, so a name containing a quote or
    /// backslash still gives source that compiles.
    /// </summary>
    private static string Literal(string s) => Microsoft.CodeAnalysis.CSharp.SymbolDisplay.FormatLiteral(s, quote: true);

    /// <summary>
    /// Formats independently of the machine's culture, so the generated text is the same
    /// everywhere.
    /// </summary>
    private static string Int(int i) => i.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- lookups

    private static string EmitLookup(ContextModel context)
    {
        var w = new CodeWriter();
        w.Line($"/// <summary>Component indices, names and record types of the {context.Name} context.</summary>");
        w.Line("// Each component's index stands in its own file under Components/.");
        w.Open($"public static partial class {context.Lookup}");
        // The context's base constructor takes this as its component count, so indices must run
        // from 0 to one less: three components give 3 here and indices 0, 1 and 2.
        w.Line($"public const int TotalComponents = {Int(context.Components.Count)};");
        w.Line();
        // Both tables follow the order of context.Components, so element i of each describes the
        // component with index i. Sorting or filtering one loop alone would pair names with the
        // wrong types.
        w.Open("public static readonly string[] componentNames =");
        foreach (var c in context.Components) w.Line(Literal(c.Name) + ",");
        w.Close(";");
        w.Line();
        w.Open("public static readonly global::System.Type[] componentTypes =");
        foreach (var c in context.Components) w.Line($"typeof({c.TypeName}),");
        w.Close(";");
        w.Close();
        return w.ToString();
    }

    // ---------------------------------------------------------------- context classes

    private static string EmitContext(ContextModel context)
    {
        var w = new CodeWriter();
        w.Line($"/// <summary>The {context.Name} context: its lookup's count and tables, safe reference counting, {context.Entity} objects, typed columns.</summary>");
        w.Open($"public sealed partial class {context.ContextClass} : {Ecs}Context<{context.Entity}>");
        // These delegates are static because they are assigned inside the base constructor call,
        // where the instance cannot yet be used. The first context built fills them and later ones
        // reuse them.
        w.Line($"private static global::System.Func<{Ecs}IEntity, {Ecs}IAERC>? _aercFactory;");
        w.Line($"private static global::System.Func<{context.Entity}>? _entityFactory;");
        w.Line();
        w.Line($"public {context.ContextClass}()");
        w.Line($"    : base(");
        w.Line($"        global::{context.Lookup}.TotalComponents,");
        w.Line($"        0,");
        w.Line($"        new {Ecs}ContextInfo({Literal(context.Name)}, global::{context.Lookup}.componentNames, global::{context.Lookup}.componentTypes),");
        w.Line($"        _aercFactory ??= static entity => new {Ecs}SafeAERC(entity),");
        w.Line($"        _entityFactory ??= static () => new global::{context.Entity}(),");
        w.Line($"        typedColumns: true)");
        w.Line("{");
        w.Line("}");
        // Order decides only where the members stand in the class. The order of registration comes
        // from model.Indices in EmitContexts.
        foreach (var index in context.Indices.OrderBy(i => i.Order))
            EmitIndexCache(w, context, index);
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Spells the closed generic type that EmitContexts constructs at registration, so the two must
    /// change together. A primary index over GameEntity keyed by int gives
    /// PrimaryEntityIndex&lt;global::GameEntity, int&gt; after the platform prefix.
    /// </summary>
    private static string IndexType(EntityIndexModel index) =>
        $"{Ecs}{(index.Primary ? "PrimaryEntityIndex" : "EntityIndex")}<global::{index.Context.Entity}, {index.KeyType}>";

    /// <summary>The context keeps each of its entity indices once found, so the lookup helpers do not search by name.</summary>
    private static void EmitIndexCache(CodeWriter w, ContextModel context, EntityIndexModel index)
    {
        var field = "_" + Naming.LowerFirst(index.Name) + "EntityIndex";
        w.Line();
        // The field is not readonly because the property passes it by ref to KeepEntityIndex,
        // which C# forbids for a readonly field outside a constructor.
        w.Line($"private {Ecs}KeptEntityIndex<{IndexType(index)}> {field};");
        w.Line();
        w.Line($"/// <summary>The entity index {Literal(index.Name)}, found by name once.</summary>");
        // The name passed is the constant that EmitContexts declares on Contexts and also uses
        // when registering, so search and registration cannot drift apart.
        w.Line($"internal {IndexType(index)} {index.Name}EntityIndex => KeepEntityIndex(ref {field}, global::Contexts.{index.Name});");
    }

    // ---------------------------------------------------------------- Contexts and entity indices

    private static string EmitContexts(EcsModel model)
    {
        var w = new CodeWriter();
        w.Line("/// <summary>The one object that creates and holds the five entity contexts and registers their entity indices.</summary>");
        w.Open($"public partial class Contexts : {Ecs}IContexts");
        // Indices in different contexts may share a name, and one constant then serves them all;
        // without Distinct it would be declared twice and the class would not compile. The ordinal
        // sort keeps the output stable.
        foreach (var name in model.Indices.Select(i => i.Name).Distinct().Order(StringComparer.Ordinal))
            w.Line($"public const string {name} = {Literal(name)};");
        w.Line();
        w.Line("/// <summary>The held Contexts: one per engine loop, so games on two loops in one process each keep their own.</summary>");
        // A property returning a ref lets the setter below assign through it although it has no
        // setter of its own. The slot lives in the current loop's state, not in a static field.
        w.Line("private static ref global::Contexts? _sharedInstance => ref global::Marrowby.Platform.Engine.EngineLoop.Current.State<SharedHolder>().Instance;");
        w.Line();
        w.Open("private sealed class SharedHolder");
        // This has to be a field: a ref can be taken to a field but not to an ordinary property.
        w.Line("public global::Contexts? Instance;");
        w.Close();
        w.Line();
        w.Line("/// <summary>");
        w.Line("/// A class-wide slot for a Contexts, holding whatever was last set (null included). The game never uses it: the");
        w.Line("/// project-wide container holds the one Contexts and hands it out by injection, and its instance is not stored here.");
        w.Line("/// Reading the slot while it is empty fails, so a stray reader cannot quietly build a second, disconnected world.");
        w.Line("/// </summary>");
        w.Open("public static global::Contexts sharedInstance");
        w.Line("get => _sharedInstance ?? throw new global::System.InvalidOperationException(");
        w.Line("    \"Contexts.sharedInstance is not set: the game's Contexts is the one the project-wide container holds; take it by injection.\");");
        w.Line("set => _sharedInstance = value;");
        w.Close();
        w.Line();
        foreach (var c in model.Contexts)
            w.Line($"public global::{c.ContextClass} {c.Field} {{ get; set; }}");
        w.Line();
        w.Open("public Contexts()");
        foreach (var c in model.Contexts)
            w.Line($"{c.Field} = new global::{c.ContextClass}();");
        w.Line();
        // Must come after the contexts are assigned, because InitializeEntityIndices, reached from
        // here, uses the context properties at once.
        w.Line("RunPostConstructors();");
        w.Close();
        w.Line();
        // Builds a new array on each read, in model order, which is why Reset reads it once into a
        // local before looping.
        w.Line($"public virtual {Ecs}IContext[] allContexts => new {Ecs}IContext[] {{ {string.Join(", ", model.Contexts.Select(c => c.Field))} }};");
        w.Line();
        w.Open("public void Reset()");
        w.Line("var contexts = allContexts;");
        w.Line("foreach (var context in contexts) context.Reset();");
        w.Close();
        w.Line();
        w.Line("/// <summary>Invokes every public method of this object's class marked as a post-constructor, once, in declaration order.</summary>");
        w.Open("private void RunPostConstructors()");
        w.Line("const global::System.Reflection.BindingFlags instance = global::System.Reflection.BindingFlags.Public | global::System.Reflection.BindingFlags.Instance;");
        // DeclaredOnly limits static methods to those on the object's own runtime class, while the
        // instance query also returns inherited public ones. Instance methods run before static
        // ones, and a marked method that is not public is not found.
        w.Line("const global::System.Reflection.BindingFlags statics = global::System.Reflection.BindingFlags.Public | global::System.Reflection.BindingFlags.Static | global::System.Reflection.BindingFlags.DeclaredOnly;");
        w.Line("var type = GetType();");
        w.Open("foreach (var method in global::System.Linq.Enumerable.Concat(type.GetMethods(instance), type.GetMethods(statics)))");
        w.Line($"if (!global::System.Attribute.IsDefined(method, typeof({Ecs}PostConstructorAttribute))) continue;");
        w.Open("try");
        // No arguments are supplied, so a method marked as a post-constructor must take no
        // parameters.
        w.Line("method.Invoke(method.IsStatic ? null : this, null);");
        w.Close();
        // Reflection wraps whatever the method throws. Rethrowing the inner exception this way
        // gives the caller the real failure with its first stack trace, as if the method had been
        // called directly.
        w.Open("catch (global::System.Reflection.TargetInvocationException e) when (e.InnerException is not null)");
        w.Line("global::System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();");
        w.Close();
        w.Close();
        w.Close();
        w.Line();
        w.Line("/// <summary>Registers the entity indices on the contexts, before any entity exists.</summary>");
        // The attribute is what gets this method called, since the constructor has no direct call
        // to it. The method must also stay public for the reflection query to see it.
        w.Line($"[{Ecs}PostConstructor]");
        w.Open("public void InitializeEntityIndices()");
        foreach (var index in model.Indices)
        {
            var ctx = index.Context;
            var kind = index.Primary ? "PrimaryEntityIndex" : "EntityIndex";
            w.Line($"{ctx.Field}.AddEntityIndex(new {Ecs}{kind}<global::{ctx.Entity}, {index.KeyType}>(");
            w.Line($"    {index.Name},");
            // The group holds the entities that have the key component, so the index covers just
            // those. The matcher property is the one written by EmitMatcherEntry.
            w.Line($"    {ctx.Field}.GetGroup(global::{ctx.Matcher}.{index.Key.Name}),");
            // The branches end differently on purpose: for text the key reader is followed by a
            // comparer argument, otherwise it closes the call itself. Both read a field named
            // Value, so a key component must have one. With the ordinal comparer, Orc and orc are
            // separate keys.
            if (IsText(index))
            {
                w.Line($"    static (entity, component) => (({index.Key.TypeName})component).Value,");
                w.Line("    global::System.StringComparer.Ordinal));");
            }
            else
            {
                w.Line($"    static (entity, component) => (({index.Key.TypeName})component).Value));");
            }
        }
        w.Close();
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Compares the type's spelling in source, not a resolved symbol, so the model has to give a
    /// text key as one of these two spellings.
    /// </summary>
    private static bool IsText(EntityIndexModel index) => index.KeyType is "string" or "global::System.String";

    /// <summary>
    /// Writes one extension method per index. A name shared by indices in two contexts gives two
    /// overloads, told apart by the context class in the first parameter.
    /// </summary>
    private static string EmitLookups(EcsModel model)
    {
        var w = new CodeWriter();
        w.Line("/// <summary>Finds entities through the entity indices that <see cref=\"Contexts.InitializeEntityIndices\"/> registers.</summary>");
        w.Open("public static class ContextsExtensions");
        // Puts a blank line between methods but none before the first.
        var first = true;
        foreach (var index in model.Indices)
        {
            if (!first) w.Line();
            first = false;
            var ctx = index.Context;
            var keyType = index.KeyType;
            if (index.Primary)
            {
                w.Line($"/// <summary>The {ctx.Name} entity whose {index.Key.Name} is <paramref name=\"Value\"/>, or null.</summary>");
                w.Open($"public static global::{ctx.Entity}? GetEntityWith{index.Name}(this global::{ctx.ContextClass} context, {keyType} Value)");
                // A null text key gets the same answer as a key that no entity has, without
                // reaching the index.
                if (IsText(index)) w.Line("if (Value is null) return null;");
                w.Line($"return context.{index.Name}EntityIndex.GetEntity(Value);");
                w.Close();
            }
            else
            {
                w.Line($"/// <summary>A read-only view of the index's live set of {ctx.Name} entities whose {index.Key.Name} is <paramref name=\"Value\"/>.</summary>");
                w.Open($"public static {Ecs}ReadOnlyEntitySet<global::{ctx.Entity}> GetEntitiesWith{index.Name}(this global::{ctx.ContextClass} context, {keyType} Value)");
                w.Line($"return context.{index.Name}EntityIndex.GetEntities(Value);");
                w.Close();
            }
        }
        w.Close();
        return w.ToString();
    }

    // ---------------------------------------------------------------- markers

    private static string EmitMarkers(EcsModel model)
    {
        var w = new CodeWriter();
        w.Line("// Change markers: one flag class per watched component name, raised by the generated members and cleared");
        w.Line("// by the watched cleanup systems at the end of each frame pass.");
        foreach (var marker in model.MarkerClasses)
        {
            w.Line();
            // One class serves all contexts that watch the component, with an attribute for each:
            // Game and Ui give [global::GameAttribute, global::UiAttribute]. A marker needs at
            // least one context, as an empty pair of brackets is not valid C#.
            w.Line($"[{string.Join(", ", marker.Contexts.Select(c => $"global::{c}Attribute"))}]");
            w.Line($"public sealed class {marker.TypeName} : {Ecs}IComponent");
            w.Line("{");
            w.Line("}");
        }
        return w.ToString();
    }

    // ---------------------------------------------------------------- matchers

    private static string EmitMatcher(ContextModel context)
    {
        var e = context.Entity;
        var w = new CodeWriter();
        w.Line($"/// <summary>The cached single-component matchers of the {context.Name} context and the combination functions.</summary>");
        w.Line("// Each component's cached matcher stands in its own file under Components/.");
        w.Open($"public sealed partial class {context.Matcher}");
        // These four functions fill in the entity type and forward to the framework, so callers
        // combine indices or matchers through the context's own matcher class.
        w.Line($"public static {Ecs}IAllOfMatcher<global::{e}> AllOf(params int[] indices) => {Ecs}Matcher<global::{e}>.AllOf(indices);");
        w.Line();
        w.Line($"public static {Ecs}IAllOfMatcher<global::{e}> AllOf(params {Ecs}IMatcher<global::{e}>[] matchers) => {Ecs}Matcher<global::{e}>.AllOf(matchers);");
        w.Line();
        w.Line($"public static {Ecs}IAnyOfMatcher<global::{e}> AnyOf(params int[] indices) => {Ecs}Matcher<global::{e}>.AnyOf(indices);");
        w.Line();
        w.Line($"public static {Ecs}IAnyOfMatcher<global::{e}> AnyOf(params {Ecs}IMatcher<global::{e}>[] matchers) => {Ecs}Matcher<global::{e}>.AnyOf(matchers);");
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Writes a static property that builds the component's matcher on first read and returns the
    /// same object afterwards. EmitContexts and EmitCleanupSystem refer to this property by the
    /// component's name.
    /// </summary>
    private static void EmitMatcherEntry(CodeWriter w, ContextModel context, ContextComponent c)
    {
        var e = context.Entity;
        w.Open($"public sealed partial class {context.Matcher}");
        w.Line($"private static {Ecs}IMatcher<global::{e}>? _matcher{c.Name};");
        w.Line();
        w.Open($"public static {Ecs}IMatcher<global::{e}> {c.Name}");
        w.Open("get");
        w.Open($"if (_matcher{c.Name} is null)");
        w.Line($"var matcher = {Ecs}Matcher<global::{e}>.AllOf(global::{context.Lookup}.{c.Name});");
        // The names are set before the matcher goes into the cache field, and through a local,
        // because the field's interface type need not offer the setter.
        w.Line($"matcher.componentNames = global::{context.Lookup}.componentNames;");
        w.Line($"_matcher{c.Name} = matcher;");
        w.Close();
        w.Line();
        w.Line($"return _matcher{c.Name};");
        w.Close();
        w.Close();
        w.Close();
    }

    // ---------------------------------------------------------------- watched cleanup

    private static string EmitCleanup(ContextModel context)
    {
        var w = new CodeWriter();
        var feature = context.Name + "WatchedCleanupSystems";
        w.Line($"/// <summary>Clears every change marker of the {context.Name} context at the end of each frame pass.</summary>");
        w.Open($"public sealed class {feature} : global::Feature");
        w.Open($"public {feature}(global::Contexts contexts)");
        // Systems are added in the order of context.Markers, with names from SystemName so that
        // they match the classes EmitCleanupSystem declares.
        foreach (var marker in context.Markers)
            w.Line($"Add(new global::{SystemName(context, marker)}(contexts));");
        w.Close();
        w.Close();
        return w.ToString();
    }

    private static void EmitCleanupSystem(CodeWriter w, ContextModel context, ContextComponent marker)
    {
        w.Open($"public sealed class {SystemName(context, marker)} : {Ecs}ICleanupSystem");
        w.Line($"private readonly {Ecs}IGroup<global::{context.Entity}> _group;");
        w.Line($"private readonly global::System.Collections.Generic.List<global::{context.Entity}> _buffer;");
        w.Line();
        w.Open($"public {SystemName(context, marker)}(global::Contexts contexts)");
        // The list is allocated once per system and reused by each Cleanup call, so a pass needs
        // no new list unless the contents outgrow it.
        w.Line($"_buffer = new global::System.Collections.Generic.List<global::{context.Entity}>({Int(Conventions.CleanupBufferCapacity)});");
        w.Line($"_group = contexts.{context.Field}.GetGroup(global::{context.Matcher}.{marker.Name});");
        w.Close();
        w.Line();
        w.Open("public void Cleanup()");
        // Setting the flag to false takes the marker off the entity and so changes the group's
        // membership. The loop therefore runs over the buffered entities and not over the live
        // group.
        w.Line($"foreach (var entity in _group.GetEntities(_buffer))");
        w.Line($"    entity.{marker.FlagProperty} = false;");
        w.Close();
        w.Close();
    }

    /// <summary>
    /// The single source of the system's name for both its declaration and its creation. Marker
    /// HealthChanged in context Game gives RemoveHealthChangedGameSystem.
    /// </summary>
    private static string SystemName(ContextModel context, ContextComponent marker) => $"Remove{marker.Name}{context.Name}System";

    // ---------------------------------------------------------------- entities

    private static string EmitEntity(ContextModel context)
    {
        var e = context.Entity;
        var lookup = "global::" + context.Lookup;
        var w = new CodeWriter();
        // Has to select the same components as the Flag branch in EmitComponent, which declares
        // the fields assigned below. The sort fixes only the order of the assignments.
        var flags = context.Components.Where(c => c.Kind == ComponentKind.Flag)
            .OrderBy(c => Naming.SharedFlagField(c.Name), FullNameComparer.Instance).ToList();
        var prints = context.Spec.PrintsItself;

        w.Line($"/// <summary>An entity of the {context.Name} context; each component's typed members stand in its own file under Components/.</summary>");
        w.Open($"public sealed partial class {e} : {Ecs}Entity" + (prints ? ", global::Code.Common.ToStrings.INamedEntity" : ""));
        if (prints)
            w.Line($"internal static readonly global::System.Collections.Generic.Dictionary<string, global::System.Func<global::{e}, string>> _componentPrinters;");
        if (prints || flags.Count > 0)
        {
            w.Line();
            w.Line("// Printers first, then one shared instance per flag (declared in the flag's own file), which flag setters");
            w.Line("// attach when the pool is empty.");
            // C# allows one static constructor per class across all its partial parts, so the
            // printers and the flag instances are set up together here, and no other part of the
            // entity class may declare one.
            w.Open($"static {e}()");
            if (prints)
            {
                w.Line($"_componentPrinters = new global::System.Collections.Generic.Dictionary<string, global::System.Func<global::{e}, string>>(global::System.StringComparer.Ordinal);");
                // The dictionary must exist before this call, which hands it over to be filled.
                w.Line("RegisterComponentPrinters(_componentPrinters);");
            }
            foreach (var f in flags)
                w.Line($"{Naming.SharedFlagField(f.Name)} = new {f.TypeName}();");
            w.Close();
        }
        if (prints) EmitPrinterHooks(w, e);

        w.Close();
        return w.ToString();
    }

    private static void EmitPrinterHooks(CodeWriter w, string e)
    {
        w.Line();
        w.Line("/// <summary>The hand-written part registers the component printers here, keyed by component class name.</summary>");
        // A partial method like this may go without a body, in which case the compiler drops the
        // call. The dictionary then stays empty and EntityName falls back to class names.
        w.Line($"static partial void RegisterComponentPrinters(global::System.Collections.Generic.Dictionary<string, global::System.Func<global::{e}, string>> printers);");
        w.Line();
        w.Line("/// <summary>The hand-written part supplies the entity's cached text here; left null, the text is built directly.</summary>");
        w.Line("partial void PrintCachedText(ref string? text);");
        w.Line();
        w.Line("/// <summary>");
        w.Line("/// The entity's text. It stands in failure messages, so a printer that throws must not replace the failure being");
        w.Line("/// reported: the plain entity text is returned instead.");
        w.Line("/// </summary>");
        w.Open("public override string ToString()");
        w.Open("try");
        w.Line("string? text = null;");
        w.Line("PrintCachedText(ref text);");
        w.Line("if (text is not null) return text;");
        w.Line("var components = GetComponents();");
        w.Line("return components.Length == 0 ? \"No components\" : EntityName(components);");
        w.Close();
        w.Open("catch (global::System.Exception)");
        w.Line("return base.ToString();");
        w.Close();
        w.Close();
        w.Line();
        w.Line("/// <summary>The text of the first component, in index order, that has a printer; else that component's class name.</summary>");
        w.Open($"public string EntityName({Ecs}IComponent[] components)");
        // ToString handles the empty case itself with other words; this guard serves direct
        // callers and keeps components[0] below from failing.
        w.Line("if (components.Length == 0) return \"Unknown\";");
        w.Line("foreach (var component in components)");
        // The key is the class name without its namespace, so printers must be registered under
        // that short form, and component classes sharing a short name would share a printer.
        w.Line("    if (_componentPrinters.TryGetValue(component.GetType().Name, out var printer)) return printer(this);");
        w.Line("return components[0].GetType().Name;");
        w.Close();
    }

    /// <summary>
    /// Writes one bool property whose setter attaches or detaches the shared instance through
    /// SetFlag. With no marker the result of SetFlag is not needed; with one it decides whether the
    /// marker is raised.
    /// </summary>
    private static void EmitFlag(CodeWriter w, ContextComponent c, string lookup)
    {
        w.Open($"public bool {c.FlagProperty}");
        w.Line($"get => HasComponent({lookup}.{c.Name});");
        w.Open("set");
        if (c.Marker is null)
        {
            w.Line($"SetFlag({lookup}.{c.Name}, value, {Naming.SharedFlagField(c.Name)});");
        }
        else
        {
            // The marker goes up only when SetFlag returns true; on false the setter leaves before
            // reaching it.
            w.Line($"if (!SetFlag({lookup}.{c.Name}, value, {Naming.SharedFlagField(c.Name)})) return;");
            RaiseMarker(w, c);
        }
        w.Close();
        w.Close();
    }

    /// <summary>
    /// Writes nothing for a component without a marker, so callers need not test first. The marker
    /// is itself a flag on the same entity, raised through its own property.
    /// </summary>
    private static void RaiseMarker(CodeWriter w, ContextComponent c)
    {
        if (c.Marker is not null) w.Line($"{c.Marker.FlagProperty} = true;");
    }

    /// <summary>
    /// Writes the members that value and record components share: the record getter, the has
    /// property and Add. When the getter is private, outside callers read the value only through
    /// the property that EmitValue adds.
    /// </summary>
    private static void EmitCommon(CodeWriter w, ContextComponent c, string e, string lookup, bool publicGetter)
    {
        w.Line($"{(publicGetter ? "public" : "private")} {c.TypeName} {c.Getter} => ReadComponent<{c.TypeName}>({lookup}.{c.Name});");
        w.Line();
        w.Line($"public bool has{c.Name} => HasComponent({lookup}.{c.Name});");
        w.Line();
        var parameters = string.Join(", ", c.Fields.Select(f => $"{f.QualifiedType} {Naming.ParameterName(f.Name)}"));
        w.Open($"public global::{e} Add{c.Name}({parameters})");
        w.Line($"var index = {lookup}.{c.Name};");
        w.Line($"var component = CreateComponent<{c.TypeName}>(index);");
        // Fields are filled before AddComponent because adding brings the record into the
        // framework's view, where an entity index reads its key. Assigning each of them also means
        // Add does not depend on what CreateComponent left in the record.
        foreach (var f in c.Fields) w.Line($"component.{f.Name} = {Naming.ParameterName(f.Name)};");
        w.Line("AddComponent(index, component);");
        RaiseMarker(w, c);
        w.Line("return this;");
        w.Close();
    }

    private static void EmitRemoves(CodeWriter w, ContextComponent c, string e, string lookup)
    {
        w.Line();
        w.Open($"public global::{e} Remove{c.Name}()");
        w.Line($"RemoveComponent({lookup}.{c.Name});");
        RaiseMarker(w, c);
        w.Line("return this;");
        w.Close();
        w.Line();
        w.Open($"public global::{e} SafeRemove{c.Name}()");
        // SafeRemove returns the entity unchanged, with no marker raised, when there was nothing
        // to remove. Remove has no such test and raises the marker once RemoveComponent returns.
        w.Line($"if (!TryRemoveComponent({lookup}.{c.Name})) return this;");
        RaiseMarker(w, c);
        w.Line("return this;");
        w.Close();
    }

    private static void EmitValue(CodeWriter w, ContextComponent c, string e, string lookup, bool publicRecord)
    {
        // Only the first field is used, and the generated code reads and writes it as Value, so a
        // value component must have exactly one field with that name.
        var field = c.Fields[0];
        EmitCommon(w, c, e, lookup, publicGetter: publicRecord);
        w.Line();
        w.Line($"public {field.QualifiedType} {c.Name} => {c.Getter}.Value;");
        w.Line();
        w.Open($"public global::{e} Replace{c.Name}({field.QualifiedType} newValue)");
        w.Line($"var index = {lookup}.{c.Name};");
        w.Line($"var held = FindComponent<{c.TypeName}>(index);");
        // Add raises the marker itself, so this path returns its result directly and does not go
        // on to the code below.
        w.Line($"if (held is null) return Add{c.Name}(newValue);");
        // Replacing 5 with 5 stops here, with no write and no marker; replacing 5 with 7 goes on
        // to both.
        w.Line($"if ({Equality}(held.Value, newValue)) return this;");
        if (c.IsIndexKey)
        {
            w.Line("// An entity index key: swap the record through the framework so the index files the entity under the new key");
            w.Line("// (written in place, the index would go on finding the entity under its old key).");
            w.Line($"var component = CreateComponent<{c.TypeName}>(index);");
            w.Line("component.Value = newValue;");
            w.Line("ReplaceComponent(index, component);");
        }
        else
        {
            // Writes into the held record, so no new record is created and ReplaceComponent is not
            // called. For a watched component the marker raised next is then what announces the
            // change.
            w.Line("held.Value = newValue;");
        }
        RaiseMarker(w, c);
        w.Line("return this;");
        w.Close();
        EmitRemoves(w, c, e, lookup);
    }

    /// <summary>
    /// Writes the members of components that are neither flags nor single values. Unlike the value
    /// form, its Replace does not compare with the held fields: each call fills a new record and
    /// swaps it in through the framework.
    /// </summary>
    private static void EmitRecord(CodeWriter w, ContextComponent c, string e, string lookup)
    {
        EmitCommon(w, c, e, lookup, publicGetter: true);
        w.Line();
        // Same list and order as the parameters of Add in EmitCommon, so callers pass identical
        // arguments to both. Keep the two expressions in step.
        var parameters = string.Join(", ", c.Fields.Select(f => $"{f.QualifiedType} {Naming.ParameterName(f.Name)}"));
        w.Open($"public global::{e} Replace{c.Name}({parameters})");
        w.Line($"var index = {lookup}.{c.Name};");
        w.Line($"var component = CreateComponent<{c.TypeName}>(index);");
        foreach (var f in c.Fields) w.Line($"component.{f.Name} = {Naming.ParameterName(f.Name)};");
        w.Line("ReplaceComponent(index, component);");
        w.Line("return this;");
        w.Close();
        EmitRemoves(w, c, e, lookup);
    }
}
