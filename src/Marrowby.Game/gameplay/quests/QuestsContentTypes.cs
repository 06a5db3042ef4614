/*
 * Fills a content registry with the names under which documents refer to quest types. Configs are
 * registered as assets; the handlers, the quest area and two sword loot types are registered as
 * scene components. Register is one chain of calls on the registry passed in and keeps no state of
 * its own.
 */
using Code.Gameplay.Quests.Configs;
using Code.Gameplay.Quests.QuestHandlers.SceneEntities;
using Marrowby.Platform.Assets;

namespace Code.Gameplay.Quests;

/// <summary>The quest configs and the scene handlers that documents may name.</summary>
public static class QuestsContentTypes
{
    /// <summary>
    /// Each name is a plain string beside its type, so renaming a class does not change the name
    /// documents use. A new handler class needs its own entry here before a document can name it.
    /// </summary>
    public static void Register(ContentTypeRegistry registry) => registry
        .RegisterAsset<QuestConfig>("QuestConfig")
        .RegisterAsset<QuestSequenceConfig>("QuestSequenceConfig")
        .RegisterComponent<KillQuestHandler>("KillQuestHandler")
        .RegisterComponent<CollectItemQuestHandler>("CollectItemQuestHandler")
        .RegisterComponent<CompleteResourceZoneQuestHandler>("CompleteResourceZoneQuestHandler")
        .RegisterComponent<GoToAreaQuestHandler>("GoToAreaQuestHandler")
        .RegisterComponent<ServeAtReceptionQuestHandler>("ServeAtReceptionQuestHandler")
        .RegisterComponent<WatchCinematicQuestHandler>("WatchCinematicQuestHandler")
        .RegisterComponent<CookMeatOnGrillQuestHandler>("CookMeatOnGrillQuestHandler")
        .RegisterComponent<DeliverOrderQuestHandler>("DeliverOrderQuestHandler")
        .RegisterComponent<CleanTableQuestHandler>("CleanTableQuestHandler")
        .RegisterComponent<CleanBedroomQuestHandler>("CleanBedroomQuestHandler")
        .RegisterComponent<CompleteTimedZoneQuestHandler>("CompleteTimedZoneQuestHandler")
        .RegisterComponent<HelpTiredCustomerQuestHandler>("HelpTiredCustomerQuestHandler")
        .RegisterComponent<CompleteStructureBuiltQuestHandler>("CompleteStructureBuiltQuestHandler")
        .RegisterComponent<GatherItemForZoneQuestHandler>("GatherItemForZoneQuestHandler")
        .RegisterComponent<QuestArea>("QuestArea")
        // The sword the quest road has a guest leave behind.
        .RegisterComponent<Code.Gameplay.Loot.Scene.SwordLootSceneEntity>("SwordLootSceneEntity")
        .RegisterComponent<Code.Gameplay.Loot.Providers.SwordLootAnimator>("SwordLootAnimator");
}
