using Code.Gameplay.Camera;
using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Quests.QuestHandlers;

/// <summary>Guid of the quest the handler belongs to; key of the quest context's entity index "LinkedQuestGuid".</summary>
[Quest]
public sealed class LinkedQuestGuid : IComponent
{
    public string Value = null!;
}

/// <summary>Marks a quest handler.</summary>
[Quest]
public sealed class QuestHandler : IComponent
{
}

/// <summary><c>Id</c>s of the game entities the handler watches.</summary>
[Quest]
public sealed class TargetIdList : IComponent
{
    public List<int> Value = null!;
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class CleanBedroomQuestHandler : IComponent
{
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class CleanTableQuestHandler : IComponent
{
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class CollectItemQuestHandler : IComponent
{
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class CompleteResourceZoneHandler : IComponent
{
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class CompleteStructureBuiltHandler : IComponent
{
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class CompleteTimedZoneHandler : IComponent
{
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class CookMeatOnGrillQuestHandler : IComponent
{
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class DeliverOrderQuestHandler : IComponent
{
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class GatherItemForZoneQuestHandler : IComponent
{
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class GoToAreaQuestHandler : IComponent
{
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class HelpTiredCustomerQuestHandler : IComponent
{
}

/// <summary>item a collect-item or gather-item-for-zone handler counts</summary>
[Quest]
public sealed class ItemTypeIdComponent : IComponent
{
    public ItemTypeId Value;
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class KillQuestHandler : IComponent
{
}

/// <summary>the handler's quest is active</summary>
[Quest, Watched]
public sealed class LinkedQuestActive : IComponent
{
}

/// <summary>the handler's type</summary>
[Quest]
public sealed class QuestHandlerTypeIdComponent : IComponent
{
    public QuestHandlerTypeId Value;
}

/// <summary>
/// Request to pan the camera to the goal of the quest QuestGuid in the manner PanTypeId; sent from the quest window
/// and widget and once at start-up; each quest-hint pan system turns it into a camera pan request for the quest
/// handlers it recognises.
/// </summary>
[Game]
public sealed class QuestHintRequest : IComponent
{
    public string QuestGuid = null!;
    public CameraPanTypeId PanTypeId;
}

/// <summary>Items (2) when the handler needs items, else None (1)</summary>
[Quest]
public sealed class QuestRequirementTypeIdComponent : IComponent
{
    public QuestRequirementTypeId Value;
}

/// <summary>
/// Request, sent from the required-item widget, to pan the camera in the manner PanTypeId to the nearest dropped loot
/// of ItemTypeId, else the nearest loot holder of it, else a fallback entity.
/// </summary>
[Game]
public sealed class RequiredItemHintRequest : IComponent
{
    public ItemTypeId ItemTypeId;
    public CameraPanTypeId PanTypeId;
}

/// <summary>Ids of the zones whose remaining requirements the handler mirrors</summary>
[Quest]
public sealed class ResourceSourceZoneIds : IComponent
{
    public List<int> Value = null!;
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class ServeAtReceptionQuestHandler : IComponent
{
}

/// <summary>handler type flag</summary>
[Quest]
public sealed class WatchCinematicQuestHandler : IComponent
{
}
