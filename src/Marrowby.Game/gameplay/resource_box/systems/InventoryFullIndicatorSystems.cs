using Code.Gameplay.Loot.Services;
using Code.Gameplay.Parent;
using Code.Gameplay.ResourceBox.Factory;
using Code.Gameplay.ResourceBox.Queries;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.ResourceBox.Systems;

/// <summary>An owner whose inventory just became full gets the full marker.</summary>
public sealed class CreateInventoryFullViewSystem : IExecuteSystem
{
    private readonly IResourceBoxFactory _factory;
    private readonly IGroup<GameEntity> _owners;
    private readonly List<GameEntity> _buffer = new(4);

    public CreateInventoryFullViewSystem(GameContext game, IResourceBoxFactory factory)
    {
        _factory = factory;
        _owners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.InventoryFull, GameMatcher.InventoryFullChanged));
    }

    public void Execute()
    {
        foreach (var owner in _owners.GetEntities(_buffer))
            _factory.CreateInventoryFullView(owner.Id);
    }
}

/// <summary>Hangs the owner's full marker on the owner's top box.</summary>
public abstract class AttachInventoryFullToTopBoxSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IResourceBoxQuery _boxQuery;
    private readonly IGroup<GameEntity> _indicators;

    protected AttachInventoryFullToTopBoxSystem(GameContext game, IResourceBoxQuery boxQuery)
    {
        _game = game;
        _boxQuery = boxQuery;
        _indicators = game.GetGroup(GameMatcher.AllOf(GameMatcher.OwnerId, GameMatcher.InventoryFullAnimator));
    }

    public abstract void Execute();

    protected void AttachIndicatorsOf(int ownerId)
    {
        foreach (var indicator in _indicators)
        {
            if (indicator.OwnerId == ownerId)
                Attach(indicator);
        }
    }

    protected void Attach(GameEntity indicator)
    {
        var top = _game.GetEntityWithId(_boxQuery.GetTopResourceBoxId(indicator.OwnerId));
        if (top is not { hasOwnerId: true, isResourceBox: true, hasResourceBoxView: true })
            return;
        indicator.SetParent(top.ResourceBoxView.Transform);
        indicator.ReplaceLocalPosition(indicator.InventoryFullAnimator.TopBoxOffset);
    }
}

/// <summary>
/// On a new box the marker moves to the top. A marker whose view arrives after the stack last changed is hung on
/// the top box at once; it would otherwise stay where its view appeared.
/// </summary>
public sealed class AttachInventoryFullOnResourceBoxAddedSystem : AttachInventoryFullToTopBoxSystem
{
    private readonly IGroup<GameEntity> _events;
    private readonly IGroup<GameEntity> _newIndicators;
    private readonly List<GameEntity> _buffer = new(4);

    public AttachInventoryFullOnResourceBoxAddedSystem(GameContext game, IResourceBoxQuery boxQuery) : base(game, boxQuery)
    {
        _events = game.GetEvents(GameMatcher.ResourceBoxAddedEvent);
        _newIndicators = game.GetGroup(GameMatcher.AllOf(GameMatcher.OwnerId, GameMatcher.InventoryFullAnimator, GameMatcher.ViewChanged));
    }

    public override void Execute()
    {
        foreach (var e in _events)
            AttachIndicatorsOf(e.resourceBoxAddedEvent.OwnerId);
        foreach (var indicator in _newIndicators.GetEntities(_buffer))
            Attach(indicator);
    }
}

/// <summary>When slot-taking items were added, the marker moves to the (new) top box.</summary>
public sealed class AttachInventoryFullOnItemAddedSystem : AttachInventoryFullToTopBoxSystem
{
    private readonly IItemConfigsService _itemConfigs;
    private readonly IGroup<GameEntity> _events;

    public AttachInventoryFullOnItemAddedSystem(GameContext game, IResourceBoxQuery boxQuery, IItemConfigsService itemConfigs) : base(game, boxQuery)
    {
        _itemConfigs = itemConfigs;
        _events = game.GetEvents(GameMatcher.ItemAddedEvent);
    }

    public override void Execute()
    {
        foreach (var e in _events)
        {
            var added = e.itemAddedEvent;
            if (_itemConfigs.GetRequiredItemConfig(added.ItemTypeId).TakesInventorySlot)
                AttachIndicatorsOf(added.OwnerId);
        }
    }
}

/// <summary>
/// When an owner's inventory stops being full its markers go, also one whose view is still loading (it would
/// otherwise outlive the full state).
/// </summary>
public sealed class DestructInventoryFullViewSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _owners;
    private readonly IGroup<GameEntity> _indicators;
    private readonly List<GameEntity> _buffer = new(4);

    public DestructInventoryFullViewSystem(GameContext game)
    {
        _owners = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.InventoryFullChanged).NoneOf(GameMatcher.InventoryFull));
        _indicators = game.GetGroup(GameMatcher.AllOf(GameMatcher.OwnerId, GameMatcher.ViewAddressableKey).NoneOf(GameMatcher.Destructed));
    }

    public void Execute()
    {
        foreach (var owner in _owners)
        {
            foreach (var indicator in _indicators.GetEntities(_buffer))
            {
                if (indicator.OwnerId == owner.Id && indicator.ViewAddressableKey == Addresses.Prefabs.InventoryFullViewPrefabKey)
                    indicator.isDestructed = true;
            }
        }
    }
}
