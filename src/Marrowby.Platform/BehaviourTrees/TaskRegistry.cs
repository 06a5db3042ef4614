/*
 * Maps the short names used in tree documents to factories for tasks and shared variables.
 * CreateWithBuiltIns fills a registry with the runtime's own types, and the chainable Register
 * methods add more. Registration has to come before a document using the name is read, because the
 * lookups only report what is already present. FieldBinder uses the lookup by type to create
 * private variables for unbound fields.
 */
namespace Marrowby.Platform.BehaviourTrees;

/// <summary>
/// The only way a tree document reaches code: every task type and shared-variable type a document may name is
/// registered here under a short name, with the factory that creates it. Nothing is ever looked up by .NET type name.
/// </summary>
public sealed class TaskRegistry
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "sequence" does not find "Sequence".
    /// </summary>
    private readonly Dictionary<string, TaskRegistration> tasks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VariableRegistration> variablesByName = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same registration objects as the name table, keyed by the exact variable class.
    /// </summary>
    private readonly Dictionary<Type, VariableRegistration> variablesByType = new();

    /// <summary>A registry holding the runtime's own composites, decorators and variable types.</summary>
    public static TaskRegistry CreateWithBuiltIns()
    {
        var registry = new TaskRegistry();
        // These names are what documents contain, so changing one makes documents that use it fail
        // to find the type.
        registry.Register<Sequence>("Sequence")
            .Register<Selector>("Selector")
            .Register<Parallel>("Parallel")
            .Register<RandomSelector>("RandomSelector")
            .Register<Inverter>("Inverter")
            .Register<Repeater>("Repeater")
            .Register<UntilSuccess>("UntilSuccess")
            .Register<UntilFailure>("UntilFailure")
            .Register<ReturnSuccess>("ReturnSuccess")
            .Register<ReturnFailure>("ReturnFailure")
            .Register<TreeReference>("TreeReference")
            .RegisterVariable<SharedFloat>("Float")
            .RegisterVariable<SharedInt>("Int")
            .RegisterVariable<SharedBool>("Bool")
            .RegisterVariable<SharedString>("String")
            .RegisterVariable<SharedVector3>("Vector3")
            .RegisterVariable<SharedObject>("Object")
            .RegisterVariable<SharedObjectList>("ObjectList")
            .RegisterVariable<SharedTransform>("Transform")
            .RegisterVariable<SharedSceneObject>("SceneObject");
        return registry;
    }

    public TaskRegistry Register<T>(string name) where T : BehaviourTask, new() => Register(name, typeof(T), () => new T());

    /// <summary>
    /// Suits tasks whose creation needs more than a parameterless constructor. The type passed must
    /// be the class the factory creates.
    /// </summary>
    public TaskRegistry Register(string name, Type type, Func<BehaviourTask> factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(factory);
        if (!typeof(BehaviourTask).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a behaviour task.", nameof(type));
        // A duplicate name throws instead of replacing the earlier entry. Only names are compared,
        // so one class may be registered under two names.
        if (!tasks.TryAdd(name, new TaskRegistration(name, type, factory)))
            throw new InvalidOperationException($"Task type '{name}' is already registered.");
        return this;
    }

    public TaskRegistry RegisterVariable<T>(string name) where T : SharedVariable, new()
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var registration = new VariableRegistration(name, typeof(T), () => new T());
        // Unlike tasks, a variable class can have just one name, since the lookup by type must
        // lead to a single registration.
        if (!variablesByName.TryAdd(name, registration) || !variablesByType.TryAdd(typeof(T), registration))
            throw new InvalidOperationException($"Variable type '{name}' ({typeof(T).Name}) is already registered.");
        return this;
    }

    /// <summary>
    /// On a miss the result is false and registration is null despite its non-nullable type, so
    /// check the result first.
    /// </summary>
    public bool TryGetTask(string name, out TaskRegistration registration) => tasks.TryGetValue(name, out registration!);

    public bool TryGetVariable(string name, out VariableRegistration registration) =>
        variablesByName.TryGetValue(name, out registration!);

    /// <summary>
    /// Matches the exact class only; base classes and interfaces of a registered type are not
    /// found.
    /// </summary>
    public bool TryGetVariable(Type type, out VariableRegistration registration) =>
        variablesByType.TryGetValue(type, out registration!);

    /// <summary>
    /// A live view of the keys: registering a task while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IEnumerable<string> TaskNames => tasks.Keys;
}

public sealed record TaskRegistration(string Name, Type Type, Func<BehaviourTask> Factory);

public sealed record VariableRegistration(string Name, Type Type, Func<SharedVariable> Factory);
