using Marrowby.Platform.Engine;

namespace Code.Gameplay.Parent;

/// <summary>States where an entity's view should hang; the parent feature attaches it once the view exists.</summary>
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
