namespace Marrowby.Platform.BehaviourTrees;

/// <summary>Turns the child's Success into Failure and Failure into Success.</summary>
public sealed class Inverter : DecoratorTask
{
    public override TaskStatus OnUpdate() => RunChild(Child) switch
    {
        TaskStatus.Success => TaskStatus.Failure,
        TaskStatus.Failure => TaskStatus.Success,
        var other => other,
    };
}

/// <summary>
/// Runs its child <see cref="count"/> times (or forever), one child run per tick at most, and then reports the
/// result of the last run. With <see cref="endOnFailure"/> a failing run ends the repeater with Failure at once.
/// </summary>
public sealed class Repeater : DecoratorTask
{
    public int count = 1;

    public bool repeatForever;

    public bool endOnFailure;

    private int executions;

    public override void OnStart() => executions = 0;

    public override TaskStatus OnUpdate()
    {
        var status = RunChild(Child);
        if (status == TaskStatus.Running)
            return TaskStatus.Running;
        executions++;
        if (endOnFailure && status == TaskStatus.Failure)
            return TaskStatus.Failure;
        if (!repeatForever && executions >= count)
            return status;
        return TaskStatus.Running;
    }
}

/// <summary>Runs its child again (on the next tick) until a run succeeds, then succeeds.</summary>
public sealed class UntilSuccess : DecoratorTask
{
    public override TaskStatus OnUpdate() => RunChild(Child) == TaskStatus.Success ? TaskStatus.Success : TaskStatus.Running;
}

/// <summary>Runs its child again (on the next tick) until a run fails, then fails.</summary>
public sealed class UntilFailure : DecoratorTask
{
    public override TaskStatus OnUpdate() => RunChild(Child) == TaskStatus.Failure ? TaskStatus.Failure : TaskStatus.Running;
}

/// <summary>Reports Success whenever its child finished, whatever the child's result.</summary>
public sealed class ReturnSuccess : DecoratorTask
{
    public override TaskStatus OnUpdate() => RunChild(Child) == TaskStatus.Running ? TaskStatus.Running : TaskStatus.Success;
}

/// <summary>Reports Failure whenever its child finished, whatever the child's result.</summary>
public sealed class ReturnFailure : DecoratorTask
{
    public override TaskStatus OnUpdate() => RunChild(Child) == TaskStatus.Running ? TaskStatus.Running : TaskStatus.Failure;
}

/// <summary>
/// Runs another tree document in place: the document named by <see cref="tree"/> is loaded from the tree library
/// when this tree is built and becomes this task's only child.
/// </summary>
public sealed class TreeReference : DecoratorTask
{
    /// <summary>Library key of the referenced tree document.</summary>
    public string tree = "";

    public override int MinChildren => 0;

    public override TaskStatus OnUpdate() => Children.Count == 0 ? TaskStatus.Failure : RunChild(Child);
}
