/*
 * Turns a resources path, a prefab, an asset reference or an addressable key into a view. Each
 * method takes a string key from its source, asks the pool for that key first and instantiates a
 * template only when nothing is queued under it. The factory does not put views back: whoever
 * returns one to the pool has to use the same key, or it is not found here. The position passed in
 * goes to new instances only and is not applied to a pooled view.
 */
using System.Numerics;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;
using QuorrinKit.Instantiation;

namespace QuorrinKit.Essentials.ViewManagement.Services;

/// <summary>Creates views from the four kinds of template source, reusing a pooled view of the same key first.</summary>
public sealed class ViewFactory : IViewFactory
{
    private const string Common = "common";
    private readonly IAssetsService _assetsService;
    private readonly IInstantiateService _instantiateService;
    private readonly IViewPool _viewPool;

    public ViewFactory(IAssetsService assetsService, IInstantiateService instantiateService, IViewPool viewPool)
    {
        _assetsService = assetsService;
        _instantiateService = instantiateService;
        _viewPool = viewPool;
    }

    public IView CreateViewFromResourcesPath(string path, Vector3 at)
    {
        // The template is loaded before the pool is asked, so a path that loads nothing throws
        // even when a view is queued under it.
        var template = _assetsService.LoadAssetFromResources(path)
            ?? throw new NullReferenceException("View prefab by path " + path + " is null");
        var obj = _viewPool.Has(path)
            ? _viewPool.Get(path)!.gameObject
            : _instantiateService.Instantiate(template, at, Quaternion.Identity, null);
        return obj.GetComponent<IView>()
            ?? throw new NullReferenceException("View prefab by path " + path + " does not have a component implementing IView");
    }

    public IView? CreateViewFromPrefab(IView prefab, Vector3 at)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        // The key is the instance id of the prefab's own object, so views made from it have to be
        // pooled under that id, not their own; the invariant culture keeps the text the same
        // everywhere.
        var key = prefab.gameObject.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_viewPool.Has(key))
            return _viewPool.Get(key);
        var obj = _instantiateService.Instantiate(prefab.gameObject, at, Quaternion.Identity, null);
        // Without an IView component the result is null here, where the other three methods throw,
        // so the caller has to check.
        return obj.GetComponent<IView>();
    }

    public async Task<IView> CreateViewFromAssetReference(AssetReference assetReference, Vector3 at, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(assetReference);
        var key = assetReference.AssetGUID;
        SceneObject obj;
        // ViewPool answers true only for a queue that holds something, so the Get below does not
        // give null; a pooled view also spares the asset load.
        if (_viewPool.Has(key))
        {
            obj = _viewPool.Get(key)!.gameObject;
        }
        else
        {
            var template = await _assetsService.LoadAsync<SceneObject>(assetReference, Common, cancellationToken)
                ?? throw new NullReferenceException(string.Format("View prefab {0} is null", assetReference));
            obj = _instantiateService.Instantiate(template, at, Quaternion.Identity, null);
        }
        return obj.GetComponent<IView>()
            ?? throw new NullReferenceException("View prefab " + assetReference + " does not have a component implementing IView");
    }

    public async Task<IView> CreateViewFromAddressableKey(string addressableKey, Vector3 at, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(addressableKey);
        SceneObject obj;
        if (_viewPool.Has(addressableKey))
        {
            obj = _viewPool.Get(addressableKey)!.gameObject;
        }
        else
        {
            var template = await _assetsService.LoadAsync<SceneObject>(addressableKey, Common, cancellationToken)
                ?? throw new NullReferenceException("View prefab by path " + addressableKey + " is null");
            obj = _instantiateService.Instantiate(template, at, Quaternion.Identity, null);
        }
        return obj.GetComponent<IView>()
            ?? throw new NullReferenceException("View prefab by path " + addressableKey + " does not have a component implementing IView");
    }
}
