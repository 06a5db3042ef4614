using Marrowby.Platform.Assets;
using Marrowby.Platform.Ui;

namespace Code.Gameplay.Quests.Configs;

/// <summary>What the interface shows of a quest: its title and icon.</summary>
public class QuestConfig
{
    [Serialized] private string guid = "";
    [Serialized] private string title = "";
    [Serialized] private Sprite? sprite = null;

    public string Guid => guid;
    public string Title => title;
    public Sprite? Sprite => sprite;

    public static QuestConfig Create(string guid, string title, Sprite? sprite = null) => new() { guid = guid, title = title, sprite = sprite };
}
