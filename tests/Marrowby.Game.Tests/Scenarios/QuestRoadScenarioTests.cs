using System.Numerics;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The quest road from a new game to its last quest, headless on the shipped content: the intro, the axe, the wood
/// and the reception's zone are played as a player would (chopping needs combat, so the wood is handed over); the
/// quests whose gameplay is still being built are finished with the debug request. The game is saved and started
/// again at every quest boundary and must come back with the same progress.
/// </summary>
[Collection(BootCollection.Name)]
public sealed class QuestRoadScenarioTests
{
    private const string ReceptionBuildZoneGuid = "5f0c2a57-1f0e-4c61-9a3e-2b7d8c4e9a10";

    private static List<QuestEntity> Quests(GameSession game) =>
        game.Resolve<Contexts>().quest.GetGroup(QuestMatcher.Quest).GetEntities().ToList();

    private static string? ActiveGuid(GameSession game) => Quests(game).SingleOrDefault(q => q.isActive)?.Guid;

    private static string Progress(GameSession game)
    {
        var quest = game.Resolve<Contexts>().quest;
        var quests = Quests(game).OrderBy(q => q.Guid, StringComparer.Ordinal)
            .Select(q => $"{q.Guid}:{q.CurrentProgress}/{(q.hasTargetProgress ? q.TargetProgress : -1)}:{(q.isActive ? "A" : "")}{(q.isCompleted ? "C" : "")}");
        var handlers = quest.GetGroup(QuestMatcher.QuestHandler).GetEntities()
            .Select(h => $"{h.LinkedQuestGuid}:{h.CurrentProgress}");
        return string.Join("\n", quests.Concat(handlers));
    }

    private static GameSession Restart(GameSession game, DataFolder data)
    {
        var before = Progress(game);
        game.Quit();
        var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        next.Seconds(0.1);
        Assert.Equal(before, Progress(next));
        return next;
    }

    private static void WalkTo(GameSession game, Vector3 target)
    {
        var player = game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View)).GetEntities().Single();
        for (var i = 0; i < 600; i++)
        {
            var to = target - player.WorldPosition;
            to.Y = 0;
            if (to.Length() < 0.3f)
                break;
            var way = Vector3.Normalize(to);
            game.Input.SetAxis("Horizontal", way.X);
            game.Input.SetAxis("Vertical", way.Z);
            game.Loop.Step(BootFixture.FrameSeconds);
        }
        game.Input.ClearAxis("Horizontal");
        game.Input.ClearAxis("Vertical");
    }

    [Fact]
    public void TheWholeQuestRoadIsWalkedFromANewGameToTheLastQuestAndEveryBoundarySurvivesARestart()
    {
        using var data = new DataFolder();
        var game = new GameSession(data.Path);
        try
        {
            game.RunUntil<GameplayState>();
            game.Seconds(0.1);
            var configs = game.Resolve<Code.Gameplay.Quests.Services.IQuestConfigsService>();
            var road = configs.MainQuestSequence!.Quests.Select(q => q!.Guid).ToList();
            Assert.Equal(28, road.Count);
            Assert.Contains(Code.QuestGuids.LightFire, road);
            Assert.Equal(road[0], ActiveGuid(game));

            // 1: the intro plays on a new game and its end completes the first quest.
            var cinematics = game.Resolve<Contexts>().game.GetGroup(GameMatcher.AllOf(GameMatcher.Cinematic, GameMatcher.PlayingCinematic));
            game.Seconds(1);
            Assert.Single(cinematics.GetEntities());
            game.Seconds(13);
            Assert.Empty(cinematics.GetEntities());
            Assert.True(Quests(game).Single(q => q.Guid == road[0]).isCompleted);

            // 2: the axe lies a step from the spawn and flies to the player.
            game.Seconds(1);
            Assert.True(Quests(game).Single(q => q.Guid == road[1]).isCompleted, Progress(game));
            Assert.Equal(road[2], ActiveGuid(game));
            game = Restart(game, data);

            // 3: ten wood reach the player's inventory; the reception's zone waits for its own quest.
            Assert.False(game.Resolve<Contexts>().game.GetEntitiesWithSceneEntityGuid(ReceptionBuildZoneGuid).Single().isZoneAvailable);
            var playerId = game.Game.SceneContainer!.Resolve<Code.Gameplay.Player.Queries.IPlayerQuery>().GetPlayerId();
            for (var i = 0; i < 10; i++)
                game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().AddChangeItemRequest(ItemTypeId.Wood, 1, playerId);
            game.Seconds(0.2);
            Assert.Equal(road[3], ActiveGuid(game));
            game = Restart(game, data);

            // 4: the quest's build tree shows the reception's build zone; standing on it pays the wood and the
            // reception is built.
            var zone = game.Resolve<Contexts>().game.GetEntitiesWithSceneEntityGuid(ReceptionBuildZoneGuid).Single();
            Assert.True(zone.isZoneAvailable, "the build zone is not shown");
            WalkTo(game, zone.WorldPosition);
            game.Seconds(6);
            Assert.Equal(road[4], ActiveGuid(game));
            game = Restart(game, data);

            // The rest of the road waits for gameplay still being built: each quest is finished by the debug request.
            for (var i = 4; i < road.Count; i++)
            {
                Assert.Equal(road[i], ActiveGuid(game));
                game.Game.SceneContainer!.Resolve<IEntityFactory>().Request().isCompleteCurrentQuestRequest = true;
                game.Seconds(0.1);
                Assert.True(Quests(game).Single(q => q.Guid == road[i]).isCompleted);
                game = Restart(game, data);
            }

            Assert.Null(ActiveGuid(game));
            Assert.All(road, guid => Assert.True(Quests(game).Single(q => q.Guid == guid).isCompleted));
            Assert.Empty(game.Problems);
        }
        finally
        {
            game.Dispose();
        }
    }
}

/// <summary>Handlers of one quest keep their own progress across a restart.</summary>
[Collection(BootCollection.Name)]
public sealed class QuestHandlerProgressScenarioTests
{
    private const string HuntQuest = "be622d44-4bf9-49f3-ad36-92f913de1c8b";

    [Fact]
    public void TwoHandlersOfOneQuestEachGetTheirOwnSavedProgressBack()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.SaveLoad.OnLoadFinished += () =>
        {
            // The hunt: the woods reached (1 of 1), three of four meat collected, written one record per handler.
            game.General.QuestHandlers.Add(new Code.Gameplay.Quests.Snapshots.QuestHandlerSnapshot(HuntQuest, 1));
            game.General.QuestHandlers.Add(new Code.Gameplay.Quests.Snapshots.QuestHandlerSnapshot(HuntQuest, 3));
        };
        game.RunUntil<GameplayState>();
        game.Seconds(0.1);

        var handlers = game.Resolve<Contexts>().quest.GetEntitiesWithLinkedQuestGuid(HuntQuest).ToList();
        Assert.Equal([(QuestHandlerTypeIdOf(handlers[0]), 1), (QuestHandlerTypeIdOf(handlers[1]), 3)],
            handlers.Select(h => (QuestHandlerTypeIdOf(h), h.CurrentProgress)));
        Assert.True(handlers[0].isGoToAreaQuestHandler && handlers[1].isCollectItemQuestHandler);
        Assert.Empty(game.Problems);
    }

    private static Code.Gameplay.Quests.QuestHandlerTypeId QuestHandlerTypeIdOf(QuestEntity handler) => handler.QuestHandlerTypeId;
}
