/*
 * Finds the top box of an owner's stack by scanning a live group of boxes and keeping the highest
 * ResourceBoxOrder. Both public methods share TopBox and differ in the filter and in what they
 * return.
 */
using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.ResourceBox.Queries;

public interface IResourceBoxQuery
{
    /// <summary>The <c>Id</c> of the owner's highest ordered box; -1 when it has none.</summary>
    int GetTopResourceBoxId(int ownerId);

    /// <summary>The item type of the owner's highest box whose type is not forbidden.</summary>
    bool TryGetTopAllowedItemType(int ownerId, IReadOnlyList<ItemTypeId> forbiddenItemTypes, out ItemTypeId itemTypeId);
}

public sealed class ResourceBoxQuery : IResourceBoxQuery
{
    public const int InvalidId = -1;

    private readonly IGroup<GameEntity> _boxes;

    public ResourceBoxQuery(GameContext game)
    {
        // A box lacking any of these components is left out, so one without an order yet is never
        // the top.
        _boxes = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceBox, GameMatcher.Id, GameMatcher.OwnerId, GameMatcher.LinkedItemTypeId, GameMatcher.ResourceBoxOrder));
    }

    public int GetTopResourceBoxId(int ownerId)
    {
        var top = TopBox(ownerId, null);
        return top?.Id ?? InvalidId;
    }

    public bool TryGetTopAllowedItemType(int ownerId, IReadOnlyList<ItemTypeId> forbiddenItemTypes, out ItemTypeId itemTypeId)
    {
        var top = TopBox(ownerId, forbiddenItemTypes);
        // None is only a filler when no box qualifies; callers should go by the returned bool.
        itemTypeId = top?.LinkedItemTypeId ?? ItemTypeId.None;
        return top is not null;
    }

    private GameEntity? TopBox(int ownerId, IReadOnlyList<ItemTypeId>? forbidden)
    {
        GameEntity? top = null;
        foreach (var box in _boxes)
        {
            // A null list means no filter. If the box of order 1 has a forbidden type, the one of
            // order 0 can win.
            if (box.OwnerId != ownerId || forbidden is not null && forbidden.Contains(box.LinkedItemTypeId))
                continue;
            if (top is null || box.ResourceBoxOrder > top.ResourceBoxOrder)
                top = box;
        }
        return top;
    }
}
