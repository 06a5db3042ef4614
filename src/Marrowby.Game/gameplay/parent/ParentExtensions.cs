using Marrowby.Platform.Engine;

namespace Code.Gameplay.Parent;

/// <summary>The one way to hang an entity's view under another transform; the parent feature makes the attachment.</summary>
public static class ParentExtensions
{
    public static GameEntity SetParent(this GameEntity entity, Transform parent)
    {
        entity.ReplaceParent(parent);
        entity.isParentAttached = false;
        return entity;
    }

    public static GameEntity SetParent(this GameEntity entity, int id)
    {
        entity.ReplaceParentId(id);
        entity.isParentAttached = false;
        return entity;
    }
}
