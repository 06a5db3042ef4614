/*
 * Builds the quest entity that tracks one handler's progress. Create gives every handler the same
 * base components, then sets the one marker flag for its type, and the counting systems use that
 * flag to find their handlers. Quest link, targets and item or cinematic ids are not set here, so
 * a handler counts only after those its system matches on have been added.
 */
namespace Code.Gameplay.Quests.QuestHandlers.Services;

public interface IQuestHandlerFactory
{
    /// <summary>A handler entity of the type with progress 0; throws for a type it does not know.</summary>
    QuestEntity Create(QuestHandlerTypeId typeId);
}

public sealed class QuestHandlerFactory : IQuestHandlerFactory
{
    private readonly QuestContext _quests;

    public QuestHandlerFactory(QuestContext quests) => _quests = quests;

    public QuestEntity Create(QuestHandlerTypeId typeId)
    {
        var handler = _quests.CreateEntity();
        handler.isQuestHandler = true;
        handler.AddQuestHandlerTypeId(typeId);
        // The counting systems match on CurrentProgress and add to its old value, so it has to
        // exist from the start, even at zero.
        handler.AddCurrentProgress(0);
        // Each type needs its own case: Kill, for example, sets isKillQuestHandler, the flag
        // KillQuestHandlerSystem passes to its base as the type filter. A type without a case
        // throws.
        switch (typeId)
        {
            case QuestHandlerTypeId.Kill: handler.isKillQuestHandler = true; break;
            case QuestHandlerTypeId.CollectItem: handler.isCollectItemQuestHandler = true; break;
            case QuestHandlerTypeId.CompleteResourceZone: handler.isCompleteResourceZoneHandler = true; break;
            case QuestHandlerTypeId.GoToArea: handler.isGoToAreaQuestHandler = true; break;
            case QuestHandlerTypeId.ServeAtReception: handler.isServeAtReceptionQuestHandler = true; break;
            case QuestHandlerTypeId.WatchCinematic: handler.isWatchCinematicQuestHandler = true; break;
            case QuestHandlerTypeId.CookMeatOnGrill: handler.isCookMeatOnGrillQuestHandler = true; break;
            case QuestHandlerTypeId.DeliverOrder: handler.isDeliverOrderQuestHandler = true; break;
            case QuestHandlerTypeId.CleanTable: handler.isCleanTableQuestHandler = true; break;
            case QuestHandlerTypeId.CleanBedroom: handler.isCleanBedroomQuestHandler = true; break;
            case QuestHandlerTypeId.CompleteTimedZone: handler.isCompleteTimedZoneHandler = true; break;
            case QuestHandlerTypeId.HelpTiredCustomer: handler.isHelpTiredCustomerQuestHandler = true; break;
            case QuestHandlerTypeId.CompleteStructureBuilt: handler.isCompleteStructureBuiltHandler = true; break;
            case QuestHandlerTypeId.GatherItemForZone: handler.isGatherItemForZoneQuestHandler = true; break;
            default:
                throw new InvalidOperationException($"Unsupported quest handler type id {typeId}");
        }
        return handler;
    }
}
