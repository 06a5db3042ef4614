using System.Numerics;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.BehaviourTrees;

/// <summary>
/// A value that tasks read and write. A task field bound to a tree variable holds the tree's own variable object,
/// so every task bound to one name sees the same value; an unbound field holds a private variable.
/// </summary>
public abstract class SharedVariable
{
    /// <summary>The tree-level name, empty for a private (unbound) value.</summary>
    public string Name { get; set; } = "";

    /// <summary>True when this variable is a tree-level variable shared by name.</summary>
    public bool IsShared => Name.Length > 0;

    public abstract Type ValueType { get; }

    public abstract object? GetValue();

    /// <summary>Sets the value; throws <see cref="ArgumentException"/> when it is not of <see cref="ValueType"/>.</summary>
    public abstract void SetValue(object? value);

    public override string ToString() => $"{(IsShared ? Name : "(local)")} = {GetValue() ?? "null"}";
}

public abstract class SharedVariable<T> : SharedVariable
{
    public T Value { get; set; } = default!;

    public override Type ValueType => typeof(T);

    public override object? GetValue() => Value;

    public override void SetValue(object? value)
    {
        switch (value)
        {
            case T typed:
                Value = typed;
                break;
            case null when default(T) is null:
                Value = default!;
                break;
            default:
                Value = Convert(value);
                break;
        }
    }

    /// <summary>Converts a value of another type; the default accepts only values of <typeparamref name="T"/>.</summary>
    protected virtual T Convert(object? value) =>
        throw new ArgumentException($"Variable '{Name}' holds {typeof(T).Name}, not {value?.GetType().Name ?? "null"}.");
}

public sealed class SharedFloat : SharedVariable<float>
{
    protected override float Convert(object? value) => value switch
    {
        int i => i,
        double d => (float)d,
        long l => l,
        _ => base.Convert(value),
    };

    public static implicit operator SharedFloat(float value) => new() { Value = value };
}

public sealed class SharedInt : SharedVariable<int>
{
    protected override int Convert(object? value) => value is long l && l is >= int.MinValue and <= int.MaxValue ? (int)l : base.Convert(value);

    public static implicit operator SharedInt(int value) => new() { Value = value };
}

public sealed class SharedBool : SharedVariable<bool>
{
    public static implicit operator SharedBool(bool value) => new() { Value = value };
}

public sealed class SharedString : SharedVariable<string>
{
    public SharedString() => Value = "";

    public static implicit operator SharedString(string value) => new() { Value = value };
}

public sealed class SharedVector3 : SharedVariable<Vector3>
{
    public static implicit operator SharedVector3(Vector3 value) => new() { Value = value };
}

/// <summary>A reference to any object (a scene object, a component, an asset) set at run time.</summary>
public sealed class SharedObject : SharedVariable<object?>;

/// <summary>A list of object references; a new variable holds a new empty list.</summary>
public sealed class SharedObjectList : SharedVariable<List<object?>>
{
    public SharedObjectList() => Value = new List<object?>();
}

/// <summary>A transform of the scene (a target to move, scale or look at).</summary>
public sealed class SharedTransform : SharedVariable<Transform?>
{
    public static implicit operator SharedTransform(Transform? value) => new() { Value = value };
}

/// <summary>A scene object.</summary>
public sealed class SharedSceneObject : SharedVariable<SceneObject?>
{
    public static implicit operator SharedSceneObject(SceneObject? value) => new() { Value = value };
}
