namespace Marrowby.Platform.BehaviourTrees;

/// <summary>
/// A node of a behaviour tree. The runtime creates tasks from tree documents, fills their editor-set fields,
/// hands them to the tree's injection hook and then calls <see cref="OnAwake"/> once before the first start.
/// Each run of a task is <see cref="OnStart"/>, one <see cref="OnUpdate"/> per tick until it stops returning
/// <see cref="TaskStatus.Running"/>, then <see cref="OnEnd"/> (also called when the run is interrupted).
/// </summary>
public abstract class BehaviourTask
{
    /// <summary>The name the tree document gives this task (the registered type name when none is given).</summary>
    public string FriendlyName { get; internal set; } = "";

    /// <summary>The registered short type name the task was created from.</summary>
    public string TypeName { get; internal set; } = "";

    /// <summary>The tree this task belongs to; set before the injection hook and <see cref="OnAwake"/> run.</summary>
    public BehaviourTree Owner { get; internal set; } = null!;

    /// <summary>The parent composite or decorator, null for the root.</summary>
    public ParentTask? Parent { get; internal set; }

    /// <summary>Position of the task in the tree's depth-first order.</summary>
    public int Index { get; internal set; }

    /// <summary>The result of the latest update (<see cref="TaskStatus.Running"/> while a run is under way).</summary>
    public TaskStatus Status { get; internal set; }

    /// <summary>True between the start of a run and its end.</summary>
    public bool IsRunning { get; internal set; }

    internal bool Awoken { get; set; }

    /// <summary>Whether <see cref="OnFixedUpdate"/> is called on physics steps while the task runs.</summary>
    public virtual bool ReceivesFixedUpdate => false;

    /// <summary>Whether <see cref="OnLateUpdate"/> is called in the late phase while the task runs.</summary>
    public virtual bool ReceivesLateUpdate => false;

    public virtual void OnAwake() { }

    public virtual void OnStart() { }

    public virtual TaskStatus OnUpdate() => TaskStatus.Success;

    public virtual void OnEnd() { }

    public virtual void OnFixedUpdate() { }

    public virtual void OnLateUpdate() { }

    /// <summary>Called when the tree is paused (true) or resumed (false) while this task runs.</summary>
    public virtual void OnPause(bool paused) { }

    public override string ToString() => FriendlyName.Length > 0 ? FriendlyName : GetType().Name;

    /// <summary>Runs one tick of a task: starts it when it is not running, updates it and ends it when it finished.</summary>
    internal static TaskStatus Execute(BehaviourTask task)
    {
        if (!task.IsRunning)
        {
            task.IsRunning = true;
            task.Status = TaskStatus.Running;
            task.OnStart();
        }

        var status = task.OnUpdate();
        if (status == TaskStatus.Inactive)
            status = TaskStatus.Failure;
        task.Status = status;
        if (status != TaskStatus.Running)
        {
            task.IsRunning = false;
            task.OnEnd();
        }

        return status;
    }

    /// <summary>Interrupts a running task and everything running below it; the task's status becomes Inactive.</summary>
    internal static void Abort(BehaviourTask task)
    {
        if (!task.IsRunning)
            return;
        if (task is ParentTask parent)
        {
            foreach (var child in parent.Children)
                Abort(child);
        }

        task.IsRunning = false;
        task.Status = TaskStatus.Inactive;
        task.OnEnd();
    }
}

/// <summary>Base of leaf tasks that act on the world.</summary>
public abstract class ActionTask : BehaviourTask;

/// <summary>Base of leaf tasks that answer a yes/no question (Success or Failure).</summary>
public abstract class ConditionalTask : BehaviourTask;

/// <summary>A task with child tasks.</summary>
public abstract class ParentTask : BehaviourTask
{
    private readonly List<BehaviourTask> children = new();

    public IReadOnlyList<BehaviourTask> Children => children;

    /// <summary>The fewest and most children a document may give this task.</summary>
    public virtual int MinChildren => 0;

    public virtual int MaxChildren => int.MaxValue;

    internal void AddChild(BehaviourTask child)
    {
        child.Parent = this;
        children.Add(child);
    }

    /// <summary>Ticks one child once (starting it when needed) and returns its status.</summary>
    protected static TaskStatus RunChild(BehaviourTask child) => Execute(child);

    /// <summary>Interrupts a child run.</summary>
    protected static void AbortChild(BehaviourTask child) => Abort(child);
}

/// <summary>A task that runs several children in an order of its own.</summary>
public abstract class CompositeTask : ParentTask
{
    public override int MinChildren => 1;
}

/// <summary>A task with exactly one child whose result it changes or repeats.</summary>
public abstract class DecoratorTask : ParentTask
{
    public override int MinChildren => 1;

    public override int MaxChildren => 1;

    public BehaviourTask Child => Children[0];
}
