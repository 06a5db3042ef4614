/*
 * Checks how a behaviour tree is tied to its entity: published on attach, started by the enabling
 * system, ticked by the update systems and taken back on detach. Most tests spawn a tree through
 * the fixture and call Pass to run the systems once, then read the entity's flags and the tasks'
 * status. The tests of the tick systems and of asset references build and execute those systems
 * themselves, because they depend on call order or on a missing manager. The helper types at the
 * end drain emote requests and supply a quest step with a chosen guid.
 */
using Code.Gameplay.BehaviourTree.Nodes;
using Code.Gameplay.BehaviourTree.Scene;
using Code.Gameplay.BehaviourTree.Systems;
using Code.Gameplay.Quests.QuestHandlers.SceneEntities;
using Marrowby.Game.Tests.Support;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Ecs;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Marrowby.Game.Tests.BehaviourTrees;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters because
/// the tree manager is a process-wide instance that one test here resets.
/// </summary>
[Collection(TreeCollection.Name)]
public sealed class BindingTests : IDisposable
{
    /// <summary>
    /// This task keeps running until its entity's isZoneProgressCompleted is set, so a tree made of
    /// it alone stays in progress for as long as a test needs.
    /// </summary>
    private const string WaitForZone = """{ "type": "WaitForInteractionZoneCompletedNode" }""";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees the entities or
    /// trees of another.
    /// </summary>
    private readonly TreeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_registrar_publishes_the_tree_and_its_external_tree_and_takes_them_back()
    {
        var tree = fixture.Spawn(fixture.Parse(WaitForZone));
        var entity = tree.Entity;

        Assert.Same(tree.Tree, entity.BehaviourTree);
        Assert.Same(tree.Tree.ExternalBehavior, entity.ExternalBehaviourConfig);

        tree.View.DetachEntity();
        Assert.False(entity.hasBehaviourTree);
        Assert.False(entity.hasExternalBehaviourConfig);
    }

    [Fact]
    public void A_tree_that_is_not_active_and_enabled_starts_in_the_first_pass_it_is_and_ticks_in_it()
    {
        var tree = fixture.Spawn(fixture.Parse(WaitForZone));
        tree.Tree.enabled = false;

        fixture.Pass();
        fixture.Pass();
        Assert.False(tree.Entity.isBehaviourTreeStarted);
        Assert.False(tree.Tree.IsEnabled);

        tree.Tree.enabled = true;
        fixture.Pass();

        Assert.True(tree.Entity.isBehaviourTreeStarted);
        // Running, rather than a task not yet ticked, shows that the start and the first tick fell
        // in the same pass.
        Assert.Equal(TaskStatus.Running, tree.Task<WaitForInteractionZoneCompletedNode>().Status);
    }

    [Fact]
    public void Reactivating_a_started_tree_does_not_make_the_enabling_system_start_it_again()
    {
        var tree = fixture.Spawn(fixture.Parse(WaitForZone));
        fixture.Pass();
        var calls = 0;
        tree.Tree.TreeEnded += (_, _) => calls++;

        // The tree is switched off before its object, so if it were on again after the
        // reactivation, only a second start could have done it.
        tree.Tree.DisableBehavior();
        tree.Host.SetActive(false);
        fixture.Pass();
        tree.Host.SetActive(true);
        fixture.Pass();

        // The flag records that the tree was started once, not that it is running: it stays set
        // while the tree itself is off.
        Assert.True(tree.Entity.isBehaviourTreeStarted);
        Assert.False(tree.Tree.IsEnabled);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_quest_linked_tree_is_never_started_by_the_object_active_rule()
    {
        // Left unattached, because the link component's Initialize is what gives this view its
        // entity.
        var tree = fixture.Spawn(fixture.Parse(WaitForZone), attach: false);
        var step = tree.Host.AddComponent<TestQuestStep>();
        step.guid = "quest-7";
        var linked = tree.Host.AddComponent<QuestLinkedBehaviourTree>();
        linked.questHandler = step;
        linked.entityView = tree.View;
        fixture.Container.Bind<Code.Infrastructure.EntityComponentSystem.IIdentifierService>().FromInstance(new Code.Infrastructure.EntityComponentSystem.IdentifierService());
        // The identifier service has to be bound before the injection, and the injection done
        // before Initialize.
        fixture.Container.Inject(linked);
        linked.Initialize();

        fixture.Pass();
        fixture.Pass();

        // The entity carries the quest's guid and the tree, yet two passes with an active object
        // have not started it.
        Assert.Equal("quest-7", tree.Entity.LinkedQuestGuid);
        Assert.True(tree.Entity.hasBehaviourTree);
        Assert.False(tree.Entity.isBehaviourTreeStarted);
        Assert.False(tree.Tree.IsEnabled);
    }

    [Fact]
    public void A_pooled_view_runs_its_tree_from_the_start_with_fresh_tasks_for_its_next_entity()
    {
        var tree = fixture.Spawn(fixture.Parse("""
            { "type": "Sequence", "children": [
              { "type": "WaitForInteractionZoneCompletedNode" },
              { "type": "ShowEmoteNode", "fields": { "emoteTypeId": "Bed" } } ] }
            """));
        var first = tree.Entity;
        fixture.Pass();
        // Completing the zone lets the sequence move on to the emote within one pass, so the
        // request is already there after the next call.
        first.isZoneProgressCompleted = true;
        fixture.Pass();
        var requests = fixture.Game.GetGroup(GameMatcher.ShowEmoteRequest);
        Assert.Equal(first.Id, Assert.Single(requests.GetEntities()).showEmoteRequest.EntityId);
        var oldTask = tree.Task<WaitForInteractionZoneCompletedNode>();

        // Back to the pool, then out again for another entity.
        tree.Host.SetActive(false);
        tree.View.DetachEntity();
        // The second entity has no zone progress of its own, so its tree can only wait if nothing
        // is carried over from the first.
        var second = fixture.NewEntity();
        tree.Host.SetActive(true);
        tree.Attach(second);
        fixture.Pass();

        Assert.True(second.isBehaviourTreeStarted);
        var freshTask = tree.Task<WaitForInteractionZoneCompletedNode>();
        Assert.NotSame(oldTask, freshTask);
        Assert.Equal(TaskStatus.Running, freshTask.Status);
        second.isZoneProgressCompleted = true;
        fixture.Pass();
        // Nothing in this test destroys the first entity's request, so the new one is looked for
        // by entity id and not by count.
        Assert.Contains(requests.GetEntities(), r => r.showEmoteRequest.EntityId == second.Id);
    }

    [Fact]
    public void The_tick_systems_do_nothing_without_a_manager_and_switch_it_to_manual_ticking()
    {
        // With the shared manager dropped, the three systems must neither throw nor create one.
        BehaviourTreeManager.ResetInstance();
        new UpdateBehaviourTreesSystem().Execute();
        new FixedUpdateBehaviourTreesSystem().Execute();
        new LateUpdateBehaviourTreesSystem().Execute();
        Assert.Null(BehaviourTreeManager.Instance);

        var manager = BehaviourTreeManager.EnsureInstance();
        // Starts from a mode other than Manual, so that the switch made by a single system's
        // Execute can be seen.
        manager.UpdateInterval = UpdateIntervalType.EveryFrame;
        new LateUpdateBehaviourTreesSystem().Execute();
        Assert.Equal(UpdateIntervalType.Manual, manager.UpdateInterval);
    }

    [Fact]
    public void A_request_made_in_the_frame_tick_is_handled_later_in_the_same_pass()
    {
        var handled = new List<int>();
        var feature = new Feature();
        // Order matters: the tree is started, then ticked, which makes the request, and only then
        // drained. With the drain placed before the tick, the request would outlast the pass.
        feature.Add(new EnableBehaviourTreeOnObjectActiveSystem(fixture.Game));
        feature.Add(new UpdateBehaviourTreesSystem());
        feature.Add(new DrainShowEmoteRequests(fixture.Game, handled));
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "ShowEmoteNode", "fields": { "emoteTypeId": "Happy" } }"""));

        feature.Execute();
        Assert.Equal([tree.Entity.Id], handled);
        Assert.Empty(fixture.Game.GetGroup(GameMatcher.ShowEmoteRequest).GetEntities());
        feature.Execute();
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void An_external_tree_named_by_asset_reference_is_loaded_recorded_and_assigned_stopped()
    {
        var replacement = fixture.Parse(WaitForZone, "replacement");
        // Only the first guid has an entry, so the second reference stands for an asset that
        // cannot be found.
        var assets = new InMemoryAssets { ["tree-guid"] = replacement };
        var system = new SetBehaviorConfigByAssetReferenceSystem(fixture.Game, assets);
        var tree = fixture.Spawn(fixture.Parse(WaitForZone), attach: false);
        // Cleared before attaching, so that any external tree found later was put there by the
        // system.
        tree.Tree.ExternalBehavior = null;
        tree.Attach(fixture.NewEntity().AddExternalBehaviourConfigAssetReference(new Marrowby.Platform.Assets.AssetReference("tree-guid")));
        var missing = fixture.Spawn(fixture.Parse(WaitForZone), attach: false);
        missing.Tree.ExternalBehavior = null;
        missing.Attach(fixture.NewEntity().AddExternalBehaviourConfigAssetReference(new Marrowby.Platform.Assets.AssetReference("nothing")));

        system.Execute();
        // The second run must not load again: two references give two recorded requests in the
        // end, not four.
        system.Execute();

        Assert.Same(replacement, tree.Entity.ExternalBehaviourConfig);
        Assert.Same(replacement, tree.Tree.ExternalBehavior);
        Assert.False(tree.Tree.IsEnabled);
        // A failed load still leaves the config component on the entity, while the tree gets
        // nothing assigned.
        Assert.True(missing.Entity.hasExternalBehaviourConfig);
        Assert.Null(missing.Tree.ExternalBehavior);
        Assert.Equal(["tree-guid", "nothing"], assets.Requested);
    }

    /// <summary>
    /// Plays the part of the system that handles emote requests, and keeps the ids in the order it
    /// met them.
    /// </summary>
    private sealed class DrainShowEmoteRequests(GameContext game, List<int> handled) : IExecuteSystem
    {
        private readonly IGroup<GameEntity> requests = game.GetGroup(GameMatcher.ShowEmoteRequest);

        public void Execute()
        {
            foreach (var request in requests.GetEntities())
            {
                // The id is read before Destroy, which takes the request's components with it.
                handled.Add(request.showEmoteRequest.EntityId);
                request.Destroy();
            }
        }
    }
}

/// <summary>
/// A quest handler whose guid a test can set directly. Setting it replaces the whole quest config,
/// and BuildEntity throws, so a test that reaches entity building fails at once.
/// </summary>
public sealed class TestQuestStep : QuestHandlerBase
{
    public string guid
    {
        get => LinkedQuestGuid;
        set => questConfig = new Code.Gameplay.Quests.Configs.QuestConfig(value, "");
    }

    public override Code.Gameplay.Quests.QuestRequirementTypeId RequirementTypeId => Code.Gameplay.Quests.QuestRequirementTypeId.None;

    protected override QuestEntity BuildEntity() => throw new NotSupportedException();
}
