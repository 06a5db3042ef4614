using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace QuorrinKit.AssetManagement;

/// <summary>
/// The game's single door to its content: assets by catalogue key or guid, by label, by asset reference and by
/// resources path. Asynchronous loads share one handle per key and file their key under a category.
/// </summary>
public interface IAssetsService
{
    Task Initialize();

    void Dispose();

    void FullCleanUp();

    void CleanUpCategory(string category);

    void CleanAsset(string key);

    void CleanAsset(AssetReference assetReference);

    /// <summary>The asset under the key; cached per key; null when it is not a <typeparamref name="T"/> or can't be loaded.</summary>
    T? Load<T>(string key) where T : class;

    /// <summary>
    /// As <see cref="Load{T}"/>, but a failure is not logged here: it gives null and the reason (naming the file), for a
    /// caller whose own single line says what the game does without the asset.
    /// </summary>
    T? TryLoad<T>(string key, out string? problem) where T : class
    {
        var asset = Load<T>(key);
        problem = asset is null ? $"'{key}' could not be loaded" : null;
        return asset;
    }

    Task<T?> LoadAsync<T>(string key, string category, CancellationToken cancellationToken = default) where T : class;

    Task<T?> LoadAsync<T>(AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class;

    Task<T> LoadAsyncForComponent<T>(string key, string category, CancellationToken cancellationToken = default) where T : class;

    Task<T?[]> LoadAllAsync<T>(IList<string> keys) where T : class;

    List<string> GetAssetsListByLabel<T>(string label) where T : class;

    List<string> GetAssetsListByLabel(string label, Type? type);

    /// <summary>Every asset carrying the label, in the label's order (null entries for assets that are not a <typeparamref name="T"/>).</summary>
    T[] GetAssetsByLabel<T>(string label) where T : class;

    Task<T[]> GetAssetsByLabelAsync<T>(string label, string category, CancellationToken cancellationToken = default) where T : class;

    Task<List<string>> GetAssetsListByLabelAsync<T>(string label) where T : class;

    Task<List<string>> GetAssetsListByLabelAsync(string label, Type? type, CancellationToken cancellationToken = default);

    SceneObject? LoadAssetFromResources(string path);

    T? LoadAssetFromResources<T>(string path) where T : class;

    T[] LoadAssetsFromResources<T>(string path) where T : class;

    Task<T> LoadAsyncForComponent<T>(AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class;

    /// <summary>
    /// True when the asset under the key has been loaded and is kept under <paramref name="category"/>, so another
    /// <see cref="LoadAsync{T}(string, string, CancellationToken)"/> of it would change nothing.
    /// </summary>
    bool IsLoaded(string key, string category) => false;
}
