using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.ViewManagement;

namespace Code.Infrastructure.EntityComponentSystem.Views;

/// <summary>
/// The scene object that shows a <c>Game</c> entity. Attaching links the object to the entity, publishes the
/// providers' components and keeps <c>Hidden</c> in step with the object's activity.
/// </summary>
public sealed class EntityView : Behaviour, IView
{
    private List<EntityComponentProvider> providers = new();
    private GameEntity? _entity;
    private bool _isRegistered;

    public GameEntity? Entity => _entity;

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

        foreach (var provider in Providers())
            provider.RegisterComponents();

        entity.isHidden = !SceneObject.ActiveInHierarchy;
        _isRegistered = true;
    }

    public void DetachEntity()
    {
        if (!_isRegistered)
            return;
        var entity = _entity!;
        foreach (var provider in Providers())
            provider.UnregisterComponents();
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
        if (_isRegistered)
            EntityLink.Unlink(SceneObject);
    }

    protected override Component CloneComponent()
    {
        var clone = (EntityView)base.CloneComponent();
        clone._entity = null;
        clone._isRegistered = false;
        clone.providers = new List<EntityComponentProvider>();
        return clone;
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
