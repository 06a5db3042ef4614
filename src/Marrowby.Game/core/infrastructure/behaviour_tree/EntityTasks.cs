using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.BehaviourTrees;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Infrastructure.BehaviourTree;

/// <summary>A task that finds Game entities by id; passed as itself, so looking one up on every tick makes no delegate.</summary>
public interface IGameEntityLookup
{
    GameEntity? GetEntityWithId(int id);
}

/// <summary>
/// An action that works on the entity of the view on its tree's object. The view is found once at awake; the entity
/// is read at the moment of use, so a view attached to another entity later (a pooled view) is followed.
/// </summary>
public abstract class EntityAction : InjectableAction, IGameEntityLookup
{
    private EntityView? _entityView;
    private GameContext? _game;

    public void Construct(GameContext game) => _game = game;

    public GameEntity Entity => _entityView?.Entity
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner?.TreeName}' has no entity: its tree object has no attached EntityView.");

    /// <summary>The Game context given at injection.</summary>
    protected GameContext Game => _game ?? throw new InvalidOperationException($"{GetType().Name} was not injected.");

    /// <summary>Whether injection gave this task its Game context.</summary>
    protected bool IsInjected => _game != null;

    /// <summary>The Game entity with <paramref name="id"/>, or null.</summary>
    public GameEntity? GetEntityWithId(int id) => Game.GetEntityWithId(id);

    public override void OnAwake()
    {
        base.OnAwake();
        _entityView = this.TreeObject()?.GetComponent<EntityView>();
    }
}

/// <summary>A composite that works on the entity of the view on its tree's object.</summary>
public abstract class EntityComposite : InjectableComposite
{
    private EntityView? _entityView;

    public GameEntity Entity => _entityView?.Entity
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner?.TreeName}' has no entity: its tree object has no attached EntityView.");

    public override void OnAwake()
    {
        base.OnAwake();
        _entityView = this.TreeObject()?.GetComponent<EntityView>();
    }
}

/// <summary>A yes/no question about the tree's entity: Success when <see cref="CanExecute"/> holds, else Failure, never Running.</summary>
public abstract class EntityConditional : InjectableConditional, IGameEntityLookup
{
    private EntityView? _entityView;
    private GameContext? _game;

    public void Construct(GameContext game) => _game = game;

    public GameEntity Entity => _entityView?.Entity
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner?.TreeName}' has no entity: its tree object has no attached EntityView.");

    public GameEntity? GetEntityWithId(int id) => (_game ?? throw new InvalidOperationException($"{GetType().Name} was not injected.")).GetEntityWithId(id);

    public override void OnAwake()
    {
        base.OnAwake();
        _entityView = this.TreeObject()?.GetComponent<EntityView>();
    }

    public override TaskStatus OnUpdate() => CanExecute() ? TaskStatus.Success : TaskStatus.Failure;

    public abstract bool CanExecute();
}

/// <summary>
/// An action that sends one request entity per start: on its first tick <see cref="SendRequest"/> makes the request
/// and reports Running; the request is handled later in the same frame, and the next tick reports Success without
/// sending again. A send that reports Failure fails the node and leaves it unsent, so the next start tries again.
/// </summary>
public abstract class RequestNode : EntityAction
{
    private bool _requestSent;

    public override void OnStart() => _requestSent = false;

    public override TaskStatus OnUpdate()
    {
        if (_requestSent)
            return TaskStatus.Success;
        var status = SendRequest();
        if (status == TaskStatus.Running)
            _requestSent = true;
        return status;
    }

    /// <summary>Creates the request entity and returns Running, or returns Failure when no request can be made.</summary>
    public abstract TaskStatus SendRequest();
}

/// <summary>A request about the tree's own entity (a guest, a structure, a unit): one request entity per start, carrying its own id.</summary>
public abstract class OwnRequestNode : RequestNode
{
    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    protected IEntityFactory Requests => _entityFactory;

    public override TaskStatus SendRequest()
    {
        Send(_entityFactory.Request(), Entity.Id);
        return TaskStatus.Running;
    }

    protected abstract void Send(GameEntity request, int ownId);
}
