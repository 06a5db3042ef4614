/*
 * Pairs a scene entity's guid with its enabled flag; the constructor stores both as given, and
 * both stay writable.
 */
namespace Code.Infrastructure.EntityComponentSystem.SceneEntities.Snapshots;

/// <summary>Saved state of a scene-placed entity.</summary>
public class SceneEntitySnapshot
{
    public string SceneEntityGuid;

    public bool IsEnabled;

    public SceneEntitySnapshot(string sceneEntityGuid, bool isEnabled)
    {
        SceneEntityGuid = sceneEntityGuid;
        IsEnabled = isEnabled;
    }
}
