using Marrowby.Platform.Assets;

namespace QuorrinKit.AssetManagement;

/// <summary>
/// Serves the assets registered with it at start-up: templates by key (built once, on first use, then cached) and
/// data assets by label. A key or label nobody registered gives nothing.
/// </summary>
public sealed class AssetsService : IAssetsService, IDisposable
{
    private readonly Dictionary<string, Func<object>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<object>> _labelled = new(StringComparer.Ordinal);

    /// <summary>Registers the asset made by <paramref name="build"/> under the key.</summary>
    public AssetsService Register(string key, Func<object> build)
    {
        _builders[key] = build;
        return this;
    }

    /// <summary>Files a data asset under a label.</summary>
    public AssetsService Label(string label, object asset)
    {
        if (!_labelled.TryGetValue(label, out var list))
            _labelled[label] = list = new List<object>();
        list.Add(asset);
        return this;
    }

    public T? Load<T>(string key) where T : class
    {
        if (!_loaded.TryGetValue(key, out var asset))
        {
            if (!_builders.TryGetValue(key, out var build))
                return null;
            _loaded[key] = asset = build();
        }

        return asset as T;
    }

    public Task<T?> LoadAsync<T>(AssetReference assetReference, string category, CancellationToken cancellationToken = default) where T : class =>
        Task.FromResult(Load<T>(assetReference.RuntimeKey));

    public T[] GetAssetsByLabel<T>(string label) where T : class =>
        _labelled.TryGetValue(label, out var list) ? list.OfType<T>().ToArray() : [];

    public void Dispose() => _loaded.Clear();
}
