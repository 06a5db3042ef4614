/*
 * Checks that quest handler components take back saved progress by quest guid and by turn. The
 * constructor makes the proxied save service answer Get with one shared save file. The test fills
 * that file's record list, then calls Place once per handler, which builds the component, injects
 * it by hand, initializes it and returns its entity. The order of the Place calls matters, because
 * records of the same quest are handed out in that order.
 */
using System.Reflection;
using Code.Gameplay.Quests;
using Code.Gameplay.Quests.Configs;
using Code.Gameplay.Quests.QuestHandlers.SceneEntities;
using Code.Gameplay.Quests.QuestHandlers.Services;
using Code.Gameplay.Quests.Snapshots;
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Marrowby.Game.Tests.Quests;

/// <summary>Handlers placed in the scene take their own saved progress back: the n-th handler of a quest its n-th record.</summary>
public sealed class QuestHandlerSaveTests
{
    private readonly Contexts _contexts = new();
    private readonly GeneralSaveFile _save = new();
    /// <summary>
    /// The generated proxy derives from Answers as well as implementing the interface, so the
    /// constructor can cast it back to fill in results.
    /// </summary>
    private readonly ISaveLoadService _saveLoad = DispatchProxy.Create<ISaveLoadService, Answers>();
    private readonly IdentifierService _ids = new();
    private readonly EngineLoop _loop = new(new TestClock());

    public QuestHandlerSaveTests()
    {
        _loop.Log.ConsoleOutput = false;
        ((Answers)(object)_saveLoad).Results[nameof(ISaveLoadService.Get)] = _save;
    }

    private QuestEntity Place(string questGuid)
    {
        var handler = new SceneObject("Serve " + questGuid).AddComponent<ServeAtReceptionQuestHandler>();
        // The field is looked up on the base type because reflection on a derived type does not
        // return private fields of its bases.
        typeof(QuestHandlerBase).GetField("questConfig", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(handler, new QuestConfig(questGuid, questGuid));
        handler.Construct(_contexts.game);
        handler.Construct(_ids);
        handler.Construct(_saveLoad, _contexts.quest);
        handler.Construct(new QuestHandlerFactory(_contexts.quest));
        handler.Initialize();
        return handler.Entity!;
    }

    [Fact]
    public void EachHandlerTakesTheRecordOfItsOwnQuestInSceneOrderAndAHandlerWithoutOneStartsAtZero()
    {
        // For "q" the list comes down to 2 and then 3, so the first handler gets 2 and the second
        // 3; the null entry must be passed over without an exception.
        _save.QuestHandlers.AddRange([
            new QuestHandlerSnapshot("other", 5), null!, new QuestHandlerSnapshot("q", 2),
            new QuestHandlerSnapshot("other", 7), new QuestHandlerSnapshot("q", 3),
        ]);

        var first = Place("q");
        var second = Place("q");
        var fresh = Place("new");

        Assert.Equal([("q", 2), ("q", 3), ("new", 0)], new[] { first, second, fresh }.Select(h => (h.LinkedQuestGuid, h.CurrentProgress)));
        Assert.All(new[] { first, second, fresh }, h =>
        {
            Assert.True(h.isQuestHandler && h.isServeAtReceptionQuestHandler);
            Assert.Equal(1, h.TargetProgress);
            Assert.Equal(QuestRequirementTypeId.None, h.QuestRequirementTypeId);
            // No pan target in the scene: no pan point at all, but the pans themselves stay on.
            Assert.False(h.hasCameraPanPosition);
            Assert.True(h.isShouldCameraPanOnQuestStart && h.isShouldCameraPanOnQuestComplete);
            Assert.False(h.isShouldDisplayBinaryProgress);
        });
        Assert.Equal(3, new[] { first, second, fresh }.Select(h => h.Id).Distinct().Count());
    }
}
