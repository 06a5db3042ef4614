using System.Text;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.BehaviourTrees;

/// <summary>
/// Runs one tree document for one owner. Enabling builds the tasks afresh from <see cref="ExternalBehavior"/>
/// (fields filled, injection hook called, then every <c>OnAwake</c>) and registers the tree with its manager, which
/// ticks it. Disabling stops it (running tasks get <c>OnEnd</c>) or pauses it. A tree whose owner is inactive never
/// ticks; when the owner is deactivated and later reactivated the tree starts again from its root with fresh tasks
/// (so a pooled view that is reused runs its tree from the start).
/// On a scene object the owner is the object and this component's enabled switch; a tree not attached to any
/// object (headless tools, tests) asks <see cref="OwnerActive"/> instead and is enabled by hand.
/// </summary>
public class BehaviourTree : Behaviour
{
    private List<BehaviourTask> tasks = new();
    private Dictionary<string, SharedVariable> variables = new(StringComparer.Ordinal);
    private Dictionary<string, object?> variableOverrides = new(StringComparer.Ordinal);
    private ExternalBehavior? externalBehavior;
    private BehaviourTask? root;
    private bool running;
    private bool paused;
    private bool restartPending;
    private bool resumeWhenOwnerEnabled;
    private Random? random;

    public BehaviourTree()
    {
    }

    public BehaviourTree(ExternalBehavior? externalBehavior)
    {
        this.externalBehavior = externalBehavior;
    }

    /// <summary>Name used in dumps and failure reports (the document's name when not set).</summary>
    public string TreeName
    {
        get => treeName ?? (IsAttached ? SceneObject.Name : null) ?? externalBehavior?.Name ?? "BehaviourTree";
        set => treeName = value;
    }

    private string? treeName;

    /// <summary>Start the tree whenever its owner becomes enabled (default true).</summary>
    public bool StartWhenEnabled { get; set; } = true;

    /// <summary>Pause instead of stopping when the owner is disabled; the tree then resumes where it was.</summary>
    public bool PauseWhenDisabled { get; set; }

    /// <summary>When the root finishes, run the tree again from its root on the next tick (same task instances).</summary>
    public bool RestartWhenComplete { get; set; }

    /// <summary>The manager that ticks this tree; the shared instance is used when none is set.</summary>
    public BehaviourTreeManager? Manager { get; set; }

    /// <summary>The game's hook that injects every task after the runtime created it.</summary>
    public ITaskInjectionHook? InjectionHook { get; set; }

    /// <summary>Gives values to editor fields of types the runtime does not know (scene objects, assets).</summary>
    public ITreeObjectResolver? ObjectResolver { get; set; }

    /// <summary>Whether the owner is active; when it says false the tree does not tick.</summary>
    public Func<bool>? OwnerActive { get; set; }

    /// <summary>Raised when the root finishes with Success or Failure.</summary>
    public event Action<BehaviourTree, TaskStatus>? TreeEnded;

    /// <summary>Raised for faults found while building the tasks (fields that cannot be resolved).</summary>
    public event Action<BehaviourTree, string>? ProblemReported;

    internal BehaviourTreeManager? RegisteredManager { get; set; }

    /// <summary>
    /// The tree asset this tree runs. Assigning another one while the tree runs restarts it with the new tree;
    /// assigning while it is stopped only records it.
    /// </summary>
    public ExternalBehavior? ExternalBehavior
    {
        get => externalBehavior;
        set
        {
            if (ReferenceEquals(externalBehavior, value))
                return;
            var wasRunning = running;
            if (running)
                Stop();
            externalBehavior = value;
            root = null;
            tasks.Clear();
            variables.Clear();
            if (wasRunning && value != null)
                EnableBehavior();
        }
    }

    /// <summary>Started and not stopped (paused trees count as enabled).</summary>
    public bool IsEnabled => running;

    public bool IsPaused => running && paused;

    /// <summary>Inactive before the first start and after a stop; Running while running; the root's result after it finished.</summary>
    public TaskStatus ExecutionStatus { get; private set; }

    public BehaviourTask? RootTask => root;

    /// <summary>The generator random tasks draw from (the manager's unless set).</summary>
    public Random Random
    {
        get => random ?? (Manager ?? RegisteredManager ?? BehaviourTreeManager.Instance)?.Random ?? (random = new Random());
        set => random = value;
    }

    internal bool CanTick => running && !paused && IsOwnerActive;

    /// <summary>On a scene object: enabled and active in the hierarchy. Unattached: what <see cref="OwnerActive"/> says.</summary>
    protected bool IsOwnerActive => IsAttached ? IsActiveAndEnabled : OwnerActive?.Invoke() ?? true;

    /// <summary>All tasks of the current build in depth-first order, or null when the tree has not been built.</summary>
    public IReadOnlyList<BehaviourTask>? GetAllTasks() => root == null ? null : tasks;

    public IEnumerable<T> FindTasks<T>() where T : BehaviourTask => tasks.OfType<T>();

    /// <summary>Starts the tree (fresh tasks), or resumes it when paused; nothing when it already runs.</summary>
    public void EnableBehavior()
    {
        if (running)
        {
            if (paused)
            {
                paused = false;
                foreach (var task in tasks.Where(t => t.IsRunning))
                    task.OnPause(false);
            }

            return;
        }

        if (externalBehavior == null)
            return;
        Build();
        running = true;
        paused = false;
        restartPending = false;
        ExecutionStatus = TaskStatus.Running;
        (Manager ?? BehaviourTreeManager.EnsureInstance()).Add(this);
    }

    /// <summary>Stops the tree, or pauses it with <paramref name="pause"/>.</summary>
    public void DisableBehavior(bool pause = false)
    {
        if (!running)
            return;
        if (pause)
        {
            if (paused)
                return;
            paused = true;
            foreach (var task in tasks.Where(t => t.IsRunning))
                task.OnPause(true);
            return;
        }

        Stop();
    }

    /// <summary>Stops the tree and starts it again from its root with fresh tasks.</summary>
    public void Restart()
    {
        Stop();
        EnableBehavior();
    }

    /// <summary>The owner became enabled: start when <see cref="StartWhenEnabled"/>, or when the tree ran before it was disabled.</summary>
    protected override void OnEnable()
    {
        if (StartWhenEnabled || resumeWhenOwnerEnabled)
            EnableBehavior();
        resumeWhenOwnerEnabled = false;
    }

    /// <summary>A tree given its document after it was enabled (built in code) starts before its first frame.</summary>
    protected override void Start()
    {
        if (StartWhenEnabled && ExecutionStatus == TaskStatus.Inactive && !running)
            EnableBehavior();
    }

    /// <summary>The owner became disabled or inactive: pause or stop the tree, remembering to run it again.</summary>
    protected override void OnDisable()
    {
        if (!running)
            return;
        resumeWhenOwnerEnabled = true;
        DisableBehavior(PauseWhenDisabled);
    }

    /// <summary>The owner is destroyed: stop for good.</summary>
    protected override void OnDestroy()
    {
        resumeWhenOwnerEnabled = false;
        Stop();
    }

    /// <summary>A copy made by instantiation shares the template's settings, never its tasks or variable values.</summary>
    protected internal override Component CloneComponent()
    {
        var clone = (BehaviourTree)base.CloneComponent();
        clone.tasks = new List<BehaviourTask>();
        clone.variables = new Dictionary<string, SharedVariable>(StringComparer.Ordinal);
        clone.variableOverrides = new Dictionary<string, object?>(variableOverrides, StringComparer.Ordinal);
        clone.root = null;
        clone.running = false;
        clone.paused = false;
        clone.restartPending = false;
        clone.resumeWhenOwnerEnabled = false;
        clone.RegisteredManager = null;
        clone.ExecutionStatus = TaskStatus.Inactive;
        clone.TreeEnded = null;
        clone.ProblemReported = null;
        return clone;
    }

    public SharedVariable? GetVariable(string name)
    {
        EnsureVariables();
        return variables.GetValueOrDefault(name);
    }

    public IReadOnlyCollection<SharedVariable> GetVariables()
    {
        EnsureVariables();
        return variables.Values;
    }

    /// <summary>
    /// Sets a tree variable's value from another variable (bound tasks see it at once). The value is also kept for
    /// later builds of the tree, so a restarted tree starts with it.
    /// </summary>
    public void SetVariable(string name, SharedVariable value) => SetVariableValue(name, value.GetValue());

    public void SetVariableValue(string name, object? value)
    {
        EnsureVariables();
        if (!variables.TryGetValue(name, out var variable))
            throw new KeyNotFoundException($"Tree '{TreeName}' has no variable '{name}'.");
        variable.SetValue(value);
        variableOverrides[name] = value;
    }

    /// <summary>A readable picture of the tree: one line per task with its status, the running ones marked.</summary>
    public string Dump()
    {
        var text = new StringBuilder();
        text.Append(TreeName).Append(" (").Append(externalBehavior?.Name ?? "no tree").Append(") ").Append(paused ? "Paused" : ExecutionStatus.ToString()).Append('\n');
        if (root != null)
            DumpTask(text, root, 1);
        return text.ToString();
    }

    private static void DumpTask(StringBuilder text, BehaviourTask task, int depth)
    {
        text.Append(' ', depth * 2).Append(task.IsRunning ? "> " : "  ").Append(task.FriendlyName);
        if (task.FriendlyName != task.TypeName)
            text.Append(" (").Append(task.TypeName).Append(')');
        text.Append(" [").Append(task.Status).Append("]\n");
        if (task is ParentTask parent)
        {
            foreach (var child in parent.Children)
                DumpTask(text, child, depth + 1);
        }
    }

    internal void TickFrame()
    {
        if (root == null)
            return;
        if (restartPending)
        {
            restartPending = false;
            ExecutionStatus = TaskStatus.Running;
        }

        var status = BehaviourTask.Execute(root);
        if (status == TaskStatus.Running)
            return;
        ExecutionStatus = status;
        if (RestartWhenComplete)
            restartPending = true;
        else
            Finish();
        TreeEnded?.Invoke(this, status);
    }

    internal void TickFixed()
    {
        if (restartPending)
            return;
        foreach (var task in tasks)
        {
            if (task.IsRunning && task.ReceivesFixedUpdate)
                task.OnFixedUpdate();
        }
    }

    internal void TickLate()
    {
        if (restartPending)
            return;
        foreach (var task in tasks)
        {
            if (task.IsRunning && task.ReceivesLateUpdate)
                task.OnLateUpdate();
        }
    }

    internal void StopAfterFailure()
    {
        Stop();
        ExecutionStatus = TaskStatus.Failure;
    }

    private void Finish()
    {
        running = false;
        paused = false;
        RegisteredManager?.Remove(this);
    }

    private void Stop()
    {
        if (!running)
            return;
        Finish();
        restartPending = false;
        if (root != null)
            BehaviourTask.Abort(root);
        ExecutionStatus = TaskStatus.Inactive;
    }

    private void EnsureVariables()
    {
        if (variables.Count == 0 && externalBehavior != null)
            BuildVariables();
    }

    private void BuildVariables()
    {
        variables.Clear();
        if (externalBehavior == null)
            return;
        var context = CreateContext();
        foreach (var definition in externalBehavior.Variables)
        {
            var variable = definition.Registration.Factory();
            variable.Name = definition.Name;
            if (definition.Value != null)
            {
                if (FieldBinder.TryConvert(variable.ValueType, definition.Value, context, out var value, out var error))
                    variable.SetValue(value);
                else
                    Report($"variable '{definition.Name}' of '{externalBehavior.SourcePath}': {error}");
            }

            variables[definition.Name] = variable;
        }

        foreach (var (name, value) in variableOverrides)
        {
            if (variables.TryGetValue(name, out var variable))
                variable.SetValue(value);
        }
    }

    private FieldBinder.Context CreateContext() => new()
    {
        Registry = externalBehavior!.Registry,
        FindVariable = n => variables.GetValueOrDefault(n),
        Resolver = ObjectResolver,
    };

    /// <summary>Creates every task from the document, fills fields, injects, then wakes them in depth-first order.</summary>
    private void Build()
    {
        BuildVariables();
        tasks.Clear();
        var context = CreateContext();
        var problems = new List<TreeDocumentProblem>();
        root = Create(externalBehavior!.Root, null, context, problems);
        foreach (var problem in problems)
            Report($"{externalBehavior.SourcePath}: {problem}");

        if (InjectionHook is { } hook)
        {
            foreach (var task in tasks)
            {
                try
                {
                    hook.Inject(task);
                }
                catch (Exception e)
                {
                    hook.ReportFailure(task, e);
                }
            }
        }

        foreach (var task in tasks)
        {
            task.Awoken = true;
            task.OnAwake();
        }
    }

    private BehaviourTask Create(TaskDefinition definition, ParentTask? parent, FieldBinder.Context context, List<TreeDocumentProblem> problems)
    {
        var task = definition.Registration.Factory();
        task.TypeName = definition.Registration.Name;
        task.FriendlyName = definition.Name;
        task.Owner = this;
        task.Index = tasks.Count;
        tasks.Add(task);
        FieldBinder.ApplyFields(task, definition.Fields, context, definition.Location, problems);
        parent?.AddChild(task);
        foreach (var child in definition.Children)
            Create(child, (ParentTask)task, context, problems);
        return task;
    }

    private void Report(string problem)
    {
        if (ProblemReported == null)
            EngineLog.LogError($"[BehaviourTree] {TreeName}: {problem}");
        else
            ProblemReported(this, problem);
    }
}
