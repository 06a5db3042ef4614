/*
 * Runs the quest feature frame by frame through a Road and checks when quests start, complete and
 * raise their event, and what a delivery handler still needs. The tests that use a Road share an
 * order of calls: create the quests and handlers, call Targets() so quests get their handler
 * counts, then alternate events or flags with Frame(). An event lives for one frame, because
 * Frame() destroys it after the systems ran. Quests enter the main sequence in the order in which
 * Quest() is called.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Quests;
using Code.Gameplay.Zones.Data;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Quests;

/// <summary>
/// A quest's life on bare contexts: which quest is active, when it completes and what it tells the rest of the game,
/// and what a delivery handler says is still needed.
/// </summary>
public sealed class QuestLifecycleRulesTests
{
    /// <summary>
    /// Queries the group afresh at each call. Comparing the array with a one-element list checks
    /// both which quest is active and that no second one is.
    /// </summary>
    private static QuestEntity[] ActiveQuests(Road road) =>
        road.Contexts.quest.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Active)).GetEntities();

    [Fact]
    public void OneQuestIsActiveAtATimeTheFirstOpenOneOfTheSequenceOrTheOneTheSaveKept()
    {
        // A new game: the first of three open quests starts, and only it.
        var road = new Road();
        // Created inactive, so any activation seen below was made by the frames.
        var first = road.Quest("first");
        road.Handler("first", QuestHandlerTypeId.DeliverOrder, 1);
        road.Quest("second");
        road.Handler("second", QuestHandlerTypeId.DeliverOrder, 1);
        road.Targets();
        road.Frame();
        // A second frame gives a wrongly started second quest the chance to show up.
        road.Frame();
        Assert.Equal([first], ActiveQuests(road));

        // A save that kept a later quest active while an earlier one is still open: the kept one stays the only one.
        var saved = new Road();
        saved.Quest("first");
        saved.Handler("first", QuestHandlerTypeId.DeliverOrder, 1);
        // Placed second in the sequence but already active: a choice made by order alone would
        // pick "first" instead.
        var kept = saved.Quest("second", active: true);
        saved.Handler("second", QuestHandlerTypeId.DeliverOrder, 1);
        saved.Targets();
        saved.Frame();
        saved.Frame();
        Assert.Equal([kept], ActiveQuests(saved));
    }

    /// <summary>
    /// With a target of 2, the first served customer must leave the quest open and the second must
    /// complete it. The event list only grows, so a completion raised twice would show as a second
    /// "serve".
    /// </summary>
    [Fact]
    public void AQuestCompletesOnceAtItsTargetRaisesItsEventAndTheNextQuestStarts()
    {
        var road = new Road();
        var quest = road.Quest("serve");
        road.Handler("serve", QuestHandlerTypeId.ServeAtReception, 2);
        var next = road.Quest("next");
        road.Handler("next", QuestHandlerTypeId.DeliverOrder, 1);
        road.Targets();
        // The quest has to be active before the customers are served, since an event is gone after
        // the frame that reads it.
        road.Frame();
        road.Frame();

        // Progress goes to 1 of 2 here. The handler has no target list, and the ids of 0 do not
        // keep the event from counting.
        road.Event().AddCustomerServedAtReceptionEvent(0, 0);
        road.Frame();
        Assert.False(quest.isCompleted);
        Assert.Empty(road.CompletedEvents);

        road.Event().AddCustomerServedAtReceptionEvent(0, 0);
        road.Frame();
        Assert.True(quest.isCompleted);
        Assert.False(quest.isActive);
        Assert.Equal(["serve"], road.CompletedEvents);

        // Extra frames let the next quest start, and would reveal a completion event raised again
        // for the finished one.
        road.Frame();
        road.Frame();
        Assert.True(next.isActive);
        Assert.Equal(["serve"], road.CompletedEvents);
    }

    /// <summary>
    /// Two handlers give the quest a target of 2. In one frame the wood handler completes, worth 1,
    /// and the debug request asks for the whole quest; the result has to be 2.
    /// </summary>
    [Fact]
    public void TheDebugCompletionStandsInAFrameWhereOneOfTheQuestsHandlersCompletes()
    {
        var road = new Road();
        var quest = road.Quest("q");
        road.Handler("q", QuestHandlerTypeId.CollectItem, 1).AddItemTypeId(ItemTypeId.Wood);
        road.Handler("q", QuestHandlerTypeId.CollectItem, 1).AddItemTypeId(ItemTypeId.Stone);
        road.Targets();
        road.Frame();
        road.Frame();

        road.Event().AddItemAddedEvent(ItemTypeId.Wood, 1, 0);
        // Made before the same Frame() as the wood event, so that both meet in one run of the
        // systems.
        new EntityFactory(road.Contexts.game, road.Contexts.input).Request().isCompleteCurrentQuestRequest = true;
        road.Frame();

        Assert.True(quest.isCompleted);
        // The handler's own completion neither pulls the progress back to 1 nor pushes it to 3.
        Assert.Equal(2, quest.CurrentProgress);
        Assert.Equal(["q"], road.CompletedEvents);

        // With the road done there is nothing to complete.
        new EntityFactory(road.Contexts.game, road.Contexts.input).Request().isCompleteCurrentQuestRequest = true;
        road.Frame();
        Assert.Equal(["q"], road.CompletedEvents);
    }

    [Fact]
    public void AQuestWhoseHandlersWereDoneBeforeItStartedCompletesWhenItStarts()
    {
        var road = new Road();
        var first = road.Quest("first");
        road.Handler("first", QuestHandlerTypeId.ServeAtReception, 1);
        var second = road.Quest("second");
        // Restored at 1 of 1 while its quest still waits behind "first".
        var done = road.Handler("second", QuestHandlerTypeId.DeliverOrder, 1, progress: 1);
        road.Targets();
        road.Frame();
        road.Frame();
        Assert.True(done.isCompleted);
        // The handler is marked completed at once, but its quest is not credited while inactive.
        Assert.Equal(0, second.CurrentProgress);

        road.Event().AddCustomerServedAtReceptionEvent(0, 0);
        road.Frame();
        Assert.True(first.isCompleted);
        // Several frames leave room for the second quest to start, take over the finished handler
        // and complete; the exact frame is not fixed by this test.
        for (var i = 0; i < 3; i++)
            road.Frame();

        Assert.True(second.isCompleted);
        Assert.Equal(["first", "second"], road.CompletedEvents);
    }

    [Fact]
    public void AnEmptySlotInTheSequenceIsPassedOverAndAQuestOutsideItNeedsNoHandler()
    {
        var errors = new List<string>();
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        // Collects messages of every log type, so even a warning would fail the test.
        loop.Log.logMessageReceived += (condition, _, type) => errors.Add(condition);
        var road = new Road();
        // Puts a null slot ahead of "real", which is added next, so the search for the first open
        // quest has to step over it.
        road.Configs.InsertEmpty(0);
        var quest = road.Quest("real");
        road.Handler("real", QuestHandlerTypeId.DeliverOrder, 1);
        // Created directly on the context instead of through Quest(), which keeps its guid out of
        // the sequence. It has no handler, so Targets() gives it no target.
        var aside = road.Contexts.quest.CreateEntity().AddId(99).AddGuid("aside").AddTitle("aside").AddCurrentProgress(0);
        aside.isQuest = true;
        road.Targets();
        road.Frame();
        Assert.True(quest.isActive);
        Assert.False(aside.hasTargetProgress);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Built with no arguments, the configs must hold empty strings, not null, in these fields.
    /// </summary>
    [Fact]
    public void AConfigReadWithoutValuesHasEmptyNames()
    {
        var quest = new Code.Gameplay.Quests.Configs.QuestConfig();
        var sequence = new Code.Gameplay.Quests.Configs.QuestSequenceConfig();
        Assert.Equal(("", "", "", ""), (quest.Guid, quest.Title, quest.Sprite, quest.Description));
        Assert.Equal("", sequence.Id);
    }

    [Fact]
    public void AStructureAlreadyBuiltWhenTheGameStartsDoesNotCountForTheActiveQuest()
    {
        var road = new Road();
        road.Quest("build");
        // A target of 2 keeps the handler open after one count, so a wrong second count would be
        // visible.
        var handler = road.Handler("build", QuestHandlerTypeId.CompleteStructureBuilt, 2);
        var standing = road.Game();
        var raised = road.Game();
        var elsewhere = road.Game();
        foreach (var structure in new[] { standing, raised, elsewhere })
            structure.isStructure = true;
        handler.AddTargetIdList([standing.Id, raised.Id]);
        road.Targets();
        // Set after Targets() but before the first frame, so the flag appears in the same frames
        // in which the quest starts.
        standing.isBuilt = true; // restored built
        road.Frame();
        road.Frame();
        Assert.True(handler.isLinkedQuestActive);
        Assert.Equal(0, handler.CurrentProgress);

        // Another structure raised with the handler's own one counts for nobody else's target.
        raised.isBuilt = true;
        elsewhere.isBuilt = true;
        road.Frame();
        road.Frame();
        // Only the raised structure counts, and once over two frames: the standing one was built
        // earlier and the other is not in the target list.
        Assert.Equal(1, handler.CurrentProgress);
        Assert.False(handler.isCompleted);
    }

    /// <summary>
    /// Both handler types must sum what their source zones lack, per item, and renew the sum when a
    /// zone changes.
    /// </summary>
    [Theory]
    [InlineData(QuestHandlerTypeId.CompleteResourceZone)]
    [InlineData(QuestHandlerTypeId.CompleteStructureBuilt)]
    public void ADeliveryHandlerSaysWhatItsZonesStillNeedAndFollowsEveryPayment(QuestHandlerTypeId type)
    {
        var road = new Road();
        road.Quest("first");
        road.Handler("first", QuestHandlerTypeId.ServeAtReception, 1);
        road.Quest("build");
        var handler = road.Handler("build", type, 1);
        GameEntity Zone(params RequiredResourceEntry[] left)
        {
            var zone = road.Game().AddRequiredResourcesLeft([.. left]);
            zone.isZone = true;
            zone.isResourceRequirementZone = true;
            zone.isZoneAvailable = true; // a zone not shown asks for nothing on the card
            return zone;
        }
        var walls = Zone(new RequiredResourceEntry(ItemTypeId.Wood, 10), new RequiredResourceEntry(ItemTypeId.Stone, 4));
        var roof = Zone(new RequiredResourceEntry(ItemTypeId.Wood, 5));
        var other = Zone(new RequiredResourceEntry(ItemTypeId.Fish, 3));
        // The source zones decide what is summed, not the targets: the roof is no target, yet its
        // wood counts.
        handler.AddResourceSourceZoneIds([walls.Id, roof.Id]).AddTargetIdList([walls.Id]);
        road.Targets();
        road.Frame();
        road.Frame();
        Assert.False(handler.hasRequiredResourcesLeft); // its quest has not started
        // The zones stand unchanged when the handler's quest starts.
        road.Event().AddCustomerServedAtReceptionEvent(0, 0);
        road.Frame();
        road.Frame();
        road.Frame();
        Assert.True(handler.isLinkedQuestActive);
        // Wood is 10 from the walls plus 5 from the roof; stone comes from the walls alone. The
        // order of the items is checked too.
        Assert.Equal([(ItemTypeId.Wood, 15), (ItemTypeId.Stone, 4)], handler.RequiredResourcesLeft.Select(e => (e.ItemTypeId, e.Amount)));

        // A payment of 8 wood leaves 2 in the walls, so the sum becomes 2 + 5 = 7.
        walls.ReplaceRequiredResourcesLeft([new RequiredResourceEntry(ItemTypeId.Wood, 2), new RequiredResourceEntry(ItemTypeId.Stone, 4)]);
        road.Frame();
        Assert.Equal([(ItemTypeId.Wood, 7), (ItemTypeId.Stone, 4)], handler.RequiredResourcesLeft.Select(e => (e.ItemTypeId, e.Amount)));

        // A zone the handler does not mirror changes nothing.
        var before = handler.RequiredResourcesLeft;
        other.ReplaceRequiredResourcesLeft([]);
        road.Frame();
        // Compares references, so rebuilding an equal list would fail as well.
        Assert.Same(before, handler.RequiredResourcesLeft);
    }
}
