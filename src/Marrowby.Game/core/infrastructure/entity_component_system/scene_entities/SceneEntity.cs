using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Infrastructure.EntityComponentSystem.SceneEntities;

/// <summary>
/// A scene-placed object that becomes an entity. Injection registers it for initialisation; the scene-entity system
/// then builds every registered entity of a batch before any of them resolves its references to the others.
/// </summary>
public abstract class SceneEntity : Behaviour
{
    /// <summary>Editor-set stable guid; matches the object to its saved state.</summary>
    [Serialized] protected string sceneEntityGuid = "";

    public string SceneEntityGuid => sceneEntityGuid;

    protected GameContext Game { get; private set; } = null!;

    public void Construct(GameContext game)
    {
        Game = game;
        game.CreateEntity().AddInitializeSceneEntityRequest(this);
    }

    public abstract void Initialize();

    public abstract void ResolveReferences();

    public abstract int Id();
}

/// <summary>A scene entity of one context's entity type.</summary>
public abstract class SceneEntity<T> : SceneEntity where T : class
{
    public T? Entity { get; private set; }

    public override void Initialize()
    {
        Entity = BuildEntity();
        OnInitialized(Entity);
    }

    protected virtual void OnInitialized(T entity)
    {
    }

    protected abstract T BuildEntity();
}

/// <summary>A scene entity of the <c>Game</c> context shown by an entity view: it receives an id, a name and its guid.</summary>
public abstract class SceneGameEntityView : SceneEntity<GameEntity>
{
    public EntityView entityView = null!;

    private IIdentifierService _identifiers = null!;
    private int _id;

    public void Construct(IIdentifierService identifiers) => _identifiers = identifiers;

    public override int Id() => _id;

    protected override void OnInitialized(GameEntity entity)
    {
        if (IsNullOrDestroyed(entityView))
        {
            EngineLog.LogError("EntityView is not assigned for " + SceneObject.Name);
            return;
        }
        _id = _identifiers.Next();
        entity
            .AddId(_id)
            .AddName(SceneObject.Name)
            .AddSceneEntityGuid(sceneEntityGuid);
        entityView.AttachEntity(entity);
    }
}

/// <summary>A scene object that needs an entity with a view and nothing more.</summary>
public sealed class DefaultSceneGameEntityView : SceneGameEntityView
{
    protected override GameEntity BuildEntity() => Game.CreateEntity();

    public override void ResolveReferences()
    {
    }
}
