/*
 * Keeps one asset handle per key and hands out its result as the type the caller asks for. Each
 * load by key goes through HandleFor, which reuses a valid handle or starts a new load; the
 * synchronous paths then block on it and the asynchronous ones await it. Only the asynchronous
 * paths file the key under a category, so assets from Load, TryLoad and GetAssetsByLabel stay
 * until CleanAsset or FullCleanUp, unless an asynchronous load files them as well. The resources
 * methods bypass this cache.
 */
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;

namespace QuorrinKit.AssetManagement;

/// <summary>
/// Loads assets through the content's asset system and caches one handle per key for the whole run; keys are filed
/// under categories so that a category can be released at once. A load that fails stays cached under its key too:
/// asking again gives the same failure (null for a synchronous load, the failed task's error for an asynchronous one).
/// What a failure means is for the caller to say; the content itself is checked before the start (ContentCheck).
/// </summary>
public sealed class AssetsService : IAssetsService, IDisposable
{
    private const string Common = "common";
    /// <summary>
    /// Keyed by the exact string asked for, a catalogue key or a GUID, so the same asset requested
    /// both ways has two entries.
    /// </summary>
    private readonly Dictionary<string, AssetHandle> _assetRequests = new(StringComparer.Ordinal);
    /// <summary>
    /// Category to keys. A key may stand under several categories while it has a single handle, so
    /// the first category cleaned up releases it for all of them.
    /// </summary>
    private readonly Dictionary<string, List<string>> _categories = new(StringComparer.Ordinal);
    private readonly AssetSystem _assets;

    public AssetsService(AssetSystem assets)
    {
        _assets = assets;
    }

    public Task Initialize() => Task.CompletedTask;

    public void Dispose() => FullCleanUp();

    public void FullCleanUp()
    {
        foreach (var handle in _assetRequests.Values)
        {
            // A load still running is waited for, so its handle is released only once it has
            // ended.
            handle.WaitForCompletion();
            Release(handle);
        }
        _categories.Clear();
        _assetRequests.Clear();
    }

    public void CleanUpCategory(string category)
    {
        var count = 0;
        if (_categories.Remove(category, out var keys))
        {
            foreach (var key in keys)
            {
                // The key may already have gone with another category. With "a" filed under both
                // "x" and "y", cleaning "x" counts 1 and cleaning "y" then finds no handle and
                // counts 0.
                if (!_assetRequests.Remove(key, out var handle))
                    continue;
                handle.WaitForCompletion();
                Release(handle);
                count++;
            }
        }
        EngineLog.Log(string.Format("Cleaned up {0} assets from category {1}", count, category));
    }

    public void CleanAsset(string key)
    {
        if (!_assetRequests.Remove(key, out var handle))
            return;
        Release(handle);
        // The key is taken out of each category too, so no list keeps naming an asset that was
        // cleaned up by key.
        foreach (var list in _categories.Values)
            list.Remove(key);
        EngineLog.Log("Cleaned up asset with key " + key);
    }

    public void CleanAsset(AssetReference assetReference) => CleanAsset(assetReference.AssetGUID);

    public T? Load<T>(string key) where T : class
    {
        var handle = HandleFor(key, typeof(T));
        handle.WaitForCompletion();
        // Null covers both a failed load and an asset that is not a T; TryLoad tells the two
        // apart.
        return handle.Status == AssetStatus.Failed ? null : As<T>(handle.Result);
    }

    public T? TryLoad<T>(string key, out string? problem) where T : class
    {
        var handle = HandleFor(key, typeof(T));
        handle.WaitForCompletion();
        if (handle.Status == AssetStatus.Failed)
        {
            problem = handle.OperationException?.Message ?? $"'{key}' could not be loaded";
            return null;
        }
        // The load itself succeeded here, so a null can only mean the wrong type; the problem is
        // null exactly when an asset is returned.
        var asset = As<T>(handle.Result);
        problem = asset is null ? $"'{key}' is not a {typeof(T).Name}" : null;
        return asset;
    }

    public async Task<T?> LoadAsync<T>(string key, string category, CancellationToken cancellationToken = default) where T : class
    {
        ArgumentNullException.ThrowIfNull(key);
        var handle = HandleFor(key, typeof(T));
        // Cancelling ends only this wait: the load goes on and its handle stays cached for the
        // next caller.
        var result = await handle.Task.WaitAsync(cancellationToken);
        // Reached only after a successful load, so a failed or cancelled call files nothing. An
        // asset of the wrong type is filed all the same, though the caller gets null.
        File(key, category);
        return As<T>(result);
    }

    public Task<T?> LoadAsync<T>(AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class =>
        LoadAsync<T>(assetReference.AssetGUID, category, cancellationToken);

    public async Task<T> LoadAsyncForComponent<T>(string key, string category, CancellationToken cancellationToken = default) where T : class
    {
        var template = await LoadAsync<SceneObject>(key, category, cancellationToken);
        // A template that is not a SceneObject and one without the component end in the same
        // exception; the template stays cached and filed in both cases.
        return template?.GetComponent<T>()
            ?? throw new InvalidOperationException(string.Format("Failed to get component {0} from prefab {1}", typeof(T).Name, key));
    }

    public Task<T> LoadAsyncForComponent<T>(AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class =>
        LoadAsyncForComponent<T>(assetReference.AssetGUID, category, cancellationToken);

    public async Task<T?[]> LoadAllAsync<T>(IList<string> keys) where T : class
    {
        // ToArray starts all the loads at once. The results keep the order of the keys, and one
        // failure makes the whole call throw after all have ended.
        var tasks = keys.Select(k => LoadAsync<T>(k, Common)).ToArray();
        return await Task.WhenAll(tasks);
    }

    public List<string> GetAssetsListByLabel<T>(string label) where T : class => GetAssetsListByLabel(label, typeof(T));

    public List<string> GetAssetsListByLabel(string label, Type? type) =>
        _assets.LoadResourceLocations(label, type).Select(e => e.PrimaryKey).ToList();

    public T[] GetAssetsByLabel<T>(string label) where T : class
    {
        // Listed without a type filter, so each labelled asset keeps its slot: three keys whose
        // second is not a T give an array of three with null in the middle.
        var keys = GetAssetsListByLabel(label, null);
        var result = new T[keys.Count];
        for (var i = 0; i < keys.Count; i++)
            result[i] = Load<T>(keys[i])!;
        return result;
    }

    public async Task<T[]> GetAssetsByLabelAsync<T>(string label, string category, CancellationToken cancellationToken = default) where T : class
    {
        var keys = await GetAssetsListByLabelAsync(label, null, cancellationToken);
        var result = new T[keys.Count];
        // Loaded one after another, so the first failure or cancellation stops the rest; the keys
        // loaded before it stay cached and filed.
        for (var i = 0; i < keys.Count; i++)
            result[i] = (await LoadAsync<T>(keys[i], category, cancellationToken))!;
        return result;
    }

    public Task<List<string>> GetAssetsListByLabelAsync<T>(string label) where T : class => GetAssetsListByLabelAsync(label, typeof(T));

    public async Task<List<string>> GetAssetsListByLabelAsync(string label, Type? type, CancellationToken cancellationToken = default)
    {
        var entries = await _assets.LoadResourceLocationsAsync(label, type, cancellationToken);
        return entries.Select(e => e.PrimaryKey).ToList();
    }

    public SceneObject? LoadAssetFromResources(string path) => _assets.LoadResource(path) as SceneObject;

    public T? LoadAssetFromResources<T>(string path) where T : class => As<T>(_assets.LoadResource(path));

    /// <summary>
    /// Unlike the label methods, this drops assets that are not a T, so the array can be shorter
    /// than what the path holds.
    /// </summary>
    public T[] LoadAssetsFromResources<T>(string path) where T : class =>
        _assets.LoadResources(path).Select(As<T>).OfType<T>().ToArray();

    /// <summary>
    /// The key must have a valid, succeeded handle and also be filed under this very category; an
    /// asset loaded only through Load gives false.
    /// </summary>
    public bool IsLoaded(string key, string category) =>
        _assetRequests.TryGetValue(key, out var handle) && handle.IsValid && handle.Status == AssetStatus.Succeeded
        && _categories.TryGetValue(category, out var keys) && keys.Contains(key);

    /// <summary>
    /// The type matters only to the request that creates the handle. Later callers get that handle
    /// whatever type they name, and As then fits the result to it. A failed handle that is still
    /// valid is reused, so the load is not tried again.
    /// </summary>
    private AssetHandle HandleFor(string key, Type type)
    {
        if (!_assetRequests.TryGetValue(key, out var handle) || !handle.IsValid)
            _assetRequests[key] = handle = _assets.LoadAssetAsync(key, type);
        return handle;
    }

    private void File(string key, string category)
    {
        if (!_categories.TryGetValue(category, out var keys))
            _categories[category] = keys = new List<string>();
        // Each key is listed once however often it is loaded, so the single Remove in CleanAsset
        // clears it from the category.
        if (!keys.Contains(key))
            keys.Add(key);
    }

    private void Release(AssetHandle handle)
    {
        if (!handle.IsValid)
            return;
        handle.Release();
        // The handle's key may be a GUID, while the content is released by primary key, hence the
        // lookup; for a key the catalogue doesn't know, only the handle is released.
        if (_assets.Content.Catalogue.TryFind(handle.Key, out var entry))
            _assets.Content.Release(entry.PrimaryKey);
    }

    /// <summary>
    /// Tries the asset itself first, so asking for a SceneObject returns the template; only when T
    /// is a component type is it looked up on the template. Anything else, null included, gives
    /// null.
    /// </summary>
    private static T? As<T>(object? asset) where T : class => asset switch
    {
        T t => t,
        SceneObject so when typeof(Component).IsAssignableFrom(typeof(T)) => so.GetComponent<T>(),
        _ => null,
    };
}
