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
