using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.BehaviourTrees;

/// <summary>
/// A loaded tree document (a tree asset): the task definitions and tree-level variables from which trees build
/// fresh task instances. Assign it to <see cref="BehaviourTree.ExternalBehavior"/> to run it.
/// </summary>
public sealed class ExternalBehavior
{
    internal ExternalBehavior(string name, string sourcePath, TaskDefinition root, IReadOnlyList<VariableDefinition> variables, TaskRegistry registry)
    {
        Registry = registry;
        Name = name;
        SourcePath = sourcePath;
        Root = root;
        Variables = variables;
    }

    public string Name { get; }

    /// <summary>Where the document came from (file path or the label given to the loader).</summary>
    public string SourcePath { get; }

    public TaskDefinition Root { get; }

    public IReadOnlyList<VariableDefinition> Variables { get; }

    /// <summary>The registry the document was read with; trees build their tasks through it.</summary>
    public TaskRegistry Registry { get; }

    public override string ToString() => $"{Name} ({SourcePath})";
}

/// <summary>One task of a tree document: its registered type, name, raw editor fields and children.</summary>
public sealed class TaskDefinition
{
    internal TaskDefinition(TaskRegistration registration, string name, JObject fields, string location)
    {
        Registration = registration;
        Name = name;
        Fields = fields;
        Location = location;
    }

    public TaskRegistration Registration { get; }

    public string Name { get; }

    public JObject Fields { get; }

    /// <summary>Where the task sits in its document, such as "root/children[1]".</summary>
    public string Location { get; }

    /// <summary>The document the task was written in.</summary>
    public string SourcePath { get; internal set; } = "";

    public List<TaskDefinition> Children { get; } = new();
}

/// <summary>A tree-level variable of a document: name, registered type and initial value.</summary>
public sealed class VariableDefinition
{
    internal VariableDefinition(string name, VariableRegistration registration, JToken? value)
    {
        Name = name;
        Registration = registration;
        Value = value;
    }

    public string Name { get; }

    public VariableRegistration Registration { get; }

    public JToken? Value { get; }
}

/// <summary>One fault found in a tree document.</summary>
public sealed record TreeDocumentProblem(string Location, string OffendingName, string Message)
{
    public override string ToString() => $"{Message} (at {Location})";
}

/// <summary>A tree document that cannot be used; names the document and every offending task type or field.</summary>
public sealed class TreeDocumentException : Exception
{
    public TreeDocumentException(string path, IReadOnlyList<TreeDocumentProblem> problems)
        : base(BuildMessage(path, problems))
    {
        Path = path;
        Problems = problems;
    }

    public string Path { get; }

    public IReadOnlyList<TreeDocumentProblem> Problems { get; }

    private static string BuildMessage(string path, IReadOnlyList<TreeDocumentProblem> problems) =>
        $"Tree document '{path}': " + string.Join("; ", problems);
}

/// <summary>Resolves editor fields whose type the runtime does not know itself (scene objects, assets).</summary>
public interface ITreeObjectResolver
{
    /// <summary>Returns true and the value when <paramref name="token"/> names an object of <paramref name="type"/>.</summary>
    bool TryResolve(Type type, JToken token, out object? value);
}
