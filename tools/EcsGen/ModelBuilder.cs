/*
 * Builds the per-context component model from a flat list of declarations and validates it on the
 * way. Build derives the change markers first, because they are numbered together with the
 * declared components, then sorts, indexes and names each context's components, and last ties the
 * entity indices to their key components. Problems go into one shared list instead of being thrown
 * at once, so the steps after a failed check must still cope with bad input.
 */
namespace Marrowby.Tools.EcsGen;

/// <summary>Turns component declarations into the per-context model: markers, indices, names and member names.</summary>
public static class ModelBuilder
{
    /// <summary>
    /// Used both to name the markers and to find them again in a context, so the two stay in
    /// agreement.
    /// </summary>
    private const string MarkerSuffix = "Changed";

    /// <summary>
    /// A null entityIndices selects the table in Conventions, while an empty list gives a model
    /// without indices.
    /// </summary>
    public static EcsModel Build(IReadOnlyList<ComponentDeclaration> declarations, IReadOnlyList<EntityIndexSpec>? entityIndices = null)
    {
        var problems = new List<string>();

        foreach (var group in declarations.GroupBy(d => d.FullName, StringComparer.Ordinal).Where(g => g.Count() > 1))
            problems.Add($"'{group.Key}' is declared more than once: {string.Join(", ", group.Select(d => d.Location))}");

        foreach (var d in declarations)
        {
            if (d.ComponentName.Length == 0) problems.Add($"{d.Location}: '{d.TypeName}' leaves no component name");
            if (d.Watched && d.Kind is not (ComponentKind.Flag or ComponentKind.Value))
                problems.Add($"{d.Location}: '{d.FullName}' is watched but has {d.Kind} fields; only flags and value components can be watched");
        }

        var markers = BuildMarkers(declarations, problems);
        var contexts = new List<ContextModel>();
        foreach (var spec in Conventions.Contexts)
        {
            // The index is the position in this sorted list, so adding or renaming a component can
            // shift the indices of others. Markers have no namespace and sort by bare name:
            // "Code.Health" gets 0 and "HealthChanged" gets 1, since 'c' comes before 'h'. A
            // declaration in two contexts gets a separate index in each.
            var members = declarations.Where(d => d.Contexts.Contains(spec.Name))
                .Concat(markers.Where(m => m.Contexts.Contains(spec.Name)))
                .OrderBy(d => d.FullName, FullNameComparer.Instance)
                .ToList();
            var components = members.Select((d, i) => new ContextComponent { Declaration = d, Index = i, Name = d.ComponentName }).ToList();
            var context = new ContextModel { Spec = spec, Components = components };

            foreach (var group in components.GroupBy(c => c.Name, StringComparer.Ordinal).Where(g => g.Count() > 1))
                problems.Add($"context {spec.Name} has {group.Count()} components named '{group.Key}': " +
                             string.Join(", ", group.Select(c => $"{c.Declaration.FullName} ({(c.Declaration.IsMarker ? "change marker" : c.Declaration.Location)})")));

            // Duplicate names were only reported above, so the first of each group is taken; a
            // plain ToDictionary would throw on them and hide the collected list.
            var byName = components.GroupBy(c => c.Name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
            foreach (var c in components)
            {
                c.FlagProperty = spec.Name == "Game" && Conventions.GameFlagPropertyNames.TryGetValue(c.Name, out var special) ? special : "is" + c.Name;
                // A watched "Health" is linked to "HealthChanged". The IsMarker test keeps a
                // declared component of that name from being taken for the marker.
                if (c.Declaration.Watched && byName.TryGetValue(c.Name + MarkerSuffix, out var marker) && marker.Declaration.IsMarker)
                    c.Marker = marker;
            }
            // Must follow the loop above, because the member names of flags come from
            // FlagProperty.
            CheckMemberNames(context, problems);
            contexts.Add(context);
        }

        var indices = new List<EntityIndexModel>();
        foreach (var (spec, order) in (entityIndices ?? Conventions.EntityIndices).Select((s, i) => (s, i)))
        {
            // Each spec must name one of the contexts built above, as Single throws otherwise.
            var context = contexts.Single(c => c.Name == spec.Context);
            var key = context.Components.FirstOrDefault(c => c.Name == spec.KeyComponent);
            if (key is null)
            {
                problems.Add($"entity index '{spec.Name}' of context {spec.Context} needs a component named '{spec.KeyComponent}' in that context; declare it");
                continue;
            }
            // EntityIndexModel.KeyType reads the first field of the key, so a flag, which has
            // none, could not serve.
            if (key.Kind != ComponentKind.Value)
            {
                problems.Add($"{key.Declaration.Location}: '{key.Declaration.FullName}' is the key of entity index '{spec.Name}' of context {spec.Context} and must have exactly one field named Value");
                continue;
            }
            key.IsIndexKey = true;
            var index = new EntityIndexModel { Order = order, Context = context, Name = spec.Name, Key = key, Primary = spec.Primary };
            context.Indices.Add(index);
            indices.Add(index);
        }

        // No model leaves this method while a problem is recorded, and the exception carries all
        // of them together.
        if (problems.Count > 0) throw new GenerationException(problems);
        return new EcsModel { Contexts = contexts, MarkerClasses = markers, Indices = indices };
    }

    /// <summary>One marker class per marker name, belonging to every context that watches a component of that name.</summary>
    private static List<ComponentDeclaration> BuildMarkers(IReadOnlyList<ComponentDeclaration> declarations, List<string> problems)
    {
        // Watched components with the same component name share one marker, even across
        // namespaces: "A.Health" and "B.HealthComponent" both lead to "HealthChanged", which joins
        // the contexts of both. Sorting keeps the marker order independent of declaration order.
        var contextsByMarker = new SortedDictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var d in declarations.Where(d => d.Watched))
        {
            var name = d.ComponentName + MarkerSuffix;
            if (!contextsByMarker.TryGetValue(name, out var set)) contextsByMarker[name] = set = new HashSet<string>(StringComparer.Ordinal);
            set.UnionWith(d.Contexts);
        }

        var markers = new List<ComponentDeclaration>();
        foreach (var (name, contexts) in contextsByMarker)
        {
            // Markers have neither namespace nor holders, so only a top-level declaration in the
            // global namespace matches here. The marker is still added, which lets the later
            // checks run.
            if (declarations.FirstOrDefault(d => d.FullName == name) is { } clash)
                problems.Add($"{clash.Location}: '{name}' is generated as a change marker; remove this declaration");
            markers.Add(new ComponentDeclaration
            {
                Namespace = "",
                Holders = [],
                TypeName = name,
                Fields = [],
                Contexts = Conventions.Contexts.Select(c => c.Name).Where(contexts.Contains).ToList(),
                Watched = false,
                IsMarker = true,
                Location = "generated",
            });
        }
        return markers;
    }

    /// <summary>
    /// Records which component first claimed each entity member. Value components "Health" and
    /// "AddHealth" collide, because the first one's add method has the name of the second one's
    /// property. Components sharing one name are passed over, as Build has already reported them.
    /// </summary>
    private static void CheckMemberNames(ContextModel context, List<string> problems)
    {
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var c in context.Components)
        {
            if (Conventions.ReservedLookupMembers.Contains(c.Name))
                problems.Add($"{c.Declaration.Location}: component name '{c.Name}' is taken by the lookup class of context {context.Name}");
            foreach (var member in MemberNames(c))
            {
                if (Conventions.ReservedEntityMembers.Contains(member))
                    problems.Add($"{c.Declaration.Location}: component '{c.Name}' would generate '{context.Entity}.{member}', which the entity already has");
                else if (owners.TryGetValue(member, out var other) && other != c.Name)
                    problems.Add($"{c.Declaration.Location}: components '{other}' and '{c.Name}' of context {context.Name} both generate '{context.Entity}.{member}'");
                else owners[member] = c.Name;
            }
        }
    }

    /// <summary>
    /// CheckMemberNames sees only the names listed here, so a new kind of entity member has to be
    /// added to be checked. A value component "Health" yields health, Health, hasHealth, AddHealth,
    /// ReplaceHealth, RemoveHealth and SafeRemoveHealth; other components with fields lack the
    /// plain Health.
    /// </summary>
    public static IEnumerable<string> MemberNames(ContextComponent c)
    {
        if (c.Kind == ComponentKind.Flag)
        {
            yield return c.FlagProperty;
            yield break;
        }
        yield return c.Getter;
        if (c.Kind == ComponentKind.Value) yield return c.Name;
        yield return "has" + c.Name;
        yield return "Add" + c.Name;
        yield return "Replace" + c.Name;
        yield return "Remove" + c.Name;
        yield return "SafeRemove" + c.Name;
    }
}
