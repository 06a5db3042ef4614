/*
 * Sets the order in which the quest systems run. QuestsFeature first settles which quest is
 * active, then runs the nested QuestHandlersFeature, the hint systems and finally the completion
 * steps. Both classes only add systems made by the factory, so the order of the Add calls is the
 * logic to preserve.
 */
using Code.Gameplay.Quests.QuestHandlers.Systems;
using Code.Gameplay.Quests.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Quests;

/// <summary>The main sequence each frame: choose the active quest, count its handlers, give hints, complete it.</summary>
public sealed class QuestsFeature : Feature
{
    public QuestsFeature(ISystemFactory systems)
    {
        Add(systems.Create<SetActiveQuestSystem>());
        Add(systems.Create<MarkIsLinkedQuestActiveSystem>());
        Add(systems.Create<EnableBehaviourTreeOnQuestActiveSystem>());
        // The nested feature takes this one place, so all handler counting comes after the active
        // quest is chosen and before hints and completion.
        Add(systems.Create<QuestHandlersFeature>());
        Add(systems.Create<QuestHintOnStartupSystem>());
        Add(systems.Create<QuestCollectLootToolItemPanByRequestSystem>());
        Add(systems.Create<QuestCollectLootInStagesPanByRequestSystem>());
        Add(systems.Create<QuestGatherItemForZonePanByRequestSystem>());
        Add(systems.Create<QuestDeliverOrderPanByRequestSystem>());
        Add(systems.Create<QuestHelpTiredCustomerPanByRequestSystem>());
        Add(systems.Create<QuestHintCameraPanByRequestSystem>());
        Add(systems.Create<RequiredItemHintCameraPanByRequestSystem>());
        Add(systems.Create<CompleteCurrentQuestByRequestSystem>());
        // The last three go from handler to quest: handlers are completed, quest progress is taken
        // from them, then the quest itself is completed. In this order a handler's last step can
        // finish its quest in the same pass.
        Add(systems.Create<CompleteQuestHandlerSystem>());
        Add(systems.Create<UpdateQuestProgressFromHandlersSystem>());
        Add(systems.Create<CompleteQuestSystem>());
    }
}

/// <summary>The handler counting systems, one per handler type, with the delivery lists before the zone counters.</summary>
public sealed class QuestHandlersFeature : Feature
{
    public QuestHandlersFeature(ISystemFactory systems)
    {
        Add(systems.Create<KillQuestHandlerSystem>());
        Add(systems.Create<CollectItemQuestHandlerSystem>());
        Add(systems.Create<AutoCompleteCollectItemQuestSystem>());
        Add(systems.Create<GatherItemForZoneQuestHandlerSystem>());
        // Both copy steps stay ahead of the zone and structure counters, which would otherwise
        // work with requirements copied a pass earlier.
        Add(systems.Create<CopyResourceZoneRequirementsToHandlerSystem>());
        Add(systems.Create<CopyStructureRequirementsToHandlerSystem>());
        Add(systems.Create<CompleteResourceZoneQuestHandlerSystem>());
        Add(systems.Create<CompleteTimedZoneQuestHandlerSystem>());
        Add(systems.Create<CompleteStructureBuiltQuestHandlerSystem>());
        Add(systems.Create<GoToAreaQuestHandlerSystem>());
        Add(systems.Create<ServeAtReceptionQuestHandlerSystem>());
        Add(systems.Create<WatchCinematicQuestHandlerSystem>());
        Add(systems.Create<CookMeatOnGrillQuestHandlerSystem>());
        Add(systems.Create<DeliverOrderQuestHandlerSystem>());
        Add(systems.Create<CleanTableQuestHandlerSystem>());
        Add(systems.Create<CleanBedroomQuestHandlerSystem>());
        Add(systems.Create<HelpTiredCustomerQuestHandlerSystem>());
    }
}
