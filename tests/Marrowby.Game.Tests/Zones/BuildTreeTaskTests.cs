/*
 * Spawns one-node behaviour trees from JSON and checks what each node leaves behind: the tree's
 * status, the request entities and the logged errors. View registers a scene object under a name
 * in the fixture's Refs, Run spawns a tree whose list field points at those names, and
 * fixture.Pass moves the tree on. The views are registered before Run because the JSON carries
 * only their names.
 */
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Game.Tests.BehaviourTrees;
using Marrowby.Platform.Engine;
using Xunit;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// The build road's tree tasks: the timer start, the claim wait and the build go through their lists in order, log an
/// entry that is not set and go on with the others; the claim wait stops at the first structure not claimed, built or
/// not.
/// </summary>
public sealed class BuildTreeTaskTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// fixture and names such as S0 can be used again.
    /// </summary>
    private readonly TreeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>A structure's scene view; without an entity it stands for an entry that is not set.</summary>
    private GameEntity? View(string name, bool withEntity = true)
    {
        // The view is made and registered in both cases; without an entity only AttachEntity is
        // left out, so the name still resolves and the node meets a view with nothing behind it.
        var host = new SceneObject(name);
        var view = host.AddComponent<DefaultSceneGameEntityView>();
        view.entityView = host.AddComponent<Code.Infrastructure.EntityComponentSystem.Views.EntityView>();
        GameEntity? entity = null;
        if (withEntity)
        {
            entity = fixture.NewEntity();
            entity.isStructure = true;
            view.entityView.AttachEntity(entity);
        }
        fixture.Refs[name] = view;
        return entity;
    }

    /// <summary>
    /// Turns A and B into [{ "ref": "A" }, { "ref": "B" }], and no names into []. Names go in
    /// unescaped, so they must not contain quotes.
    /// </summary>
    private static string List(params string[] names) => "[" + string.Join(", ", names.Select(n => $$"""{ "ref": "{{n}}" }""")) + "]";

    private TreeObject Run(string task, string field, params string[] names) =>
        fixture.Spawn(fixture.Parse($$"""{ "type": "{{task}}", "fields": { "{{field}}": {{List(names)}} } }"""));

    /// <summary>
    /// The error count shows how far the walk got: "c, n, c" passes the unset entry and logs one
    /// error, while "u, n" stops at its first entry and logs none.
    /// </summary>
    public static TheoryData<string, string[], string, TaskStatus, int> ClaimWaits => new()
    {
        // case, entries (c: claimed, b: built and not claimed, u: neither, n: not set), status, errors logged
        { "an empty list", [], "", TaskStatus.Success, 0 },
        { "all claimed", ["c", "c"], "", TaskStatus.Success, 0 },
        { "a built structure that was never claimed", ["c", "b"], "", TaskStatus.Running, 0 },
        { "one not set, the others claimed", ["c", "n", "c"], "", TaskStatus.Success, 1 },
        { "the walk ends at the first unclaimed entry", ["u", "n"], "", TaskStatus.Running, 0 },
    };

    [Theory]
    [MemberData(nameof(ClaimWaits))]
    public void TheClaimWaitRunsUntilEveryListedStructureIsClaimed(string @case, string[] entries, string _, TaskStatus expected, int errors)
    {
        var names = new List<string>();
        for (var i = 0; i < entries.Length; i++)
        {
            var name = $"S{i}";
            names.Add(name);
            // An "n" entry gives null here and has no flags to set, but its name is already in the
            // list.
            var entity = View(name, entries[i] != "n");
            if (entity is null)
                continue;
            // A "u" entry matches neither letter, so both flags stay false.
            entity.isClaimed = entries[i] == "c";
            entity.isBuilt = entries[i] == "b";
        }
        var tree = Run("WaitUntilClaimedNode", "structures", names.ToArray());
        fixture.Pass();
        Assert.True(expected == tree.Tree.ExecutionStatus, @case);
        // Counts this one message only, so an unrelated error does not upset the number.
        Assert.Equal(errors, fixture.Errors.Count(e => e == "Structure reference is null. Please assign a valid structure to wait for claim."));
    }

    [Fact]
    public void TheTimerStartSkipsAnEntryNotSetAndAsksForTheOthersInOrder()
    {
        var first = View("First")!;
        View("Unset", withEntity: false);
        var second = View("Second")!;
        var tree = Run("StartBuildTimerNode", "structures", "First", "Unset", "Second");
        fixture.Pass();
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        // Both structures travel in one request, unlike the build node, which makes one request
        // for each structure.
        var request = Assert.Single(fixture.Game.GetGroup(GameMatcher.StartBuildTimerRequest).GetEntities());
        Assert.Equal(new[] { first.Id, second.Id }, request.startBuildTimerRequest.StructureIds);
        Assert.Equal(-1, request.startBuildTimerRequest.ZoneId);
        Assert.Contains("Structure reference is null. Please assign a valid structure to start build timer.", fixture.Errors);
        fixture.Pass();
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void TheBuildSkipsAnEntryNotSetAndBuildsTheOthers()
    {
        var first = View("First")!;
        View("Unset", withEntity: false);
        var second = View("Second")!;
        var tree = Run("BuildStructureNode", "structuresToBuild", "Unset", "First", "Second");
        fixture.Pass();
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        // The ids are sorted because the test does not depend on the group's order; the expected
        // pair relies on First having been created, and numbered, before Second.
        Assert.Equal(new[] { first.Id, second.Id },
            fixture.Game.GetGroup(GameMatcher.BuildStructureRequest).GetEntities().Select(r => r.buildStructureRequest.StructureId).OrderBy(i => i));
        Assert.Contains("Structure reference is null. Please assign a valid structure to build.", fixture.Errors);
    }
}
