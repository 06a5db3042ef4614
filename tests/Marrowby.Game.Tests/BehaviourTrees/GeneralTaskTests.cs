/*
 * Runs the game's general behaviour tree tasks one by one from small JSON trees, then the shipped
 * tree documents. A test registers the objects its JSON names in the fixture's Refs, spawns the
 * parsed tree and calls Pass, which ticks it once. Results are read from the tree's status, the
 * entities and requests, and the fixture's doubles for UI, audio, quests and cinematics. Fades
 * that last some time also need a main-loop binding, with Loop.Step moving the clock between
 * passes.
 */
using System.Numerics;
using Code.Gameplay.Cinematic;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Tweening;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Marrowby.Game.Tests.BehaviourTrees;

// Attaches a main-loop binding, which installs the process's main scheduler and tween runner: it must not run
// beside tests that rely on them, so it runs in the collection that runs alone.
public sealed class GeneralTaskTests : IDisposable
{
    private readonly TreeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Builds a scene object with an entity view and registers it under its name, which is how a
    /// "ref" in the JSON finds it. It therefore has to be called before the tree is parsed. Without
    /// an entity the view stays unattached, which is enough for tasks that touch only the scene
    /// object.
    /// </summary>
    private SceneGameEntityView View(string name, GameEntity? entity = null)
    {
        var host = new SceneObject(name);
        var view = host.AddComponent<DefaultSceneGameEntityView>();
        view.entityView = host.AddComponent<Code.Infrastructure.EntityComponentSystem.Views.EntityView>();
        if (entity != null)
            view.entityView.AttachEntity(entity);
        fixture.Refs[name] = view;
        return view;
    }

    /// <summary>
    /// Gives the status after exactly one pass, so Success from here means the tree finished on its
    /// first tick.
    /// </summary>
    private TaskStatus RunOnce(string rootJson, out TreeObject tree)
    {
        tree = fixture.Spawn(fixture.Parse(rootJson));
        fixture.Pass();
        return tree.Tree.ExecutionStatus;
    }

    [Fact]
    public void Add_fuel_tops_up_the_named_structure_in_the_same_tick()
    {
        var fireplace = fixture.NewEntity().AddFuelAmount(2);
        View("Fireplace", fireplace);

        var status = RunOnce("""{ "type": "AddFuelNode", "fields": { "amount": 3, "structure": { "ref": "Fireplace" } } }""", out _);

        Assert.Equal(TaskStatus.Success, status);
        // The amount is added to what is there: 2 + 3 = 5.
        Assert.Equal(5, fireplace.FuelAmount);
    }

    /// <summary>
    /// The first case names no structure at all; the second names one whose entity has no fuel
    /// component.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "AddFuelNode", "fields": { "amount": 3 } }""")]
    [InlineData("""{ "type": "AddFuelNode", "fields": { "amount": 3, "structure": { "ref": "Table" } } }""")]
    public void Add_fuel_without_a_fireplace_is_reported_and_succeeds_instead_of_throwing(string json)
    {
        var table = fixture.NewEntity();
        View("Table", table);

        Assert.Equal(TaskStatus.Success, RunOnce(json, out _));
        // The failed top-up must not give the table a fuel component either.
        Assert.False(table.hasFuelAmount);
        Assert.Single(fixture.Errors);
    }

    [Fact]
    public void Object_lists_with_an_empty_entry_still_treat_every_other_entry()
    {
        var a = View("A");
        var b = View("B");
        // Both start inactive, so an active B at the end proves that the null between A and B did
        // not stop the loop.
        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(false);

        RunOnce("""
            { "type": "Sequence", "children": [
              { "type": "EnableObjectsNode", "fields": { "objectsToEnable": [ { "ref": "A" }, null, { "ref": "B" } ] } },
              { "type": "SetScaleNode", "fields": { "scale": [2, 2, 2], "objectsToScale": [ null, { "ref": "B" } ] } },
              { "type": "DisableObjectsNode", "fields": { "objectsToDisable": [ { "ref": "A" }, null ] } } ] }
            """, out var tree);

        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
        // A was enabled by the first node and switched off again by the last, which the null after
        // it did not disturb.
        Assert.False(a.SceneObject.activeSelf);
        Assert.True(b.SceneObject.activeSelf);
        Assert.Equal(new Vector3(2f), b.Transform.localScale);
        Assert.Contains("EnableObjectsNode: One of the objects to enable is null.", fixture.Errors);
        // Three lists hold a null but only two errors come out, so not each of these nodes reports
        // an empty entry.
        Assert.Equal(2, fixture.Errors.Count());
    }

    [Fact]
    public void While_quest_active_waits_for_the_linked_quest_and_succeeds_at_once_without_one()
    {
        Assert.Equal(TaskStatus.Success, RunOnce("""{ "type": "WhileQuestActiveNode" }""", out _));

        fixture.Quests.Active.Add("q1");
        // The guid must be on the entity before the tree starts, so the attaching is done by hand
        // on the next line.
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "WhileQuestActiveNode" }"""), attach: false);
        tree.Attach(fixture.NewEntity().AddLinkedQuestGuid("q1"));
        // Started explicitly, because the rule that starts trees on active objects leaves
        // quest-linked ones alone.
        tree.Tree.EnableBehavior();
        fixture.Pass();
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        // Once the quest is no longer active, the next tick ends the wait.
        fixture.Quests.Active.Clear();
        fixture.Pass();
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
    }

    /// <summary>
    /// Both cases take the same two passes to succeed; only the number of requests sent differs.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Disable_player_sends_only_while_a_player_with_a_view_exists(bool playerExists, int requests)
    {
        if (playerExists)
        {
            var player = View("Player").entityView;
            player.AttachEntity(fixture.NewEntity());
            player.Entity!.isPlayer = true;
        }

        var tree = fixture.Spawn(fixture.Parse("""{ "type": "DisablePlayerNode" }"""));
        fixture.Pass();
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        Assert.Equal(requests, fixture.Game.GetGroup(GameMatcher.DisablePlayerRequest).count);
        fixture.Pass();
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void Play_sound_stops_the_same_sound_of_the_same_owner_before_playing_it_for_the_tree_object()
    {
        fixture.Refs["Chime"] = new SoundEffect { name = "Chime" };

        RunOnce("""{ "type": "PlaySoundNode", "fields": { "sound": { "ref": "Chime" }, "stopExistingBeforePlay": true, "volumeMultiplier": 0.5 } }""", out var tree);

        var owner = tree.Host.Name;
        // The order of the calls is part of the check: the stop comes first and names the same
        // owner as the play, so the same sound of another owner is left alone.
        Assert.Equal(
            [$"stop Chime owner={owner} over=0.05", $"play Chime 3d=True target={owner} owner={owner} volume=0.5"],
            fixture.Audio.Calls);
    }

    [Fact]
    public void Scale_object_with_no_duration_applies_the_end_of_its_curve_on_its_first_tick()
    {
        var target = new SceneObject("Sign");
        target.Transform.localScale = new Vector3(2f, 1f, 1f);
        // The curve ends at 1.5, and a duration of 0 goes straight to that end.
        fixture.Refs["Pop"] = AnimationCurve.Linear(0f, 0f, 1f, 1.5f);
        var doc = fixture.Loader.Parse("""
            { "name": "scale", "variables": [ { "name": "Target", "type": "Transform" } ],
              "root": { "type": "ScaleObjectNode", "fields": { "scaleTarget": { "shared": "Target" }, "duration": 0, "scaleCurve": { "ref": "Pop" } } } }
            """, "scale.json");
        var scaler = fixture.Spawn(doc);
        // The target comes from a shared variable, not from Refs, so it has to be set before the
        // first pass.
        scaler.Tree.SetVariableValue("Target", target.Transform);
        fixture.Pass();

        Assert.Equal(TaskStatus.Success, scaler.Tree.ExecutionStatus);
        // The curve multiplies the scale the target had: (2, 1, 1) times 1.5 is (3, 1.5, 1.5).
        Assert.Equal(new Vector3(3f, 1.5f, 1.5f), target.Transform.localScale);
    }

    [Fact]
    public void Play_cinematic_requests_the_type_and_succeeds_once_it_plays()
    {
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "PlayCinematicNode", "fields": { "typeId": "Intro" } }"""));

        fixture.Pass();
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        Assert.Equal(CinematicTypeId.Intro, Assert.Single(fixture.Game.GetGroup(GameMatcher.PlayCinematicRequest).GetEntities()).playCinematicRequest.TypeId);
        // A second pass without the cinematic playing changes nothing: sending the request is not
        // enough to succeed.
        fixture.Pass();
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        fixture.Cinematics.Playing.Add(CinematicTypeId.Intro);
        fixture.Pass();
        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
    }

    [Fact]
    public void Play_cinematic_of_unknown_type_reports_requests_nothing_and_keeps_running()
    {
        // With no typeId in the JSON the type is Unknown, which the task takes as an error.
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "PlayCinematicNode" }"""));
        for (var i = 0; i < 5; i++)
        {
            fixture.Pass();
            Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        }

        // One error after five passes shows that the report is made once and not on each tick.
        Assert.Equal(["PlayCinematicNode: cinematic type is Unknown"], fixture.Errors);
        Assert.Equal(0, fixture.Game.GetGroup(GameMatcher.PlayCinematicRequest).count);
    }

    [Fact]
    public void A_fade_in_after_a_fade_out_reopens_the_closed_fade_window_and_covers_the_screen()
    {
        // An opaque window is already open, which accounts for the first of the two opens counted
        // below.
        fixture.Ui.OpenNow().canvasGroup!.alpha = 1f;

        var status = RunOnce("""
            { "type": "Sequence", "children": [
              { "type": "FadeOutNode", "fields": { "duration": 0 } },
              { "type": "FadeInNode", "fields": { "duration": 0 } } ] }
            """, out _);
        // One more pass after the success, to show that the finished tree does not touch the
        // window again.
        fixture.Pass();

        Assert.Equal(TaskStatus.Success, status);
        Assert.Equal(1, fixture.Ui.Closes);
        Assert.Equal(2, fixture.Ui.Opens);
        Assert.NotNull(fixture.Ui.Open);
        // The cover is now the second window's, which began at alpha 0, so 1 can only come from
        // the fade-in.
        Assert.Equal(1f, fixture.Ui.Cover!.alpha);
    }

    /// <summary>A fade that fails (its window will not open, or a fade-out finds none open) is logged as non-fatal and its task keeps running.</summary>
    [Theory]
    [InlineData("FadeInNode", "no fade layer")]
    [InlineData("FadeOutNode", "the fade window is not open")]
    public void A_fade_that_fails_is_logged_as_non_fatal_and_leaves_the_task_running(string node, string reason)
    {
        // Only the fade-in needs a failure arranged; the fade-out fails by itself, since no window
        // was opened.
        if (node == "FadeInNode")
            fixture.Ui.OpenFailure = new InvalidOperationException("no fade layer");

        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // node's name.
        var tree = fixture.Spawn(fixture.Parse($$"""{ "type": "{{node}}", "fields": { "duration": 0 } }"""));
        for (var i = 0; i < 5; i++)
        {
            fixture.Pass();
            Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        }

        var error = Assert.Single(fixture.Errors);
        Assert.StartsWith("[Non-fatal async]", error, StringComparison.Ordinal);
        Assert.Contains(reason, error);
        // A fade-out must not open a window just to have one to fade.
        if (node == "FadeOutNode")
            Assert.Equal(0, fixture.Ui.Opens);
    }

    [Fact]
    public void Fades_take_their_duration_of_unscaled_time()
    {
        // The binding lets the stepped loop drive the fade; without it, Step would not move the
        // awaited tween on.
        using var binding = MainLoopBinding.Attach(fixture.Loop);
        fixture.Ui.OpenNow();
        var tree = fixture.Spawn(fixture.Parse("""{ "type": "FadeInNode", "fields": { "duration": 0.5 } }"""));
        // Scaled time now stands still, so the fade can only advance on unscaled time.
        fixture.Loop.Time.timeScale = 0f;

        fixture.Pass();
        // Three steps make 0.3 s of the 0.5 s, so the fade is still under way; the four below
        // bring it to 0.7 s, safely past its end.
        for (var i = 0; i < 3; i++)
        {
            fixture.Loop.Step(0.1);
            fixture.Pass();
        }

        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        for (var i = 0; i < 4; i++)
        {
            fixture.Loop.Step(0.1);
            fixture.Pass();
        }

        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
        Assert.Equal(1f, fixture.Ui.Cover!.alpha);
    }
}

/// <summary>
/// Checks the shipped tree documents themselves: that each one loads with the game's tasks, and
/// that the intro runs from start to end.
/// </summary>
public sealed class ContentTreeTests : IDisposable
{
    private readonly TreeFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The documents are read from beside the test assembly, so they have to be present in its
    /// output folder.
    /// </summary>
    private static string TreesFolder => Path.Combine(AppContext.BaseDirectory, "content", "trees");

    [Fact]
    public void Every_shipped_tree_document_loads_with_the_game_tasks()
    {
        var library = new TreeLibrary(TreesFolder, fixture.Registry);
        var keys = Directory.GetFiles(TreesFolder, "*.json").Select(Path.GetFileNameWithoutExtension).ToList();

        // Assert.All passes on an empty list, so a missing set of documents has to be caught here.
        Assert.NotEmpty(keys);
        Assert.All(keys, key => Assert.NotNull(library.Get(key!)));
    }

    [Fact]
    public void The_intro_tree_hides_the_player_covers_the_screen_plays_the_cinematic_and_gives_the_player_back()
    {
        using var binding = MainLoopBinding.Attach(fixture.Loop);
        var player = new SceneObject("Player").AddComponent<Code.Infrastructure.EntityComponentSystem.Views.EntityView>();
        player.AttachEntity(fixture.NewEntity());
        player.Entity!.isPlayer = true;
        fixture.Ui.OpenNow();
        var tree = fixture.Spawn(new TreeLibrary(TreesFolder, fixture.Registry).Get("intro_cinematic"));

        // One frame is a pass followed by 0.1 s of loop time. In between, the player and cinematic
        // requests are destroyed as their systems would do after handling them; other requests are
        // left in place.
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                fixture.Pass();
                foreach (var request in fixture.Game.GetGroup(GameMatcher.Request).GetEntities())
                {
                    if (request.isDisablePlayerRequest || request.isEnablePlayerRequest || request.hasPlayCinematicRequest)
                        request.Destroy();
                }

                fixture.Loop.Step(0.1);
            }
        }

        // Ten frames are one second: enough to cover the screen, after which the tree waits for a
        // cinematic that has not begun.
        Frames(10);
        Assert.Equal(1f, fixture.Ui.Cover!.alpha);
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        // Marking the cinematic as playing lets the tree go on to uncover the screen, which closes
        // the window; it then waits for the cinematic to end.
        fixture.Cinematics.Playing.Add(CinematicTypeId.Intro);
        Frames(10);
        Assert.Null(fixture.Ui.Open);
        Assert.Equal(TaskStatus.Running, tree.Tree.ExecutionStatus);
        fixture.Cinematics.Playing.Clear();
        Frames(20);

        Assert.Equal(TaskStatus.Success, tree.Tree.ExecutionStatus);
        Assert.Null(fixture.Ui.Open);
        // The test opened the first window and the tree the second, so the screen was covered
        // again after the cinematic and then uncovered once more.
        Assert.Equal(2, fixture.Ui.Opens);
        Assert.Empty(fixture.Errors);
    }
}
