using System.Reflection;

namespace Marrowby.Tools.EcsGen;

/// <summary>
/// The type names the resolver can see: every type declared in the scanned sources and the public types of the
/// base class library assemblies that game code uses. Keys are full names with the generic arity of the last
/// segment appended the way metadata writes it (<c>System.Collections.Generic.List`1</c>).
/// </summary>
public sealed class TypeTable
{
    private readonly HashSet<string> types = new(StringComparer.Ordinal);
    private readonly HashSet<string> namespaces = new(StringComparer.Ordinal) { "" };

    public static string Key(string fullName, int arity) => arity == 0 ? fullName : fullName + "`" + arity;

    public void Add(string @namespace, string fullName, int arity)
    {
        types.Add(Key(fullName, arity));
        var ns = @namespace;
        while (ns.Length > 0 && namespaces.Add(ns))
        {
            var dot = ns.LastIndexOf('.');
            ns = dot < 0 ? "" : ns[..dot];
        }
    }

    public bool HasType(string key) => types.Contains(key);

    public bool HasNamespace(string name) => namespaces.Contains(name);

    /// <summary>Adds the public top-level types of the assemblies that hold the collection, math and core types.</summary>
    public void AddBaseLibrary()
    {
        var anchors = new[]
        {
            typeof(object), typeof(List<>), typeof(HashSet<>), typeof(LinkedList<>), typeof(System.Numerics.Vector3),
            typeof(Enumerable), typeof(System.Collections.ObjectModel.ReadOnlyCollection<>),
            typeof(System.Collections.Concurrent.ConcurrentDictionary<,>), typeof(Uri),
        };
        foreach (var assembly in anchors.Select(a => a.Assembly).Distinct())
            foreach (var type in SafeExportedTypes(assembly))
            {
                if (type.IsNested || type.FullName is null) continue;
                var name = type.FullName;
                var tick = name.IndexOf('`');
                var arity = tick < 0 ? 0 : int.Parse(name[(tick + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                Add(type.Namespace ?? "", tick < 0 ? name : name[..tick], arity);
            }
    }

    private static IEnumerable<Type> SafeExportedTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetExportedTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
