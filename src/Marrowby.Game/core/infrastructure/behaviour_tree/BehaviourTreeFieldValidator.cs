using System.Reflection;
using Marrowby.Platform.Assets;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;

namespace Code.Infrastructure.BehaviourTree;

/// <summary>Marks a task field that may stay empty; the field validator leaves it alone.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CanBeNullAttribute : Attribute;

/// <summary>
/// An authoring check of tree tasks: every editor-set field of a game task that is empty (null, or a destroyed engine
/// object) and not marked <see cref="CanBeNullAttribute"/> is reported. The running game never calls it.
/// </summary>
public static class BehaviourTreeFieldValidator
{
    public const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static void ValidateRequiredFields(BehaviourTask? task, EngineObject? host)
    {
        if (task == null)
            return;
        foreach (var field in AllFields(task.GetType()))
        {
            if (!IsProjectField(field) || !IsSerialized(field) || CanBeNull(field) || !IsNull(field.GetValue(task)))
                continue;
            EngineLog.LogError("<color=#4FC3F7>[BT]</color> Required field '" + field.Name + "' is null on node '" + task.FriendlyName
                + "' (type: " + task.GetType().Name + ") on '" + (host?.Name ?? "") + "'");
        }
    }

    /// <summary>True for fields declared by the game's own types (namespaces starting with "Code").</summary>
    public static bool IsProjectField(FieldInfo field) => field.DeclaringType?.Namespace?.StartsWith("Code", StringComparison.Ordinal) == true;

    /// <summary>Null, or an engine object that is missing or destroyed.</summary>
    public static bool IsNull(object? value) => value switch
    {
        null => true,
        EngineObject engineObject => EngineObject.IsNullOrDestroyed(engineObject),
        _ => false,
    };

    /// <summary>The fields tree documents can set: public ones and those marked as editor-set.</summary>
    private static bool IsSerialized(FieldInfo field) =>
        !field.IsInitOnly && !field.IsLiteral
        && (field.IsPublic || field.IsDefined(typeof(TaskFieldAttribute), false) || field.IsDefined(typeof(SerializedAttribute), false));

    private static bool CanBeNull(FieldInfo field) =>
        field.GetCustomAttributes(false).Any(a => a.GetType().Name == nameof(CanBeNullAttribute));

    /// <summary>The fields of the type and its bases, most derived first, each once.</summary>
    private static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(FieldFlags | BindingFlags.DeclaredOnly))
                yield return field;
        }
    }
}
