namespace Marrowby.Tools.EcsGen;

/// <summary>What a component is, decided by its fields alone.</summary>
public enum ComponentKind
{
    Flag,
    Value,
    SingleField,
    MultiField,
}

/// <summary>One public field of a component declaration, in declaration order.</summary>
public sealed record FieldModel(string Name, string WrittenType, string QualifiedType);

/// <summary>A component record type as read from its declaration (or a generated change marker).</summary>
public sealed class ComponentDeclaration
{
    public required string Namespace { get; init; }
    /// <summary>Enclosing classes, outermost first.</summary>
    public required IReadOnlyList<string> Holders { get; init; }
    public required string TypeName { get; init; }
    public required IReadOnlyList<FieldModel> Fields { get; init; }
    /// <summary>Context names in the fixed context order.</summary>
    public required IReadOnlyList<string> Contexts { get; init; }
    public required bool Watched { get; init; }
    public required bool IsMarker { get; init; }
    public required string Location { get; init; }

    /// <summary>Namespace, holders and own name joined with dots; a type without namespace is its own name.</summary>
    public string FullName => string.Join(".", new[] { Namespace }.Where(n => n.Length > 0).Concat(Holders).Append(TypeName));

    /// <summary>The type name as generated code writes it.</summary>
    public string QualifiedName => "global::" + FullName;

    public ComponentKind Kind => Naming.KindOf(Fields);

    public string ComponentName => Naming.ComponentName(TypeName);
}

/// <summary>A component as it stands in one context: its index and the member names derived from it.</summary>
public sealed class ContextComponent
{
    public required ComponentDeclaration Declaration { get; init; }
    public required int Index { get; init; }
    public required string Name { get; init; }
    /// <summary>The change-marker component of this context, when the component is watched.</summary>
    public ContextComponent? Marker { get; set; }
    /// <summary>True for the key component of one of this context's entity indices.</summary>
    public bool IsIndexKey { get; set; }
    /// <summary>For flags: the property name (isX, or the exceptions of the Game context).</summary>
    public string FlagProperty { get; set; } = "";

    public ComponentKind Kind => Declaration.Kind;
    public IReadOnlyList<FieldModel> Fields => Declaration.Fields;
    public string TypeName => Declaration.QualifiedName;
    public string Getter => Naming.LowerFirst(Name);
}

public sealed class EntityIndexModel
{
    public required int Order { get; init; }
    public required ContextModel Context { get; init; }
    public required string Name { get; init; }
    public required ContextComponent Key { get; init; }
    public required bool Primary { get; init; }
    public string KeyType => Key.Fields[0].QualifiedType;
}

public sealed class ContextModel
{
    public required ContextSpec Spec { get; init; }
    public required IReadOnlyList<ContextComponent> Components { get; init; }
    public List<EntityIndexModel> Indices { get; } = new();

    public string Name => Spec.Name;
    public string Entity => Spec.Name + "Entity";
    public string Lookup => Spec.Name + "ComponentsLookup";
    public string Matcher => Spec.Name + "Matcher";
    public string ContextClass => Spec.Name + "Context";
    public string Field => Naming.LowerFirst(Spec.Name);
    public IEnumerable<ContextComponent> Markers => Components.Where(c => c.Declaration.IsMarker);
}

public sealed class EcsModel
{
    public required IReadOnlyList<ContextModel> Contexts { get; init; }
    public required IReadOnlyList<ComponentDeclaration> MarkerClasses { get; init; }
    public required IReadOnlyList<EntityIndexModel> Indices { get; init; }

    public ContextModel Context(string name) => Contexts.Single(c => c.Name == name);
}

/// <summary>Raised when the declarations cannot be turned into an entity API; lists every problem found.</summary>
public sealed class GenerationException(IReadOnlyList<string> problems)
    : Exception("The entity API cannot be generated:" + Environment.NewLine + string.Join(Environment.NewLine, problems.Select(p => "  - " + p)))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
