using System.Reflection;
using Code.Gameplay.Loot;
using Code.Gameplay.Quests;
using Code.Gameplay.Quests.Configs;
using Code.Gameplay.Quests.QuestHandlers.SceneEntities;
using Code.Gameplay.Quests.QuestHandlers.Services;
using Code.Gameplay.Quests.Snapshots;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;

namespace Marrowby.Game.Tests.Quests;

/// <summary>
/// Handlers placed in the scene: each builds its own kind of handler with its goal, a goal that names nothing is
/// reported and counts as done, and each takes its own saved progress back (the n-th handler of a quest its n-th
/// record).
/// </summary>
public sealed class QuestHandlerSceneTests
{
    private readonly Contexts _contexts = new();
    private readonly GeneralSaveFile _save = new();
    private readonly ISaveLoadService _saveLoad = DispatchProxy.Create<ISaveLoadService, Answers>();
    private readonly IdentifierService _ids = new();
    private readonly EngineLoop _loop = new(new TestClock());

    private readonly List<string> _errors = new();

    public QuestHandlerSceneTests()
    {
        _loop.Log.ConsoleOutput = false;
        _loop.Log.logMessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Error)
                _errors.Add(condition);
        };
        ((Answers)(object)_saveLoad).Results[nameof(ISaveLoadService.Get)] = _save;
    }

    private QuestEntity Place(string questGuid) => Place(typeof(ServeAtReceptionQuestHandler), questGuid);

    private QuestEntity Place(Type kind, string questGuid, Action<TypedQuestHandler>? setUp = null)
    {
        var handler = (TypedQuestHandler)new SceneObject(kind.Name).AddComponent(kind);
        typeof(QuestHandlerBase).GetField("questConfig", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(handler, new QuestConfig(questGuid, questGuid));
        setUp?.Invoke(handler);
        handler.Construct(_contexts.game);
        handler.Construct(_ids);
        handler.Construct(_saveLoad, _contexts.quest);
        handler.Construct(new QuestHandlerFactory(_contexts.quest));
        handler.Initialize();
        handler.ResolveReferences();
        return handler.Entity!;
    }

    private static void Set(object handler, string field, object value) =>
        handler.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(handler, value);

    public static TheoryData<Type, QuestHandlerTypeId, string, int, QuestRequirementTypeId> Kinds() => new()
    {
        { typeof(ServeAtReceptionQuestHandler), QuestHandlerTypeId.ServeAtReception, "customersAmountToServe", 4, QuestRequirementTypeId.None },
        { typeof(CookMeatOnGrillQuestHandler), QuestHandlerTypeId.CookMeatOnGrill, "meatAmountToCook", 3, QuestRequirementTypeId.None },
        { typeof(DeliverOrderQuestHandler), QuestHandlerTypeId.DeliverOrder, "ordersToDeliver", 2, QuestRequirementTypeId.None },
        { typeof(CleanTableQuestHandler), QuestHandlerTypeId.CleanTable, "tablesToClean", 5, QuestRequirementTypeId.None },
        { typeof(CleanBedroomQuestHandler), QuestHandlerTypeId.CleanBedroom, "roomStructuresToClean", 3, QuestRequirementTypeId.None },
        { typeof(HelpTiredCustomerQuestHandler), QuestHandlerTypeId.HelpTiredCustomer, "tiredCustomersToHelp", 2, QuestRequirementTypeId.None },
        { typeof(CollectItemQuestHandler), QuestHandlerTypeId.CollectItem, "amount", 10, QuestRequirementTypeId.None },
        { typeof(WatchCinematicQuestHandler), QuestHandlerTypeId.WatchCinematic, "", 1, QuestRequirementTypeId.None },
        // Goals that name nothing in the scene: one error each, and the handler counts as done.
        { typeof(KillQuestHandler), QuestHandlerTypeId.Kill, "targets to kill", 0, QuestRequirementTypeId.None },
        { typeof(CompleteResourceZoneQuestHandler), QuestHandlerTypeId.CompleteResourceZone, "target zones", 0, QuestRequirementTypeId.Items },
        { typeof(CompleteTimedZoneQuestHandler), QuestHandlerTypeId.CompleteTimedZone, "target zones", 0, QuestRequirementTypeId.None },
        { typeof(CompleteStructureBuiltQuestHandler), QuestHandlerTypeId.CompleteStructureBuilt, "target structures", 0, QuestRequirementTypeId.Items },
        { typeof(GoToAreaQuestHandler), QuestHandlerTypeId.GoToArea, "quest area", 0, QuestRequirementTypeId.None },
        { typeof(GatherItemForZoneQuestHandler), QuestHandlerTypeId.GatherItemForZone, "amount to gather", 0, QuestRequirementTypeId.None },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindOfHandlerBuildsItsOwnHandlerWithItsGoal(Type kind, QuestHandlerTypeId type, string goal, int target, QuestRequirementTypeId requirement)
    {
        // What the handler's goal lights up in the world.
        var lit = new SceneObject("Lit").AddComponent<DefaultSceneGameEntityView>();
        lit.Construct(_contexts.game);
        lit.Construct(_ids);
        lit.Initialize();
        _errors.Clear(); // the stand-in has no view of its own to show: not the handler's concern
        var handler = Place(kind, "q", h =>
        {
            if (target > 1)
                Set(h, goal, target);
            if (h is CollectItemQuestHandler)
                Set(h, "itemToCollect", ItemTypeId.Fish);
            typeof(QuestHandlerBase).GetField("highlightTarget", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(h, lit);
        });

        Assert.Equal(lit.Id(), handler.HighlightTargetId);

        Assert.Equal((type, target, requirement, "q"), (handler.QuestHandlerTypeId, handler.TargetProgress, handler.QuestRequirementTypeId, handler.LinkedQuestGuid));
        Assert.True(handler.isQuestHandler);
        if (target == 0)
        {
            Assert.Contains(_errors, e => e.Contains($"'{kind.Name}' of quest q has no {goal}; it counts as done.", StringComparison.Ordinal));
            Assert.Equal(type == QuestHandlerTypeId.GoToArea || type == QuestHandlerTypeId.GatherItemForZone ? 2 : 1, _errors.Count);
        }
        else
        {
            Assert.Empty(_errors);
        }
        if (type is QuestHandlerTypeId.Kill or QuestHandlerTypeId.CompleteResourceZone or QuestHandlerTypeId.CompleteTimedZone or QuestHandlerTypeId.CompleteStructureBuilt)
            Assert.Empty(handler.TargetIdList);
        if (type == QuestHandlerTypeId.GoToArea)
            Assert.Contains(_errors, e => e == $"No QuestArea assigned on GoToAreaQuestHandler for GoToAreaQuestHandler with id {handler.Id}");
        if (type == QuestHandlerTypeId.GatherItemForZone)
            Assert.Contains(_errors, e => e == "Zone 'none' referenced by gather quest does not require 'None'.");
        if (type is QuestHandlerTypeId.CompleteResourceZone or QuestHandlerTypeId.CompleteStructureBuilt)
            Assert.Empty(handler.ResourceSourceZoneIds);
        if (type == QuestHandlerTypeId.CollectItem)
            Assert.Equal(ItemTypeId.Fish, handler.ItemTypeId);
        if (type == QuestHandlerTypeId.WatchCinematic)
            Assert.True(handler.hasCinematicTypeId);
    }


    [Fact]
    public void EachHandlerTakesTheRecordOfItsOwnQuestInSceneOrderAndAHandlerWithoutOneStartsAtZero()
    {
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
