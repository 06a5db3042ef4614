/*
 * Attaches entity views under parent transforms, given either directly or by the parent entity's
 * id. Both systems select entities without ParentAttached and set it when done, so each attachment
 * is made once until ParentExtensions.SetParent clears the flag. ParentFeature adds the direct
 * system first, so an entity with both Parent and ParentId hangs under Parent.
 */
using System.Numerics;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Parent.Systems;

/// <summary>Hangs each unattached view under its wanted transform, at the parent's origin.</summary>
public sealed class AttachChildToParentSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _children;
    private readonly List<GameEntity> _buffer = new(32);

    public AttachChildToParentSystem(GameContext game) =>
        _children = game.GetGroup(GameMatcher.AllOf(GameMatcher.Transform, GameMatcher.Parent).NoneOf(GameMatcher.ParentAttached));

    public void Execute()
    {
        // Setting isParentAttached takes the child out of the group, so the loop walks a copy in
        // the reused buffer.
        foreach (var child in _children.GetEntities(_buffer))
        {
            var transform = child.Transform;
            transform.SetParent(child.Parent, worldPositionStays: false);
            transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            child.isParentAttached = true;
        }
    }
}

/// <summary>Hangs each unattached view under the view of the entity it names, once that view exists.</summary>
public sealed class AttachChildToParentIdSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _children;
    private readonly List<GameEntity> _buffer = new(32);

    public AttachChildToParentIdSystem(GameContext game)
    {
        _game = game;
        _children = game.GetGroup(GameMatcher.AllOf(GameMatcher.Transform, GameMatcher.ParentId).NoneOf(GameMatcher.ParentAttached));
    }

    public void Execute()
    {
        foreach (var child in _children.GetEntities(_buffer))
        {
            var parent = _game.GetEntityWithId(child.ParentId);
            // Covers both an unknown id and a parent without a transform; the flag stays unset, so
            // the child is tried again at the next Execute.
            if (parent is not { hasTransform: true })
                continue;
            var transform = child.Transform;
            transform.SetParent(parent.Transform, worldPositionStays: false);
            // Unlike the direct system, this one keeps the child's own local offset and rotation
            // where it has them.
            transform.SetLocalPositionAndRotation(
                child.hasLocalPosition ? child.LocalPosition : Vector3.Zero,
                child.hasLocalRotation ? child.LocalRotation : Quaternion.Identity);
            child.isParentAttached = true;
        }
    }
}
