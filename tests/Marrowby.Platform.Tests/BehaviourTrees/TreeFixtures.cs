/*
 * Supplies the tasks, injection hook and JSON builders that the behaviour tree tests run on. Text
 * from Leaf and Node is wrapped by Document and parsed by Parse against a registry that knows the
 * test tasks; Start turns the result into an enabled tree that its caller ticks by hand.
 * JournalHook hands one TaskJournal to the journaled tasks it injects, and ScriptTask writes its
 * steps there, so a test reads the order of calls from that shared list. Injection has to come
 * before OnAwake, or the Awake entry is lost.
 */
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;
using Marrowby.Platform.BehaviourTrees;

namespace Marrowby.Platform.Tests.BehaviourTrees;

/// <summary>What the test tasks did, in order ("Name:Start", "Name:Update", "Name:End", "Name:Awake").</summary>
public sealed class TaskJournal
{
    public List<string> Entries { get; } = new();

    public int Count(string entry) => Entries.Count(e => e == entry);
}

public interface IJournaled
{
    /// <summary>
    /// Null until a hook sets it; ScriptTask writes through ?. and so runs without a hook but
    /// records nothing.
    /// </summary>
    TaskJournal? Journal { get; set; }
}

/// <summary>Returns the statuses of <see cref="results"/> one per update (the last one repeats), journaling each step.</summary>
public sealed class ScriptTask : ActionTask, IJournaled
{
    /// <summary>
    /// Needs at least one entry: with an empty list OnUpdate would index at -1 and throw.
    /// </summary>
    public List<TaskStatus> results = new() { TaskStatus.Success };

    public bool fixedUpdates;

    /// <summary>
    /// Grows for the life of the instance and is not reset by OnStart, so a restarted instance goes
    /// on through its script while a new one begins at the first result.
    /// </summary>
    private int updates;

    public TaskJournal? Journal { get; set; }

    public int FixedCount { get; private set; }

    public int LateCount { get; private set; }

    public override bool ReceivesFixedUpdate => fixedUpdates;

    public override bool ReceivesLateUpdate => fixedUpdates;

    public override void OnAwake() => Journal?.Entries.Add($"{FriendlyName}:Awake");

    public override void OnStart() => Journal?.Entries.Add($"{FriendlyName}:Start");

    public override TaskStatus OnUpdate()
    {
        Journal?.Entries.Add($"{FriendlyName}:Update");
        // With results R, R, S the indexes run 0, 1, 2 and then stay at 2, so later updates keep
        // returning S.
        var status = results[Math.Min(updates, results.Count - 1)];
        updates++;
        return status;
    }

    public override void OnEnd() => Journal?.Entries.Add($"{FriendlyName}:End");

    public override void OnFixedUpdate() => FixedCount++;

    public override void OnLateUpdate() => LateCount++;
}

/// <summary>Throws from its update.</summary>
public sealed class ThrowTask : ActionTask
{
    public override TaskStatus OnUpdate() => throw new InvalidOperationException("boom");
}

/// <summary>Adds <see cref="amount"/> to a shared float each update and succeeds.</summary>
public sealed class AddTask : ActionTask
{
    public SharedFloat target = new();

    public float amount;

    public override TaskStatus OnUpdate()
    {
        target.Value += amount;
        return TaskStatus.Success;
    }
}

public enum Mood
{
    Calm = 0,
    /// <summary>
    /// The gap from 0 to 7 makes the value differ from the member's position, 1, so the two can't
    /// be confused.
    /// </summary>
    Angry = 7,
}

/// <summary>Holds one field of each kind a document can set.</summary>
public sealed class FieldsTask : ActionTask
{
    public int count;
    public float speed;
    public bool flag;
    public string label = "";
    public Mood mood;
    public System.Numerics.Vector3 point;
    public List<int> numbers = new();
    public SharedVector3 home = new();
    public SharedString text = new();
    public SharedObjectList items = new();
    public object? reference;

    /// <summary>
    /// The attribute is what sets this private field apart from notAField. Both start away from 0,
    /// so a read through the getters tells an untouched field from one set to zero.
    /// </summary>
    [TaskField]
    private float hidden = -1f;

    private float notAField = 1f;

    public float Hidden => hidden;

    public float NotAField => notAField;
}

/// <summary>Injects the journal into journaled tasks; can be told to fail for one task type.</summary>
public sealed class JournalHook(TaskJournal journal, string? failOnType = null) : ITaskInjectionHook
{
    public List<(BehaviourTask Task, Exception Error)> Failures { get; } = new();

    public List<BehaviourTask> Injected { get; } = new();

    public void Inject(BehaviourTask task)
    {
        // Throws before the journal is handed over and before Injected grows, so a refused task
        // appears in neither. With failOnType left null, named types all pass.
        if (task.TypeName == failOnType)
            throw new InvalidOperationException($"no services for {task.FriendlyName}");
        if (task is IJournaled journaled)
            journaled.Journal = journal;
        Injected.Add(task);
    }

    public void ReportFailure(BehaviourTask task, Exception error) => Failures.Add((task, error));
}

/// <summary>Small builders for tree documents and a ready tree with its own manager.</summary>
public static class Trees
{
    public static TaskRegistry Registry()
    {
        return TaskRegistry.CreateWithBuiltIns()
            .Register<ScriptTask>("Script")
            .Register<ThrowTask>("Throw")
            .Register<AddTask>("Add")
            .Register<FieldsTask>("Fields");
    }

    /// <summary>A scripted leaf: each letter one update result (S success, F failure, R running).</summary>
    public static string Leaf(string name, string script)
    {
        // "RRS" becomes "Running","Running","Success". An unknown letter throws here, while the
        // document is built.
        var results = string.Join(",", script.Select(c => c switch
        {
            'S' => "\"Success\"",
            'F' => "\"Failure\"",
            'R' => "\"Running\"",
            _ => throw new ArgumentException(script),
        }));
        // The space between the last two braces is needed: in a $$ raw string a pair of closing
        // braces is not plain text. The name goes in unescaped, so it must not hold quotes.
        return $$"""{"type":"Script","name":"{{name}}","fields":{"results":[{{results}}] } }""";
    }

    public static string Node(string type, params string[] children) => NodeWith(type, "{}", children);

    /// <summary>
    /// Fields must be a JSON object already, and each child a complete node, since the text is
    /// joined without checks.
    /// </summary>
    public static string NodeWith(string type, string fields, params string[] children) =>
        $$"""{"type":"{{type}}","fields":{{fields}},"children":[{{string.Join(",", children)}}]}""";

    public static string Document(string root, string variables = "[]") => $$"""{"name":"test","variables":{{variables}},"root":{{root}} }""";

    public static ExternalBehavior Parse(string rootJson, string variables = "[]") =>
        new TreeDocumentLoader(Registry()).Parse(Document(rootJson, variables), "test.json");

    public static (BehaviourTree Tree, BehaviourTreeManager Manager, TaskJournal Journal) Start(string rootJson, string variables = "[]")
    {
        // The fixed seed makes random choices repeat from run to run.
        var manager = new BehaviourTreeManager { UpdateInterval = UpdateIntervalType.Manual, Random = new Random(1) };
        var journal = new TaskJournal();
        // Manager and hook are set before EnableBehavior so that the first tasks are already
        // injected with the journal.
        var tree = new BehaviourTree(Parse(rootJson, variables)) { Manager = manager, InjectionHook = new JournalHook(journal) };
        tree.EnableBehavior();
        return (tree, manager, journal);
    }

    public static char Letter(TaskStatus status) => status switch
    {
        TaskStatus.Success => 'S',
        TaskStatus.Failure => 'F',
        TaskStatus.Running => 'R',
        _ => '-',
    };
}
