/*
 * Checks the quest side of the game at three levels: the service that loads quest and sequence
 * configs, the factory that turns saved records into quest entities, and the queries the quest
 * card reads. The config tests feed the service through a proxy standing in for the assets
 * service, with assets set by label and by key. The other tests each build their own Road, so no
 * state passes between tests. Where frames are run, quests and handlers are created first, then
 * road.Targets() is called, then road.Frame(), and only then are the queries expected to see an
 * active quest.
 */
using System.Numerics;
using System.Reflection;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.Quests;
using Code.Gameplay.Quests.Configs;
using Code.Gameplay.Quests.Data;
using Code.Gameplay.Quests.Factory;
using Code.Gameplay.Quests.Queries;
using Code.Gameplay.Quests.Services;
using Code.Gameplay.Quests.Snapshots;
using Code.Gameplay.Zones.Data;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Marrowby.Game.Tests.Quests;

/// <summary>The quest configs as the game loads them, the quest records it builds, and what the quest card asks.</summary>
public sealed class QuestConfigsAndQueriesTests
{
    /// <summary>Assets by label and by key, for the configs service.</summary>
    public class Catalogue : DispatchProxy
    {
        /// <summary>
        /// A label may hold null entries, which reach the service as null slots in the array. A
        /// label that is not set yields an empty array, so a test fills in only what it needs.
        /// </summary>
        public readonly Dictionary<string, object?[]> Labels = new();
        /// <summary>
        /// A key that is not set loads as null, which is how a game without a main sequence is set
        /// up.
        /// </summary>
        public readonly Dictionary<string, object?> Keys = new();

        /// <summary>
        /// Every call on the proxied interface lands here. The asset type comes from the call's
        /// generic argument and the label or key from its first argument, so a method with neither
        /// cannot be served. A method other than the two named throws, so a new dependency of the
        /// service shows up as a failed test and not as a silent null.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            var key = (string)args![0]!;
            var type = targetMethod!.GetGenericArguments()[0];
            return targetMethod.Name switch
            {
                nameof(IAssetsService.GetAssetsByLabel) => ToArray(type, Labels.GetValueOrDefault(key) ?? []),
                nameof(IAssetsService.Load) => Keys.GetValueOrDefault(key),
                _ => throw new NotSupportedException(targetMethod.Name),
            };
        }

        /// <summary>
        /// The proxy casts the result to the array type the caller asked for, and an object array
        /// would fail that cast, so an array of the exact element type is built. An item of another
        /// type becomes null in its own slot, which keeps the length and the order.
        /// </summary>
        private static Array ToArray(Type type, object?[] items)
        {
            var array = Array.CreateInstance(type, items.Length);
            for (var i = 0; i < items.Length; i++)
                array.SetValue(type.IsInstanceOfType(items[i]) ? items[i] : null, i);
            return array;
        }
    }

    [Fact]
    public void TheConfigsKeepEveryQuestInLoadOrderAndPlaceEveryQuestInItsSequence()
    {
        QuestConfig a = new("a", "Axe"), b = new("b", "Wood"), c = new("c", "Side");
        // The null in the middle is there to be counted: b keeps index 2, and so level 3, although
        // only one real quest stands before it.
        var main = new QuestSequenceConfig("main", a, null, b);
        // The second quest has a blank guid, and loading has to get past it without failing.
        var side = new QuestSequenceConfig("side", c, new QuestConfig("", "Blank"));
        var assets = DispatchProxy.Create<IAssetsService, Catalogue>();
        var catalogue = (Catalogue)(object)assets;
        catalogue.Labels[QuestConfigsService.QuestConfigsLabel] = [a, null, b, c];
        catalogue.Labels[QuestConfigsService.QuestSequenceConfigsLabel] = [main, null, side];
        catalogue.Keys[QuestConfigsService.MainQuestSequenceConfig] = main;
        var configs = new QuestConfigsService(assets);

        configs.LoadConfigs();
        // Configs of one key make a load throw, so this call would fail if the first load's
        // entries were still held.
        configs.LoadConfigs(); // a second load starts afresh

        // The null under the label is dropped, and the other configs keep their order.
        Assert.Equal([a, b, c], configs.GetAllQuestConfigs());
        Assert.Same(a, configs.GetQuestConfig("a"));
        Assert.Null(configs.GetQuestConfig("x"));
        Assert.Same(main, configs.MainQuestSequence);
        Assert.Same(side, configs.GetQuestSequenceConfig("side"));
        Assert.Null(configs.GetQuestSequenceConfig("x"));
        // A level is the quest's index in the main sequence plus one: a is 0 + 1 = 1 and b is 2 +
        // 1 = 3. Quest c is only in the side sequence and x is nowhere, so both read 0.
        Assert.Equal([1, 3, 0, 0], new[] { "a", "b", "c", "x" }.Select(configs.GetMainSequenceLevel));
        Assert.Equal(("main", 0, 2), configs.GetSequenceOrderForQuest("b") is { } o ? (o.LinkedQuestSequenceConfigId, o.SequenceIndex, o.QuestIndex) : default);
        // The null sequence between main and side is skipped before numbering, so side has index
        // 1, not 2. Null quests inside a sequence do count, as b's index of 2 shows.
        Assert.Equal(("side", 1, 0), configs.GetSequenceOrderForQuest("c") is { } s ? (s.LinkedQuestSequenceConfigId, s.SequenceIndex, s.QuestIndex) : default);
        Assert.Null(configs.GetSequenceOrderForQuest("x"));
    }

    /// <summary>Two quests of one guid, or two sequences of one id, fail the load (and so the start).</summary>
    [Theory]
    [InlineData("quest")]
    [InlineData("sequence")]
    public void TwoConfigsOfOneKeyFailTheLoad(string twice)
    {
        QuestConfig a = new("a", "Axe");
        var main = new QuestSequenceConfig("main", a);
        var assets = DispatchProxy.Create<IAssetsService, Catalogue>();
        var catalogue = (Catalogue)(object)assets;
        catalogue.Labels[QuestConfigsService.QuestConfigsLabel] = twice == "quest" ? [a, new QuestConfig("a", "Copy")] : [a];
        catalogue.Labels[QuestConfigsService.QuestSequenceConfigsLabel] = twice == "sequence" ? [main, new QuestSequenceConfig("main")] : [main];
        var configs = new QuestConfigsService(assets);
        // Assert.Throws wants exactly ArgumentException; a derived type would fail the test too.
        Assert.Throws<ArgumentException>(configs.LoadConfigs);
    }

    [Fact]
    public void WithoutAMainSequenceNoQuestHasALevel()
    {
        // The catalogue is left empty, so both labels give empty arrays and the main sequence key
        // gives null. Loading must accept that.
        var configs = new QuestConfigsService(DispatchProxy.Create<IAssetsService, Catalogue>());
        configs.LoadConfigs();
        Assert.Null(configs.MainQuestSequence);
        Assert.Equal(0, configs.GetMainSequenceLevel("a"));
        Assert.Empty(configs.GetAllQuestConfigs());
    }

    /// <summary>
    /// Completed wins over active: a record saved with both flags becomes a completed quest that is
    /// not active. The two reported flags are not adjusted like this and come through as saved.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, true)]
    [InlineData(false, true, false, true)]
    public void AQuestRecordBecomesAQuestThatIsNeverBothActiveAndCompleted(bool savedActive, bool savedCompleted, bool active, bool completed)
    {
        var road = new Road();
        road.Configs.Add("q");
        var factory = road.Resolve<IQuestFactory>();

        var quest = factory.Create(new QuestSnapshot(7, "q", 3, savedActive, savedCompleted, savedActive, savedCompleted));

        Assert.Equal((7, "q", "q", 3, active, completed), (quest.Id, quest.Guid, quest.Title, quest.CurrentProgress, quest.isActive, quest.isCompleted));
        Assert.True(quest.isQuest);
        Assert.Equal((savedActive, savedCompleted), (quest.isLevelStartReported, quest.isLevelCompleteReported));
        var fresh = factory.CreateDefaultSnapshot("new");
        var next = factory.CreateDefaultSnapshot("new");
        Assert.Equal(("new", 0, false, false, false, false), (fresh.Guid, fresh.CurrentProgress, fresh.IsActive, fresh.IsCompleted, fresh.LevelStartReported, fresh.LevelCompleteReported));
        // Two default records of the same guid still get different ids, so the id tells them apart
        // where the guid cannot.
        Assert.NotEqual(fresh.Id, next.Id);
        // A guid with no config still becomes a quest, with an empty title in place of an error.
        Assert.Equal("", factory.Create(new QuestSnapshot(8, "unknown", 0, false, false, false, false)).Title);
    }

    [Fact]
    public void TheQuestCardAsksTitleProgressAndTheActiveQuestAndHearsOfEveryChange()
    {
        var road = new Road();
        var quests = road.Contexts.quest;
        var query = (QuestsQuery)road.Resolve<IQuestsQuery>();
        var quest = road.Quest("q");
        var wood = road.Handler("q", QuestHandlerTypeId.CollectItem, 10).AddItemTypeId(ItemTypeId.Wood).ReplaceCameraPanPosition(new Vector3(3, 0, 4));
        wood.isShouldCameraPanOnQuestStart = true;
        var gate = road.Handler("q", QuestHandlerTypeId.CompleteStructureBuilt, 1);
        gate.isShouldCameraPanOnQuestComplete = true;
        var binary = road.Quest("binary");
        var door = road.Handler("binary", QuestHandlerTypeId.CollectItem, 5, progress: 3).AddItemTypeId(ItemTypeId.Stone);
        // With binary progress on, the handler reads as 0/1 until its target is met: 3 of 5 gives
        // 0/1 and 5 of 5 gives 1/1.
        door.isShouldDisplayBinaryProgress = true;
        road.Targets();
        var heard = new List<string>();
        query.OnQuestBecomeActive += g => heard.Add("active " + g);
        query.OnQuestCompleted += g => heard.Add("completed " + g);
        query.OnQuestProgressChanged += g => heard.Add("progress " + g);
        query.OnQuestHandlerProgressChanged += g => heard.Add("handler " + g);

        Assert.False(query.TryGetActiveQuestGuid(out var none));
        Assert.Null(none);
        road.Frame(query.ReactToChanges);
        Assert.Contains("active q", heard);
        Assert.True(query.TryGetActiveQuestGuid(out var active));
        Assert.Equal("q", active);
        Assert.True(query.IsQuestActive("q"));
        Assert.False(query.IsQuestActive("binary") || query.IsQuestActive("") || query.IsQuestActive("x"));
        // The quest's own progress counts handlers, not items: q has two handlers, so its target
        // is 2. The handler progress read below is the wood handler's 0 of 10.
        Assert.Equal(("q", 0, 2), (query.GetQuestTitle("q"), query.GetQuestCurrentProgress("q"), query.GetQuestTargetProgress("q")));
        Assert.Equal(("", 0, 0), (query.GetQuestTitle("x"), query.GetQuestCurrentProgress("x"), query.GetQuestTargetProgress("x")));
        Assert.Equal((0, 10), (query.GetQuestHandlerCurrentProgress("q"), query.GetQuestHandlerTargetProgress("q")));
        Assert.Equal((0, 1), (query.GetQuestHandlerCurrentProgress("binary"), query.GetQuestHandlerTargetProgress("binary")));
        Assert.Equal((0, 0), (query.GetQuestHandlerCurrentProgress("x"), query.GetQuestHandlerTargetProgress("x")));
        Assert.True(query.TryGetActiveQuestPanPosition("q", out var pan));
        Assert.Equal(new Vector3(3, 0, 4), pan);
        // The first call returns false, so the second one runs as well and sets the variable
        // again. The zero vector checked next therefore comes from the blank guid.
        Assert.False(query.TryGetActiveQuestPanPosition("binary", out var nowhere) || query.TryGetActiveQuestPanPosition("", out nowhere));
        Assert.Equal(Vector3.Zero, nowhere);
        // One flagged handler is enough for the whole quest: wood alone carries the start flag and
        // gate alone the completion flag.
        Assert.Equal((true, false, false, true), (query.IsCameraShouldPanOnQuestStart("q"), query.IsCameraShouldPanOnQuestStart("binary"),
            query.IsCameraShouldPanOnQuestComplete("binary"), query.IsCameraShouldPanOnQuestComplete("q")));

        heard.Clear();
        road.Event().AddItemAddedEvent(ItemTypeId.Wood, 10, 0);
        road.Frame();
        // No frame runs between this change and the next check, so the query must read the
        // handler's live value.
        door.ReplaceCurrentProgress(5);
        Assert.Equal((1, 1), (query.GetQuestHandlerCurrentProgress("binary"), query.GetQuestHandlerTargetProgress("binary")));
        gate.ReplaceCurrentProgress(1);
        road.Frame();
        // The events of the last frame are gone; one more frame of changes is heard as it happens.
        Assert.True(quest.isCompleted);
        Assert.True(query.IsQuestCompleted("q"));
        Assert.False(query.IsQuestActive("q"));
        // The binary quest is not completed here, although its only handler was just at 5 of 5.
        Assert.False(query.IsQuestCompleted("binary") || query.IsQuestCompleted(""));
        heard.Clear();
        door.ReplaceCurrentProgress(4);
        // The completion event is raised by hand while the handler stands at 4 of 5, so the query
        // passes the event on without checking the quest's progress. The expected list also fixes
        // the order: completed, then quest progress, then handler progress.
        road.Event().AddQuestCompletedEvent(binary.Id, "binary");
        road.Frame(query.ReactToChanges);
        Assert.Equal(["completed binary", "progress binary", "handler binary"], heard);
        Assert.False(query.IsStartupQuestHintShown());
        quests.CreateEntity().isStartupQuestHintShown = true;
        Assert.True(query.IsStartupQuestHintShown());
    }

    /// <summary>Only quests with a target are seen: one without handlers is never active nor completed to the query.</summary>
    [Fact]
    public void AQuestWithoutHandlersIsNeitherActiveNorCompletedToTheQuery()
    {
        var road = new Road();
        var query = road.Resolve<IQuestsQuery>();
        var bare = road.Quest("bare", active: true);
        var done = road.Quest("done", completed: true);
        road.Targets();
        // Shows that the flags really are set on the entities, so the false answers below come
        // from the query and not from the setup.
        Assert.True(bare.isActive && done.isCompleted);
        Assert.False(query.IsQuestActive("bare"));
        Assert.False(query.IsQuestCompleted("done"));
        Assert.False(query.TryGetActiveQuestGuid(out _));
    }

    [Fact]
    public void TheQuestCardsStillNeededAmountsLeaveOutWhatFliesToTheZonesAndWhatThePlayerCarries()
    {
        var road = new Road();
        var query = (QuestRequirementsQuery)road.Resolve<IQuestRequirementsQuery>();
        road.Quest("build");
        var handler = road.Handler("build", QuestHandlerTypeId.CompleteResourceZone, 1).AddQuestRequirementTypeId(QuestRequirementTypeId.Items);
        var zone = road.Game();
        var elsewhere = road.Game();
        // Wood is listed twice on purpose: the two entries must be added up to 12 and shown once,
        // in the place of the first.
        handler.AddResourceSourceZoneIds([zone.Id]).AddRequiredResourcesLeft([new RequiredResourceEntry(ItemTypeId.Wood, 10), new RequiredResourceEntry(ItemTypeId.Stone, 4), new RequiredResourceEntry(ItemTypeId.Wood, 2)]);
        GameEntity Flying(ItemTypeId item, int amount, int to)
        {
            var box = road.Game().AddResourceItemTypeId(item).AddResourceTransferTargetId(to).AddResourceTransferAmount(amount);
            box.isResourceTransferItem = true;
            return box;
        }
        Flying(ItemTypeId.Wood, 3, zone.Id);
        // More stone is flying than is needed, 9 against 4, so the amount left must stop at 0 and
        // not go to -5.
        Flying(ItemTypeId.Stone, 9, zone.Id);
        // Neither this box nor the next may count: this one flies to a zone outside the quest, and
        // the next is already destructed. Counting this one would bring the wood to 0, and
        // counting the next would bring it to 1, where 5 is expected.
        Flying(ItemTypeId.Wood, 5, elsewhere.Id);
        Flying(ItemTypeId.Wood, 4, zone.Id).isDestructed = true;
        road.Held.Items[ItemTypeId.Wood] = 4;

        Assert.Empty(query.GetQuestRequiredResources("build")); // its quest has not started
        road.Targets();
        road.Frame();
        var heard = new List<string>();
        query.OnQuestRequiredResourcesChanged += heard.Add;

        // 12 wood less the 3 flying and the 4 in the player's bag; the stone all on its way, still listed at 0.
        Assert.Equal([new QuestResourceRequirement(ItemTypeId.Wood, 5), new QuestResourceRequirement(ItemTypeId.Stone, 0)], query.GetQuestRequiredResources("build"));
        Assert.Empty(query.GetQuestRequiredResources(""));
        Assert.Equal(QuestRequirementTypeId.Items, query.GetQuestRequirementTypeId("build"));
        Assert.Equal(QuestRequirementTypeId.None, query.GetQuestRequirementTypeId("x"));
        Assert.Equal(QuestRequirementTypeId.None, query.GetQuestRequirementTypeId(""));

        handler.ReplaceRequiredResourcesLeft([new RequiredResourceEntry(ItemTypeId.Wood, 1)]);
        road.Frame(query.ReactToChanges);
        road.Frame(query.ReactToChanges);
        // Two frames pass after the one change, and the quest is announced once, not once a frame.
        Assert.Equal(["build"], heard);
    }

    /// <summary>
    /// A timer matches when any structure it is linked to is among the target ids of the quest's
    /// handlers. Without a match the method returns false and sets the id to -1, not 0.
    /// </summary>
    [Fact]
    public void TheQuestCardFindsTheStructureOfItsQuestWhoseBuildTimerRuns()
    {
        var road = new Road();
        var timers = road.Resolve<IQuestTimerQuery>();
        road.Quest("build");
        var gate = road.Game();
        var hall = road.Game();
        road.Handler("build", QuestHandlerTypeId.CompleteStructureBuilt, 2).AddTargetIdList([gate.Id, hall.Id]);
        // This handler has no target ids, so the search must cope with such a handler inside the
        // quest.
        road.Handler("build", QuestHandlerTypeId.ServeAtReception, 1);
        road.Handler("other", QuestHandlerTypeId.CompleteStructureBuilt, 1).AddTargetIdList([gate.Id]);
        var timer = road.Game().AddLinkedStructureIds([99]).AddStartUnixTime(100);
        timer.isTimer = true;

        Assert.False(timers.TryGetBuildTimerStructureId("build", out var none));
        Assert.Equal(-1, none);
        // The hall is second in both the timer's list and the handler's targets, so looking only
        // at the first id of either would miss it.
        timer.ReplaceLinkedStructureIds([99, hall.Id]);
        Assert.True(timers.TryGetBuildTimerStructureId("build", out var building));
        Assert.Equal(hall.Id, building);
        // The timer still runs, but this quest's only target is the gate, which the timer is not
        // linked to.
        Assert.False(timers.TryGetBuildTimerStructureId("other", out _));
        Assert.False(timers.TryGetBuildTimerStructureId("", out var blank));
        Assert.Equal(-1, blank);
    }
}
