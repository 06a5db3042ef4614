/*
 * Carries the saved flags of one scene loot, found again by LootSceneEntity through an exact match
 * of SceneEntityGuid, which must therefore stay stable between saves.
 */
namespace Code.Gameplay.Loot.Snapshots;

/// <summary>Saved state of a scene-placed loot.</summary>
public class LootSnapshot
{
    public string SceneEntityGuid;

    public bool IsCollectable;

    public bool IsCollected;

    public bool IsRevealed;

    public LootSnapshot(string sceneEntityGuid, bool isCollectable, bool isCollected, bool isRevealed)
    {
        SceneEntityGuid = sceneEntityGuid;
        IsCollectable = isCollectable;
        IsCollected = isCollected;
        IsRevealed = isRevealed;
    }
}
