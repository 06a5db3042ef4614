/*
 * Keeps a stack of box entities per owner in step with the owner's slot-taking items. Additions
 * become add requests, which top up boxes with room and pass the rest on as create requests. A
 * created box gets its place only when its view arrives, and is split then if it holds more than
 * its capacity. Removals drain boxes directly and mark emptied ones destructed, after which the
 * remaining places are renumbered. The systems work together through requests, events and
 * components on the boxes, where order 0 is the bottom and the highest order is the top.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Parent;
using Code.Gameplay.ResourceBox.Factory;
using Code.Gameplay.ResourceBox.Indexing;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.ResourceBox.Systems;

/// <summary>When a holder's view arrives, asks for boxes for everything slot-taking it holds (the stack is not saved).</summary>
public sealed class RestoreResourceBoxesSystem : IExecuteSystem
{
    private readonly InventoryContext _inventory;
    private readonly IItemConfigsService _itemConfigs;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _holders;
    private readonly List<GameEntity> _buffer = new(4);

    public RestoreResourceBoxesSystem(GameContext game, InventoryContext inventory, IItemConfigsService itemConfigs, IEntityFactory entityFactory)
    {
        _inventory = inventory;
        _itemConfigs = itemConfigs;
        _entityFactory = entityFactory;
        // ViewChanged limits this to holders whose view has just changed; without it a holder
        // would ask for boxes for its whole inventory again on each run.
        _holders = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.ResourceBoxHolder, GameMatcher.View, GameMatcher.ViewChanged));
    }

    public void Execute()
    {
        foreach (var holder in _holders.GetEntities(_buffer))
        {
            foreach (var item in _inventory.GetEntitiesWithOwnerId(holder.Id))
            {
                // The lookup goes by owner id alone, so each entity is checked for the inventory
                // parts before they are read. An amount of zero or less asks for nothing.
                if (item is not { isInventoryItem: true, hasItemTypeId: true, hasAmount: true, hasOwnerId: true } || item.Amount <= 0)
                    continue;
                if (_itemConfigs.GetRequiredItemConfig(item.ItemTypeId).TakesInventorySlot)
                    _entityFactory.Request().AddAddResourceToResourceBoxRequest(item.ItemTypeId, item.Amount, holder.Id);
            }
        }
    }
}

/// <summary>Every accepted addition of a slot-taking item goes into boxes.</summary>
public sealed class RequestResourceBoxAddSystem : IExecuteSystem
{
    private readonly IItemConfigsService _itemConfigs;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _events;

    public RequestResourceBoxAddSystem(GameContext game, IItemConfigsService itemConfigs, IEntityFactory entityFactory)
    {
        _itemConfigs = itemConfigs;
        _entityFactory = entityFactory;
        _events = game.GetEvents(GameMatcher.ItemAddedEvent);
    }

    public void Execute()
    {
        foreach (var e in _events)
        {
            var added = e.itemAddedEvent;
            // Only the units of this event are requested, not the owner's total, so the boxes grow
            // by what was added.
            if (_itemConfigs.GetRequiredItemConfig(added.ItemTypeId).TakesInventorySlot)
                _entityFactory.Request().AddAddResourceToResourceBoxRequest(added.ItemTypeId, added.Amount, added.OwnerId);
        }
    }
}

/// <summary>Fills the owner's boxes of the type that have room (raising each filled one to the top); asks for a new box for the rest.</summary>
public sealed class AddResourceToResourceBoxByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _boxes;
    private readonly List<GameEntity> _buffer = new(8);

    public AddResourceToResourceBoxByRequestSystem(GameContext game, IEntityFactory entityFactory)
        : base(game.GetGroup(GameMatcher.AddResourceToResourceBoxRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
        // Membership in this group proves that a box found by item type has both an amount and a
        // capacity to compare.
        _boxes = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceBox, GameMatcher.Amount, GameMatcher.Capacity));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            var add = request.addResourceToResourceBoxRequest;
            // Counts the units still without a box. With 7 to place and boxes at 8 of 10 and 5 of
            // 10, the first takes 2 and the second 5, and no new box is needed. With only the
            // first box, 5 units remain and go into the create request.
            var left = add.ItemAmount;
            foreach (var box in _game.GetResourceBoxesWithItem(add.ItemTypeId))
            {
                if (left <= 0)
                    break;
                // The lookup knows only the item type, so boxes of other owners have to be passed
                // over here, along with destructed and full ones.
                if (!_boxes.ContainsEntity(box) || box.isDestructed || box.OwnerId != add.OwnerId || box.Amount >= box.Capacity)
                    continue;
                var put = Math.Min(left, box.Capacity - box.Amount);
                if (put < 1)
                    continue;
                box.ReplaceAmount(box.Amount + put);
                left -= put;
                _entityFactory.Request().AddMoveResourceBoxToTopRequest(box.Id);
            }
            // The rest goes out as one request however large it is;
            // SplitOverflowingResourceBoxSystem cuts the new box down to its capacity later.
            if (left > 0)
                _entityFactory.Request().AddCreateResourceBoxRequest(add.ItemTypeId, left, add.OwnerId);
        }
    }
}

/// <summary>Creates one box per item type and owner for the frame's creation requests, on the owner's holder point.</summary>
public sealed class CreateResourceBoxByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IResourceBoxFactory _factory;
    private readonly IGroup<GameEntity> _owners;
    private readonly List<GameEntity> _buffer = new(8);
    /// <summary>
    /// Units summed per item type and owner within one run; it is empty between runs.
    /// </summary>
    private readonly List<(ItemTypeId Type, int Owner, int Amount)> _sums = new(8);

    public CreateResourceBoxByRequestSystem(GameContext game, IResourceBoxFactory factory)
        : base(game.GetGroup(GameMatcher.CreateResourceBoxRequest))
    {
        _game = game;
        _factory = factory;
        _owners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.WorldPosition, GameMatcher.ResourceBoxHolder, GameMatcher.ResourceBoxHolderOffset));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        _sums.Clear();
        foreach (var request in requests.GetEntities(_buffer))
        {
            var create = request.createResourceBoxRequest;
            // Requests for the same type and owner are merged, so 3 and 4 units give one box of 7
            // instead of two partly filled ones. The sum may exceed a box's capacity; the split
            // happens once the box has its view.
            var i = _sums.FindIndex(s => s.Type == create.ItemTypeId && s.Owner == create.OwnerId);
            if (i < 0)
                _sums.Add((create.ItemTypeId, create.OwnerId, create.ItemAmount));
            else
                _sums[i] = (create.ItemTypeId, create.OwnerId, _sums[i].Amount + create.ItemAmount);
        }

        foreach (var (type, ownerId, amount) in _sums)
        {
            var owner = _game.GetEntityWithId(ownerId);
            // An owner that is gone, or lacks a position, holder or holder offset, gets no box,
            // and its sum is dropped rather than kept for the next run.
            if (owner is null || !_owners.ContainsEntity(owner) || amount <= 0)
                continue;
            var rotation = owner.hasWorldRotation ? owner.WorldRotation : Quaternion.Identity;
            // The holder offset is given in the owner's own axes, so it is turned with the owner
            // before being added. For an owner turned a quarter about Y, an offset of (0, 1, 2)
            // becomes (2, 1, 0). An owner without a rotation uses the offset as it is.
            var position = owner.WorldPosition + Vector3.Transform(owner.ResourceBoxHolderOffset, rotation);
            _factory.CreateResourceBox(type, amount, ownerId, position);
        }
        _sums.Clear();
    }
}

/// <summary>A box whose view was just bound goes on top of its owner's stack.</summary>
public sealed class SetupResourceBoxSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _newBoxes;
    private readonly IGroup<GameEntity> _orderedBoxes;
    private readonly List<GameEntity> _buffer = new(8);

    public SetupResourceBoxSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        _newBoxes = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceBox, GameMatcher.Id, GameMatcher.OwnerId, GameMatcher.View,
            GameMatcher.Transform, GameMatcher.ResourceBoxOffset, GameMatcher.ViewChanged));
        _orderedBoxes = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceBox, GameMatcher.OwnerId, GameMatcher.ResourceBoxOrder));
    }

    public void Execute()
    {
        foreach (var box in _newBoxes.GetEntities(_buffer))
        {
            var owner = _game.GetEntityWithId(box.OwnerId);
            // Without the owner's holder there is nothing to hang the box on, so it gets no order
            // and no added event is raised.
            if (owner is not { hasId: true, hasResourceBoxHolder: true })
                continue;
            box.SetParent(owner.ResourceBoxHolder);
            // Counts the owner's other boxes that already have a place. As places run from 0
            // without gaps, the count is the next free one: boxes at 0, 1 and 2 put this one at 3.
            // The box itself is left out in case it already has an order. Its order is set inside
            // the outer loop, so a second new box of the same owner counts this one and lands
            // above it.
            var k = 0;
            foreach (var other in _orderedBoxes)
            {
                if (other.OwnerId == box.OwnerId && other != box)
                    k++;
            }
            box.SetResourceBoxOrder(k);
            // Raised after the order is set, so that a reader looking for the owner's top box can
            // find this one.
            _entityFactory.Event().AddResourceBoxAddedEvent(box.OwnerId);
        }
    }
}

/// <summary>A new box holding more than fits keeps a full box's worth and asks for another box for the rest.</summary>
public sealed class SplitOverflowingResourceBoxSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _boxes;
    private readonly List<GameEntity> _buffer = new(8);

    public SplitOverflowingResourceBoxSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        // ViewChanged means that a box is checked when its view arrives, so a large amount is
        // split step by step, one box per arriving view.
        _boxes = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceBox, GameMatcher.Amount, GameMatcher.Capacity,
            GameMatcher.LinkedItemTypeId, GameMatcher.OwnerId, GameMatcher.ViewChanged));
    }

    public void Execute()
    {
        foreach (var box in _boxes.GetEntities(_buffer))
        {
            if (box.Amount <= box.Capacity)
                continue;
            // The excess is read before the amount is cut; in the other order it would be zero and
            // the units would be lost. With a capacity of 10, a box of 23 keeps 10 and asks for
            // 13, the next keeps 10 and asks for 3, and the last holds 3.
            _entityFactory.Request().AddCreateResourceBoxRequest(box.LinkedItemTypeId, box.Amount - box.Capacity, box.OwnerId);
            box.ReplaceAmount(box.Capacity);
        }
    }
}

/// <summary>Raises a box to the top of its owner's stack; the boxes above it move down one place.</summary>
public sealed class MoveResourceBoxToTopByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _boxes;
    private readonly List<GameEntity> _buffer = new(8);
    /// <summary>
    /// A second list is needed because the request loop is still walking _buffer while the boxes
    /// are gathered.
    /// </summary>
    private readonly List<GameEntity> _boxBuffer = new(16);

    public MoveResourceBoxToTopByRequestSystem(GameContext game)
        : base(game.GetGroup(GameMatcher.MoveResourceBoxToTopRequest))
    {
        _game = game;
        // The offset is required because SetResourceBoxOrder reads it to work out the box's
        // height.
        _boxes = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceBox, GameMatcher.OwnerId, GameMatcher.ResourceBoxOrder, GameMatcher.ResourceBoxOffset));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            var target = _game.GetEntityWithId(request.moveResourceBoxToTopRequest.BoxId);
            // A box still waiting for its view has no order and is skipped; SetupResourceBoxSystem
            // puts it on top when the view arrives.
            if (target is null || !_boxes.ContainsEntity(target))
                continue;
            // The old place is kept for the comparisons below. With A, B, C and D at 0 to 3,
            // raising B gives t = 1: C moves to 1, D to 2, n ends at 4 and B gets 3. This relies
            // on the owner's places running from 0 without gaps.
            var t = target.ResourceBoxOrder;
            var n = 0;
            var lowered = false;
            foreach (var box in _boxes.GetEntities(_boxBuffer))
            {
                if (box.OwnerId != target.OwnerId)
                    continue;
                n++;
                if (box != target && box.ResourceBoxOrder > t)
                {
                    box.SetResourceBoxOrder(box.ResourceBoxOrder - 1);
                    lowered = true;
                }
            }
            // If nothing was lowered the box was already the highest, and its order and position
            // are left untouched.
            if (lowered)
                target.SetResourceBoxOrder(n - 1);
        }
    }
}

/// <summary>
/// Takes removed units out of the owner's boxes of the type, newest first: a box still waiting for its view is the
/// newest and goes first (it would otherwise be missed and the stack would show more than the inventory holds).
/// </summary>
public sealed class RemoveResourceFromResourceBoxSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _events;

    public RemoveResourceFromResourceBoxSystem(GameContext game)
    {
        _game = game;
        _events = game.GetEvents(GameMatcher.ItemRemovedEvent);
    }

    public void Execute()
    {
        foreach (var e in _events)
        {
            var removed = e.itemRemovedEvent;
            // The sign is ignored, so an event amount of -3 or 3 takes three units.
            var left = Math.Abs(removed.Amount);
            // Each round either uses up the remaining units or empties a box and marks it, so
            // TopBoxOf cannot return it again and the loop ends. Taking 7 from a top box of 5 over
            // a box of 6 marks the first and leaves 4 in the second. Units left when the owner has
            // no more boxes of the type are ignored.
            while (left > 0)
            {
                var box = TopBoxOf(removed.ItemTypeId, removed.OwnerId);
                if (box is null)
                    break;
                var take = Math.Min(left, box.Amount);
                // An emptied box keeps its old Amount; the destructed mark alone takes it out of
                // later searches, so code that counts units must check that mark.
                if (box.Amount - take <= 0)
                    box.isDestructed = true;
                else
                    box.ReplaceAmount(box.Amount - take);
                left -= take;
            }
        }
    }

    /// <summary>
    /// Finds the box to drain next, or null when the owner has no live box of the type. Boxes
    /// without an order are compared by id and placed ones by order; an unplaced box wins over a
    /// placed one.
    /// </summary>
    private GameEntity? TopBoxOf(ItemTypeId type, int ownerId)
    {
        GameEntity? waiting = null;
        GameEntity? top = null;
        foreach (var box in _game.GetResourceBoxesWithItem(type))
        {
            if (box.isDestructed || !box.hasOwnerId || box.OwnerId != ownerId || !box.hasAmount)
                continue;
            if (!box.hasResourceBoxOrder)
            {
                if (waiting is null || box.Id > waiting.Id)
                    waiting = box;
            }
            else if (top is null || box.ResourceBoxOrder > top.ResourceBoxOrder)
            {
                top = box;
            }
        }
        return waiting ?? top;
    }
}

/// <summary>Shows each box's amount when it changed or its view arrived.</summary>
public sealed class PopulateResourceBoxViewSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _boxes;

    public PopulateResourceBoxViewSystem(GameContext game)
    {
        // An amount that changes before the view exists is not lost: the box enters the group
        // through ViewChanged later and shows the amount it has by then.
        _boxes = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceBox, GameMatcher.ResourceBoxView, GameMatcher.LinkedItemTypeId, GameMatcher.Amount)
            .AnyOf(GameMatcher.AmountChanged, GameMatcher.ViewChanged));
    }

    public void Execute()
    {
        foreach (var box in _boxes)
            box.ResourceBoxView.SetAmount(box.LinkedItemTypeId, box.Amount);
    }
}

/// <summary>Closes the gaps emptied boxes leave: each owner's remaining boxes are numbered 0..n-1 in their order.</summary>
public sealed class RearrangeResourceBoxesOnDestructedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _destructed;
    private readonly IGroup<GameEntity> _live;
    private readonly List<GameEntity> _buffer = new(8);
    private readonly List<GameEntity> _ownerBoxes = new(16);
    /// <summary>
    /// Owners already renumbered in this run, so several emptied boxes of one owner lead to a
    /// single pass.
    /// </summary>
    private readonly HashSet<int> _owners = new();

    public RearrangeResourceBoxesOnDestructedSystem(GameContext game)
    {
        _destructed = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceBox, GameMatcher.OwnerId, GameMatcher.Destructed));
        // Boxes without an order are left out; they take their place in SetupResourceBoxSystem.
        _live = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceBox, GameMatcher.OwnerId, GameMatcher.ResourceBoxOrder, GameMatcher.ResourceBoxOffset, GameMatcher.Transform)
            .NoneOf(GameMatcher.Destructed));
    }

    public void Execute()
    {
        if (_destructed.count == 0)
            return;
        foreach (var box in _destructed.GetEntities(_buffer))
        {
            if (!_owners.Add(box.OwnerId))
                continue;
            _ownerBoxes.Clear();
            foreach (var live in _live)
            {
                if (live.OwnerId == box.OwnerId)
                    _ownerBoxes.Add(live);
            }
            // After sorting, the index in the list is the new place, so boxes at 0, 2 and 3 end at
            // 0, 1 and 2. A box whose place is already right is not written again.
            _ownerBoxes.Sort(static (a, b) => a.ResourceBoxOrder.CompareTo(b.ResourceBoxOrder));
            for (var i = 0; i < _ownerBoxes.Count; i++)
            {
                if (_ownerBoxes[i].ResourceBoxOrder != i)
                    _ownerBoxes[i].SetResourceBoxOrder(i);
            }
        }
        // Must be emptied for the next run; an owner left in the set would be skipped and its new
        // gaps would stay.
        _owners.Clear();
        _ownerBoxes.Clear();
    }
}

/// <summary>
/// Keeps a box's order and its height together for the systems that place, raise and renumber
/// boxes. Writing the order component alone would leave the box at its old height.
/// </summary>
public static class ResourceBoxExtensions
{
    /// <summary>Puts the box at place <paramref name="order"/> of its stack: its order and its height under the holder.</summary>
    public static GameEntity SetResourceBoxOrder(this GameEntity box, int order)
    {
        box.ReplaceResourceBoxOrder(order);
        // The box must have an offset, of which only Y counts here. With a Y of 0.25, order 0 sits
        // at the holder's origin and order 3 at 0.75; X and Z are reset to 0.
        box.ReplaceLocalPosition(new Vector3(0, box.ResourceBoxOffset.Y * order, 0));
        return box;
    }
}
