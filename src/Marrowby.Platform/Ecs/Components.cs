namespace Marrowby.Platform.Ecs;

/// <summary>Every component is a sealed class implementing this: public fields, or none for a flag.</summary>
public interface IComponent
{
}

/// <summary>Tags a component type with a context it belongs to; game-side attributes derive from it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, AllowMultiple = true, Inherited = false)]
public abstract class ContextAttribute : Attribute
{
    protected ContextAttribute(string name) => this.name = name;

    public string name { get; }
}

/// <summary>Marks methods that a contexts object runs once, right after it is constructed.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class PostConstructorAttribute : Attribute
{
}

/// <summary>On a component declaration: the code generator emits a change-marker flag for it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class WatchedAttribute : Attribute
{
}

/// <summary>Description of a context: its name and, per component index, the name and type.
/// The arrays are kept by reference, never copied.</summary>
public sealed class ContextInfo
{
    public readonly string name;
    public readonly string[] componentNames;
    public readonly Type[] componentTypes;

    public ContextInfo(string name, string[] componentNames, Type[] componentTypes)
    {
        this.name = name;
        this.componentNames = componentNames;
        this.componentTypes = componentTypes;
    }

    internal string NameOf(int index) =>
        componentNames != null && (uint)index < (uint)componentNames.Length ? componentNames[index] : index.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// What a context hears from the entities it owns, called directly by the entity (no delegate, no cast) before any
/// handler subscribed to the entity's own events. Only contexts derive from it.
/// </summary>
public abstract class EntityOwner
{
    private protected EntityOwner()
    {
    }

    internal abstract void ComponentAdded(Entity entity, int index, IComponent component);

    internal abstract void ComponentRemoved(Entity entity, int index, IComponent component);

    internal abstract void ComponentReplaced(Entity entity, int index, IComponent previousComponent, IComponent newComponent);

    internal abstract void EntityDestroyed(Entity entity);

    internal abstract void EntityReleased(Entity entity);
}
