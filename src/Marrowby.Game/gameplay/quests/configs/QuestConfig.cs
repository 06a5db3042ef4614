using Marrowby.Platform.Assets;

namespace Code.Gameplay.Quests.Configs;

/// <summary>One quest: its guid (its identity everywhere), its icon, title and description.</summary>
public sealed class QuestConfig
{
    [Serialized] private string guid = "";
    [Serialized] private string sprite = "";
    [Serialized] private string title = "";
    [Serialized] private string description = "";

    public QuestConfig()
    {
    }

    public QuestConfig(string guid, string title, string sprite = "", string description = "")
    {
        this.guid = guid;
        this.title = title;
        this.sprite = sprite;
        this.description = description;
    }

    public string Guid => guid;

    /// <summary>The key of the quest's icon; the quest card draws it.</summary>
    public string Sprite => sprite;

    public string Title => title;

    public string Description => description;
}

/// <summary>Quests in play order under one key; an entry may be empty.</summary>
public sealed class QuestSequenceConfig
{
    [Serialized] private string id = "";
    [Serialized] private QuestConfig?[] quests = [];

    public QuestSequenceConfig()
    {
    }

    public QuestSequenceConfig(string id, params QuestConfig?[] quests)
    {
        this.id = id;
        this.quests = quests;
    }

    public string Id => id;

    public QuestConfig?[] Quests => quests;
}
