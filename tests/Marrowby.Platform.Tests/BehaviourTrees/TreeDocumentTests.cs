/*
 * Checks how JSON documents become behaviour trees: variables, field values, faults, references
 * between documents, and a patrol run by the engine loop. Some tests hand JSON text to Start; the
 * others write files below a temporary directory and read them with TreeDocumentLoader or
 * TreeLibrary. xUnit builds a new instance for each test case, so every case has its own
 * directory, deleted in Dispose. MoveToTask is the task the patrol document uses to move its
 * object.
 */
using System.Numerics;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tests.Engine;
using static Marrowby.Platform.Tests.BehaviourTrees.Trees;

namespace Marrowby.Platform.Tests.BehaviourTrees;

/// <summary>Moves the tree's object towards a point at a fixed step per tick; succeeds on arrival.</summary>
public sealed class MoveToTask : ActionTask
{
    public SharedVector3 target = new();

    /// <summary>
    /// Distance covered per tick, not scaled by frame time, so the patrol's positions do not depend
    /// on the length passed to Loop.Step.
    /// </summary>
    public float step = 1f;

    public override TaskStatus OnUpdate()
    {
        var transform = Owner.Transform;
        var offset = target.Value - transform.position;
        // Within one step the object is put exactly on the target, so it cannot overshoot and
        // swing around it. From x = 2 towards 3 with step 1 the offset is 1, which already counts
        // as arrival. The test also keeps a zero offset away from Normalize, which would yield
        // NaN.
        if (offset.Length() <= step)
        {
            transform.position = target.Value;
            return TaskStatus.Success;
        }

        transform.position += Vector3.Normalize(offset) * step;
        return TaskStatus.Running;
    }
}

public sealed class TreeDocumentTests : EngineTestBase, IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("trees").FullName;

    /// <summary>
    /// The delete has to be recursive because the directory holds the written documents and, for
    /// keys with a slash, subdirectories.
    /// </summary>
    public void Dispose() => Directory.Delete(directory, recursive: true);

    private string Write(string key, string json)
    {
        var path = Path.Combine(directory, key + ".json");
        // A key such as "common/flee" names a subdirectory that must exist before the file is
        // written; for one that exists already the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Tasks_bound_to_a_tree_variable_share_it_and_values_set_by_the_game_survive_a_restart()
    {
        var (tree, manager, _) = Start(
            Node("Sequence",
                """{"type":"Add","fields":{"target":{"shared":"Speed"},"amount":2}}""",
                """{"type":"Add","fields":{"target":{"shared":"Speed"},"amount":3}}""",
                """{"type":"Add","name":"local","fields":{"target":7,"amount":1}}"""),
            """[{"name":"Speed","type":"Float","value":1}]""");
        manager.Tick();
        // Both bound tasks add to the one variable in a single tick, 1 + 2 + 3 = 6, while the
        // third works on its own value, 7 + 1 = 8.
        Assert.Equal(6f, tree.GetVariable("Speed")!.GetValue());
        var local = tree.FindTasks<AddTask>().Single(t => t.FriendlyName == "local");
        Assert.Equal(8f, local.target.Value);
        Assert.False(local.target.IsShared);

        tree.SetVariableValue("Speed", 10);
        // The restart must keep the 10 set here: 10 + 2 + 3 = 15, where a return to the document's
        // value of 1 would give 6 again. The int is also accepted for a Float variable.
        tree.Restart();
        manager.Tick();
        Assert.Equal(15f, tree.GetVariable("Speed")!.GetValue());
    }

    [Fact]
    public void Every_kind_of_editor_field_is_filled_from_the_document()
    {
        var (tree, _, _) = Start("""
            {"type":"Fields","fields":{
              "count":3,"speed":2.5,"flag":true,"label":"gate","mood":"Angry","point":[1,2,3],"numbers":[4,5],
              "home":{"shared":"Home"},"text":"hi","items":[null,"x"],"reference":"key","hidden":0.5}}
            """, """[{"name":"Home","type":"Vector3","value":{"x":1,"y":0,"z":-1}}]""");
        var task = tree.FindTasks<FieldsTask>().Single();

        Assert.Equal((3, 2.5f, true, "gate", Mood.Angry), (task.count, task.speed, task.flag, task.label, task.mood));
        Assert.Equal(new Vector3(1, 2, 3), task.point);
        Assert.Equal([4, 5], task.numbers);
        // Same, not Equal: the field must hold the tree's own variable object, or later changes to
        // Home would not reach the task.
        Assert.Same(tree.GetVariable("Home"), task.home);
        Assert.Equal(new Vector3(1, 0, -1), task.home.Value);
        Assert.Equal("hi", task.text.Value);
        Assert.Equal([null, "x"], task.items.Value);
        Assert.Equal("key", task.reference);
        Assert.Equal(0.5f, task.Hidden);
    }

    /// <summary>
    /// Root, variables, and the word the error must quote. The Speed case refers to a variable that
    /// exists but is a Float where the field takes a Vector3, and the full type name is refused
    /// because only registered names count.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { """{"type":"Sequence","children":[{"type":"Teleport"}]}""", "[]", "Teleport" },
        { """{"type":"Fields","fields":{"colour":1}}""", "[]", "colour" },
        { """{"type":"Fields","fields":{"notAField":1}}""", "[]", "notAField" },
        { """{"type":"Fields","fields":{"count":"three"}}""", "[]", "count" },
        { """{"type":"Fields","fields":{"mood":"Sleepy"}}""", "[]", "Sleepy" },
        { """{"type":"Fields","fields":{"home":{"shared":"Nowhere"}}}""", "[]", "Nowhere" },
        { """{"type":"Fields","fields":{"home":{"shared":"Speed"}}}""", """[{"name":"Speed","type":"Float"}]""", "Speed" },
        { """{"type":"Fields"}""", """[{"name":"Speed","type":"Decimal"}]""", "Decimal" },
        { """{"type":"Inverter","children":[{"type":"Fields"},{"type":"Fields"}]}""", "[]", "Inverter" },
        { """{"type":"Fields","children":[{"type":"Fields"}]}""", "[]", "Fields" },
        { """{"type":"Marrowby.Platform.BehaviourTrees.Sequence"}""", "[]", "Marrowby.Platform.BehaviourTrees.Sequence" },
        { """{"type":"Sequence","childs":[]}""", "[]", "childs" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_document_is_rejected_naming_the_file_and_the_offender(string root, string variables, string offender)
    {
        var path = Write("bad", Document(root, variables));

        var error = Assert.Throws<TreeDocumentException>(() => new TreeDocumentLoader(Registry()).LoadFile(path));

        Assert.Equal(path, error.Path);
        Assert.Contains(path, error.Message);
        // The quotes make sure the offender is named by itself and not merely found inside a
        // longer word.
        Assert.Contains($"'{offender}'", error.Message);
        Assert.Contains(error.Problems, p => p.ToString().Contains(offender));
    }

    [Fact]
    public void A_library_expands_tree_references_and_refuses_keys_outside_its_directory()
    {
        Write("common/flee", Document(Leaf("run", "S"), """[{"name":"Danger","type":"Bool","value":true}]"""));
        Write("wolf", Document(Node("Sequence", Leaf("howl", "S"), """{"type":"TreeReference","fields":{"tree":"common/flee"}}""")));
        Write("loop", Document("""{"type":"TreeReference","fields":{"tree":"loop"}}"""));
        var library = new TreeLibrary(directory, Registry());

        var manager = new BehaviourTreeManager();
        // This tree has no scene object, so the test sets its manager, enables it and ticks it by
        // hand.
        var tree = new BehaviourTree(library.Get("wolf")) { Manager = manager };
        tree.EnableBehavior();
        manager.Tick();

        Assert.Equal(TaskStatus.Success, tree.ExecutionStatus);
        // Danger is declared only in common/flee, so the reference brings in that document's
        // variables as well as its tasks.
        Assert.Equal(true, tree.GetVariable("Danger")!.GetValue());
        Assert.Contains(tree.GetAllTasks()!, t => t.FriendlyName == "run");
        Assert.Same(library.Get("wolf"), library.Get("wolf"));
        Assert.Throws<TreeDocumentException>(() => library.Get("../wolf"));
        Assert.Throws<TreeDocumentException>(() => library.Get("/etc/passwd"));
        // A document that refers to itself has to end in an error instead of expanding without
        // end.
        Assert.Contains("references itself", Assert.Throws<TreeDocumentException>(() => library.Get("loop")).Message);
        Assert.Contains("missing", Assert.Throws<TreeDocumentException>(() => library.Get("missing")).Message);
    }

    [Fact]
    public void A_patrol_document_drives_its_object_between_two_points_through_the_engine_loop()
    {
        Write("patrol", """
            {
              "name": "Patrol",
              "variables": [
                { "name": "PointA", "type": "Vector3", "value": [0, 0, 0] },
                { "name": "PointB", "type": "Vector3", "value": [3, 0, 0] }
              ],
              "root": {
                "type": "Repeater", "fields": { "repeatForever": true },
                "children": [ {
                  "type": "Sequence", "name": "There and back",
                  "children": [
                    { "type": "MoveTo", "name": "To B", "fields": { "target": { "shared": "PointB" }, "step": 1 } },
                    { "type": "MoveTo", "name": "To A", "fields": { "target": { "shared": "PointA" }, "step": 1 } }
                  ]
                } ]
              }
            }
            """);
        var library = new TreeLibrary(directory, Registry().Register<MoveToTask>("MoveTo"));
        var manager = new BehaviourTreeManager();
        using var attached = manager.AttachTo(Loop);
        var guard = new SceneObject("guard");
        var tree = guard.AddComponent<BehaviourTree>();
        tree.Manager = manager;
        // The test calls neither EnableBehavior nor Tick: with the manager attached to the loop,
        // the first Step already moves the guard to x = 1.
        tree.ExternalBehavior = library.Get("patrol");

        var xs = new List<float>();
        for (var frame = 0; frame < 8; frame++)
        {
            Loop.Step(0.02);
            // Sampled after the whole step, so x = 3 does not show up: in the third frame the
            // guard reaches 3 and moves back to 2 within the same tick.
            xs.Add(guard.Transform.position.X);
        }

        // Arriving succeeds in the tick it arrives, so the next move starts in that same tick; the repeater
        // starts its child again one tick later.
        Assert.Equal([1, 2, 2, 1, 0, 1, 2, 2], xs);
        // The eighth frame, like the third, ends with the guard on its way back, so To A is the
        // move in progress when the tree is dumped.
        Assert.Contains("> To A", tree.Dump());
    }
}
