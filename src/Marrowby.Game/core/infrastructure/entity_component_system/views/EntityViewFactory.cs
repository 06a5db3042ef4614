using System.Globalization;
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using QuorrinKit.AssetManagement;
using QuorrinKit.Essentials.ViewManagement.Services;
using QuorrinKit.Instantiation;


namespace Code.Infrastructure.EntityComponentSystem.Views;

public interface IEntityViewFactory
{
    string? GetViewPath(GameEntity entity);

    EntityView? CreateViewFromResourcesPath(GameEntity entity);

    EntityView? CreateViewFromPrefab(GameEntity entity);

    Task<EntityView?> CreateViewFromAssetReference(GameEntity entity);

    Task<EntityView?> CreateViewFromAddressableKey(GameEntity entity);

    /// <summary>
    /// Binds a pooled view of <paramref name="key"/> (the entity's asset reference guid or catalogue key) to the entity at
    /// once, when one waits in the pool and its template is loaded: what <see cref="CreateViewFromAssetReference"/> and
    /// <see cref="CreateViewFromAddressableKey"/> would do, without a load to wait for (and without its garbage). False, changing nothing, otherwise.
    /// </summary>
    bool TryCreateViewFromPool(GameEntity entity, string key);
}

/// <summary>
/// Creates and attaches the views of entities from their source component, taking a pooled view of the same key
/// before instantiating the template. Views live under "Entity Views", one parent object per key.
/// </summary>
public sealed class EntityViewFactory : IEntityViewFactory
{
    private const string Common = "common";
    private readonly Vector3 _farAway = new(-999, 999, 0);
    private readonly IAssetsService _assetsService;
    private readonly IInstantiateService _instantiateService;
    private readonly IViewPool _viewPool;
    private readonly Transform? _projectRootTransform;
    private readonly Dictionary<string, Transform> _concreteParents = new(StringComparer.Ordinal);
    private Transform? _generalParent;

    /// <param name="projectRootTransform">The project-wide root object; "Entity Views" goes below it so it survives scene loads.</param>
    public EntityViewFactory(IAssetsService assetsService, IInstantiateService instantiateService, IViewPool viewPool, Transform? projectRootTransform = null)
    {
        _assetsService = assetsService;
        _instantiateService = instantiateService;
        _viewPool = viewPool;
        _projectRootTransform = projectRootTransform;
    }

    public string? GetViewPath(GameEntity entity)
    {
        if (entity.hasViewPath)
            return entity.ViewPath;
        if (entity.hasViewPrefab)
            return entity.ViewPrefab.SceneObject.InstanceId.ToString(CultureInfo.InvariantCulture);
        if (entity.hasViewAssetReference)
            return entity.ViewAssetReference.AssetGUID;
        if (entity.hasViewAddressableKey)
            return entity.ViewAddressableKey;
        return null;
    }

    public EntityView? CreateViewFromResourcesPath(GameEntity entity)
    {
        var (position, rotation) = SpawnPose(entity);
        var path = entity.ViewPath;
        var template = _assetsService.LoadAssetFromResources<EntityView>(path)
            ?? throw new NullReferenceException("View prefab by path " + path + " is null");
        var view = PoolOrInstantiate(template, path, position, rotation);
        if (view is null || entity.hasView)
            return null;
        SetUp(entity, view, path, position, rotation);
        return view;
    }

    public EntityView? CreateViewFromPrefab(GameEntity entity)
    {
        var (position, rotation) = SpawnPose(entity);
        var template = entity.ViewPrefab;
        var key = template.SceneObject.InstanceId.ToString(CultureInfo.InvariantCulture);
        var view = PoolOrInstantiate(template, key, position, rotation);
        if (view is null || entity.hasView)
            return null;
        SetUp(entity, view, key, position, rotation);
        return view;
    }

    public Task<EntityView?> CreateViewFromAssetReference(GameEntity entity)
    {
        var reference = entity.ViewAssetReference;
        return CreateAsync(entity, reference.AssetGUID,
            () => _assetsService.LoadAsync<SceneObject>(reference, Common),
            e => e.hasViewAssetReference);
    }

    public Task<EntityView?> CreateViewFromAddressableKey(GameEntity entity)
    {
        var key = entity.ViewAddressableKey;
        return CreateAsync(entity, key, () => _assetsService.LoadAsync<SceneObject>(key, Common), static _ => true);
    }

    public bool TryCreateViewFromPool(GameEntity entity, string key)
    {
        if (!entity.isEnabled || entity.hasView || entity.isLoadingView || string.IsNullOrEmpty(key)
            || !_viewPool.Has(key) || !_assetsService.IsLoaded(key, Common))
            return false;
        if (_viewPool.Get(key) is not EntityView view)
            return false;
        var (position, rotation) = SpawnPose(entity);
        SetUp(entity, view, view.SceneObject.Name, position, rotation);
        return true;
    }

    private async Task<EntityView?> CreateAsync(GameEntity entity, string key, Func<Task<SceneObject?>> startLoad, Func<GameEntity, bool> stillWanted)
    {
        // The pose is taken when the creation starts: the view is set up there, however long its template takes.
        var (position, rotation) = SpawnPose(entity);
        // Keep the entity for the whole load: a destroyed entity must not be reused as another while we wait.
        var owner = new object();
        entity.Retain(owner);
        entity.isLoadingView = true;
        try
        {
            var load = startLoad();
            EntityView? view;
            if (_viewPool.Has(key))
            {
                view = _viewPool.Get(key) as EntityView;
                // The template stays loaded for later use; a failure of that load is not this view's.
                _ = load.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            }
            else
            {
                var template = await load ?? throw new NullReferenceException("View prefab by key " + key + " is null");
                view = _instantiateService.InstantiatePrefabForComponent<EntityView>(template, position, Quaternion.Identity, null);
            }
            if (view is null)
                return null;
            if (entity.isEnabled && entity.GetComponentIndices().Length > 0 && stillWanted(entity) && !entity.hasView)
            {
                SetUp(entity, view, view.SceneObject.Name, position, rotation);
                return view;
            }
            _viewPool.Put(view, key);
            return null;
        }
        finally
        {
            if (entity.isEnabled)
                entity.isLoadingView = false;
            entity.Release(owner);
        }
    }

    private EntityView? PoolOrInstantiate(EntityView template, string key, Vector3 position, Quaternion rotation)
    {
        if (_viewPool.Has(key))
            return _viewPool.Get(key) as EntityView;
        return _instantiateService.InstantiatePrefabForComponent<EntityView>(template.SceneObject, position, rotation, null);
    }

    private void SetUp(GameEntity entity, EntityView view, string parentKey, Vector3 position, Quaternion rotation)
    {
        view.Transform.SetParent(ParentFor(parentKey), true);
        view.AttachEntity(entity);
        view.Transform.SetPositionAndRotation(position, rotation);
        if (entity.hasRigidbody)
            PlaceBody(entity.Rigidbody, position, rotation);
        if (!entity.hasLossyScale)
            entity.ReplaceLossyScale(view.Transform.localScale);
    }

    /// <summary>Puts the body at the spawn pose with interpolation off, so it does not glide there from its pooled place.</summary>
    private static void PlaceBody(Rigidbody body, Vector3 position, Quaternion rotation)
    {
        if (EngineObject.IsNullOrDestroyed(body))
            return;
        var interpolation = body.interpolation;
        body.interpolation = RigidbodyInterpolation.None;
        body.position = position;
        body.rotation = rotation;
        body.interpolation = interpolation;
    }

    private (Vector3 Position, Quaternion Rotation) SpawnPose(GameEntity entity) =>
        (entity.hasWorldPosition ? entity.WorldPosition : _farAway,
         entity.hasWorldRotation ? entity.WorldRotation : Quaternion.Identity);

    private Transform ParentFor(string key)
    {
        if (_generalParent is null || EngineObject.IsNullOrDestroyed(_generalParent))
        {
            var general = new SceneObject("Entity Views");
            if (_projectRootTransform is not null && !EngineObject.IsNullOrDestroyed(_projectRootTransform))
                general.Transform.SetParent(_projectRootTransform, false);
            else
                EngineObject.DontDestroyOnLoad(general);
            _generalParent = general.Transform;
        }
        if (_concreteParents.TryGetValue(key, out var parent) && !EngineObject.IsNullOrDestroyed(parent))
            return parent;
        var obj = new SceneObject(key.Replace("(Clone)", "", StringComparison.Ordinal) + " Parent");
        obj.Transform.SetParent(_generalParent, false);
        _concreteParents[key] = obj.Transform;
        return obj.Transform;
    }
}
