using System.Numerics;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Quests;

/// <summary>The quest is the active quest (also on quest-linked game entities).</summary>
[Game, Quest, Watched]
public sealed class Active : IComponent
{
}

/// <summary>World point a hint pans the camera to.</summary>
[Quest]
public sealed class CameraPanPosition : IComponent
{
    public Vector3 Value;
}

/// <summary>Quest or handler is complete.</summary>
[Quest, Watched]
public sealed class Completed : IComponent
{
}

/// <summary>Progress count reached.</summary>
[Quest, Watched]
public sealed class CurrentProgress : IComponent
{
    public int Value;
}

/// <summary>Guid of the quest's config and snapshot; key of the entity index "Guid".</summary>
[Quest]
public sealed class Guid : IComponent
{
    public string Value = null!;
}

/// <summary>Identity issued by the identifier service; key of the quest context's primary index "Id".</summary>
[Quest]
public sealed class Id : IComponent
{
    public int Value;
}

/// <summary>Ties a game entity to a quest; key of the game context's entity index "LinkedQuestGuid".</summary>
[Game]
public sealed class LinkedQuestGuid : IComponent
{
    public string Value = null!;
}

/// <summary>Marks a quest.</summary>
[Quest]
public sealed class Quest : IComponent
{
}

/// <summary>Display title from the quest config.</summary>
[Quest]
public sealed class Title : IComponent
{
    public string Value = null!;
}

/// <summary>no feature adds it</summary>
[Quest]
public sealed class CameraPanDelayLeft : IComponent
{
    public float Value;
}

/// <summary>
/// Request flag on a request entity made by the debug panel's complete-current-quest button
/// (GeneralDebugContentWidget); CompleteCurrentQuestByRequestSystem sets the first active, uncompleted quest's
/// CurrentProgress to its TargetProgress.
/// </summary>
[Game]
public sealed class CompleteCurrentQuestRequest : IComponent
{
}

/// <summary>Id of the game entity a hint highlights</summary>
[Quest]
public sealed class HighlightTargetId : IComponent
{
    public int Value;
}

/// <summary>the level-complete analytics event was sent</summary>
[Quest]
public sealed class LevelCompleteReported : IComponent
{
}

/// <summary>the level-start analytics event was sent</summary>
[Quest]
public sealed class LevelStartReported : IComponent
{
}

/// <summary>
/// Event per completed quest (Id, Guid of the quest); drives QuestsQuery's quest-completed callback, an interstitial
/// ad request and the rate-us check against the configured quest guid.
/// </summary>
[Game]
public sealed class QuestCompletedEvent : IComponent
{
    public int Id;
    public string Guid = null!;
}

/// <summary>the camera pans when the handler's quest completes</summary>
[Quest]
public sealed class ShouldCameraPanOnQuestComplete : IComponent
{
}

/// <summary>the camera pans when the handler's quest starts</summary>
[Quest]
public sealed class ShouldCameraPanOnQuestStart : IComponent
{
}

/// <summary>progress is shown as 1 once CurrentProgress reaches TargetProgress, else 0</summary>
[Quest]
public sealed class ShouldDisplayBinaryProgress : IComponent
{
}

/// <summary>the startup hint was requested</summary>
[Quest]
public sealed class StartupQuestHintShown : IComponent
{
}

/// <summary>no feature adds it</summary>
[Quest]
public sealed class TargetId : IComponent
{
    public int Value;
}

/// <summary>progress count needed; a quest gets the number of its handlers at start, when it has at least one</summary>
[Quest]
public sealed class TargetProgress : IComponent
{
    public int Value;
}
