/*
 * Checks how handlers count events, flags and held items, and how the main sequence behaves with
 * restored, duplicate, missing or handlerless quests. Most tests build a Road, add quests and
 * handlers, call Targets() once the handlers exist, and then step with Frame(). Whatever is raised
 * before a Frame() is read in that frame and its event or collision entity is destroyed at the end
 * of it, while flags on game entities stay set. Tests of logged errors attach a listener before
 * the first frame.
 */
using System.Reflection;
using Code.Gameplay.Customers;
using Code.Gameplay.Loot;
using Code.Gameplay.Quests;
using Code.Gameplay.Quests.QuestHandlers.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Quests;

/// <summary>The main sequence and the handlers' counting, run frame by frame on bare contexts.</summary>
public sealed class QuestRoadRulesTests
{
    /// <summary>
    /// Pairs a handler type with the key of the switch below that raises its event. A new row needs
    /// a matching case there, or nothing happens and the count stays at 0; two types share "wood".
    /// </summary>
    public static TheoryData<QuestHandlerTypeId, string> CountedEvents() => new()
    {
        { QuestHandlerTypeId.Kill, "death" },
        { QuestHandlerTypeId.CollectItem, "wood" },
        { QuestHandlerTypeId.GatherItemForZone, "wood" },
        { QuestHandlerTypeId.ServeAtReception, "reception" },
        { QuestHandlerTypeId.CookMeatOnGrill, "grill" },
        { QuestHandlerTypeId.DeliverOrder, "served" },
        { QuestHandlerTypeId.CleanTable, "table" },
        { QuestHandlerTypeId.CleanBedroom, "bedroom" },
        { QuestHandlerTypeId.HelpTiredCustomer, "woke" },
        { QuestHandlerTypeId.CompleteResourceZone, "resource zone" },
        { QuestHandlerTypeId.CompleteTimedZone, "timed zone" },
        { QuestHandlerTypeId.CompleteStructureBuilt, "built" },
        { QuestHandlerTypeId.GoToArea, "area" },
    };

    /// <summary>
    /// First shows the handler events it must ignore and expects 0, then raises the one it counts
    /// and expects exactly 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountedEvents))]
    public void EachHandlerTypeCountsItsEventOnceAndNothingElse(QuestHandlerTypeId type, string source)
    {
        var road = new Road();
        road.Quest("q");
        // A target of 3 leaves room for wrong extra counts and keeps the handler from completing
        // at 1.
        var handler = road.Handler("q", type, 3);
        var target = road.Game();
        var player = road.Game();
        player.isPlayer = true;
        // Each type gets both a target list and an item, whether its count depends on them or not,
        // so one setup serves all rows.
        handler.AddTargetIdList([target.Id]).AddItemTypeId(ItemTypeId.Wood);
        road.Targets();
        road.Frame();
        road.Frame(); // a frame passes before anything happens, as in play
        Assert.True(handler.isLinkedQuestActive);

        // Something the handler does not count: another target, another item, someone else.
        var other = road.Game();
        // These go out together in one frame, each differing from a counted event by its id or its
        // item.
        road.Event().AddDeathEvent(other.Id);
        road.Event().AddItemAddedEvent(ItemTypeId.Stone, 5, player.Id);
        road.Event().AddGrillItemProcessedEvent(other.Id, ItemTypeId.Fish);
        road.Event().AddCleanedEvent(other.Id);
        // A guest, not the player, walking into the area.
        var stranger = road.Contexts.game.CreateEntity().AddColliderOwnerId(target.Id).AddCollidedId(other.Id);
        stranger.isCollision = true;
        stranger.isTriggerEnter = true;
        road.Frame();
        Assert.Equal(0, handler.CurrentProgress);

        // Events last one frame, but the zone and structure cases set flags that persist; the
        // frames after the first check that those are not counted again.
        switch (source)
        {
            case "death": road.Event().AddDeathEvent(target.Id); break;
            case "wood": road.Event().AddItemAddedEvent(ItemTypeId.Wood, 1, player.Id); break;
            case "reception": road.Event().AddCustomerServedAtReceptionEvent(other.Id, target.Id); break;
            // The entity id is the same as in the ignored fish event, so the item makes the
            // difference. Grilled meat counts although the handler's own item is wood.
            case "grill": road.Event().AddGrillItemProcessedEvent(other.Id, ItemTypeId.GrilledMeat); break;
            case "served": road.Event().AddCustomerServedEvent(target.Id); break;
            // The flag says what was cleaned: the earlier cleaned event named an entity without
            // it.
            case "table": target.isTable = true; road.Event().AddCleanedEvent(target.Id); break;
            // The bedroom is a separate entity that links the target as its structure, while the
            // cleaned event names the structure.
            case "bedroom": road.Game().AddLinkedStructureIds([target.Id]).isBedroom = true; road.Event().AddCleanedEvent(target.Id); break;
            case "woke": target.AddCustomerTypeId(CustomerTypeId.Tired).isCustomer = true; road.Event().AddCustomerWokeUpEvent(target.Id); break;
            case "resource zone": target.isZone = true; target.isResourceRequirementZone = true; target.isZoneProgressCompleted = true; break;
            case "timed zone": target.isZone = true; target.isTimedZone = true; target.isZoneProgressCompleted = true; break;
            case "built": target.isStructure = true; target.isBuilt = true; break;
            case "area":
                // Same collider owner as the stranger's collision; only the collided id, now the
                // player's, differs.
                var collision = road.Contexts.game.CreateEntity().AddColliderOwnerId(target.Id).AddCollidedId(player.Id);
                collision.isCollision = true;
                collision.isTriggerEnter = true;
                break;
        }
        road.Frame();
        // A zone that stays completed, or a structure that stays built, does not count again.
        road.Frame();
        road.Frame();

        // One count over three frames.
        Assert.Equal(1, handler.CurrentProgress);
        Assert.False(handler.isCompleted);
    }

    /// <summary>
    /// The saved quest progress already includes the finished handler. Counting it again on load
    /// would bring the quest to 2 of 2 with the second handler still open.
    /// </summary>
    [Fact]
    public void AHandlerRestoredAsDoneCountsOnceSoItsQuestDoesNotCompleteEarly()
    {
        var road = new Road();
        // Saved with the first of two handlers done and the quest at 1 of 2.
        var quest = road.Quest("q", progress: 1, active: true);
        var done = road.Handler("q", QuestHandlerTypeId.CollectItem, 2, progress: 2).AddItemTypeId(ItemTypeId.Wood);
        // At 1 of 4, so the three stones added below complete it exactly.
        var open = road.Handler("q", QuestHandlerTypeId.CollectItem, 4, progress: 1).AddItemTypeId(ItemTypeId.Stone);
        road.Targets();

        road.Frame();
        road.Frame();

        Assert.True(done.isCompleted);
        // Still 1 after two frames, although the restored handler has been marked completed.
        Assert.Equal((1, 2), (quest.CurrentProgress, quest.TargetProgress));
        Assert.True(quest.isActive && !quest.isCompleted);

        road.Event().AddItemAddedEvent(ItemTypeId.Stone, 3, 0);
        road.Frame();
        Assert.True(open.isCompleted && quest.isCompleted);
        Assert.Equal(2, quest.CurrentProgress);
    }

    /// <summary>
    /// Held items are a starting value for a collect handler, limited by its target, and apply only
    /// where they exceed the progress it already has.
    /// </summary>
    [Fact]
    public void WhatThePlayerHoldsCountsWhenTheQuestStartsButNeverLowersRestoredProgress()
    {
        var road = new Road();
        road.Quest("first");
        // Restored at 7 of 10 while the player holds only 2 wood.
        var wood = road.Handler("first", QuestHandlerTypeId.CollectItem, 10, progress: 7).AddItemTypeId(ItemTypeId.Wood);
        road.Quest("second");
        var stone = road.Handler("second", QuestHandlerTypeId.CollectItem, 8).AddItemTypeId(ItemTypeId.Stone);
        road.Held.Items[ItemTypeId.Wood] = 2;
        road.Held.Items[ItemTypeId.Stone] = 12;
        road.Targets();

        road.Frame();
        // Neither lowered to the 2 held nor raised to 9 by adding them.
        Assert.Equal(7, wood.CurrentProgress);

        // 7 + 3 reaches the target of 10, which completes the first quest and lets the second
        // start in the next frame.
        road.Event().AddItemAddedEvent(ItemTypeId.Wood, 3, 0);
        road.Frame();
        Assert.True(wood.isCompleted);
        road.Frame();
        Assert.True(stone.isLinkedQuestActive);
        // The player holds 12 stone, but the progress stops at the target of 8 and the handler
        // completes without any event.
        Assert.Equal(8, stone.CurrentProgress);
        Assert.True(stone.isCompleted);
    }

    /// <summary>
    /// Completing a zone counts only while the handler's quest is active, so one finished earlier
    /// is not credited later.
    /// </summary>
    [Fact]
    public void AZoneCompletedBeforeItsQuestStartedOrBeforeTheGameStartedDoesNotCount()
    {
        var road = new Road();
        road.Quest("first");
        road.Handler("first", QuestHandlerTypeId.ServeAtReception, 1);
        road.Quest("second");
        // Needs both zones, so counting the early one as well would complete the handler.
        var handler = road.Handler("second", QuestHandlerTypeId.CompleteResourceZone, 2);
        var early = road.Game();
        var late = road.Game();
        foreach (var zone in new[] { early, late })
        {
            zone.isZone = true;
            zone.isResourceRequirementZone = true;
        }
        handler.AddTargetIdList([early.Id, late.Id]);
        road.Targets();
        early.isZoneProgressCompleted = true; // restored completed: flagged in the first frame
        road.Frame();
        // Completes the first quest; the frames after it let the second one start with the early
        // zone already done.
        road.Event().AddCustomerServedAtReceptionEvent(0, 0);
        road.Frame();
        road.Frame();
        Assert.True(handler.isLinkedQuestActive);

        late.isZoneProgressCompleted = true;
        road.Frame();
        // A second frame with the flag still set must not count the late zone again.
        road.Frame();

        Assert.Equal(1, handler.CurrentProgress);
        Assert.False(handler.isCompleted);
    }

    /// <summary>Two quests of one guid in the main sequence: the error every frame, and no quest becomes active.</summary>
    [Fact]
    public void TwoQuestsOfOneGuidActivateNothingAndAreReportedEveryFrame()
    {
        var road = new Road();
        road.Quest("twice");
        // Makes a second entity, but the sequence keeps a single "twice" slot, because it ignores
        // a guid it already has.
        road.Quest("twice");
        road.Quest("real");
        road.Handler("real", QuestHandlerTypeId.DeliverOrder, 1);
        // Attached before the first frame, as only messages logged after this are collected.
        var errors = ErrorsOf(new EngineLoop(new TestClock()));
        road.Targets();
        for (var i = 0; i < 5; i++)
            road.Frame();

        // The sequence does not move past the ambiguous slot to the valid quest behind it.
        Assert.False(road.Contexts.quest.GetEntitiesWithGuid("real").Single().isActive);
        // Five frames, five reports: the exact count fails both if the error is logged once only
        // and if it repeats within a frame.
        Assert.Equal(5, errors.Count(e => e == "Multiple quests with guid twice found. Check quest initialization logic."));
    }

    [Fact]
    public void AMainSequenceQuestWithoutAQuestEntityFails()
    {
        var road = new Road();
        // Adds the guid to the sequence alone, with no entity behind it. It stands first, so the
        // very first frame runs into it.
        road.Configs.Add("missing");
        road.Quest("real");
        road.Targets();
        Assert.Throws<InvalidOperationException>(() => road.Frame());
    }

    /// <summary>A quest without handlers has no target: once active it stays active, and the quests after it wait.</summary>
    [Fact]
    public void AQuestWithoutHandlersStaysActiveOnceItIs()
    {
        var road = new Road();
        var empty = road.Quest("empty");
        var real = road.Quest("real");
        road.Handler("real", QuestHandlerTypeId.DeliverOrder, 1);
        road.Targets();
        for (var i = 0; i < 5; i++)
            road.Frame();

        // Targets() sets no target where there are no handlers, so there is no number the progress
        // could reach.
        Assert.False(empty.hasTargetProgress);
        Assert.True(empty.isActive);
        Assert.False(real.isActive);
    }

    /// <summary>
    /// Returns a live list that keeps growing while the loop logs, so call it before the frames
    /// under test and read it afterwards. Messages of other log types are dropped.
    /// </summary>
    private static List<string> ErrorsOf(EngineLoop loop)
    {
        var errors = new List<string>();
        loop.Log.ConsoleOutput = false;
        loop.Log.logMessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Error)
                errors.Add(condition);
        };
        return errors;
    }

    /// <summary>
    /// A cast turns any number into the enum without a check, so the factory itself has to refuse
    /// what it cannot build. It is created directly on fresh contexts, without a Road.
    /// </summary>
    [Theory]
    [InlineData(QuestHandlerTypeId.Unknown)]
    [InlineData((QuestHandlerTypeId)15)]
    public void AnUnknownHandlerTypeIsRefused(QuestHandlerTypeId type)
    {
        var error = Assert.Throws<InvalidOperationException>(() => new QuestHandlerFactory(new Contexts().quest).Create(type));
        // The message must name the refused type, which is formatted here the same way for a named
        // value and a bare number.
        Assert.Equal($"Unsupported quest handler type id {type}", error.Message);
    }
}
