/*
 * Serves assets to tests from two dictionaries, one by key and one by label, without touching real
 * asset storage. A test fills them through the indexer and Label, then hands the object to the
 * code under test. Asynchronous loads run the synchronous lookup at once and return a completed
 * task, so category and cancellation token have no effect. Clean-up calls do nothing, and stored
 * assets stay available after them.
 */
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;

namespace Marrowby.Game.Tests.Support;

/// <summary>
/// An assets service over objects held in memory: assets by key (asset references by their guid) and lists of assets
/// by label. It notes every key asked for; resources paths find nothing and component loads are not supported.
/// </summary>
public sealed class InMemoryAssets : IAssetsService
{
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<object?>> labels = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps call order and repeats, and includes keys that were not found. Label lookups are not
    /// recorded.
    /// </summary>
    public List<string> Requested { get; } = new();

    public object this[string key]
    {
        // Setting a key again replaces the earlier asset.
        set => assets[key] = value;
    }

    /// <summary>The assets under a label, in order (created empty on first use): add to it to fill the label.</summary>
    public List<object?> Label(string label)
    {
        // Later calls return the same list, so items added to it are seen by the next
        // GetAssetsByLabel.
        if (!labels.TryGetValue(label, out var list))
            labels[label] = list = new List<object?>();
        return list;
    }

    public T? Load<T>(string key) where T : class
    {
        Requested.Add(key);
        // An asset of another type gives null, just like a missing key.
        return assets.TryGetValue(key, out var asset) ? asset as T : null;
    }

    /// <summary>
    /// Unlike Load, this casts, so an item of the wrong type throws InvalidCastException; a null
    /// item passes through as null. An unknown label gives an empty array and creates no list.
    /// </summary>
    public T[] GetAssetsByLabel<T>(string label) where T : class =>
        labels.TryGetValue(label, out var list) ? list.Select(a => (T)a!).ToArray() : [];

    public Task Initialize() => Task.CompletedTask;
    public void Dispose() { }
    public void FullCleanUp() { }
    public void CleanUpCategory(string category) { }
    public void CleanAsset(string key) { }
    public void CleanAsset(AssetReference assetReference) { }
    public Task<T?> LoadAsync<T>(string key, string category, CancellationToken cancellationToken = default) where T : class => Task.FromResult(Load<T>(key));
    /// <summary>
    /// A reference shares the key dictionary, so register the asset under its AssetGUID.
    /// </summary>
    public Task<T?> LoadAsync<T>(AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class => Task.FromResult(Load<T>(assetReference.AssetGUID));
    public Task<T> LoadAsyncForComponent<T>(string key, string category, CancellationToken cancellationToken = default) where T : class => throw new NotSupportedException();
    public Task<T> LoadAsyncForComponent<T>(AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class => throw new NotSupportedException();
    /// <summary>
    /// Results line up with the keys by position, with null where a key finds nothing.
    /// </summary>
    public Task<T?[]> LoadAllAsync<T>(IList<string> keys) where T : class => Task.FromResult(keys.Select(Load<T>).ToArray());
    /// <summary>
    /// The key listings stay empty even for a label that has been filled; only the GetAssetsByLabel
    /// pair reads the labels.
    /// </summary>
    public List<string> GetAssetsListByLabel<T>(string label) where T : class => [];
    public List<string> GetAssetsListByLabel(string label, Type? type) => [];
    public Task<T[]> GetAssetsByLabelAsync<T>(string label, string category, CancellationToken cancellationToken = default) where T : class => Task.FromResult(GetAssetsByLabel<T>(label));
    public Task<List<string>> GetAssetsListByLabelAsync<T>(string label) where T : class => Task.FromResult(new List<string>());
    public Task<List<string>> GetAssetsListByLabelAsync(string label, Type? type, CancellationToken cancellationToken = default) => Task.FromResult(new List<string>());
    public SceneObject? LoadAssetFromResources(string path) => null;
    public T? LoadAssetFromResources<T>(string path) where T : class => null;
    public T[] LoadAssetsFromResources<T>(string path) where T : class => [];
}
