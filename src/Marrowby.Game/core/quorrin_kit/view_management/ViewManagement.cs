using System.Numerics;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace QuorrinKit.Essentials.ViewManagement
{
    /// <summary>Anything that can give its engine object and transform: entity views, windows, widgets.</summary>
    public interface IView
    {
        SceneObject gameObject { get; }
        Transform transform { get; }
    }
}

namespace QuorrinKit.Essentials.ViewManagement.Services
{
    /// <summary>Keeps inactive views for reuse under string keys; emptied whenever a scene load starts.</summary>
    public interface IViewPool
    {
        /// <summary>Takes the oldest view queued under the key and activates it; null when none is queued.</summary>
        IView? Get(string viewPath);

        /// <summary>Deactivates the view and queues it under the key.</summary>
        void Put(IView view, string viewPath);

        bool Has(string viewPath);
    }

    /// <summary>Creates views, taking a pooled one of the same key before instantiating a template.</summary>
    public interface IViewFactory
    {
        IView CreateViewFromResourcesPath(string path, Vector3 at);

        IView? CreateViewFromPrefab(IView prefab, Vector3 at);

        Task<IView> CreateViewFromAssetReference(AssetReference assetReference, Vector3 at, CancellationToken cancellationToken = default);

        Task<IView> CreateViewFromAddressableKey(string addressableKey, Vector3 at, CancellationToken cancellationToken = default);
    }
}
