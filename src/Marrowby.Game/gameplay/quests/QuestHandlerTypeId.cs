/*
 * Gives each kind of quest handler a fixed number, with 0 as Unknown, so a value left at its
 * default names no real kind.
 */
namespace Code.Gameplay.Quests;

/// <summary>Kinds of quest handler, one per handler flag.</summary>
public enum QuestHandlerTypeId
{
    Unknown = 0,
    Kill = 1,
    CollectItem = 2,
    CompleteResourceZone = 3,
    GoToArea = 4,
    ServeAtReception = 5,
    WatchCinematic = 6,
    CookMeatOnGrill = 7,
    DeliverOrder = 8,
    CleanTable = 9,
    CleanBedroom = 10,
    CompleteTimedZone = 11,
    HelpTiredCustomer = 12,
    CompleteStructureBuilt = 13,
    GatherItemForZone = 14,
}
