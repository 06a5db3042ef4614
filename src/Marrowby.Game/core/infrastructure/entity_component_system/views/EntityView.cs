using Code.Infrastructure.EntityComponentSystem.Physics;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using QuorrinKit.Essentials.ViewManagement;

namespace Code.Infrastructure.EntityComponentSystem.Views;

/// <summary>
/// The scene object that shows a <c>Game</c> entity. Attaching links the object to the entity, publishes the
/// providers' components, maps every collider below the object to the entity for the physics queries and keeps
/// <c>Hidden</c> in step with the object's activity.
/// </summary>
public sealed class EntityView : Behaviour, IView
{
    private List<EntityComponentProvider> providers = new();
    private List<Collider> colliders = new();
    private GameEntity? _entity;
    private bool _isRegistered;
    private IEntityCollidersRegistry? _entityCollidersRegistry;

    public GameEntity? Entity => _entity;

    public void Construct(IEntityCollidersRegistry entityCollidersRegistry) => _entityCollidersRegistry = entityCollidersRegistry;

    public SceneObject gameObject => SceneObject;

    public Transform transform => Transform;

    public void AttachEntity(GameEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (_isRegistered)
            return;
        _entity = entity;
        entity.AddView(this);
        entity.ReplaceTransform(Transform);
        EntityLink.Link(SceneObject, entity);

        // Detaching unregisters exactly these: by then pooling may have deactivated the object, and a search for
        // active providers would find none.
        foreach (var provider in Providers())
            provider.RegisterComponents();
        RegisterColliders(entity);

        entity.isHidden = !SceneObject.ActiveInHierarchy;
        _isRegistered = true;
    }

    public void DetachEntity()
    {
        if (!_isRegistered)
            return;
        var entity = _entity!;
        foreach (var provider in providers)
            provider.UnregisterComponents();
        providers.Clear();
        UnregisterColliders();
        if (entity.isEnabled)
            entity.SafeRemoveTransform();
        EntityLink.Unlink(SceneObject);
        _entity = null;
        _isRegistered = false;
    }

    protected override void OnEnable()
    {
        if (_entity is { isEnabled: true })
            _entity.isHidden = false;
    }

    protected override void OnDisable()
    {
        if (_entity is { isEnabled: true })
            _entity.isHidden = true;
    }

    protected override void OnDestroy()
    {
        if (!_isRegistered)
            return;
        UnregisterColliders();
        EntityLink.Unlink(SceneObject);
    }

    protected override Component CloneComponent()
    {
        var clone = (EntityView)base.CloneComponent();
        clone._entity = null;
        clone._isRegistered = false;
        clone.providers = new List<EntityComponentProvider>();
        clone.colliders = new List<Collider>();
        return clone;
    }

    private void RegisterColliders(GameEntity entity)
    {
        var found = Colliders();
        if (found.Count == 0)
            return;
        if (_entityCollidersRegistry is null)
        {
            EngineLog.LogWarning($"[EntityView] {SceneObject.Name} was not injected with the colliders registry; " +
                $"its {found.Count} collider(s) will not find entity {entity}.");
            return;
        }
        foreach (var collider in found)
            _entityCollidersRegistry.Register(collider.InstanceId, entity);
    }

    private void UnregisterColliders()
    {
        if (_entityCollidersRegistry is null)
            return;
        foreach (var collider in Colliders())
            _entityCollidersRegistry.Unregister(collider.InstanceId);
    }

    private List<Collider> Colliders()
    {
        colliders.Clear();
        SceneObject.GetComponentsInChildren(true, colliders);
        return colliders;
    }

    private List<EntityComponentProvider> Providers()
    {
        providers.Clear();
        SceneObject.GetComponentsInChildren(false, providers);
        providers.RemoveAll(p => p.entityView != this);
        return providers;
    }
}

/// <summary>
/// The link between a scene object and its entity. The link retains the entity, so that an entity destroyed while
/// linked is not reused for another one until the object lets go.
/// </summary>
public static class EntityLink
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, IEntity> Links = new();

    public static IEntity? GetEntity(SceneObject sceneObject) => Links.TryGetValue(sceneObject, out var entity) ? entity : null;

    public static void Link(SceneObject sceneObject, IEntity entity)
    {
        Unlink(sceneObject);
        entity.Retain(sceneObject);
        Links.Add(sceneObject, entity);
    }

    public static void Unlink(SceneObject sceneObject)
    {
        if (!Links.TryGetValue(sceneObject, out var entity))
            return;
        Links.Remove(sceneObject);
        entity.Release(sceneObject);
    }
}
