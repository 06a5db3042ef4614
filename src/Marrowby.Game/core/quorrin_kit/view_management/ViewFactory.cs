using System.Numerics;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;
using QuorrinKit.Instantiation;

namespace QuorrinKit.Essentials.ViewManagement.Services;

/// <summary>Makes views from templates by key, taking a pooled one of the same key first.</summary>
public sealed class ViewFactory : IViewFactory
{
    private readonly IAssetsService _assetsService;
    private readonly IInstantiateService _instantiateService;
    private readonly IViewPool _viewPool;

    public ViewFactory(IAssetsService assetsService, IInstantiateService instantiateService, IViewPool viewPool)
    {
        _assetsService = assetsService;
        _instantiateService = instantiateService;
        _viewPool = viewPool;
    }

    public Task<IView> CreateViewFromAddressableKey(string addressableKey, Vector3 at, CancellationToken cancellationToken = default)
    {
        var obj = _viewPool.Get(addressableKey)?.gameObject;
        if (obj is null)
        {
            var template = _assetsService.Load<SceneObject>(addressableKey)
                ?? throw new NullReferenceException("View prefab by path " + addressableKey + " is null");
            obj = _instantiateService.Instantiate(template, at, Quaternion.Identity, null);
        }

        return Task.FromResult(obj.GetComponent<IView>()
            ?? throw new NullReferenceException("View prefab by path " + addressableKey + " does not have a component implementing IView"));
    }
}
