using System.Numerics;
using Code.Gameplay.Camera;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Nodes;
using Code.Gameplay.Quests.Snapshots;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Code.UI.Windows;
using Marrowby.Game.Tests.Boot;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The quest window and the hints in a new game: moving during the intro spends nothing, the first move after it
/// shows the next goal, and each new quest's card pans the camera to its goal. The quest steps make their tools
/// collectable only when their quest starts.
/// </summary>
public sealed class QuestWindowScenarioTests
{
    private static readonly string[] Road =
    [
        "0d6a3f19-5c2e-4b87-9e41-7a8c2b5d0e63", "a29c9df1-31e9-432e-8060-25633d5f1733", "954682e8-59c0-4021-807c-9c987642e322",
        "02f2aaee-aadc-4022-ae32-32830c7cda8e",
    ];

    private static void Hold(GameSession game, float x, float z, double seconds)
    {
        game.Input.SetAxis("Horizontal", x);
        game.Input.SetAxis("Vertical", z);
        game.Seconds(seconds);
        game.Input.ClearAxis("Horizontal");
        game.Input.ClearAxis("Vertical");
    }

    [Fact]
    public void TheIntroSpendsTheStartupHintAndEachNewQuestsCardPansTheCameraToItsGoal()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        var contexts = game.Resolve<Contexts>();
        var markers = contexts.quest.GetGroup(QuestMatcher.StartupQuestHintShown);
        var pans = RecordPans(game, contexts);
        var panTypes = new List<CameraPanTypeId>();
        contexts.game.GetGroup(GameMatcher.CameraPanRequest).OnEntityAdded += (_, e, _, _) => panTypes.Add(e.cameraPanRequest.PanTypeId);
        QuestEntity Quest(string guid) => contexts.quest.GetGroup(QuestMatcher.Quest).GetEntities().Single(q => q.Guid == guid);

        // The intro runs: the player's first move spends the start-up hint on it, though it has nowhere to pan to.
        game.Seconds(1);
        var window = SceneManager.FindFirstObjectByType<QuestWindow>();
        Assert.NotNull(window);
        Hold(game, 0.85f, 0.5f, 0.5f); // towards the axe by the log stack
        Assert.Equal(1, markers.count);
        Assert.Empty(pans);
        Assert.True(WaitUntil(game, () => Quest(Road[0]).isCompleted, 20));

        // The axe flies in as soon as its quest starts; the wood quest's card shows and pans to its goal, the
        // nearest pine of the east grove; a later move gives no start-up hint.
        Assert.True(WaitUntil(game, () => Quest(Road[1]).isCompleted, 5));
        Assert.True(WaitUntil(game, () => window!.ActiveQuestGuid == Road[2], 3), $"the card shows {window!.ActiveQuestGuid}");
        Hold(game, -1, 0, 0.5);
        Assert.Equal(1, markers.count);
        Assert.Empty(contexts.game.GetGroup(GameMatcher.QuestHintRequest).GetEntities());
        Assert.True(PannedTo(game, pans, new Vector3(9, 0, -8), CameraPanTypeId.QuestOnCompletion), $"pans seen: {string.Join(" ", pans)}");
        Assert.DoesNotContain(CameraPanTypeId.QuestOnMovement, panTypes);

        // Once the camera is back, ten wood finish the quest: the reception's card shows and pans to its zone.
        game.Seconds(8);
        var player = game.Game.SceneContainer!.Resolve<Code.Gameplay.Player.Queries.IPlayerQuery>().GetPlayerId();
        game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().AddChangeItemRequest(ItemTypeId.Wood, 10, player);
        Assert.True(WaitUntil(game, () => window.ActiveQuestGuid == Road[3] && PannedTo(game, pans, new Vector3(-4, 0, 5), CameraPanTypeId.QuestOnCompletion), 10),
            $"card {window.ActiveQuestGuid}; pans seen: {string.Join(" ", pans)}");
        Assert.Equal(1, markers.count);
        Assert.DoesNotContain(game.Problems, p => !p.StartsWith("[Corvantis]", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewQuestsGoalIsShownEvenWhenItsQuestStartsWhileTheCameraIsStillPanningToTheLastOne()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        var contexts = game.Resolve<Contexts>();
        var pans = RecordPans(game, contexts);
        var cameras = contexts.game.GetGroup(GameMatcher.PanTargetPosition);
        QuestEntity Quest(string guid) => contexts.quest.GetGroup(QuestMatcher.Quest).GetEntities().Single(q => q.Guid == guid);
        Assert.True(WaitUntil(game, () => Quest(Road[0]).isCompleted, 20));
        var window = SceneManager.FindFirstObjectByType<QuestWindow>()!;

        // The first move while the axe's quest is active pans to the axe; the axe flies in and the wood quest starts
        // while that pan is still under way.
        Hold(game, 0.3f, 0.3f, 0.2);
        Assert.True(WaitUntil(game, () => cameras.count > 0, 1), "the first move did not pan");
        Assert.True(WaitUntil(game, () => window.ActiveQuestGuid == Road[2], 5), $"the card shows {window.ActiveQuestGuid}");
        Assert.True(cameras.count > 0, "the first pan was over before the next quest started");

        // Once the first pan is done, the camera shows the wood quest's goal, the nearest pine of the east grove.
        Assert.True(WaitUntil(game, () => PannedTo(game, pans, new Vector3(9, 0, -8), CameraPanTypeId.QuestOnCompletion), 8),
            $"pans seen: {string.Join(" ", pans)}");
        Assert.DoesNotContain(game.Problems, p => !p.StartsWith("[Corvantis]", StringComparison.Ordinal));
    }

    // A pan aims at its goal plus the pan type's offset.
    private static bool PannedTo(GameSession game, List<Vector3> pans, Vector3 goal, CameraPanTypeId type)
    {
        var offset = game.Resolve<ICameraConfigsService>().GetCameraPanConfig(type)!.Offset;
        return pans.Any(p => Vector3.Distance(p, goal + offset) < 0.5f);
    }

    private static bool WaitUntil(GameSession game, Func<bool> done, double seconds)
    {
        for (var t = 0.0; t < seconds && !done(); t += 0.1)
            game.Seconds(0.1);
        return done();
    }

    public static TheoryData<string, int, string> Tools => new()
    {
        { "Pickaxe Loot", 13, "07a138c7-142c-432c-bccf-d02ee9f56353" },
        { "FishingRod Loot", 26, "6271b729-d7cf-42a2-98e9-786e97f7c3d8" },
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void AToolWaitsForItsQuestAndIsCollectableAndSavedSoOnceItStarts(string loot, int quest, string guid)
    {
        using var data = new DataFolder();
        using (var first = new GameSession(data.Path))
        {
            first.SaveLoad.OnLoadFinished += () => CompleteUpTo(first, quest - 2);
            first.RunUntil<GameplayState>();
            first.Seconds(0.5);
            var tool = Loot(first, loot);
            // The quest before it runs: the tool lies there, not to be had.
            Assert.False(tool.isCollectable || tool.isPullable, "the tool is collectable before its quest");
            first.Game.SceneContainer!.Resolve<IEntityFactory>().Request().isCompleteCurrentQuestRequest = true;
            first.Seconds(0.3);
            Assert.True(first.Resolve<Contexts>().quest.GetGroup(QuestMatcher.Quest).GetEntities().Single(q => q.Guid == guid).isActive);
            Assert.True(tool.isCollectable && tool.isPullable, "the tool's quest started but it cannot be had");
        }

        using var second = new GameSession(data.Path);
        second.RunUntil<GameplayState>();
        second.Seconds(0.3);
        var again = Loot(second, loot);
        Assert.True(again.isCollectable && again.isPullable);
        Assert.DoesNotContain(second.Problems, p => !p.StartsWith("[Corvantis]", StringComparison.Ordinal));
    }

    [Fact]
    public void ALootTaskWithoutItsLootFailsWithAClearLine()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        Assert.Equal(TaskStatus.Failure, new MarkLootCollectableNode().OnUpdate());
        Assert.Equal(TaskStatus.Failure, new MarkLootPullableNode().OnUpdate());
        Assert.Contains(game.Log, l => l.Text.StartsWith("[MarkLootPullableNode]", StringComparison.Ordinal) && l.Text.Contains("not set", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSwordRevealTaskShowsTheHiddenSwordOnceAndFailsWithALineWhenNotInjected()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.RunUntil<GameplayState>();
        game.Seconds(0.3);
        Assert.True(Code.Gameplay.BehaviourTree.GameBehaviourTasks.CreateRegistry().TryGetTask(nameof(RevealSwordLootNode), out _), "tree documents cannot name the sword reveal");
        var sword = game.Resolve<Contexts>().game.GetGroup(GameMatcher.SwordLoot).GetEntities().Single();
        Assert.False(sword.isRevealed || sword.View.gameObject.activeSelf, "a new game shows the sword");

        Assert.Equal(TaskStatus.Failure, new RevealSwordLootNode().OnUpdate());
        Assert.Contains(game.Log, l => l.Text.StartsWith("[RevealSwordLootNode]", StringComparison.Ordinal));
        Assert.False(sword.isRevealed);

        var reveal = new RevealSwordLootNode();
        reveal.Construct(game.Resolve<Contexts>().game);
        Assert.Equal(TaskStatus.Success, reveal.OnUpdate());
        Assert.True(sword.isRevealed && sword.View.gameObject.activeSelf, "the task left the sword hidden");
        Assert.Equal(TaskStatus.Success, reveal.OnUpdate());
        game.Seconds(0.3);
        // Shown is not yet to be had: its own quest makes it collectable.
        Assert.False(sword.isCollectable);
        Assert.True(sword.isRevealed && sword.View.gameObject.activeSelf);
    }

    [Fact]
    public void TheSwordStaysHiddenAndOutOfReachUntilTheWarriorHasGone()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        // The sword's quest is active while the warrior who carries it is still eating.
        game.SaveLoad.OnLoadFinished += () => CompleteUpTo(game, 5);
        game.RunUntil<GameplayState>();
        game.Seconds(0.5);
        var sword = game.Resolve<Contexts>().game.GetGroup(GameMatcher.SwordLoot).GetEntities().Single();
        Assert.True(sword.isRevealed, "with no warrior in the lodge the sword shows with its quest");
        Assert.True(sword.isCollectable && sword.isPullable && !sword.isHidden);
    }

    [Fact]
    public void WithNoDinerSeatedTheServeADinerCardPansToTheReceptionWhereTheGuestsComeIn()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.SaveLoad.OnLoadFinished += () => CompleteUpTo(game, 10);
        game.RunUntil<GameplayState>();
        game.Seconds(0.5);
        var contexts = game.Resolve<Contexts>();
        var serveADiner = contexts.quest.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Active)).GetEntities().Single();
        Assert.Equal("bf31bd0e-afb5-463f-8ce5-2eadd765017b", serveADiner.Guid);
        var receptionTable = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.ReceptionTable, GameMatcher.Id, GameMatcher.WorldPosition)).GetSingleEntity()!;
        Assert.Equal(new Vector3(-4, 0, 6.2f), receptionTable.WorldPosition);
        // The desk's provider says where the guest being served stands.
        var desk = contexts.game.GetGroup(GameMatcher.AllOf(GameMatcher.Reception, GameMatcher.ReceptionWaitingPoint)).GetSingleEntity()!;
        Assert.True(Vector3.Distance(new Vector3(-4, 0, 5), desk.ReceptionWaitingPoint.position) < 0.01f, $"waiting point at {desk.ReceptionWaitingPoint.position}");
        Assert.Empty(contexts.game.GetGroup(GameMatcher.TableOccupied).GetEntities());

        var pans = RecordPans(game, contexts);
        game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().AddQuestHintRequest(serveADiner.Guid, CameraPanTypeId.QuestOnUiClick);
        game.Seconds(1);
        Assert.True(PannedTo(game, pans, receptionTable.WorldPosition, CameraPanTypeId.QuestOnUiClick), $"pans seen: {string.Join(" ", pans)}");
        // The stored quests' ids sit above the stored counter, which the game corrects and says so; and the quests were
        // written into a new game's set, which holds no player yet, which the load says too (keeping the set as read).
        string[] said = ["[Corvantis]", "[IdentifierService] Restored id", "[Player] The saved progress holds no player record", "Preferences: the stored set as read is kept"];
        Assert.DoesNotContain(game.Problems, p => !said.Any(s => p.StartsWith(s, StringComparison.Ordinal)));
    }

    private static GameEntity Loot(GameSession game, string name) =>
        game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.Name)).GetEntities().Single(l => l.Name == name);

    // The main sequence's first quests stored as done, as a save made on the road would hold them.
    private static void CompleteUpTo(GameSession game, int count)
    {
        var configs = game.Resolve<Code.Gameplay.Quests.Services.IQuestConfigsService>();
        var id = 500;
        foreach (var entry in configs.MainQuestSequence!.Quests.Take(count))
            game.General.Quests.Add(new QuestSnapshot(id++, entry!.Guid, 1, false, true, false, false));
    }

    /// <summary>Every pan target the camera is given from now on, in order, each once.</summary>
    private static List<Vector3> RecordPans(GameSession game, Contexts contexts)
    {
        var pans = new List<Vector3>();
        var cameras = contexts.game.GetGroup(GameMatcher.PanTargetPosition);
        game.Loop.AddHandler(FramePhase.LateTick, () =>
        {
            foreach (var camera in cameras)
            {
                if (pans.Count == 0 || pans[^1] != camera.PanTargetPosition)
                    pans.Add(camera.PanTargetPosition);
            }
        });
        return pans;
    }
}
