/*
 * Turns JSON text into an ExternalBehavior in two passes that share one list of problems. Parse
 * first walks the JSON: ReadVariables builds the variable list, then ReadTask descends the task
 * tree and lets AttachReference hang another document's root under a TreeReference task. Only when
 * that pass found nothing does Validate create each task and try its fields and child count. Parse
 * throws whatever was gathered, so a tree is returned only when both passes found no problem.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.BehaviourTrees;

/// <summary>
/// Reads tree documents (JSON):
/// <code>
/// { "name": "Wolf", "variables": [ { "name": "Home", "type": "Vector3", "value": [0, 0, 0] } ],
///   "root": { "type": "Sequence", "name": "Main", "fields": { }, "children": [ ... ] } }
/// </code>
/// Task and variable types are looked up only in the given <see cref="TaskRegistry"/>. Every fault (unknown task
/// type, unknown field, bad value, wrong child count) is collected and thrown as one
/// <see cref="TreeDocumentException"/> naming the document.
/// </summary>
public sealed class TreeDocumentLoader
{
    private static readonly HashSet<string> DocumentKeys = ["name", "variables", "root"];
    private static readonly HashSet<string> TaskKeys = ["type", "name", "fields", "children"];
    private static readonly HashSet<string> VariableKeys = ["name", "type", "value"];

    private readonly TaskRegistry registry;
    /// <summary>
    /// TreeLibrary passes its own Get here, so loading one document can re-enter this loader for
    /// another; that works because the state of a load lives in locals, not in fields.
    /// </summary>
    private readonly Func<string, ExternalBehavior>? resolveReference;

    /// <param name="registry">The task and variable types documents may name.</param>
    /// <param name="resolveReference">Loads the document a <c>TreeReference</c> task names (by library key).</param>
    public TreeDocumentLoader(TaskRegistry registry, Func<string, ExternalBehavior>? resolveReference = null)
    {
        this.registry = registry;
        this.resolveReference = resolveReference;
    }

    public ExternalBehavior LoadFile(string path)
    {
        string text;
        try
        {
            text = DataFiles.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TreeDocumentException(path, [new TreeDocumentProblem("document", path, $"cannot read the document: {e.Message}")]);
        }

        return Parse(text, path);
    }

    /// <summary>Parses document text; <paramref name="path"/> names it in errors.</summary>
    public ExternalBehavior Parse(string json, string path)
    {
        var problems = new List<TreeDocumentProblem>();
        JObject document;
        try
        {
            // Without DateParseHandling.None a string that looks like a date would become a Date
            // token and fail the later checks for JTokenType.String.
            using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
            document = JObject.Load(reader);
        }
        catch (JsonException e)
        {
            // Load fails both on malformed text and on a top-level value that is not an object,
            // such as an array. Nothing more can be checked then, so this problem is thrown alone.
            throw new TreeDocumentException(path, [new TreeDocumentProblem("document", path, $"not a JSON object: {e.Message}")]);
        }

        foreach (var key in document.Properties().Select(p => p.Name).Where(k => !DocumentKeys.Contains(k)))
            problems.Add(new TreeDocumentProblem("document", key, $"unknown document key '{key}'"));

        // A missing or non-string name is not a problem: 'trees/wolf.json' then gives 'wolf'.
        var name = document["name"]?.Type == JTokenType.String ? (string)document["name"]! : Path.GetFileNameWithoutExtension(path);
        // Must come before the root is read: AttachReference adds to this same list and skips
        // names the document has already defined.
        var variables = ReadVariables(document["variables"], problems);
        TaskDefinition? root = null;
        if (document["root"] is JObject rootToken)
            root = ReadTask(rootToken, "root", path, variables, problems);
        else
            problems.Add(new TreeDocumentProblem("document", "root", "the document has no root task object"));

        // Validation needs a complete tree of known types, so a document with both an unknown task
        // type and a bad field value reports only the unknown type at first.
        if (problems.Count == 0 && root != null)
            Validate(root, variables, problems);
        if (problems.Count > 0 || root == null)
            throw new TreeDocumentException(path, problems);
        return new ExternalBehavior(name, path, root, variables, registry);
    }

    /// <summary>
    /// Skips a faulty entry and goes on, so later entries are still checked. A missing 'variables'
    /// gives an empty list, while an explicit JSON null is a token and is reported as not being an
    /// array.
    /// </summary>
    private List<VariableDefinition> ReadVariables(JToken? token, List<TreeDocumentProblem> problems)
    {
        var result = new List<VariableDefinition>();
        if (token == null)
            return result;
        if (token is not JArray array)
        {
            problems.Add(new TreeDocumentProblem("variables", "variables", "'variables' must be an array"));
            return result;
        }

        for (var i = 0; i < array.Count; i++)
        {
            var location = $"variables[{i}]";
            if (array[i] is not JObject item)
            {
                problems.Add(new TreeDocumentProblem(location, "variables", "a variable must be an object"));
                continue;
            }

            foreach (var key in item.Properties().Select(p => p.Name).Where(k => !VariableKeys.Contains(k)))
                problems.Add(new TreeDocumentProblem(location, key, $"unknown variable key '{key}'"));
            var variableName = item["name"]?.Type == JTokenType.String ? (string)item["name"]! : "";
            var typeName = item["type"]?.Type == JTokenType.String ? (string)item["type"]! : "";
            if (variableName.Length == 0)
            {
                problems.Add(new TreeDocumentProblem(location, "name", "a variable needs a name"));
                continue;
            }

            if (!registry.TryGetVariable(typeName, out var registration))
            {
                problems.Add(new TreeDocumentProblem(location, typeName, $"unknown variable type '{typeName}' of variable '{variableName}'"));
                continue;
            }

            if (result.Any(v => v.Name == variableName))
            {
                problems.Add(new TreeDocumentProblem(location, variableName, $"variable '{variableName}' is defined twice"));
                continue;
            }

            // The raw JSON value is kept unconverted and may be null; Validate checks later
            // whether it fits the type.
            result.Add(new VariableDefinition(variableName, registration, item["value"]));
        }

        return result;
    }

    /// <summary>
    /// Builds one task and, by recursion, its children. An unregistered type returns null before
    /// the children are read, so faults below it do not show yet. Locations grow with depth: the
    /// first child of the root's second child is 'root/children[1]/children[0]'.
    /// </summary>
    private TaskDefinition? ReadTask(JObject token, string location, string path, List<VariableDefinition> variables, List<TreeDocumentProblem> problems)
    {
        foreach (var key in token.Properties().Select(p => p.Name).Where(k => !TaskKeys.Contains(k)))
            problems.Add(new TreeDocumentProblem(location, key, $"unknown task key '{key}'"));

        var typeName = token["type"]?.Type == JTokenType.String ? (string)token["type"]! : "";
        if (!registry.TryGetTask(typeName, out var registration))
        {
            problems.Add(new TreeDocumentProblem(location, typeName, typeName.Length == 0 ? "a task has no type" : $"unknown task type '{typeName}'"));
            return null;
        }

        // Anything but an object is replaced by an empty one so that reading can go on; a missing
        // 'fields' is allowed, a JSON null is reported.
        var fields = token["fields"] as JObject ?? new JObject();
        if (token["fields"] is { Type: not JTokenType.Object })
            problems.Add(new TreeDocumentProblem(location, "fields", "'fields' must be an object"));
        var friendlyName = token["name"]?.Type == JTokenType.String ? (string)token["name"]! : typeName;
        var definition = new TaskDefinition(registration, friendlyName, fields, location) { SourcePath = path };

        if (token["children"] is JArray children)
        {
            for (var i = 0; i < children.Count; i++)
            {
                var childLocation = $"{location}/children[{i}]";
                if (children[i] is not JObject childToken)
                {
                    problems.Add(new TreeDocumentProblem(childLocation, "children", "a child must be a task object"));
                    continue;
                }

                var child = ReadTask(childToken, childLocation, path, variables, problems);
                // A null child has already added its problem, so leaving it out cannot let a
                // shortened tree through: Parse will throw.
                if (child != null)
                    definition.Children.Add(child);
            }
        }
        else if (token["children"] != null)
        {
            problems.Add(new TreeDocumentProblem(location, "children", "'children' must be an array"));
        }

        // Runs after the children are read, because AttachReference reports children written in
        // the document and then adds its own.
        if (registration.Type == typeof(TreeReference))
            AttachReference(definition, fields, location, variables, problems);
        return definition;
    }

    /// <summary>
    /// Adds the root of the tree named in 'tree' as a child and merges its variables into the
    /// referring document's list. Written children are reported without stopping, so a bad key
    /// shows up in the same run.
    /// </summary>
    private void AttachReference(TaskDefinition definition, JObject fields, string location, List<VariableDefinition> variables, List<TreeDocumentProblem> problems)
    {
        var key = fields["tree"]?.Type == JTokenType.String ? (string)fields["tree"]! : "";
        if (definition.Children.Count > 0)
            problems.Add(new TreeDocumentProblem(location, "children", "a TreeReference takes its child from the referenced tree"));
        if (key.Length == 0)
        {
            problems.Add(new TreeDocumentProblem(location, "tree", "a TreeReference needs the key of a tree in 'tree'"));
            return;
        }

        if (resolveReference == null)
        {
            problems.Add(new TreeDocumentProblem(location, key, $"tree '{key}' cannot be referenced without a tree library"));
            return;
        }

        ExternalBehavior referenced;
        try
        {
            // With TreeLibrary as resolver a cycle ends here: if 'wolf' references 'pack' and
            // 'pack' references 'wolf', the second Get of 'wolf' throws, 'pack' fails to load, and
            // 'wolf' records that failure.
            referenced = resolveReference(key);
        }
        catch (TreeDocumentException e)
        {
            problems.Add(new TreeDocumentProblem(location, key, $"referenced tree '{key}' failed to load: {e.Message}"));
            return;
        }

        // No copy is made here, so with a caching resolver several trees can hold the same
        // definition, and a change made through one would show in the others.
        definition.Children.Add(referenced.Root);
        // The referring document wins on equal names: with its own 'Home', and 'Home' and 'Prey'
        // in the referenced tree, only 'Prey' is added.
        foreach (var variable in referenced.Variables.Where(v => variables.All(own => own.Name != v.Name)))
            variables.Add(variable);
    }

    /// <summary>Builds a throw-away instance of every task to check its fields and child count.</summary>
    private void Validate(TaskDefinition root, List<VariableDefinition> variables, List<TreeDocumentProblem> problems)
    {
        var treeVariables = new Dictionary<string, SharedVariable>(StringComparer.Ordinal);
        // FindVariable looks in the dictionary when it is called, so the context can be made
        // before the loop fills it.
        var context = new FieldBinder.Context
        {
            Registry = registry,
            FindVariable = n => treeVariables.GetValueOrDefault(n),
            ValidateOnly = true,
        };
        foreach (var definition in variables)
        {
            var variable = definition.Registration.Factory();
            variable.Name = definition.Name;
            // Only the success of the conversion counts; the converted value is dropped. The
            // variable is registered below even after a failure, so fields that name it can still
            // find it.
            if (definition.Value != null && !FieldBinder.TryConvert(variable.ValueType, definition.Value, context, out _, out var error))
                problems.Add(new TreeDocumentProblem("variables", definition.Name, $"variable '{definition.Name}': {error}"));
            treeVariables[definition.Name] = variable;
        }

        ValidateTask(root, context, problems, new HashSet<TaskDefinition>());
    }

    /// <summary>
    /// Checks a task, then its children, depth first. The set holds the definitions from the root
    /// down to this task, not all those visited, so two TreeReference tasks may share one tree;
    /// only a definition found below itself is a cycle.
    /// </summary>
    private static void ValidateTask(TaskDefinition definition, FieldBinder.Context context, List<TreeDocumentProblem> problems, HashSet<TaskDefinition> path)
    {
        if (!path.Add(definition))
        {
            problems.Add(new TreeDocumentProblem(definition.Location, definition.Name, "the tree references itself"));
            return;
        }

        BehaviourTask task;
        try
        {
            task = definition.Registration.Factory();
        }
        catch (Exception e)
        {
            problems.Add(new TreeDocumentProblem(definition.Location, definition.Registration.Name, $"task type '{definition.Registration.Name}' cannot be created: {e.Message}"));
            // The early exit must undo the Add above, or the same definition in a sibling branch
            // would be reported as a cycle.
            path.Remove(definition);
            return;
        }

        task.TypeName = definition.Registration.Name;
        FieldBinder.ApplyFields(task, definition.Fields, context, definition.Location, problems);
        var childCount = definition.Children.Count;
        if (task is ParentTask parent)
        {
            if (childCount < parent.MinChildren || childCount > parent.MaxChildren)
            {
                // int.MaxValue means no upper limit. Limits 1 and int.MaxValue give 'at least 1',
                // 1 and 1 give 'exactly 1', 2 and 4 give '2 to 4'.
                var expected = parent.MaxChildren == int.MaxValue ? $"at least {parent.MinChildren}" : parent.MinChildren == parent.MaxChildren ? $"exactly {parent.MinChildren}" : $"{parent.MinChildren} to {parent.MaxChildren}";
                problems.Add(new TreeDocumentProblem(definition.Location, definition.Registration.Name, $"task type '{definition.Registration.Name}' needs {expected} children, has {childCount}"));
            }
        }
        else if (childCount > 0)
        {
            problems.Add(new TreeDocumentProblem(definition.Location, definition.Registration.Name, $"task type '{definition.Registration.Name}' takes no children"));
        }

        foreach (var child in definition.Children)
            ValidateTask(child, context, problems, path);
        path.Remove(definition);
    }
}
