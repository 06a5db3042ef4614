using Marrowby.Platform.Assets;

namespace QuorrinKit.AssetManagement;

/// <summary>Loads assets by key, by label and by asset reference.</summary>
public interface IAssetsService
{
    /// <summary>The asset under the key; cached per key; null when it is not a <typeparamref name="T"/>.</summary>
    T? Load<T>(string key) where T : class;

    /// <summary>The referenced asset, cached under its key and filed under the category.</summary>
    Task<T?> LoadAsync<T>(AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class;

    /// <summary>Every asset of type <typeparamref name="T"/> carrying the label, in the label's order.</summary>
    T[] GetAssetsByLabel<T>(string label) where T : class;
}
