/*
 * Turns JSON tokens into typed .NET values, led by the type of the receiving field, and writes
 * them into tasks by reflection. ApplyFields handles a whole task: FindField picks the field for
 * each JSON property, TryConvert builds the value, and a fault goes into the problem list so that
 * the remaining properties are still applied. TryConvert tries shared variables, plain values,
 * arrays and lists, null and lastly the resolver, and calls itself for elements and for the value
 * inside a variable. Context passes the registry, the variable lookup and the checking mode down
 * that recursion.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.BehaviourTrees;

/// <summary>Fills editor-set task fields and variable values from document tokens.</summary>
internal static class FieldBinder
{
    internal sealed class Context
    {
        public required TaskRegistry Registry { get; init; }

        /// <summary>
        /// Returns the tree's own variable object for a name, or null when the tree has none, which
        /// becomes a document fault.
        /// </summary>
        public required Func<string, SharedVariable?> FindVariable { get; init; }

        /// <summary>
        /// Consulted last, for types no other step handles. When it is null such values are faults,
        /// unless ValidateOnly is set.
        /// </summary>
        public ITreeObjectResolver? Resolver { get; init; }

        /// <summary>Load-time checking: values only a resolver can give are accepted unchecked.</summary>
        public bool ValidateOnly { get; init; }
    }

    /// <summary>
    /// DeclaredOnly limits each lookup to one class. FindField needs that because reflection on a
    /// derived type does not return private fields of its base classes.
    /// </summary>
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A settable field of a task type by exact name: public, or marked with <see cref="TaskFieldAttribute"/>.</summary>
    public static FieldInfo? FindField(Type type, string name)
    {
        // Walks from the concrete class upwards and stops before BehaviourTask, so a document
        // cannot set fields declared there. The nearest declaration decides: for RandomSelector,
        // "seed" is found at once, while "current" is met in Selector as private and unmarked, so
        // the result is null.
        for (var t = type; t != null && t != typeof(BehaviourTask); t = t.BaseType)
        {
            var field = t.GetField(name, InstanceFields);
            if (field == null)
                continue;
            // Readonly and const fields end the search as if the name were unknown; a field of the
            // same name further up is not considered.
            if (field.IsInitOnly || field.IsLiteral)
                return null;
            if (field.IsPublic || field.IsDefined(typeof(TaskFieldAttribute), inherit: false))
                return field;
            return null;
        }

        return null;
    }

    /// <summary>Applies every field of <paramref name="fields"/> to <paramref name="task"/>; returns the faults found.</summary>
    public static void ApplyFields(BehaviourTask task, JObject fields, Context context, string location, List<TreeDocumentProblem> problems)
    {
        var type = task.GetType();
        foreach (var property in fields.Properties())
        {
            var field = FindField(type, property.Name);
            if (field == null)
            {
                // FindField gives null for a missing field and for one that may not be set, so
                // both get this same message.
                problems.Add(new TreeDocumentProblem(location, property.Name, $"unknown field '{property.Name}' on task type '{task.TypeName}'"));
                continue;
            }

            if (!TryConvert(field.FieldType, property.Value, context, out var value, out var error))
            {
                problems.Add(new TreeDocumentProblem(location, property.Name, $"field '{property.Name}' of task type '{task.TypeName}': {error}"));
                continue;
            }

            // While checking, a value that needs a resolver is no fault. The field is left as the
            // task's constructor set it.
            if (context.ValidateOnly && value is Unresolved)
                continue;
            if (value is Unresolved)
                value = null;
            field.SetValue(task, value);
        }
    }

    /// <summary>A value left for a resolver that load-time checking cannot consult.</summary>
    internal sealed class Unresolved
    {
        /// <summary>
        /// A marker object is needed because null is itself a valid converted value. Callers test
        /// for it by type and must not let it reach a field, list or variable.
        /// </summary>
        public static readonly Unresolved Instance = new();
    }

    /// <summary>
    /// Converts one token to the given type. False comes with an error text; true may come with a
    /// null value, or with the Unresolved marker when ValidateOnly is set.
    /// </summary>
    public static bool TryConvert(Type type, JToken token, Context context, out object? value, out string? error)
    {
        error = null;
        value = null;
        try
        {
            // Shared variables come first because the object form {"shared": "name"} means a
            // binding for them, whereas the next check refuses it for other types.
            if (typeof(SharedVariable).IsAssignableFrom(type))
                return TryConvertShared(type, token, context, out value, out error);
            if (token is JObject obj && obj.ContainsKey("shared"))
            {
                error = "only shared-variable fields can be bound to a tree variable";
                return false;
            }

            // There are three outcomes: converted, a known type with an unfit token (error set),
            // or a type this step does not know (no error). Only the last goes on to the steps
            // below.
            if (TryConvertPlain(type, token, out value, out error))
                return true;
            if (error != null)
                return false;

            if (type.IsArray && token is JArray array)
                return TryConvertArray(type.GetElementType()!, array, context, out value, out error);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && token is JArray listToken)
            {
                var elementType = type.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in listToken)
                {
                    // Elements take the full conversion, so nested lists and lists of shared
                    // variables work. One bad element fails the whole list.
                    if (!TryConvert(elementType, item, context, out var element, out error))
                        return false;
                    list.Add(element is Unresolved ? null : element);
                }

                value = list;
                return true;
            }

            // Null is accepted for reference types, and value already holds null here. A null
            // string does not get this far, since the plain step has converted it.
            if (token.Type == JTokenType.Null && !type.IsValueType)
                return true;

            // The resolver is asked even while checking; the marker is used only when it is absent
            // or declines.
            if (context.Resolver != null && context.Resolver.TryResolve(type, token, out value))
                return true;
            if (context.ValidateOnly)
            {
                value = Unresolved.Instance;
                return true;
            }

            error = $"cannot resolve a value of type {type.Name} from {token.ToString(Newtonsoft.Json.Formatting.None)}";
            return false;
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidCastException)
        {
            // Failed casts, overflows and refused variable values become ordinary document faults
            // here. Exceptions of other kinds pass through to the caller.
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Either binds the field to the tree's variable or, for a token without "shared", creates a
    /// private variable holding that value.
    /// </summary>
    private static bool TryConvertShared(Type type, JToken token, Context context, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (token is JObject obj && obj.TryGetValue("shared", out var nameToken))
        {
            var name = nameToken.Type == JTokenType.String ? (string)nameToken! : "";
            var variable = name.Length > 0 ? context.FindVariable(name) : null;
            if (variable == null)
            {
                error = $"no tree variable named '{name}'";
                return false;
            }

            // The variable must fit the field's type: a SharedInt is refused by a SharedFloat
            // field, while a field declared as SharedVariable accepts either.
            if (!type.IsInstanceOfType(variable))
            {
                error = $"tree variable '{name}' is a {variable.GetType().Name}, the field needs a {type.Name}";
                return false;
            }

            value = variable;
            return true;
        }

        // The lookup is by the exact field type, so a field declared with an abstract variable
        // class can be bound by name but cannot hold a literal.
        if (!context.Registry.TryGetVariable(type, out var registration))
        {
            error = $"variable type {type.Name} is not registered";
            return false;
        }

        var local = registration.Factory();
        // The token is converted to the variable's value type, not the field's type. For a
        // SharedFloat field, the token 3 is read as the float 3 and then stored.
        if (!TryConvert(local.ValueType, token, context, out var inner, out error))
            return false;
        // An unresolved value leaves the variable at its factory default. A SharedObject would
        // otherwise store the marker itself as its value.
        if (inner is not Unresolved)
            local.SetValue(inner);
        value = local;
        return true;
    }

    private static bool TryConvertArray(Type elementType, JArray array, Context context, out object? value, out string? error)
    {
        error = null;
        var result = Array.CreateInstance(elementType, array.Count);
        for (var i = 0; i < array.Count; i++)
        {
            if (!TryConvert(elementType, array[i], context, out var element, out error))
            {
                value = null;
                return false;
            }

            // Unresolved elements become null, so the array keeps its length and the other
            // elements keep their positions.
            result.SetValue(element is Unresolved ? null : element, i);
        }

        value = result;
        return true;
    }

    /// <summary>Numbers, text, flags, enumerations and vectors. Returns false with no error for other types.</summary>
    private static bool TryConvertPlain(Type type, JToken token, out object? value, out string? error)
    {
        value = null;
        error = null;
        var isNumber = token.Type is JTokenType.Integer or JTokenType.Float;
        // Integers must be written without a fraction, so 2.0 is refused. The checked cast makes
        // 3000000000 throw, which TryConvert reports as a fault, instead of wrapping to
        // -1294967296.
        if (type == typeof(int))
            return Expect(isNumber && token.Type == JTokenType.Integer, () => checked((int)(long)token), "an integer", token, out value, out error);
        if (type == typeof(long))
            return Expect(token.Type == JTokenType.Integer, () => (long)token, "an integer", token, out value, out error);
        if (type == typeof(float))
            return Expect(isNumber, () => (float)(double)token, "a number", token, out value, out error);
        if (type == typeof(double))
            return Expect(isNumber, () => (double)token, "a number", token, out value, out error);
        if (type == typeof(bool))
            return Expect(token.Type == JTokenType.Boolean, () => (bool)token, "true or false", token, out value, out error);
        if (type == typeof(string))
            return Expect(token.Type is JTokenType.String or JTokenType.Null, () => token.Type == JTokenType.Null ? "" : (string)token!, "a text", token, out value, out error);
        if (type.IsEnum)
            return TryConvertEnum(type, token, out value, out error);
        if (type == typeof(Vector2))
            return TryVector(token, 2, out value, out error, f => new Vector2(f[0], f[1]));
        if (type == typeof(Vector3))
            return TryVector(token, 3, out value, out error, f => new Vector3(f[0], f[1], f[2]));
        if (type == typeof(Vector4))
            return TryVector(token, 4, out value, out error, f => new Vector4(f[0], f[1], f[2], f[3]));
        if (type == typeof(Quaternion))
            return TryVector(token, 4, out value, out error, f => new Quaternion(f[0], f[1], f[2], f[3]));
        // An object target keeps the JSON kind: 3 becomes a long and 3.5 a double, so readers must
        // not unbox an int. JSON arrays and objects fall through to the resolver.
        if (type == typeof(object) && token.Type is JTokenType.Integer or JTokenType.Float or JTokenType.String or JTokenType.Boolean or JTokenType.Null)
        {
            value = token.Type switch
            {
                JTokenType.Integer => (object)(long)token,
                JTokenType.Float => (double)token,
                JTokenType.String => (string)token!,
                JTokenType.Boolean => (bool)token,
                _ => null,
            };
            return true;
        }

        return false;
    }

    /// <summary>
    /// The read delegate runs only when the token kind fits, so no cast is tried on a wrong token.
    /// Exceptions it throws are caught in TryConvert.
    /// </summary>
    private static bool Expect(bool ok, Func<object> read, string what, JToken token, out object? value, out string? error)
    {
        value = ok ? read() : null;
        error = ok ? null : $"expected {what}, found {token.ToString(Newtonsoft.Json.Formatting.None)}";
        return ok;
    }

    private static bool TryConvertEnum(Type type, JToken token, out object? value, out string? error)
    {
        value = null;
        error = null;
        // Names are case-sensitive. Enum.TryParse also reads numeric text, hence the
        // first-character test: for TaskStatus, "Running" is accepted and "3" is refused. Indexing
        // the first character cannot fail, as empty text does not parse.
        if (token.Type == JTokenType.String && Enum.TryParse(type, (string)token!, ignoreCase: false, out var parsed) && Enum.IsDefined(type, parsed!)
            && !char.IsDigit(((string)token!)[0]) && ((string)token!)[0] != '-')
        {
            value = parsed;
            return true;
        }

        if (token.Type == JTokenType.Integer)
        {
            value = Enum.ToObject(type, (long)token);
            return true;
        }

        error = $"'{token}' is not a value of {type.Name}";
        return false;
    }

    /// <summary>
    /// Accepts [1, 2, 3] or {"x": 1, "y": 2, "z": 3} for three components. The count must match
    /// exactly; missing components are not filled in.
    /// </summary>
    private static bool TryVector(JToken token, int count, out object? value, out string? error, Func<float[], object> make)
    {
        value = null;
        error = null;
        var components = new float[count];
        string[] names = ["x", "y", "z", "w"];
        if (token is JArray array && array.Count == count && array.All(t => t.Type is JTokenType.Integer or JTokenType.Float))
        {
            for (var i = 0; i < count; i++)
                components[i] = (float)(double)array[i];
        }
        else if (token is JObject obj && obj.Count == count && names.Take(count).All(n => obj[n]?.Type is JTokenType.Integer or JTokenType.Float))
        {
            // The names run in component order, so index i is the same component in both forms; w
            // comes last, also for quaternions.
            for (var i = 0; i < count; i++)
                components[i] = (float)(double)obj[names[i]]!;
        }
        else
        {
            error = $"expected {count} numbers, found {token.ToString(Newtonsoft.Json.Formatting.None)}";
            return false;
        }

        value = make(components);
        return true;
    }
}
