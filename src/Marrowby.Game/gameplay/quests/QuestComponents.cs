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
