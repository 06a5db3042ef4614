/*
 * Keeps one spawner's pause flag under its scene entity guid, which BaseSpawnerSceneEntity
 * compares ordinally when it looks for its record.
 */
namespace Code.Gameplay.Spawners.Snapshots;

/// <summary>Saved state of a scene spawner.</summary>
public class SpawnerSnapshot
{
    public string SceneEntityGuid;

    public bool IsPaused;

    public SpawnerSnapshot(string sceneEntityGuid, bool isPaused)
    {
        SceneEntityGuid = sceneEntityGuid;
        IsPaused = isPaused;
    }
}
