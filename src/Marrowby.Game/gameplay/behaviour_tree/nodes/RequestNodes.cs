using System.Numerics;
using Code.Gameplay.Emote;
using Code.Gameplay.Vfx.Configs;
using Code.Gameplay.Vfx.Data;
using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.BehaviourTree.Nodes;

/// <summary>Asks the player feature to hide the player's view (only while a player with a view exists).</summary>
public sealed class DisablePlayerNode : RequestNode
{
    private IEntityFactory _entityFactory = null!;
    private IGroup<GameEntity>? _players;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override void OnAwake()
    {
        base.OnAwake();
        if (IsInjected)
            _players = Game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View));
    }

    public override TaskStatus SendRequest()
    {
        if (_players is { count: > 0 })
            _entityFactory.Request().isDisablePlayerRequest = true;
        return TaskStatus.Running;
    }
}

/// <summary>Asks the player feature to show the player's view again.</summary>
public sealed class EnablePlayerNode : RequestNode
{
    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override TaskStatus SendRequest()
    {
        _entityFactory.Request().isEnablePlayerRequest = true;
        return TaskStatus.Running;
    }
}

/// <summary>Asks the emote feature to close the owner's emote bubble.</summary>
public sealed class HideEmoteNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddHideEmoteRequest(ownId);
}

/// <summary>Asks the emote feature to open the owner's emote bubble with <see cref="emoteTypeId"/>.</summary>
public sealed class ShowEmoteNode : RequestNode
{
    public EmoteTypeId emoteTypeId;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override TaskStatus SendRequest()
    {
        _entityFactory.Request().AddShowEmoteRequest(Entity.Id, emoteTypeId);
        return TaskStatus.Running;
    }
}

/// <summary>Asks the visual-effects feature to spawn <see cref="config"/>'s effect at the spawn point (or the tree's object).</summary>
public sealed class PlayVfxNode : RequestNode
{
    public AssetConfig? config;
    public Transform? spawnPoint;
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override TaskStatus SendRequest()
    {
        var point = EngineObject.IsNullOrDestroyed(spawnPoint) ? this.TreeTransform() : spawnPoint;
        var request = new VfxSpawnRequest(config?.Asset!, point?.position ?? Vector3.Zero, EngineMath.Euler(rotation), scale);
        _entityFactory.Request().AddPlayVfxRequest(request);
        return TaskStatus.Running;
    }
}
