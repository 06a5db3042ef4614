/*
 * Checks what the base classes of tree tasks promise, using small scripted tasks along with a real
 * emote node. The constructor registers the scripted tasks by name, after which each tree test
 * parses a document, spawns it and reads task or tree status after one or more passes. Requests
 * are counted as entities in the game context, and injection or validation problems are read from
 * the fixture's error log. The last test calls the field validator directly, without a tree.
 */
using Code.Gameplay.Emote;
using Code.Infrastructure.BehaviourTree;
using Marrowby.Platform.BehaviourTrees;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Marrowby.Game.Tests.BehaviourTrees
{

public interface INotBoundService;

/// <summary>A request node whose send result the test chooses; counts its sends.</summary>
public sealed class ScriptedRequestNode : RequestNode
{
    /// <summary>
    /// Public so that a tree document can set it through its fields under the name "result".
    /// </summary>
    public TaskStatus result = TaskStatus.Running;

    public int Sends { get; private set; }

    public override TaskStatus SendRequest()
    {
        // Counted before the result is returned, so a send that reports Failure counts as well.
        Sends++;
        return result;
    }
}

public sealed class ScriptedConditional : EntityConditional
{
    public override bool CanExecute() => Entity.isBuilt;
}

/// <summary>Asks for a service no container binds.</summary>
public sealed class NeedsUnboundServiceNode : EntityAction
{
    /// <summary>
    /// Turns true when the container calls Construct, which needs an INotBoundService; it therefore
    /// stays false if injection fails or is not tried.
    /// </summary>
    public bool Injected { get; private set; }

    public void Construct(INotBoundService service) => Injected = true;
}

[Collection(TreeCollection.Name)]
public sealed class TaskBaseTests : IDisposable
{
    private readonly TreeFixture fixture = new();

    public TaskBaseTests()
    {
        // Documents can name these types once they are in the registry. The fixture's loader was
        // built earlier but holds this same registry, so adding to it here still takes effect.
        fixture.Registry.Register<ScriptedRequestNode>("ScriptedRequestNode")
            .Register<ScriptedConditional>("ScriptedConditional")
            .Register<NeedsUnboundServiceNode>("NeedsUnboundServiceNode");
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void A_request_node_sends_once_reports_running_then_success_and_sends_again_when_restarted()
    {
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "ShowEmoteNode", "fields": { "emoteTypeId": "Freezing" } }"""));
        var requests = fixture.Game.GetGroup(GameMatcher.ShowEmoteRequest);

        fixture.Pass();
        Assert.Equal(TaskStatus.Running, tree.Task<Code.Gameplay.BehaviourTree.Nodes.ShowEmoteNode>().Status);
        var request = Assert.Single(requests.GetEntities());
        Assert.True(request.isRequest);
        Assert.Equal(tree.Entity.Id, request.showEmoteRequest.EntityId);
        Assert.Equal(EmoteTypeId.Freezing, request.showEmoteRequest.EmoteTypeId);
        // The test plays the part of the system that consumes the request. The empty group after
        // the next pass then shows that the node finished without sending another.
        request.Destroy();

        fixture.Pass();
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
        Assert.Empty(requests.GetEntities());

        tree.Tree.Restart();
        fixture.Pass();
        Assert.Single(requests.GetEntities());
    }

    /// <summary>
    /// With Running, pass one sends and pass two reports Success without sending, giving 1 send.
    /// With Failure, pass one sends and ends the tree, RestartWhenComplete starts it again, and
    /// pass two sends and fails once more, giving 2 sends.
    /// </summary>
    [Theory]
    [InlineData(TaskStatus.Running, 1, TaskStatus.Success)]
    [InlineData(TaskStatus.Failure, 2, TaskStatus.Failure)]
    public void A_request_node_that_failed_to_send_tries_again_on_its_next_start(TaskStatus sendResult, int sendsAfterTwoPasses, TaskStatus second)
    {
        var tree = fixture.Spawn(fixture.Parse($$"""{ "type": "ScriptedRequestNode", "fields": { "result": "{{sendResult}}" } }"""));
        tree.Tree.RestartWhenComplete = true;

        fixture.Pass();
        var node = tree.Task<ScriptedRequestNode>();
        Assert.Equal(sendResult, node.Status);
        fixture.Pass();
        Assert.Equal(sendsAfterTwoPasses, node.Sends);
        Assert.Equal(second, node.Status);
    }

    [Theory]
    [InlineData(true, TaskStatus.Success)]
    [InlineData(false, TaskStatus.Failure)]
    public void A_condition_answers_success_or_failure_never_running(bool built, TaskStatus expected)
    {
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "ScriptedConditional" }"""));
        tree.Entity.isBuilt = built;

        fixture.Pass();

        Assert.Equal(expected, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void A_task_that_cannot_be_injected_is_logged_and_the_rest_of_the_tree_is_injected_and_runs()
    {
        // The node without its service comes first on purpose: the Sequence reaches the emote node
        // only if the first child still runs and succeeds.
        var tree = fixture.Spawn(fixture.Parse("""
            { "type": "Sequence", "children": [
              { "type": "NeedsUnboundServiceNode" },
              { "type": "ShowEmoteNode", "fields": { "emoteTypeId": "Happy" } } ] }
            """));

        // Two passes are needed: the emote request is sent in the first and reported as Success in
        // the second.
        fixture.Pass();
        fixture.Pass();

        var error = Assert.Single(fixture.Errors);
        Assert.StartsWith("Failed to inject task NeedsUnboundServiceNode: ", error);
        Assert.False(tree.Task<NeedsUnboundServiceNode>().Injected);
        Assert.Single(fixture.Game.GetGroup(GameMatcher.ShowEmoteRequest).GetEntities());
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void A_tree_without_an_injector_leaves_its_tasks_uninjected_and_logs_nothing_at_awake()
    {
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "NeedsUnboundServiceNode" }"""), withInjector: false);

        fixture.Pass();

        Assert.False(tree.Task<NeedsUnboundServiceNode>().Injected);
        Assert.Empty(fixture.Errors);
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void The_field_validator_reports_empty_required_fields_of_game_tasks_only()
    {
        var host = new Marrowby.Platform.Engine.SceneObject("Host");
        var destroyed = new Marrowby.Platform.Engine.SceneObject("Gone");
        Marrowby.Platform.Engine.EngineObject.DestroyImmediate(destroyed);
        // The target reference is not a plain C# null but points to a destroyed engine object,
        // which the validator has to count as missing. The null optional field is excused by its
        // CanBeNull attribute.
        var task = new Code.TestNodes.ValidatedTask { target = destroyed, optional = null, plain = "set" };

        BehaviourTreeFieldValidator.ValidateRequiredFields(task, host);
        BehaviourTreeFieldValidator.ValidateRequiredFields(new OutsideTask(), host);
        BehaviourTreeFieldValidator.ValidateRequiredFields(null, host);

        // A single error also proves that the task outside the game's namespaces and the null task
        // were passed over silently.
        var error = Assert.Single(fixture.Errors);
        Assert.Equal("<color=#4FC3F7>[BT]</color> Required field 'target' is null on node '' (type: ValidatedTask) on 'Host'", error);
    }
}

/// <summary>A task outside the game's namespaces: its empty fields are not the validator's business.</summary>
public sealed class OutsideTask : ActionTask
{
    public Marrowby.Platform.Engine.SceneObject? target;
}
}

namespace Code.TestNodes
{
    /// <summary>
    /// Lives under the Code namespace so that the validator treats it as a game task. Its fields
    /// cover the cases: required, optional, filled in, and private.
    /// </summary>
    public sealed class ValidatedTask : ActionTask
    {
        public Marrowby.Platform.Engine.SceneObject? target;
        [CanBeNull] public Marrowby.Platform.Engine.SceneObject? optional;
        public string? plain;
#pragma warning disable CS0169
        /// <summary>
        /// Stays null and is not reported, which shows that a private field without a serialization
        /// attribute is not checked.
        /// </summary>
        private object? notSerialized;
#pragma warning restore CS0169
    }
}
