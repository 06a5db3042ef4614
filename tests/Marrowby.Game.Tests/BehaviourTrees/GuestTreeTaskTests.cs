/*
 * Runs wait-for-zone and play-animation nodes inside spawned trees and checks the status each pass
 * leaves behind, then questions the document resolver directly. A tree test parses one JSON node,
 * spawns it on a new entity through the fixture and calls Pass to tick it. Zones and clips do not
 * move on between passes by themselves: the tests flip the zone flags or advance the player by
 * hand, so the order of those steps is the timeline being tested.
 */
using Code.Gameplay.BehaviourTree.Content;
using Code.Gameplay.Customers.Configs;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Marrowby.Game.Tests.BehaviourTrees;

/// <summary>The waiting and animation tasks of the serving trees, and what a tree document can name.</summary>
[Collection(TreeCollection.Name)]
public sealed class GuestTreeTaskTests : IDisposable
{
    private readonly TreeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Waiting_for_a_zone_runs_while_its_completion_cools_down_and_succeeds_once_the_cooldown_is_over()
    {
        var zone = fixture.NewEntity();
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "WaitForZoneInteractionNode", "fields": { "zoneSource": "Linked" } }"""));
        // Linking after Spawn is early enough, because the tree does not start until the first
        // Pass.
        tree.Entity.AddLinkedZoneId(zone.Id);

        fixture.Pass();
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);

        // Completion and cooldown are raised together, so completion alone must not end the wait
        // while the cooldown flag is still up.
        zone.isZoneProgressCompleted = true;
        zone.isOnCooldown = true;
        fixture.Pass();
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);

        // The first tick after the cooldown, with the completion still standing, ends the wait.
        zone.isOnCooldown = false;
        fixture.Pass();
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
    }

    /// <summary>
    /// Neither document leads to a zone: the Scene one names no zone object, and the Linked one
    /// runs on an entity without a linked zone id. The node has to fail here, as Running would
    /// leave the tree waiting for nothing.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "WaitForZoneInteractionNode", "fields": { "zoneSource": "Scene" } }""")]
    [InlineData("""{ "type": "WaitForZoneInteractionNode", "fields": { "zoneSource": "Linked" } }""")]
    public void Waiting_for_no_zone_fails(string json)
    {
        var tree = fixture.Spawn(fixture.Parse(json));

        fixture.Pass();

        Assert.Equal(TaskStatus.Failure, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void Waiting_for_a_zone_completed_without_a_cooldown_succeeds_at_once()
    {
        var zone = fixture.NewEntity();
        zone.isZoneProgressCompleted = true;
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "WaitForZoneInteractionNode", "fields": { "zoneSource": "Linked" } }"""));
        tree.Entity.AddLinkedZoneId(zone.Id);

        fixture.Pass();

        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Playing_a_clip_waits_for_its_end_only_when_asked(bool waitForEnd)
    {
        var player = new SceneObject("Body").AddComponent<AnimationPlayer>();
        var clip = new AnimationClip { Name = "Wave", Length = 1.2f };
        fixture.Refs["Body"] = player;
        fixture.Refs["Wave"] = clip;
        // With two dollar signs, single braces stay literal JSON and double ones interpolate. The
        // bool is spelled out by hand because C# would print it as True, which is not JSON.
        var tree = fixture.Spawn(fixture.Parse($$"""
            { "type": "PlayAnimationNode", "fields": { "animationPlayer": { "ref": "Body" }, "animationClip": { "ref": "Wave" }, "waitForEnd": {{(waitForEnd ? "true" : "false")}} } }
            """));

        fixture.Pass();
        Assert.Equal(waitForEnd ? TaskStatus.Running : TaskStatus.Success, tree.Tree.ExecutionStatus);
        Assert.Contains(player.Sample(0), s => s.Clip == clip);

        // The clip lasts 1.2 seconds. After 1.0 a waiting node is still Running; the further 0.3
        // makes 1.3, past the end, and it succeeds. Without waiting, the tree succeeded on the
        // first pass and keeps that status, as nothing restarts it.
        player.Advance(1.0f);
        fixture.Pass();
        Assert.Equal(waitForEnd ? TaskStatus.Running : TaskStatus.Success, tree.Tree.ExecutionStatus);
        player.Advance(0.3f);
        fixture.Pass();
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void Playing_without_a_player_or_a_clip_logs_and_lets_the_tree_go_on()
    {
        // Asking to wait for the end while naming no clip shows that the missing fields do not
        // leave the node Running.
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "PlayAnimationNode", "fields": { "waitForEnd": true } }"""));

        fixture.Pass();

        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
        Assert.Contains(fixture.Errors, e => e.Contains("PlayAnimationNode", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tree_document_names_configs_by_catalogue_key_and_clips_in_place()
    {
        var survivor = new CustomerConfig { guid = "survivor-guid" };
        var asked = new List<string>();
        // The lookup notes each key it is asked for, so the test can check which requests reach
        // the catalogue.
        var resolver = new TreeDocumentObjectResolver(new SceneObject("Step").Transform, (key, _) =>
        {
            asked.Add(key);
            return key == "customer_config_survivor" ? survivor : null;
        });

        Assert.True(resolver.TryResolve(typeof(CustomerConfig), JObject.Parse("""{ "asset": "customer_config_survivor" }"""), out var config));
        Assert.Same(survivor, config);
        // An unknown key, or an asset of another kind, is left unresolved for the tree to report.
        Assert.False(resolver.TryResolve(typeof(CustomerConfig), JObject.Parse("""{ "asset": "nothing" }"""), out _));
        // The lookup does return the survivor config for this key, but it is not an AnimationClip,
        // so the resolver refuses it.
        Assert.False(resolver.TryResolve(typeof(AnimationClip), JObject.Parse("""{ "asset": "customer_config_survivor" }"""), out _));
        // The repeated key shows that the type mismatch was found after a fresh lookup.
        Assert.Equal(["customer_config_survivor", "nothing", "customer_config_survivor"], asked);

        Assert.True(resolver.TryResolve(typeof(AnimationClip), JObject.Parse("""{ "clip": { "name": "Wave", "length": 1.2, "looping": true, "pose": "Work" } }"""), out var clip));
        var wave = Assert.IsType<AnimationClip>(clip);
        Assert.Equal(("Wave", 1.2f, true, PoseKind.Work), (wave.Name, wave.Length, wave.IsLooping, wave.Pose));
        Assert.False(resolver.TryResolve(typeof(AnimationClip), JObject.Parse("""{ "clip": { "pose": "Juggle" } }"""), out _));
    }
}
