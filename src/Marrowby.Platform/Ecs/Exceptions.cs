/*
 * Turns framework failures into readable errors, keeping the wording here while the throwing code
 * supplies the facts. Each derived constructor hands a message and a hint to EcsException, which
 * joins them into the final Message, so one catch of EcsException covers all of these types. Apart
 * from the hint and the component index, constructor arguments survive only as text, so a handler
 * cannot get the entity, context or group back from the exception.
 */
namespace Marrowby.Platform.Ecs;

/// <summary>Base of every failure of the entity-component framework: a message and a hint line.</summary>
public class EcsException : Exception
{
    /// <summary>
    /// Message "A" with hint "B" reads "A\nB"; a null hint leaves "A" alone, while an empty one
    /// still adds the line break.
    /// </summary>
    public EcsException(string message, string? hint)
        : base(hint != null ? message + "\n" + hint : message)
    {
        this.hint = hint;
    }

    /// <summary>
    /// Already the tail of Message, so logging both prints it twice.
    /// </summary>
    public string? hint { get; }
}

public class EntityIsNotEnabledException : EcsException
{
    /// <summary>
    /// Message ends up with three parts: the caller's text, the broken rule, then the hint.
    /// </summary>
    public EntityIsNotEnabledException(string message)
        : base(message + "\nEntity is not enabled!", "The entity has already been destroyed. You cannot modify destroyed entities.")
    {
    }
}

public class EntityAlreadyHasComponentException : EcsException
{
    public EntityAlreadyHasComponentException(int index, string message, string hint)
        : base(message + "\nEntity already has a component at index " + index + "!", hint)
    {
        this.index = index;
    }

    /// <summary>
    /// Same number as in the message, kept so that a handler need not parse the text.
    /// </summary>
    public int index { get; }
}

public class EntityDoesNotHaveComponentException : EcsException
{
    public EntityDoesNotHaveComponentException(int index, string message, string hint)
        : base(message + "\nEntity does not have a component at index " + index + "!", hint)
    {
        this.index = index;
    }

    public int index { get; }
}

public class EntityIsAlreadyRetainedByOwnerException : EcsException
{
    /// <summary>
    /// Both arguments are formatted here through ToString, so the text shows their state at the
    /// time of the throw.
    /// </summary>
    public EntityIsAlreadyRetainedByOwnerException(IEntity entity, object owner)
        : base("'" + owner + "' cannot retain " + entity + "!\nEntity is already retained by this object!",
            "The entity must be released by this object first.")
    {
    }
}

public class EntityIsNotRetainedByOwnerException : EcsException
{
    public EntityIsNotRetainedByOwnerException(IEntity entity, object owner)
        : base("'" + owner + "' cannot release " + entity + "!\nEntity is not retained by this object!",
            "An entity can only be released from objects that retain it.")
    {
    }
}

public class EntityIsNotDestroyedException : EcsException
{
    public EntityIsNotDestroyedException(string message)
        : base(message + "\nEntity is not destroyed yet!", "Did you manually call entity.Release(context) yourself? If so, please don't :)")
    {
    }
}

public class ContextInfoException : EcsException
{
    /// <summary>
    /// A null name array counts as 0 and lists nothing, so 3 expected components give "Expected 3
    /// componentName(s) but got 0:" instead of a NullReferenceException hiding the real error.
    /// </summary>
    public ContextInfoException(string contextName, int totalComponents, string[] componentNames)
        : base("Invalid ContextInfo for '" + contextName + "'!\nExpected " + totalComponents + " componentName(s) but got "
               + (componentNames?.Length ?? 0) + ":\n" + string.Join("\n", componentNames ?? []),
            "Please check the generated component lookup of this context.")
    {
    }
}

public class ContextEntityIndexDoesAlreadyExistException : EcsException
{
    public ContextEntityIndexDoesAlreadyExistException(IContext context, string name)
        : base("Cannot add EntityIndex '" + name + "' to context '" + context + "'!",
            "An EntityIndex with this name has already been added.")
    {
    }
}

public class ContextEntityIndexDoesNotExistException : EcsException
{
    public ContextEntityIndexDoesNotExistException(IContext context, string name)
        : base("Cannot get EntityIndex '" + name + "' from context '" + context + "'!",
            "No EntityIndex with this name has been added.")
    {
    }
}

public class EntityIndexException : EcsException
{
    public EntityIndexException(string message, string hint)
        : base(message, hint)
    {
    }
}

public class GroupSingleEntityException : EcsException
{
    /// <summary>
    /// Group.GetSingleEntity throws this only for two or more members; an empty group returns null
    /// there.
    /// </summary>
    public GroupSingleEntityException(IGroup group, int count)
        : base("Cannot get the single entity from " + group + "!\nGroup contains " + count + " entities.",
            "Make sure that there is never more than one entity in this group.")
    {
    }
}

public class MatcherException : EcsException
{
    public MatcherException(string message, string hint)
        : base(message, hint)
    {
    }
}
