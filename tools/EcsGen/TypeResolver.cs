using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Marrowby.Tools.EcsGen;

/// <summary>Where a type name was written: the namespace, enclosing classes and usings in force there.</summary>
public sealed record NameScope(
    string Namespace,
    IReadOnlyList<string> Holders,
    IReadOnlyList<string> Usings,
    IReadOnlyDictionary<string, string> Aliases);

/// <summary>
/// Turns a field type as written in a declaration into the fully qualified form generated code uses, from the
/// syntax alone: keywords stay keywords; other names are looked up in the enclosing classes, then the enclosing
/// namespaces from the innermost out, then using aliases, then the using namespaces (file usings, global usings and
/// the SDK's implicit usings). A name found in two using namespaces, or in none, is an error.
/// </summary>
public sealed class TypeResolver(TypeTable table)
{
    public string Resolve(TypeSyntax type, NameScope scope) => type switch
    {
        PredefinedTypeSyntax p => p.Keyword.ValueText,
        NullableTypeSyntax n => Resolve(n.ElementType, scope) + "?",
        ArrayTypeSyntax a => Resolve(a.ElementType, scope) + string.Concat(a.RankSpecifiers.Select(r => "[" + new string(',', r.Rank - 1) + "]")),
        TupleTypeSyntax t => "(" + string.Join(", ", t.Elements.Select(e => Resolve(e.Type, scope) + (e.Identifier.IsKind(SyntaxKind.None) ? "" : " " + e.Identifier.ValueText))) + ")",
        AliasQualifiedNameSyntax q when q.Alias.Identifier.ValueText == "global" => ResolveQualified(Segments(q.Name), scope, globalOnly: true, type),
        QualifiedNameSyntax q => ResolveQualified(Segments(q), scope, globalOnly: false, type),
        SimpleNameSyntax s => ResolveSimple(s, scope, type),
        _ => throw Fail(type, "this form of type is not supported in a component field"),
    };

    private string ResolveSimple(SimpleNameSyntax name, NameScope scope, TypeSyntax whole)
    {
        var id = name.Identifier.ValueText;
        var args = TypeArguments(name);
        var key = TypeTable.Key(id, args.Count);

        var found = FindSimple(id, args.Count, scope);
        if (found is null)
        {
            if (args.Count == 0 && scope.Aliases.TryGetValue(id, out var alias)) return "global::" + alias;
            throw Fail(whole, $"cannot resolve type '{key}'; write it fully qualified or add the using that declares it");
        }
        return "global::" + found + Arguments(args, scope);
    }

    /// <summary>The full name (without arity) of a simple type name, or null.</summary>
    private string? FindSimple(string id, int arity, NameScope scope)
    {
        var ns = scope.Namespace;
        // Enclosing classes, innermost first.
        for (var i = scope.Holders.Count; i >= 1; i--)
        {
            var candidate = Join(ns, string.Join(".", scope.Holders.Take(i)), id);
            if (table.HasType(TypeTable.Key(candidate, arity))) return candidate;
        }
        // Enclosing namespaces, innermost first, down to the global namespace.
        foreach (var prefix in NamespaceChain(ns))
        {
            var candidate = Join(prefix, id);
            if (table.HasType(TypeTable.Key(candidate, arity))) return candidate;
        }
        if (arity == 0 && scope.Aliases.ContainsKey(id)) return null;
        var hits = scope.Usings.Distinct().Select(u => Join(u, id)).Where(c => table.HasType(TypeTable.Key(c, arity))).ToList();
        if (hits.Count > 1)
            throw new ResolveException($"type '{TypeTable.Key(id, arity)}' is ambiguous between {string.Join(" and ", hits)}; write it fully qualified");
        return hits.Count == 1 ? hits[0] : null;
    }

    private string ResolveQualified(IReadOnlyList<SimpleNameSyntax> segments, NameScope scope, bool globalOnly, TypeSyntax whole)
    {
        var last = segments[^1];
        var args = TypeArguments(last);
        var path = string.Join(".", segments.Select(s => s.Identifier.ValueText));

        // A namespace-qualified name, relative to an enclosing namespace or to the global namespace.
        foreach (var prefix in globalOnly ? [""] : NamespaceChain(scope.Namespace))
        {
            var candidate = Join(prefix, path);
            if (table.HasType(TypeTable.Key(candidate, args.Count))) return "global::" + candidate + Arguments(args, scope);
        }
        if (!globalOnly)
        {
            var first = segments[0].Identifier.ValueText;
            var rest = string.Join(".", segments.Skip(1).Select(s => s.Identifier.ValueText));
            // An alias standing for a namespace or a type.
            if (scope.Aliases.TryGetValue(first, out var alias) && table.HasType(TypeTable.Key(Join(alias, rest), args.Count)))
                return "global::" + Join(alias, rest) + Arguments(args, scope);
            // A type found by its simple name, with nested types after it.
            if (segments[0] is IdentifierNameSyntax && FindSimple(first, 0, scope) is { } outer
                && table.HasType(TypeTable.Key(Join(outer, rest), args.Count)))
                return "global::" + Join(outer, rest) + Arguments(args, scope);
        }
        throw Fail(whole, $"cannot resolve type '{TypeTable.Key(path, args.Count)}'");
    }

    private string Arguments(IReadOnlyList<TypeSyntax> args, NameScope scope) =>
        args.Count == 0 ? "" : "<" + string.Join(", ", args.Select(a => Resolve(a, scope))) + ">";

    private static IReadOnlyList<TypeSyntax> TypeArguments(SimpleNameSyntax name) =>
        name is GenericNameSyntax g ? g.TypeArgumentList.Arguments.ToList() : [];

    private static List<SimpleNameSyntax> Segments(NameSyntax name) => name switch
    {
        QualifiedNameSyntax q => [.. Segments(q.Left), q.Right],
        SimpleNameSyntax s => [s],
        AliasQualifiedNameSyntax a => [a.Name],
        _ => throw new ResolveException($"unsupported name '{name}'"),
    };

    private static IEnumerable<string> NamespaceChain(string ns)
    {
        while (true)
        {
            yield return ns;
            if (ns.Length == 0) yield break;
            var dot = ns.LastIndexOf('.');
            ns = dot < 0 ? "" : ns[..dot];
        }
    }

    private static string Join(params string[] parts) => string.Join(".", parts.Where(p => p.Length > 0));

    private static ResolveException Fail(TypeSyntax type, string message) => new($"{message} (written '{type}')");
}

public sealed class ResolveException(string message) : Exception(message);
