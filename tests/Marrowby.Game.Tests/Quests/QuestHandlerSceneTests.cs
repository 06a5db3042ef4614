/*
 * Checks the entities that quest handler components build: their type, goal, requirement,
 * highlight target, logged errors and restored progress. Both tests go through Place, which
 * creates a component, writes its private fields, injects it and runs its two set-up passes. The
 * theory takes its cases from Kinds and compares the resulting entity with the row. The
 * constructor subscribes to the engine log, so errors raised while a handler is built end up in a
 * list that the theory counts. xUnit makes a new instance of the class for each case, so contexts,
 * save file and error list are not shared between cases.
 */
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
/// Handlers placed in the scene: each builds its own kind of handler with its goal (an empty list is a target of 0, an
/// area not set no target at all), and each takes its own saved progress back (the n-th handler of a quest its n-th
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
        // Warnings and plain messages are left out, because the theory asserts an exact number of
        // errors, 0 or 1 by handler type.
        _loop.Log.logMessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Error)
                _errors.Add(condition);
        };
        ((Answers)(object)_saveLoad).Results[nameof(ISaveLoadService.Get)] = _save;
    }

    private QuestEntity Place(string questGuid) => Place(typeof(ServeAtReceptionQuestHandler), questGuid);

    /// <summary>
    /// The setUp callback runs after the component exists but before any Construct or Initialize
    /// call, so the goal fields hold their test values by the time the entity is built.
    /// </summary>
    private QuestEntity Place(Type kind, string questGuid, Action<TypedQuestHandler>? setUp = null)
    {
        var handler = (TypedQuestHandler)new SceneObject(kind.Name).AddComponent(kind);
        // A string names the field, so renaming it compiles but makes this lookup return null and
        // the test throw.
        typeof(QuestHandlerBase).GetField("questConfig", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(handler, new QuestConfig(questGuid, questGuid));
        setUp?.Invoke(handler);
        handler.Construct(_contexts.game);
        handler.Construct(_ids);
        handler.Construct(_saveLoad, _contexts.quest);
        handler.Construct(new QuestHandlerFactory(_contexts.quest));
        handler.Initialize();
        // This second pass needs the first to be finished; the entity handed back has been through
        // both.
        handler.ResolveReferences();
        return handler.Entity!;
    }

    /// <summary>
    /// The search starts from the handler's runtime type, so it finds fields declared there but not
    /// private ones of a base class. That is why questConfig and highlightTarget are set through
    /// typeof(QuestHandlerBase) instead.
    /// </summary>
    private static void Set(object handler, string field, object value) =>
        handler.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(handler, value);

    /// <summary>
    /// Columns are component type, expected type id, name of the private goal field, expected
    /// target and expected requirement. A row with a target above 1 must name a real int field,
    /// because the theory writes the target into it; the other rows leave the goal as the component
    /// has it.
    /// </summary>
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
        // Goals that name nothing in the scene: an empty list is a target of 0; no area is no target (-1 here).
        { typeof(KillQuestHandler), QuestHandlerTypeId.Kill, "", 0, QuestRequirementTypeId.None },
        { typeof(CompleteResourceZoneQuestHandler), QuestHandlerTypeId.CompleteResourceZone, "", 0, QuestRequirementTypeId.Items },
        { typeof(CompleteTimedZoneQuestHandler), QuestHandlerTypeId.CompleteTimedZone, "", 0, QuestRequirementTypeId.None },
        { typeof(CompleteStructureBuiltQuestHandler), QuestHandlerTypeId.CompleteStructureBuilt, "", 0, QuestRequirementTypeId.Items },
        { typeof(GoToAreaQuestHandler), QuestHandlerTypeId.GoToArea, "", -1, QuestRequirementTypeId.None },
        { typeof(GatherItemForZoneQuestHandler), QuestHandlerTypeId.GatherItemForZone, "", 0, QuestRequirementTypeId.None },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindOfHandlerBuildsItsOwnHandlerWithItsGoal(Type kind, QuestHandlerTypeId type, string goal, int target, QuestRequirementTypeId requirement)
    {
        // What the handler's goal lights up in the world.
        var lit = new SceneObject("Lit").AddComponent<DefaultSceneGameEntityView>();
        // The view to highlight is initialized before the handler is placed, so it already has an
        // id for the handler to point to.
        lit.Construct(_contexts.game);
        lit.Construct(_ids);
        lit.Initialize();
        _errors.Clear(); // the stand-in has no view of its own to show: not the handler's concern
        var handler = Place(kind, "q", h =>
        {
            // The deliver row, for example, writes 2 into ordersToDeliver and later expects
            // TargetProgress 2. The cinematic row's target of 1 is what the component gives with
            // nothing written.
            if (target > 1)
                Set(h, goal, target);
            // A value other than None lets the later check tell a copied item from a default one.
            if (h is CollectItemQuestHandler)
                Set(h, "itemToCollect", ItemTypeId.Fish);
            typeof(QuestHandlerBase).GetField("highlightTarget", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(h, lit);
        });

        Assert.Equal(lit.Id(), handler.HighlightTargetId);

        Assert.Equal((type, requirement, "q"), (handler.QuestHandlerTypeId, handler.QuestRequirementTypeId, handler.LinkedQuestGuid));
        // The two cases differ: with 0 the entity must have a target and it must be 0, while with
        // -1 it must have none and the value is not read.
        Assert.Equal(target >= 0, handler.hasTargetProgress);
        if (target >= 0)
            Assert.Equal(target, handler.TargetProgress);
        Assert.True(handler.isQuestHandler);
        // Only a missing area and a zone that does not ask for the item say so; an empty list is no fault.
        Assert.Equal(type is QuestHandlerTypeId.GoToArea or QuestHandlerTypeId.GatherItemForZone ? 1 : 0, _errors.Count);
        // These handlers must still carry the id list, only with nothing in it, unlike the area
        // handler below, which must not have one at all.
        if (type is QuestHandlerTypeId.Kill or QuestHandlerTypeId.CompleteResourceZone or QuestHandlerTypeId.CompleteTimedZone or QuestHandlerTypeId.CompleteStructureBuilt)
            Assert.Empty(handler.TargetIdList);
        if (type == QuestHandlerTypeId.GoToArea)
        {
            // The expected text contains the entity's own id, so the id has to be assigned before
            // the error is logged.
            Assert.Contains(_errors, e => e == $"No QuestArea assigned on GoToAreaQuestHandler for GoToAreaQuestHandler with id {handler.Id}");
            Assert.False(handler.hasTargetIdList);
        }
        // No zone or item was set for this handler, which is why the message names 'none' and
        // 'None'.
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
        // Records 2 and 3 belong to "q" and sit at indexes 2 and 4, with a null and another
        // quest's records around them. Matching by plain list index would give the first handler 5
        // instead of 2.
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
            // Place is called without a setUp here, so the goal stays at the component's own 1
            // rather than the 4 used in Kinds.
            Assert.Equal(1, h.TargetProgress);
            Assert.Equal(QuestRequirementTypeId.None, h.QuestRequirementTypeId);
            // No pan target in the scene: no pan point at all, but the pans themselves stay on.
            Assert.False(h.hasCameraPanPosition);
            Assert.True(h.isShouldCameraPanOnQuestStart && h.isShouldCameraPanOnQuestComplete);
            Assert.False(h.isShouldDisplayBinaryProgress);
        });
        // The handlers share one identifier service, so even the two of the same quest must get
        // different ids.
        Assert.Equal(3, new[] { first, second, fresh }.Select(h => h.Id).Distinct().Count());
    }
}
