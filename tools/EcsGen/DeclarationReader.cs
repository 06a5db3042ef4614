/*
 * Turns C# source text into component declarations by looking at syntax alone. Read parses both
 * sets of sources, records every type they declare in one table, and then has ReadComponent check
 * and describe each type marked with a context attribute. ScopeOf gathers the namespaces and
 * usings that TypeResolver needs to give a field's type its full name. Problems are collected
 * along the way and thrown together at the end, so a caller gets either all the declarations or
 * none.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Marrowby.Tools.EcsGen;

/// <summary>
/// The text is handed in already read; Path serves to say where a problem is.
/// </summary>
public sealed record SourceFile(string Path, string Text);

/// <summary>
/// Reads component declarations from C# syntax trees (no compilation): every class carrying a context attribute is
/// a component of those contexts. Reference sources only contribute type names for resolving field types.
/// </summary>
public static class DeclarationReader
{
    public static IReadOnlyList<ComponentDeclaration> Read(IEnumerable<SourceFile> componentSources, IEnumerable<SourceFile> referenceSources)
    {
        var problems = new List<string>();
        var table = new TypeTable();
        table.AddBaseLibrary();

        var components = componentSources.Select(Parse).ToList();
        var references = referenceSources.Select(Parse).ToList();
        // The table must be filled from all sources before any field is resolved, since a field
        // may name a type declared in a later file.
        foreach (var (file, root) in components.Concat(references))
        {
            // Parsing does not throw on bad syntax but leaves errors in the tree, so they are
            // picked up here, for reference sources too.
            foreach (var diagnostic in root.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error))
                problems.Add($"{Where(file, diagnostic.Location)}: {diagnostic.GetMessage(System.Globalization.CultureInfo.InvariantCulture)}");
            foreach (var type in root.DescendantNodes().OfType<MemberDeclarationSyntax>())
                if (TypeNameOf(type) is var (ns, full, arity)) table.Add(ns, full, arity);
        }

        // Global usings reach across files, so they are gathered before any component is read.
        // Those in reference sources are left out, as are aliases and static usings.
        var globalUsings = components.SelectMany(c => c.Root.Usings)
            .Where(u => u.GlobalKeyword.IsKind(SyntaxKind.GlobalKeyword) && u.Alias is null && u.StaticKeyword.IsKind(SyntaxKind.None) && u.Name is not null)
            .Select(u => StripGlobal(u.Name!.ToString())).ToList();

        var resolver = new TypeResolver(table);
        var result = new List<ComponentDeclaration>();
        foreach (var (file, root) in components)
            foreach (var type in root.DescendantNodes().OfType<TypeDeclarationSyntax>())
            {
                var contexts = ContextsOf(type.AttributeLists);
                // A type with no context attribute is not a component and is passed over without a
                // problem, whatever its shape.
                if (contexts.Count == 0) continue;
                try
                {
                    result.Add(ReadComponent(file, type, contexts, resolver, globalUsings));
                }
                catch (DeclarationException e)
                {
                    // ReadComponent stops at its first problem, so each component reports one at
                    // most, and the loop goes on to the next.
                    problems.Add($"{Where(file, type.Identifier.GetLocation())}: {e.Message}");
                }
                catch (ResolveException e)
                {
                    problems.Add($"{Where(file, type.Identifier.GetLocation())}: component '{type.Identifier.ValueText}': {e.Message}");
                }
            }

        if (problems.Count > 0) throw new GenerationException(problems);
        return result;
    }

    private static (SourceFile File, CompilationUnitSyntax Root) Parse(SourceFile file) =>
        (file, (CompilationUnitSyntax)CSharpSyntaxTree.ParseText(file.Text, new CSharpParseOptions(LanguageVersion.Preview), file.Path).GetRoot());

    private static ComponentDeclaration ReadComponent(SourceFile file, TypeDeclarationSyntax type, IReadOnlyList<string> contexts,
        TypeResolver resolver, IReadOnlyList<string> globalUsings)
    {
        var name = type.Identifier.ValueText;
        // Structs, interfaces and records can carry the attribute too and get this far, so they
        // are turned away here.
        if (type is not ClassDeclarationSyntax)
            throw new DeclarationException($"component '{name}' must be a sealed class");
        if (!type.Modifiers.Any(SyntaxKind.SealedKeyword))
            throw new DeclarationException($"component '{name}' must be sealed");
        if (type.TypeParameterList is not null)
            throw new DeclarationException($"component '{name}' must not be generic");
        // Only the last part of each listed name is compared, so IComponent must stand in the
        // class's own base list; getting it through a base class is not seen.
        if (type.BaseList is null || !type.BaseList.Types.Any(t => RightmostName(t.Type) == "IComponent"))
            throw new DeclarationException($"component '{name}' must implement Marrowby.Platform.Ecs.IComponent");

        var holders = new List<string>();
        // Walks outward and inserts at the front, so the outermost class comes first: a component
        // inside B inside A gets the holders A, B. The walk ends at the namespace or the file.
        for (var parent = type.Parent; parent is TypeDeclarationSyntax holder; parent = parent.Parent)
        {
            if (holder is not ClassDeclarationSyntax)
                throw new DeclarationException($"component '{name}' may be nested in classes only");
            holders.Insert(0, holder.Identifier.ValueText);
        }

        // The scope's list ends with the component itself, while the declaration's Holders does
        // not. Append leaves the holders list unchanged.
        var scope = ScopeOf(type, holders.Append(name).ToList(), globalUsings);
        var fields = new List<FieldModel>();
        foreach (var member in type.Members)
        {
            if (member is FieldDeclarationSyntax field && field.Modifiers.Any(SyntaxKind.PublicKeyword)
                && !field.Modifiers.Any(m => m.Kind() is SyntaxKind.StaticKeyword or SyntaxKind.ConstKeyword or SyntaxKind.ReadOnlyKeyword))
            {
                // One declaration can name several fields: 'public int a, b;' resolves its type
                // once and adds two fields.
                var qualified = resolver.Resolve(field.Declaration.Type, scope);
                foreach (var variable in field.Declaration.Variables)
                    fields.Add(new FieldModel(variable.Identifier.ValueText, field.Declaration.Type.ToString(), qualified));
                continue;
            }
            // Reached by any member that did not pass the test above, such as a property, a
            // method, a nested type or a private or readonly field.
            throw new DeclarationException($"component '{name}' may hold public writable instance fields only (found '{Describe(member)}')");
        }

        return new ComponentDeclaration
        {
            Namespace = scope.Namespace,
            Holders = holders,
            TypeName = name,
            Fields = fields,
            Contexts = contexts,
            Watched = HasAttribute(type.AttributeLists, "Watched"),
            IsMarker = false,
            Location = Where(file, type.Identifier.GetLocation()),
        };
    }

    /// <summary>
    /// Climbs from the type to the file, so usings of inner namespaces are listed before outer
    /// ones, then the global usings, then the implicit ones.
    /// </summary>
    private static NameScope ScopeOf(TypeDeclarationSyntax type, IReadOnlyList<string> holders, IReadOnlyList<string> globalUsings)
    {
        var usings = new List<string>();
        var aliases = new Dictionary<string, string>(StringComparer.Ordinal);
        var namespaces = new List<string>();
        for (SyntaxNode? node = type; node is not null; node = node.Parent)
        {
            SyntaxList<UsingDirectiveSyntax> directives = default;
            switch (node)
            {
                case BaseNamespaceDeclarationSyntax ns:
                    // Outer namespaces are met later and go to the front: B.C inside A becomes
                    // A.B.C.
                    namespaces.Insert(0, StripGlobal(ns.Name.ToString()));
                    directives = ns.Usings;
                    break;
                case CompilationUnitSyntax unit:
                    directives = unit.Usings;
                    break;
            }
            foreach (var u in directives)
            {
                // Name is null when an alias stands for something other than a plain name, such as
                // a tuple. Static usings bring in members, not the types of a namespace.
                if (u.Name is null || u.StaticKeyword.IsKind(SyntaxKind.StaticKeyword)) continue;
                if (u.Alias is not null) aliases[u.Alias.Name.Identifier.ValueText] = StripGlobal(u.Name.ToString());
                else usings.Add(StripGlobal(u.Name.ToString()));
            }
        }
        usings.AddRange(globalUsings);
        usings.AddRange(Conventions.ImplicitUsings);
        return new NameScope(string.Join(".", namespaces), holders, usings, aliases);
    }

    /// <summary>Namespace, full name (with enclosing types) and arity of a declared type; null for other members.</summary>
    private static (string Namespace, string FullName, int Arity)? TypeNameOf(MemberDeclarationSyntax member)
    {
        // Enums have no type parameters, so the cast gives null and the arity falls to 0.
        var (id, arity) = member switch
        {
            BaseTypeDeclarationSyntax t => (t.Identifier.ValueText, (t as TypeDeclarationSyntax)?.TypeParameterList?.Parameters.Count ?? 0),
            DelegateDeclarationSyntax d => (d.Identifier.ValueText, d.TypeParameterList?.Parameters.Count ?? 0),
            _ => ((string?)null, 0),
        };
        if (id is null) return null;
        var parts = new List<string> { id };
        var namespaces = new List<string>();
        for (var parent = member.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent is BaseTypeDeclarationSyntax outer) parts.Insert(0, outer.Identifier.ValueText);
            else if (parent is BaseNamespaceDeclarationSyntax ns) namespaces.Insert(0, StripGlobal(ns.Name.ToString()));
        }
        var @namespace = string.Join(".", namespaces);
        // An empty namespace is dropped so that the name gets no leading dot. Box<T> inside Outer
        // in namespace A gives A, A.Outer.Box and 1; type parameters of enclosing types are not
        // counted.
        return (@namespace, string.Join(".", new[] { @namespace }.Where(n => n.Length > 0).Concat(parts)), arity);
    }

    private static IReadOnlyList<string> ContextsOf(SyntaxList<AttributeListSyntax> lists)
    {
        var names = lists.SelectMany(l => l.Attributes).Select(a => AttributeName(a.Name)).ToHashSet(StringComparer.Ordinal);
        // The order comes from Conventions, not from the source: a class marked Shop and then Game
        // gives Game, Shop. Attributes that name no context are ignored.
        return Conventions.Contexts.Select(c => c.Name).Where(names.Contains).ToList();
    }

    private static bool HasAttribute(SyntaxList<AttributeListSyntax> lists, string name) =>
        lists.SelectMany(l => l.Attributes).Any(a => AttributeName(a.Name) == name);

    private static string AttributeName(NameSyntax name)
    {
        var id = RightmostName(name);
        // C# lets the suffix be left out, so GameAttribute and Game must come out the same.
        return id.EndsWith("Attribute", StringComparison.Ordinal) ? id[..^"Attribute".Length] : id;
    }

    /// <summary>
    /// Drops qualifiers and type arguments: both Marrowby.Platform.Ecs.IComponent and IComponent
    /// give IComponent.
    /// </summary>
    private static string RightmostName(TypeSyntax type) => type switch
    {
        QualifiedNameSyntax q => q.Right.Identifier.ValueText,
        AliasQualifiedNameSyntax a => a.Name.Identifier.ValueText,
        SimpleNameSyntax s => s.Identifier.ValueText,
        _ => type.ToString(),
    };

    private static string StripGlobal(string name) => name.StartsWith("global::", StringComparison.Ordinal) ? name["global::".Length..] : name;

    private static string Describe(MemberDeclarationSyntax member)
    {
        // A member's text can span many lines; the first, cut at 60 characters, is enough to
        // recognise it in a message.
        var text = member.ToString();
        var line = text.Split('\n')[0].Trim();
        return line.Length > 60 ? line[..60] + "..." : line;
    }

    /// <summary>
    /// Roslyn counts lines from 0, so 1 is added to match what an editor shows.
    /// </summary>
    private static string Where(SourceFile file, Location location) =>
        $"{file.Path}({location.GetLineSpan().StartLinePosition.Line + 1})";
}

/// <summary>
/// Carries the rule that was broken but no place; Read adds the file and line when it catches it.
/// </summary>
public sealed class DeclarationException(string message) : Exception(message);
